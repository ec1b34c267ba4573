/*
 * Checks the lifetime statistics in ProfileData: their save text, how damaged or shorter texts
 * load, and how earnings and finished races change them. The state is static, so each test opens a
 * run with its own save store and then loads a text or starts from the defaults. Results are read
 * from the totals, from the overall, tier and car best times, and from what SaveManager holds
 * under the save key.
 */
using System.Globalization;

namespace Dragstrip.Tests;

public class ProfileDataTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0);

    /// <summary>
    /// Names and values alternate between semicolons. A best time is a pair "quarter:half", where 0
    /// stands for no time yet; the overall pair here equals that of tier 3, the fastest.
    /// </summary>
    private const string FullText =
        "version;1;totalDist;2.75;totalCash;5000;totalPremium;40;MaxTotalCash;6000;MaxTotalPremium;45;" +
        "bestOverall;11000:23000;tierBest1;12000:0;tierBest2;0:0;tierBest3;11000:23000;tierBest4;0:0;tierBest5;0:0;" +
        "totalFuel;31;totalEarly;4;totalPerfects;17;totalLates;2;totalBoosts;3;totalCarCash;900;totalCarPremium;8;" +
        "totalCarVersus;1;totalUpgradeCash;700;totalUpgradePremium;6";

    [Fact]
    public void TheSaveTextRoundTripsAndWritesDistanceWithAPointInAnyCulture()
    {
        using var run = new GameRun(null, Start);
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 2.75 as "2,75", so both reading and writing would go wrong
            // if they followed the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            ProfileData.Load(FullText);
            Assert.Equal(FullText, ProfileData.GetSaveString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(2.75f, ProfileData.TotalDistance);
        Assert.Equal((11000, 23000), (ProfileData.overallBestTime.BestQuarterTime, ProfileData.overallBestTime.BestHalfTime));
        // The list counts from 0 while the text counts from 1: tierBest1 is index 0.
        Assert.Equal(12000, ProfileData.tierBestTimes[0].BestQuarterTime);
        Assert.Equal((31L, 17L, 6L), (ProfileData.TotalUsedFuel, ProfileData.TotalPerfectShifts, ProfileData.TotalUpgradePremium));
    }

    [Fact]
    public void ATextWrittenBeforeTheSpendingTotalsLoadsWithThemAtZero()
    {
        using var run = new GameRun(null, Start);
        // The cut leaves a text that ends with the tier 5 pair and has no closing semicolon.
        string old = FullText[..FullText.IndexOf(";totalFuel", StringComparison.Ordinal)];
        ProfileData.Load(old);
        Assert.Equal((5000L, 6000L), (ProfileData.TotalCash, ProfileData.MaxTotalCash));
        Assert.Equal(11000, ProfileData.tierBestTimes[2].BestQuarterTime);
        Assert.Equal((0L, 0L), (ProfileData.TotalUsedFuel, ProfileData.TotalCarCash));
        // A text that stops before the spending totals is a valid layout, so no copy is set aside
        // as unreadable.
        Assert.Empty(UnreadableSave.KeysFor(ProfileData.PrefsKey));
    }

    [Theory]
    [InlineData("tierBest3;11000:23000;", "")]
    [InlineData("tierBest3;11000:23000;", "tierBest3;11000-23000;")]
    [InlineData("totalFuel;31;", "totalFuel;lots;")]
    public void AMissingOrUnreadableEntryKeepsWhatWasReadButClearsTheTierTimes(string entry, string replacement)
    {
        using var run = new GameRun(null, Start);
        string damaged = FullText.Replace(entry, replacement, StringComparison.Ordinal);

        ProfileData.Load(damaged);

        // These values stand before the damaged entry in the text, so they were already read when
        // loading failed.
        Assert.Equal((2.75f, 5000L, 45L), (ProfileData.TotalDistance, ProfileData.TotalCash, ProfileData.MaxTotalPremium));
        Assert.Equal(11000, ProfileData.overallBestTime.BestQuarterTime);
        Assert.All(ProfileData.tierBestTimes, pair => Assert.Equal("0:0", pair.ToSaveString()));
        // The text is set aside whole, exactly as it was, under a single key.
        Assert.Equal(damaged, Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(ProfileData.PrefsKey))));
    }

    [Fact]
    public void AFirstStartCountsTheStartingBalances()
    {
        using var run = new GameRun(null, Start);
        // The player state loads first because the statistics take their opening totals from its
        // balances, 1000 cash and 10 premium.
        PlayerData.Load();
        ProfileData.Load();
        Assert.Equal((1000L, 1000L, 10L, 10L), (ProfileData.TotalCash, ProfileData.MaxTotalCash, ProfileData.TotalPremium, ProfileData.MaxTotalPremium));
        Assert.Equal(ProfileData.GetSaveString(), SaveManager.Instance.GetString(ProfileData.PrefsKey));
    }

    [Fact]
    public void EarningsRaiseTheMaximumsAndARewardCountsOnlyItsMoney()
    {
        using var run = new GameRun(null, Start);
        ProfileData.AddCash(300);
        ProfileData.AddReward(new Reward(200, 5, 70, 900));
        ProfileData.InitFirst(50, 1);
        // Cash goes 300, then 500 with the reward, and the maximum follows. InitFirst adds 50 and
        // 1 to the totals but leaves the maximums at 500 and 5. The reward's 70 and 900 are not
        // counted.
        Assert.Equal((550L, 500L, 6L, 5L), (ProfileData.TotalCash, ProfileData.MaxTotalCash, ProfileData.TotalPremium, ProfileData.MaxTotalPremium));
    }

    [Fact]
    public void AFinishedRaceBooksDistanceAndBestTimesOverallAndForItsTier()
    {
        using var run = new GameRun(null, Start);
        ProfileData.Load(FullText);

        // 24000 is slower than the 23000 held both overall and in tier 3. The same time is a new
        // best in tier 2, which has none yet.
        Assert.False(ProfileData.RaceCompleted(RaceDistance.Half, 24000, 3, "12"));
        Assert.True(ProfileData.RaceCompleted(RaceDistance.Half, 24000, 2, "12"));
        Assert.True(ProfileData.RaceCompleted(RaceDistance.Quarter, 10500, 1, "12"));
        // A tier outside the career books the distance and the overall time only.
        Assert.True(ProfileData.RaceCompleted(RaceDistance.Quarter, 10000, 9, "12"));

        // Each race adds its length, 0.5 or 0.25, whether or not it set a best: 2.75 + 1.5 = 4.25.
        Assert.Equal(2.75f + 0.5f + 0.5f + 0.25f + 0.25f, ProfileData.TotalDistance, 5);
        Assert.Equal(10000, ProfileData.overallBestTime.BestQuarterTime);
        Assert.Equal(24000, ProfileData.tierBestTimes[1].BestHalfTime);
        Assert.Equal(10500, ProfileData.tierBestTimes[0].BestQuarterTime);
        Assert.Contains("totalDist;4.25;", SaveManager.Instance.GetString(ProfileData.PrefsKey));
    }

    [Fact]
    public void AFinishedRaceKeepsTheOwnedCarsBestAndBeatingOnlyThatIsANewBest()
    {
        using var run = new RaceSceneRun(scene: null);
        CarManager cars = CarManager.Instance;
        cars.BuyCar("1", true, 0, true);
        cars.BuyCar("2", true, 0, false);

        Assert.True(ProfileData.RaceCompleted(RaceDistance.Quarter, 11000, 1, "1"));
        // Slower than the best overall and in the tier, but car 2's first time.
        Assert.True(ProfileData.RaceCompleted(RaceDistance.Quarter, 12000, 1, "2"));
        // 12500 loses to the car's own 12000. The half mile below is kept apart, so a first time
        // there counts as a best.
        Assert.False(ProfileData.RaceCompleted(RaceDistance.Quarter, 12500, 1, "2"));
        Assert.True(ProfileData.RaceCompleted(RaceDistance.Half, 25000, 1, "2"));
        // Car 2's races leave car 1 untouched, and its half-mile time stays 0 because it never ran
        // one.
        Assert.Equal((11000, 0), (cars.GetPlayerCar("1")!.bestTime.BestQuarterTime, cars.GetPlayerCar("1")!.bestTime.BestHalfTime));
        Assert.Equal("12000:25000", cars.GetPlayerCar("2")!.bestTime.ToSaveString());
        // The car's own save entry ends with its pair of best times, so the new times were written
        // and not just held in memory.
        Assert.EndsWith(";12000:25000", SaveManager.Instance.GetString("PC_2"));
        // A car the player does not own books the rest.
        Assert.True(ProfileData.RaceCompleted(RaceDistance.Quarter, 10000, 1, "404"));
        Assert.Equal(10000, ProfileData.overallBestTime.BestQuarterTime);
    }
}
