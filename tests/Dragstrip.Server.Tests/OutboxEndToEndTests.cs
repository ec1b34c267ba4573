using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Storage;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Dragstrip.Game.Versus;
using Dragstrip.Server.Hosting;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>
/// The game's upload outbox against the real service on 127.0.0.1: replays uploaded while the service runs,
/// one kept through a stopped service and a restart of the game, and delivered once when the service is back.
/// </summary>
[Collection(BackendLibraryCollection.Name)]
public sealed class OutboxEndToEndTests(SqliteStores stores) : IClassFixture<SqliteStores>, IDisposable
{
    private readonly MainThreadQueue mainThread = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dragstrip-outbox-" + Guid.NewGuid().ToString("N")[..12]);
    private HeadlessHost? game;

    /// <summary>Waits that run only when the test lets time pass, so a retry schedule can be read off.</summary>
    private sealed class ManualWaits : IBackendScheduler
    {
        public readonly List<float> Asked = new();
        private readonly List<Action<bool>> due = new();
        public double Now { get; private set; }

        public void After(float seconds, Action<bool> then)
        {
            Asked.Add(seconds);
            due.Add(then);
        }

        public int Pending => due.Count;

        public void RunDue()
        {
            Action<bool>[] now = [.. due];
            due.Clear();
            foreach (Action<bool> then in now) then(true);
        }
    }

    private ManualWaits waits = new();

    /// <summary>A start of the game on the same data folder: a new process as far as every static is concerned.</summary>
    private void StartGame(Uri address)
    {
        game?.Dispose();
        waits = new ManualWaits();
        game = ServiceGame.Start(new HostOptions { DataDir = dataDir }, address, mainThread, waits);
        _ = PlayFabManager.Instance;
    }

    public void Dispose() => ServiceGame.End(game, dataDir);

    /// <summary>Runs the main thread until the condition holds; waits run only when asked.</summary>
    private Task PumpUntil(Func<bool> done, bool letTimePass = false) =>
        mainThread.PumpUntil(done, "the outbox did not get there", letTimePass ? RunDueWaits : null);

    private bool RunDueWaits()
    {
        if (waits.Pending == 0) return false;
        waits.RunDue();
        return true;
    }

    private static string? StoredOutbox() => Prefs.GetString(PlayFabMultiplayer_v1.GameDataKey, "") is { Length: > 0 } s ? s : null;

    [Fact]
    public async Task A_replay_waits_through_a_stopped_server_and_a_restart_and_is_delivered_once()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        Uri address = server.Host.BaseAddress;
        StartGame(address);

        // A fresh save has no account: the start-up login sends nothing.
        PlayFabManager.Instance.LoginSilently();
        Assert.False(PlayFabManager.Instance.IsLoggingIn);
        Assert.True(mainThread.IsEmpty);

        // An account exists (the versus screen's login made it); three races upload their replays.
        PlayFabManager.Instance.Login();
        await PumpUntil(() => !PlayFabManager.Instance.IsLoggingIn);
        Assert.True(PlayFabManager.Instance.IsLoggedIn);
        string account = PlayFabAuthentication.PlayFabId!;
        for (int race = 0; race < 3; race++)
        {
            VersusManager.SaveLocalPlayerReplay(Replays.Recorded(race));
            Assert.NotNull(PlayFabMultiplayer_v1.GameDataToSend);
            await PumpUntil(() => PlayFabMultiplayer_v1.GameDataToSend == null);
        }

        // The service stops: the next race's replay is stored at once and tried again later, each wait longer.
        await server.StopAsync();
        SimCarReplay last = Replays.Recorded(3);
        VersusManager.SaveLocalPlayerReplay(last);
        Assert.Contains(account, StoredOutbox());
        await PumpUntil(() => waits.Asked.Count >= 3, letTimePass: true);
        Assert.Equal([3f, 6f, 12f], waits.Asked.Take(3));
        Assert.NotNull(PlayFabMultiplayer_v1.GameDataToSend);

        // The game is closed and started again: the upload is still in the save.
        StartGame(address);
        Assert.Contains(account, StoredOutbox());

        // The service is back: the start-up login sends it, and the outbox is empty.
        await server.StartAgainAsync();
        PlayFabManager.Instance.LoginSilently();
        Assert.True(PlayFabManager.Instance.IsLoggingIn);
        await PumpUntil(() => !PlayFabManager.Instance.IsLoggingIn && PlayFabMultiplayer_v1.GameDataToSend == null);
        Assert.Equal(account, PlayFabAuthentication.PlayFabId);
        Assert.DoesNotContain(account, StoredOutbox() ?? "");

        ApiClientReplay stored = await GameOfAsync(server, account);
        Assert.Equal(last.ToJson(false), stored.Game);
        await server.StopAsync();
        string[] log = await File.ReadAllLinesAsync(Path.Combine(settings.DataDir, RequestLog.FileName));
        Assert.Equal(4, log.Count(l => l.Contains("UpdatePowerAndGame") && l.Contains(" accepted")));
        Assert.DoesNotContain(log, l => l.Contains("UpdatePowerAndGame") && l.Contains(" duplicate"));
    }

    [Fact]
    public async Task Last_weeks_board_of_a_seeded_server_is_fetched_cut_to_the_players_window_and_cached()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        StartGame(server.Host.BaseAddress);
        for (int i = 0; i < 12; i++)
        {
            Tools.ApiClient other = await server.PlayerAsync("rival-" + i);
            await other.ScriptAsync("UpdateScore", new System.Text.Json.Nodes.JsonObject { ["Score"] = 200 - 10 * i, ["Tier"] = 1 });
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        PlayFabManager.Instance.Login();
        await PumpUntil(() => !PlayFabManager.Instance.IsLoggingIn);
        PlayFabManager.Instance.UpdateLeaderboardScore(1, 95);
        await PumpUntil(() => PlayFabMultiplayer_v1.ScoreDataToSend is { Count: 0 });
        string me = PlayFabAuthentication.PlayFabId!;

        // A week later (and a new session, the old ticket having expired), last week's board is asked for twice.
        server.Clock.Advance(TimeSpan.FromDays(7));
        PlayFabManager.Instance.Login();
        await PumpUntil(() => !PlayFabManager.Instance.IsLoggingIn);
        List<PlayerLeaderboardData>? board = null;
        for (int ask = 0; ask < 2; ask++)
        {
            board = null;
            PlayFabMultiplayer_v1.GetPreviousLeaderboad(1, list => board = list, (e, m) => Assert.Fail($"{e} {m}"));
            await PumpUntil(() => board != null);
        }

        // 13 rows, the player 12th with 95 points: the last seven rows.
        Assert.Equal([6, 7, 8, 9, 10, 11, 12], board!.Select(l => l.position));
        Assert.Equal((me, 95), (board![5].playerData.playfabId, board![5].score));
        Assert.Equal(140, board![0].score);
        await server.StopAsync();
        string[] log = await File.ReadAllLinesAsync(Path.Combine(settings.DataDir, RequestLog.FileName));
        Assert.Single(log, l => l.Contains(" /archive "));
        Assert.Single(log, l => l.Contains("GetPlayersLeaderboardData"));
    }

    private sealed record ApiClientReplay(string? Game);

    private static async Task<ApiClientReplay> GameOfAsync(TestServer server, string account)
    {
        Tools.ApiClient reader = await server.PlayerAsync("reader-" + Guid.NewGuid().ToString("N"));
        var reply = await reader.ScriptAsync("GetGame", new System.Text.Json.Nodes.JsonObject { ["PlayerId"] = account });
        return new ApiClientReplay(reply.Value?.GetValue<string>());
    }
}

/// <summary>
/// The tests that drive the game's back-end library share its statics, and a restart of the game resets the
/// statics the service reads too (the balance), so they run one at a time with nothing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackendLibraryCollection
{
    public const string Name = "Back-end library";
}
