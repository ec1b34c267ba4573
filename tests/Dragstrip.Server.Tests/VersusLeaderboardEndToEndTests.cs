using System.Text.Json.Nodes;
using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Scenes;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Dragstrip.Game.Shell;
using Dragstrip.Game.Versus;
using Dragstrip.Server.Hosting;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>
/// The versus leaderboards window against the real service on 127.0.0.1 with seeded points: this week's board
/// and the all-time board of a tier, each as the service ranks it; a board that does not come within the wait
/// closes the window with the no-network popup, and its late answer changes nothing.
/// </summary>
[Collection(BackendLibraryCollection.Name)]
public sealed class VersusLeaderboardEndToEndTests(SqliteStores stores) : IClassFixture<SqliteStores>, IDisposable
{
    private readonly MainThreadQueue mainThread = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dragstrip-vboard-" + Guid.NewGuid().ToString("N")[..12]);
    private HeadlessHost? game;

    private sealed class NoWaits : IBackendScheduler
    {
        public double Now => 0;

        public void After(float seconds, Action<bool> then) => then(true);
    }

    private void StartGame(Uri address)
    {
        game = ServiceGame.Start(new HostOptions { DataDir = dataDir, ScreenWidth = 1024, ScreenHeight = 768 }, address, mainThread, new NoWaits());
        GameBoot.RegisterScenes();
        PopupManager.Init();
        _ = PlayFabManager.Instance;
    }

    public void Dispose() => ServiceGame.End(game, dataDir);

    private static async Task Score(TestServer server, string who, int points)
    {
        Tools.ApiClient player = await server.PlayerAsync(who);
        await player.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = points, ["Tier"] = 1 });
    }

    [Fact]
    public async Task The_window_shows_this_weeks_board_then_the_all_time_board_and_a_board_too_slow_closes_it_with_the_popup()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        // Last week: four drivers; this week two of them again and a newcomer.
        for (int i = 0; i < 4; i++) await Score(server, "veteran-" + i, 400 - 50 * i);
        server.Clock.Advance(TimeSpan.FromDays(7));
        await Score(server, "veteran-3", 30);
        await Score(server, "veteran-0", 20);
        await Score(server, "newcomer", 90);

        StartGame(server.Host.BaseAddress);
        PlayFabManager.Instance.Login();
        await mainThread.PumpUntil(() => !PlayFabManager.Instance.IsLoggingIn);
        Assert.True(PlayFabManager.Instance.IsLoggedIn);

        VersusLeaderboardWindow window = VersusScreens.BuildLeaderboardWindow(new GameObject("Screen").Transform);
        window.Show(1);
        Assert.Equal(VersusLeaderboardWindow.Timeframe.CurrentWeek, window.currentTimeframe);
        Assert.True(window.isWaitingForPlayers);
        Assert.True(window.loadingGroup!.ActiveSelf);
        await mainThread.PumpUntil(() => !window.isWaitingForPlayers);
        Assert.Equal([(0, 90), (1, 30), (2, 20)], window.players.Select(p => (p.pos, p.points)));
        Assert.Equal(["1.", "2.", "3."], window.leaderboardItems.Where(l => l.GameObject.ActiveSelf).Select(l => l.posDisplay!.Text));
        Assert.True(window.loadedGroup!.ActiveSelf);

        // Pressing the tab shown asks nothing; the all-time tab asks for the board that never resets.
        window.TimeframeCurrentAction();
        Assert.False(window.isWaitingForPlayers);
        window.TimeframeGlobalAction();
        await mainThread.PumpUntil(() => !window.isWaitingForPlayers);
        Assert.Equal([420, 350, 300, 280, 90], window.players.Select(p => p.points));
        Assert.True(window.globalTimeframeUnderlay!.ActiveSelf);
        Assert.False(window.currentTimeframeUnderlay!.ActiveSelf);

        // This week's board now takes longer than the window waits.
        await server.ArmAsync(new JsonObject { ["kind"] = "Delay", ["delayMs"] = 1500, ["function"] = "GetLeaderboad" });
        window.TimeframeCurrentAction();
        game!.RunSeconds(VersusLeaderboardWindow.WaitSeconds + 0.5f);
        Assert.False(window.IsActive());
        Assert.Single(PopupManager.stack);

        // Its answer, when it comes, is dropped.
        int popups = PopupManager.stack.Count;
        await Task.Delay(2000);
        await mainThread.PumpUntil(() => mainThread.IsEmpty);
        Assert.Empty(window.players);
        Assert.Equal(popups, PopupManager.stack.Count);
    }
}
