namespace Dragstrip.Tests;

/// <summary>The player state, the statistics and the refill timer over several runs of the game on one data folder.</summary>
public class PlayerRestartTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0);

    [Fact]
    public void FuelRefillsByTheIntervalsAcrossRunsAndTheStatisticsSurvive()
    {
        using var dir = new TempDir();
        string statistics;

        // Run 1: a race takes 3 units of a full tank; the game is closed 100 s later.
        using (var run = new GameRun(dir.Path, Start))
        {
            run.Boot();
            Assert.True(PlayerData.TrySpendingFuel(3, false));
            ProfileData.FuelUsed(3);
            ProfileData.AddShifts(1, 4, 0);
            ProfileData.RaceCompleted(RaceDistance.Quarter, 11800, 1, "12");
            ProfileData.RaceCompleted(RaceDistance.Half, 24100, 2, "12");
            PlayerData.AddReward(new Reward(700, 1, 0, 120), true);
            ProfileData.AddReward(new Reward(700, 1, 0, 120));
            run.RunSeconds(100);
            Assert.Equal(7, PlayerData.Fuel);
            statistics = ProfileData.GetSaveString();
        }

        // Run 2, 1000 s after the race: units 8 and 9 took 360 s each, 281 s of the tenth are gone.
        using (var run = new GameRun(dir.Path, Start.AddSeconds(1000)))
        {
            FreeFuelTimer timer = run.Boot();
            Assert.Equal(9, PlayerData.Fuel);
            Assert.Equal(79, timer.NextRefillSeconds);
            Assert.Equal((1700, 11, 120), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.Xp));
            Assert.Equal(statistics, ProfileData.GetSaveString());
            Assert.Equal((11800, 24100), (ProfileData.overallBestTime.BestQuarterTime, ProfileData.overallBestTime.BestHalfTime));
            Assert.Equal(24100, ProfileData.tierBestTimes[1].BestHalfTime);
            Assert.Equal((3L, 4L, 0.75f), (ProfileData.TotalUsedFuel, ProfileData.TotalPerfectShifts, ProfileData.TotalDistance));

            run.RunSeconds(78.5f);
            Assert.Equal(9, PlayerData.Fuel);
            run.RunSeconds(0.5f);
            Assert.Equal(10, PlayerData.Fuel);
            Assert.False(timer.IsRunning);

            // The whole tank goes on races; the game is closed at once.
            Assert.True(PlayerData.TrySpendingFuel(10, false));
        }

        // Run 3, 700 s later: units 1 and 2 take 300 s each (fewer than 2 in the tank), unit 3 has 101 s of 360.
        using (var run = new GameRun(dir.Path, Start.AddSeconds(1000 + 79 + 700)))
        {
            FreeFuelTimer timer = run.Boot();
            Assert.Equal(2, PlayerData.Fuel);
            Assert.Equal(360 - 101, timer.NextRefillSeconds);
            Assert.Equal(statistics, ProfileData.GetSaveString());
        }
    }

    [Fact]
    public void ADamagedPlayerTextIsNotOverwrittenWithZerosOnTheNextRun()
    {
        using var dir = new TempDir();
        using (var run = new GameRun(dir.Path, Start))
        {
            run.Boot();
            PlayerData.AddCurrency(CurrencyType.Cash, 4000);
            SaveManager.Instance.SetString(PlayerData.PrefsKey, "2.5000.10.1.0.0.0.10.0.0.5.O");
        }

        using (var run = new GameRun(dir.Path, Start.AddHours(1)))
        {
            run.Boot();
            PlayerData.AddExp(10);
        }

        using (var run = new GameRun(dir.Path, Start.AddHours(2)))
        {
            Assert.Equal("2.5000.10.1.0.0.0.10.0.0.5.O", Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(PlayerData.PrefsKey))));
            run.Boot();
            Assert.Equal((1000, 1, 10), (PlayerData.Cash, PlayerData.Level, PlayerData.Xp));
            SaveManager.Instance.SetString(PlayerData.PrefsKey, "2.70.x");
        }

        // A second damage is kept beside the first, never over it.
        using (var run = new GameRun(dir.Path, Start.AddHours(3)))
        {
            run.Boot();
            Assert.Equal(["2.5000.10.1.0.0.0.10.0.0.5.O", "2.70.x"], UnreadableSave.KeysFor(PlayerData.PrefsKey).Select(k => Prefs.GetString(k)));
        }
    }
}
