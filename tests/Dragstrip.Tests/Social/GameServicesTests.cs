/*
 * Tests how scores, sign-ins and achievements travel from the game to a game service. Scores wait
 * in a saved text of board and score pairs until the service confirms them, and the tests read
 * that text directly. The first class collects the service's answers in pending and lets them
 * arrive through Answer, so a test can look at the state between a request and its reply. The
 * second class boots the whole game, because achievements are sent while frames run. GameServices
 * and Prefs are static, so state is reset around the tests.
 */
using Dragstrip.Platform.GameServices;

namespace Dragstrip.Tests;

public sealed class GameServicesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly DesktopGameServices standIn;
    private readonly List<Action> pending = new();

    /// <summary>The service's answers so far arrive, in order.</summary>
    private void Answer()
    {
        // The list is copied and cleared before the answers run, because an answer can cause a new
        // request: the sign-in sends the waiting scores. Those new answers stay for the next call.
        var answers = pending.ToList();
        pending.Clear();
        foreach (var answer in answers) answer();
    }

    public GameServicesTests()
    {
        ProcessState.Reset();
        standIn = new DesktopGameServices(pending.Add);
        GameServicesPlatform.Current = standIn;
    }

    public void Dispose() => host.Dispose();

    private static string Queue => Prefs.GetString(GameServices.SavedScoresKey);

    private static string Id(LeaderboardID id) => GameServices.leaderboardIDMap[id];

    [Fact]
    public void TheQueueKeepsTheBestTimeOfEachBoard()
    {
        // Queued are the time as it is and the distance times 100: 0.75 becomes 75. For times the
        // lower value wins, so 12500 changes nothing and 12000 replaces 12345; for distance the
        // higher wins, and 125 replaces 75 without being added. The last argument, when true, also
        // queues the time as a personal best.
        GameServices.TryReportTimeAndDistance(12345, 2, "7", RaceDistance.Quarter, 0.75f, false);
        string board = Id(LeaderboardID.Tier_2_BestTimeQuarterMile);
        string distance = Id(LeaderboardID.TotalDistance);
        Assert.Equal($"{board}|12345|{distance}|75|", Queue);
        GameServices.TryReportTimeAndDistance(12500, 2, "7", RaceDistance.Quarter, 0.75f, false);
        Assert.Equal($"{board}|12345|{distance}|75|", Queue);
        GameServices.TryReportTimeAndDistance(12000, 2, "7", RaceDistance.Quarter, 1.25f, true);
        Assert.Equal($"{board}|12000|{distance}|125|{Id(LeaderboardID.PersonalBestTimeQuarterMile)}|12000|", Queue);
    }

    /// <summary>
    /// Tiers 0 and 6 have no board, so their time is skipped without an error. The distance passed
    /// is 0, which is not queued, so the time's entry stands alone.
    /// </summary>
    [Theory]
    [InlineData(1, RaceDistance.Half, LeaderboardID.Tier_1_BestTimeHalfMile)]
    [InlineData(5, RaceDistance.Quarter, LeaderboardID.Tier_5_BestTimeQuarterMile)]
    [InlineData(5, RaceDistance.Half, LeaderboardID.Tier_5_BestTimeHalfMile)]
    [InlineData(6, RaceDistance.Quarter, null)]
    [InlineData(0, RaceDistance.Half, null)]
    public void ARaceTimeGoesToItsTiersBoardAndATierWithoutOneIsSkipped(int tier, RaceDistance distance, LeaderboardID? expected)
    {
        GameServices.TryReportTimeAndDistance(9000, tier, "1", distance, 0f, false);
        Assert.Equal(expected is { } board ? $"{Id(board)}|9000|" : "", Queue);
    }

    [Fact]
    public void CountsKeepTheHighestAndNonPositiveScoresAreDropped()
    {
        // After 7, the lower 5 is ignored. Scores of 0 and -4 are not queued, whether they come
        // through a helper or through ReportScore.
        GameServices.TryReportCollectedCars(7);
        GameServices.TryReportCollectedCars(5);
        GameServices.TryReportCollectedCars(0);
        GameServices.TryReportTotalCash(-4);
        GameServices.ReportScore(LeaderboardID.TotalCashEarned, 0, false);
        Assert.Equal($"{Id(LeaderboardID.CollectedCars)}|7|", Queue);
        GameServices.TryReportCollectedCars(9);
        Assert.Equal($"{Id(LeaderboardID.CollectedCars)}|9|", Queue);
    }

    [Fact]
    public void AConfirmedScoreLeavesTheQueueAndReplayingKeepsTheRest()
    {
        GameServices.TryReportTotalCash(500);
        GameServices.TryReportPerfetShiftsAndPerfectStarts(3, 4);
        // The confirmation removes the entry of that board and leaves the order of the others.
        // Trying to send the saved scores while signed out must not empty the queue.
        GameServices.ScoreReported(Id(LeaderboardID.AllPerfectShifts));
        string expected = $"{Id(LeaderboardID.TotalCashEarned)}|500|{Id(LeaderboardID.AllPerfectStarts)}|4|";
        Assert.Equal(expected, Queue);
        GameServices.TryReportSavedScores();
        Assert.Equal(expected, Queue);
    }

    [Fact]
    public void AfterLogOutOnlyAForcedSignInOpensAnAttempt()
    {
        GameServices.LogOut();
        // The default passed here is 1, so reading 0 proves that LogOut stored it. The check at
        // the end uses the opposite default for the same reason.
        Assert.Equal(0, Prefs.GetInt(GameServices.AutoLogKey, 1));
        // An unforced call respects the log-out: no attempt starts, yet the first snapshot counts
        // as processed.
        GameServices.AuthenticatePlayer(false);
        Assert.False(GameServices.isAuthenticating);
        Assert.True(GameServices.firstSnapshotProcessed);

        GameServices.AuthenticatePlayer(true);
        Assert.True(GameServices.isAuthenticating);
        Answer();
        Assert.True(GameServices.isSignedIn);
        Assert.Equal(1, Prefs.GetInt(GameServices.AutoLogKey, 0));
    }

    [Fact]
    public void ScoresWaitForTheSignInAndOnlyTheConfirmedScoreLeavesTheQueue()
    {
        GameServices.TryReportCollectedCars(4);
        Answer();
        Assert.Empty(standIn.Accepted);
        Assert.Equal($"{Id(LeaderboardID.CollectedCars)}|4|", Queue);

        GameServices.AuthenticatePlayer(true);
        Answer();
        Assert.Equal(["signed in", $"score {Id(LeaderboardID.CollectedCars)} 4"], standIn.Accepted);
        Answer();
        Assert.Equal("", Queue);

        // A better count queued before the service confirms the last one stays until its own confirmation.
        GameServices.TryReportCollectedCars(5);
        // Takes the confirmation of 5 out of the list to deliver it late, after 6 has been queued.
        // It must not remove the 6, which the service has not confirmed yet.
        var confirmationOf5 = pending.Single();
        pending.Clear();
        GameServices.TryReportCollectedCars(6);
        confirmationOf5();
        Assert.Equal($"{Id(LeaderboardID.CollectedCars)}|6|", Queue);
        Answer();
        Assert.Equal("", Queue);
    }

    /// <summary>
    /// Accepts requests and never calls back, like a service that hangs; it counts the sign-ins it
    /// was asked for.
    /// </summary>
    sealed class SilentServices : IGameServicesPlatform
    {
        public int signIns;
        public bool IsAvailable => true;
        public void SignIn(Action<bool, string> done) => signIns++;
        public void SignOut() { }
        public void SubmitScore(string leaderboardId, long score, Action<bool> done) { }
        public void UnlockAchievement(string achievementId, Action<bool> done) { }
    }

    [Fact]
    public void ASignInTheServiceNeverAnswersGivesWayToANewOneAfterAWhile()
    {
        var silent = new SilentServices();
        GameServicesPlatform.Current = silent;
        GameServices.AuthenticatePlayer(true);
        // The first attempt is still open, so this call must not start another. Once
        // AuthTimeoutSeconds have passed, the open attempt no longer blocks a new one.
        GameServices.AuthenticatePlayer(true);
        Assert.Equal(1, silent.signIns);
        host.RunSeconds(GameServices.AuthTimeoutSeconds + 1f);
        GameServices.AuthenticatePlayer(true);
        Assert.Equal(2, silent.signIns);
        Assert.True(GameServices.isAuthenticating);
    }

    [Fact]
    public void ASignInAnswerRunsTheAfterSignInActionOnce()
    {
        int after = 0;
        GameServices.afterSignInEvent += () => after++;
        // One failed and two successful answers arrive, and the action runs once in all, so it
        // does not stay subscribed for later answers.
        GameServices.PlayerAuthFailed("Unknown error");
        GameServices.PlayerAuthenticated();
        GameServices.PlayerAuthenticated();
        Assert.Equal(1, after);
        Assert.Equal(1, Prefs.GetInt(GameServices.AutoLogKey, 0));
    }

    /// <summary>
    /// A known number is padded to three digits. Numbers without an entry and text that is no
    /// number give "empty_id" instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("7", "DragstripGS_ach007")]
    [InlineData("0", "empty_id")]
    [InlineData("42", "empty_id")]
    [InlineData("-1", "empty_id")]
    [InlineData("x", "empty_id")]
    public void AchievementIdsMapToPlatformIds(string id, string expected) =>
        Assert.Equal(expected, GameServices.GetAchieveBundleId(id));

    [Fact]
    public void PlatformIdsShareOnePrefixAndLength()
    {
        // The "empty_id" entries are left out because they are no real identifiers and would break
        // the checks on length and uniqueness.
        var ids = GameServices.achievIDMap.Values.Concat(GameServices.leaderboardIDMap.Values).Where(v => v != "empty_id").ToList();
        Assert.All(ids, v => Assert.Equal(18, v.Length));
        // The first 12 characters are the shared prefix, "DragstripGS_"; the remaining 6 tell the
        // entries apart.
        Assert.Single(ids.Select(v => v[..12]).Distinct());
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void TheSnapshotStampWaitsForTheEndOfTheBootUnlessASaveWasForced()
    {
        // With the Loader scene open the boot has not ended, so the first snapshot leaves no date.
        // The forced flag lifts that wait for one save and is cleared by it.
        SceneManager.Register("Loader", () => { });
        host.LoadFirstScene("Loader");
        GameServices.SaveSnapshot("Main", []);
        Assert.False(Prefs.HasKey(GameServices.SnapshotDateKey));
        SaveManager.isForcedDelayedSave = true;
        GameServices.SaveSnapshot("Main", []);
        Assert.True(Prefs.HasKey(GameServices.SnapshotDateKey));
        Assert.False(SaveManager.isForcedDelayedSave);
    }
}

/// <summary>Achievements of the booted game reach the service once the player signs in, and are not sent again.</summary>
public sealed class GameServicesAchievementTests : IDisposable
{
    readonly TempDir data = new();
    HeadlessHost host;

    /// <summary>
    /// The game is booted on a temporary data folder, so saved achievements do not reach other
    /// tests.
    /// </summary>
    public GameServicesAchievementTests()
    {
        host = GameProcessState.NewHost(data.Path);
        GameProcessState.Boot(host);
    }

    public void Dispose()
    {
        // The host is closed before its data folder is deleted, as it may still use files there.
        host.Dispose();
        ProcessState.Reset();
        data.Dispose();
    }

    [Fact]
    public void AnAchievementUnlockedWhileSignedOutIsSentAtTheSignInAndMarkedForGood()
    {
        var standIn = new Dragstrip.Platform.GameServices.DesktopGameServices();
        Dragstrip.Platform.GameServices.GameServicesPlatform.Current = standIn;
        var master = AchievementManager.Instance.achievements["7"];
        master.Unlock();
        AchievementManager.Instance.SaveAchievs();
        // These frames give the game the chance to send the achievement. While signed out it must
        // neither send nor mark it, or it would be lost to the service.
        host.RunFrames(2);
        Assert.False(master.reportedToServices);
        Assert.DoesNotContain(standIn.Accepted, e => e.StartsWith("achievement", StringComparison.Ordinal));

        GameServices.AuthenticatePlayer(true);
        host.RunFrames(3);
        Assert.Contains("achievement " + GameServices.GetAchieveBundleId("7"), standIn.Accepted);
        Assert.True(master.reportedToServices);
        // The text form of the achievements must carry the mark as well as the object in memory.
        Assert.Contains("7.1.1", AchievementManager.Instance.GetAchievsString());

        // Entries up to here are skipped below, so the check sees just what the second sign-in
        // answer caused.
        int sent = standIn.Accepted.Count;
        GameServices.PlayerAuthenticated();
        host.RunFrames(3);
        Assert.DoesNotContain(standIn.Accepted.Skip(sent), e => e.StartsWith("achievement", StringComparison.Ordinal));
    }
}
