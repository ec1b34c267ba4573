/*
 * Follows one board from upload to saved text. Two players upload the same recorded replay under
 * different names, then the game logs in and asks for the board of that car's tier and distance.
 * Login and fetch finish only while the test pumps mainThread, so each start is followed by a
 * PumpUntil on its own flag. Dispose hands the host and its data folder to ServiceGame.End after
 * the test.
 */
using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Storage;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Dragstrip.Game.Social;
using Dragstrip.Game.Versus;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Tools;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>The older multiplayer's best-time boards from the real service on 127.0.0.1, through the game's
/// back-end library and its legacy endpoint, into the game's stored boards.</summary>
[Collection(BackendLibraryCollection.Name)]
public sealed class LegacyBoardsEndToEndTests(SqliteStores stores) : IClassFixture<SqliteStores>, IDisposable
{
    private readonly MainThreadQueue mainThread = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dragstrip-legacy-" + Guid.NewGuid().ToString("N")[..12]);
    private HeadlessHost? game;

    /// <summary>
    /// The field is still null when a test fails before ServiceGame.Start, and End is then handed
    /// null.
    /// </summary>
    public void Dispose() => ServiceGame.End(game, dataDir);

    [Fact]
    public async Task A_tiers_board_comes_from_the_service_checked_fastest_first_and_stored_for_the_next_run()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        SimCarReplay replay = Replays.Recorded(0);
        // The tier comes from the server's own car list, so the board asked for matches the car
        // that was uploaded.
        LeaderboardID board = MultiplayerController.GetLeaderboardIdForTier(
            TestServer.Balance.Data.cars!.First(c => c.id == replay.carDescriptor!.id).tier, replay.raceDistance == RaceDistance.Half);
        foreach (var (id, name) in new[] { ("rival-1", "Alpha"), ("rival-2", "[b]Bravo[/b]") })
        {
            ApiClient rival = await server.PlayerAsync(id);
            replay.playerName = name;
            Assert.Equal(0, (await rival.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay))).ResultType);
            // Both uploads carry the same race time; the step sets their moments one second apart,
            // and the earlier, Alpha, is expected first.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        game = ServiceGame.Start(new HostOptions { DataDir = dataDir }, server.Host.BaseAddress, mainThread);
        PlayFabManager.Instance.Login();
        await mainThread.PumpUntil(() => !PlayFabManager.Instance.IsLoggingIn);

        MultiplayerController.instance = CreationHelper.SpawnScriptInstance<MultiplayerController>(null);
        MultiplayerPlayerData.Init();
        MultiplayerController.pendingLeaderboards = [];
        MultiplayerController.GetPlayerScore(board, false);
        await mainThread.PumpUntil(() => !MultiplayerController.isDataLoading);

        // Square brackets in a name come out round, so markup such as a bold tag reaches the board
        // as plain text.
        Assert.Equal(["Alpha", "(b)Bravo(/b)"], MultiplayerPlayerData.playerData[board].Select(p => p.displayName));
        Assert.Equal([1.0, 2.0], MultiplayerPlayerData.playerData[board].Select(p => p.rank));
        Assert.True(MultiplayerPlayerData.HasSavedData(board));
        Assert.StartsWith("Alpha|[none]|1|", Prefs.GetString(board.ToString()));
    }
}
