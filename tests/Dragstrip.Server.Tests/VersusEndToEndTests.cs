using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Scenes;
using Dragstrip.Engine.Storage;
using Dragstrip.Engine.Timing;
using Dragstrip.Engine.UserInput;
using Dragstrip.Game.Career;
using Dragstrip.Game.Cars;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Dragstrip.Game.Racing;
using Dragstrip.Game.Shell;
using Dragstrip.Game.Versus;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Tools;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>
/// The versus mode against the real service on 127.0.0.1, as two players on one machine would play it: Alice's
/// replay is uploaded; Bob signs in, finds it in his search, agrees a bet with the rival, races her recorded
/// inputs in the race scene, and his points move on the service's board as on his screen.
/// </summary>
[Collection(BackendLibraryCollection.Name)]
public sealed class VersusEndToEndTests(SqliteStores stores) : IClassFixture<SqliteStores>, IDisposable
{
    private readonly List<string> dataDirs = [];
    private HeadlessHost? game;

    /// <summary>A start of the game on a data folder of its own: a player of this machine.</summary>
    private void StartGame(Uri address, string player)
    {
        game?.Dispose();
        ProcessState.Reset();
        string dir = Path.Combine(Path.GetTempPath(), "dragstrip-versus-" + player + "-" + Guid.NewGuid().ToString("N")[..8]);
        dataDirs.Add(dir);
        game = new HeadlessHost(new HostOptions { DataDir = dir }, 1f / 60f);
        RandomSource.Current = new SeededRandom(5);
        PlayFabPluginSettings.Transport = HttpBackendTransport.Shared;
        Assert.True(PlayFabPluginSettings.TrySetServerAddress(address.ToString(), out _));
        GameBoot.RegisterScenes();
        Global.Init();
        Global.LateInit();
        TutorialManager.Instance.SkipTutorial();
        PlayerData.Name = player;
        _ = PlayFabManager.Instance;
    }

    public void Dispose()
    {
        game?.Dispose();
        Time.TimeScale = 1f;
        ProcessState.Reset();
        GameData.instance = TestServer.Balance.Data;
        foreach (string dir in dataDirs)
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Runs the game's frames until the condition holds; the service answers in real time.</summary>
    private async Task RunUntil(Func<bool> done, string what, double seconds = 60)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen in " + seconds + " s");
            game!.RunFrame();
            await Task.Delay(1);
        }
    }

    private async Task LogIn()
    {
        PlayFabManager.Instance.Login();
        await RunUntil(() => !PlayFabManager.Instance.IsLoggingIn, "the login");
        Assert.True(PlayFabManager.Instance.IsLoggedIn);
    }

    private async Task Upload(SimCarReplay replay)
    {
        VersusManager.SaveLocalPlayerReplay(replay);
        Assert.NotNull(PlayFabMultiplayer_v1.GameDataToSend);
        await RunUntil(() => PlayFabMultiplayer_v1.GameDataToSend == null, "the replay upload");
    }

    private static SimCarReplay Recorded(string name) =>
        ReplayRecorder.Record("1", new UpgradeVals(), 96, 3, RaceDistance.Quarter, name);

    [Fact]
    public async Task A_second_account_finds_the_first_ones_replay_bets_races_it_tick_for_tick_and_its_points_reach_the_board()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        Uri address = server.Host.BaseAddress;

        // Alice: her account and one race's replay.
        StartGame(address, "Alice");
        await LogIn();
        string alice = PlayFabAuthentication.PlayFabId!;
        SimCarReplay hers = Recorded("Alice");
        await Upload(hers);

        // Bob: his own account, a replay of his own (so the service knows his rating) and a tier 1 car.
        StartGame(address, "Bob");
        await LogIn();
        string bob = PlayFabAuthentication.PlayFabId!;
        Assert.NotEqual(alice, bob);
        await Upload(Recorded("Bob"));
        CarManager.Instance.BuyCar("1", true, 0, true);
        PlayerData.AddCurrency(CurrencyType.Versus, 500);
        VersusManager versus = VersusManager.Instance;
        new GameObject("MenuControl").AddComponent<MenuControl>();
        VersusPane pane = VersusScreen.Build(new GameObject("Screens").Transform);
        pane.tier = 1;
        pane.Init();
        pane.WillShow();
        Assert.Equal("1", versus.GetCarId(1));
        Assert.False(pane.fbWindow!.ActiveSelf);

        // The search finds Alice among the cards, with her name and her replay as uploaded.
        await RunUntil(() => !versus.searchingForReplays, "the search");
        VersusReplay card = Assert.Single(versus.foundReplays, r => r.playfabId == alice);
        Assert.Equal("Alice", card.replay!.playerName);
        Assert.Equal(hers.time, card.replay.time);

        // The bet: the rival opens and Bob takes what it puts on the table.
        int coins = PlayerData.VersusCurrency;
        pane.ReplayChosen(card);
        VersusBetWindow bet = pane.betChooseGroup!;
        await RunUntil(() => bet.isPlayerBetting, "the rival's opening bet", 15);
        int stake = bet.lastProposedBetValue;
        bet.AcceptBetAction();
        Assert.True(pane.bettingFinished);
        Assert.Equal(coins - stake, PlayerData.VersusCurrency);

        // The race: Alice's car drives her inputs; Bob drives his.
        await RunUntil(() => SceneManager.ActiveSceneName == "Game_Factory", "the race scene");
        game!.RunFrame();
        RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
        long start = game.NextFrame;
        game.ScriptKey(start + 70, Key.Up, 150);
        foreach (long f in new long[] { 262, 330, 405, 490, 590, 700 }) game.ScriptKey(start + f, Key.Space);
        await RunUntil(() => control.state == RaceControl.State.Finished, "the race's end");
        Race race = Race.current!;
        Assert.InRange(race.opponentResult!.timeMillis, hers.time, hers.time + 1);
        await RunUntil(() => SceneManager.ActiveSceneName == "Menu", "the return to the menu");
        game.RunFrames(2);
        GameObject.FindObjectOfType<MenuControl>()!.StartFromRaceResults();

        bool won = race.HasPlayerWon();
        int reward = race.GetTotalReward().VersusCurrency;
        // Even a lost race pays tier 1's loss reward, so the points always move.
        int points = reward - (won ? stake : 0);
        Assert.True(points > 0);
        Assert.Equal(coins - stake + reward, PlayerData.VersusCurrency);
        Assert.Equal(points, versus.GetVersusPoints(1));

        // The change reaches the service's board through the outbox, once.
        await RunUntil(() => PlayFabMultiplayer_v1.ScoreDataToSend is not { Count: > 0 }, "the points upload");
        List<PlayerLeaderboardData>? board = null;
        PlayFabMultiplayer_v1.GetLeaderboad(1, false, list => board = list, (e, m) => Assert.Fail($"{e} {m}"));
        await RunUntil(() => board != null, "the board");
        Assert.Equal(points, Assert.Single(board!, l => l.playerData.playfabId == bob).score);
        await server.StopAsync();
        string[] log = await File.ReadAllLinesAsync(Path.Combine(settings.DataDir, RequestLog.FileName));
        Assert.Single(log, l => l.Contains("UpdateScore") && l.Contains(" applied"));
        Assert.DoesNotContain(log, l => l.Contains("UpdateScore") && l.Contains(" duplicate"));
    }
}
