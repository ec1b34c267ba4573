namespace Dragstrip.Tests;

public sealed class GameServicesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GameServicesTests()
    {
        GameServices.isAuthenticating = false;
        GameServices.firstSnapshotProcessed = false;
        GameServices.arePrefsReady = false;
        GameServices.firstSilent = true;
    }

    public void Dispose() => host.Dispose();

    private static string Queue => Prefs.GetString(GameServices.SavedScoresKey);

    private static string Id(LeaderboardID id) => GameServices.leaderboardIDMap[id];

    [Fact]
    public void TheQueueKeepsTheBestTimeOfEachBoard()
    {
        GameServices.TryReportTimeAndDistance(12345, 2, "7", RaceDistance.Quarter, 0.75f, false);
        string board = Id(LeaderboardID.Tier_2_BestTimeQuarterMile);
        string distance = Id(LeaderboardID.TotalDistance);
        Assert.Equal($"{board}|12345|{distance}|75|", Queue);
        GameServices.TryReportTimeAndDistance(12500, 2, "7", RaceDistance.Quarter, 0.75f, false);
        Assert.Equal($"{board}|12345|{distance}|75|", Queue);
        GameServices.TryReportTimeAndDistance(12000, 2, "7", RaceDistance.Quarter, 1.25f, true);
        Assert.Equal($"{board}|12000|{distance}|125|{Id(LeaderboardID.PersonalBestTimeQuarterMile)}|12000|", Queue);
    }

    [Theory]
    [InlineData(1, RaceDistance.Half, LeaderboardID.Tier_1_BestTimeHalfMile)]
    [InlineData(5, RaceDistance.Quarter, LeaderboardID.Tier_5_BestTimeQuarterMile)]
    [InlineData(5, RaceDistance.Half, LeaderboardID.Tier_5_BestTimeHalfMile)]
    [InlineData(6, RaceDistance.Quarter, LeaderboardID.empty_id)]
    [InlineData(0, RaceDistance.Half, LeaderboardID.empty_id)]
    public void ARaceTimeGoesToItsTiersBoard(int tier, RaceDistance distance, LeaderboardID expected)
    {
        GameServices.TryReportTimeAndDistance(9000, tier, "1", distance, 0f, false);
        Assert.Equal($"{Id(expected)}|9000|", Queue);
    }

    [Fact]
    public void CountsKeepTheHighestAndNonPositiveScoresAreDropped()
    {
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
        Assert.Equal(0, Prefs.GetInt(GameServices.AutoLogKey, 1));
        GameServices.AuthenticatePlayer(false);
        Assert.False(GameServices.isAuthenticating);
        Assert.True(GameServices.firstSnapshotProcessed);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        GameServices.AuthenticatePlayer(true);
        Assert.True(GameServices.isAuthenticating);
    }

    [Fact]
    public void ASignInAnswerRunsTheAfterSignInActionOnce()
    {
        int after = 0;
        GameServices.afterSignInEvent += () => after++;
        GameServices.PlayerAuthFailed("Unknown error");
        GameServices.PlayerAuthenticated();
        GameServices.PlayerAuthenticated();
        Assert.Equal(1, after);
        Assert.Equal(1, Prefs.GetInt(GameServices.AutoLogKey, 0));
    }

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
        var ids = GameServices.achievIDMap.Values.Concat(GameServices.leaderboardIDMap.Values).Where(v => v != "empty_id").ToList();
        Assert.All(ids, v => Assert.Equal(18, v.Length));
        Assert.Single(ids.Select(v => v[..12]).Distinct());
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void TheSnapshotStampWaitsForTheEndOfTheBootUnlessASaveWasForced()
    {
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
