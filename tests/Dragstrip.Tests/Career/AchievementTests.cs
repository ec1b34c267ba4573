/*
 * Drives the achievement manager through a simulated career with a set clock, then checks unlocks
 * by id, the counters and the two texts they are saved as. Most tests call the event methods, such
 * as AddIdealShift or AddWonRace, just below and then at a threshold. The restart tests open a
 * second CareerRun on the same folder. The first one is disposed before that, so the second starts
 * from what was saved.
 */
namespace Dragstrip.Tests;

/// <summary>The achievements: their counters and conditions, the play-time count, and the two saved texts.</summary>
public class AchievementTests
{
    static readonly DateTime Morning = new(2031, 5, 6, 10, 0, 0, DateTimeKind.Local);

    [Fact]
    public void A_new_game_writes_41_locked_achievements_and_zero_counters()
    {
        using var run = new CareerRun(null, Morning);
        string table = SaveManager.Instance.GetString(AchievementManager.AchievsPrefsKey)!;
        // Each entry is id, unlocked flag and reported flag, joined by dots, so the text runs from
        // 1.0.0 to 41.0.0.
        Assert.Equal(string.Join(";", Enumerable.Range(1, 41).Select(i => i + ".0.0")), table);
        Assert.Equal("idealShifts;0;idealStarts;0;idealShiftStreak;0;idealStartsStreak;0;perfectRaces;0;racesWonStreak;0;racesWonInDay;0;cashSpentOnCars;0;cashSpentOnUpgrades;0;dayActive;0;dayStart;0",
            SaveManager.Instance.GetString(AchievementManager.AchievDataPrefsKey));
    }

    [Fact]
    public void Streaks_and_totals_of_perfect_shifts_and_starts_unlock_their_achievements()
    {
        using var run = new CareerRun(null, Morning);
        AchievementManager a = run.Achievements;
        // Nine shifts, a reset and nine more make a total of 18 but a streak of only 9, so the
        // first achievement stays locked. The next shift brings the streak to 10 and opens it.
        for (int i = 0; i < 9; i++) a.AddIdealShift();
        a.ResetShiftStreak();
        for (int i = 0; i < 9; i++) a.AddIdealShift();
        Assert.False(a.IsUnlocked("1"));
        a.AddIdealShift();
        Assert.True(a.IsUnlocked("1"));
        // The loop starts at 19 because that many shifts are already counted. It stops at 49 in
        // total, and the one after it is the fiftieth.
        for (int i = 19; i < 49; i++) a.AddIdealShift();
        Assert.False(a.IsUnlocked("3"));
        a.AddIdealShift();
        Assert.True(a.IsUnlocked("3"));

        a.AddIdealStart();
        a.AddIdealStart();
        a.ResetStartStreak();
        a.AddIdealStart();
        a.AddIdealStart();
        Assert.False(a.IsUnlocked("2"));
        // The fifth start in total but the third since the reset, which shows that this
        // achievement follows the streak.
        a.AddIdealStart();
        Assert.True(a.IsUnlocked("2"));
        // Ends at 20 starts in total with a streak of only 18, because the two before the reset
        // count towards the total alone.
        for (int i = 5; i < 20; i++) a.AddIdealStart();
        Assert.True(a.IsUnlocked("4"));
    }

    [Fact]
    public void Wins_count_in_a_window_of_24_hours_from_its_first_win()
    {
        using var run = new CareerRun(null, Morning);
        AchievementManager a = run.Achievements;
        // The wins fall at 0, 2 and 10 hours, all inside the window that the first one opens.
        a.AddWonRace();
        run.Away(TimeSpan.FromHours(2));
        a.AddWonRace();
        Assert.False(a.IsUnlocked("8"));
        run.Away(TimeSpan.FromHours(8));
        a.AddWonRace();
        Assert.True(a.IsUnlocked("8"));

        run.Away(TimeSpan.FromHours(15));
        a.AddWonRace();
        // This win comes 25 hours after the first, so a new window starts with it at 1. A sliding
        // window would still hold the wins at 2 and 10 hours and give 3. The streak has no time
        // limit and goes on to 4.
        Assert.Equal((1, 4), (a.racesWonInDay, a.racesWonStreak));
        // Eight more wins make 9 in the new window, and the one after that makes 10.
        for (int i = 0; i < 8; i++) a.AddWonRace();
        Assert.False(a.IsUnlocked("9"));
        a.AddWonRace();
        Assert.True(a.IsUnlocked("9"));
    }

    [Theory]
    [InlineData(500_000, false)]
    [InlineData(500_001, true)]
    public void Upgrade_spending_unlocks_only_above_its_threshold(int cash, bool unlocked)
    {
        using var run = new CareerRun(null, Morning);
        // Spending in two steps shows that the running total is compared, not a single purchase. A
        // total of exactly 500,000 is not enough.
        run.Achievements.UpgradeCashSpent(cash - 1);
        run.Achievements.UpgradeCashSpent(1);
        Assert.Equal(unlocked, run.Achievements.IsUnlocked("13"));
    }

    [Fact]
    public void Saturating_sums_and_tier_events_outside_the_career_unlock_nothing_wrong()
    {
        using var run = new CareerRun(null, Morning);
        AchievementManager a = run.Achievements;
        a.CarCashSpent(int.MaxValue - 10);
        // The true sum would pass int.MaxValue by 90. Plain int arithmetic would wrap to a
        // negative total, so the counter has to stop at the maximum.
        a.CarCashSpent(100);
        Assert.Equal(int.MaxValue, a.cashSpentOnCars);
        a.CashEarned(999_999);
        Assert.False(a.IsUnlocked("32"));
        a.CashEarned(1_000_000);
        Assert.True(a.IsUnlocked("32"));
        // Comparing the whole table catches an unlock of any achievement by the two calls, not
        // just of one expected id.
        string before = a.GetAchievsString();
        a.BossBattleCompleted(6);
        a.InfluenceRaceCompleted(0);
        Assert.Equal(before, a.GetAchievsString());
    }

    [Fact]
    public void Owning_every_buyable_car_of_one_tier_unlocks_the_loyal_customer()
    {
        using var run = new CareerRun(null, Morning);
        foreach (CarData car in CarManager.Instance.GetCarsByTier("2", false)) CarManager.Instance.BuyCar(car.id!, true, 0, false);
        Assert.True(run.Achievements.IsUnlocked("10"));
        Assert.False(run.Achievements.IsUnlocked("11"));
    }

    [Fact]
    public void Thirty_minutes_of_one_day_unlock_the_play_time_achievement_and_stop_the_count()
    {
        using var run = new CareerRun(null, new DateTime(2031, 5, 6, 23, 50, 10, DateTimeKind.Local));
        AchievementManager a = run.Achievements;
        run.Host.FrameTime = 30f;
        // Nine minutes before midnight; the tick after midnight starts the day's count again from 0.
        run.RunSeconds(10 * 60 + 15);
        // The clock now stands at 00:00:25, 25 seconds into the new day. The default of -1 tells a
        // stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(AchievementManager.MinutesPlayedTodayKey, -1));
        Assert.False(a.IsUnlocked("31"));
        // Brings the new day to 29 minutes. Had the minutes before midnight been carried over, the
        // total would already have passed 30 here.
        run.RunSeconds(29 * 60);
        Assert.False(a.IsUnlocked("31"));
        run.RunSeconds(60);
        Assert.True(a.IsUnlocked("31"));
        // Once unlocked, the repeating count has no further use and must no longer be scheduled.
        Assert.False(a.IsInvoking(nameof(AchievementManager.CountTime)));
    }

    [Fact]
    public void An_unlock_and_the_counters_survive_a_restart()
    {
        using var dir = new TempDir();
        string counters;
        using (var run = new CareerRun(dir.Path, Morning))
        {
            for (int i = 0; i < 10; i++) run.Achievements.AddIdealShift();
            // Leaves a total of 10 beside a streak of 0, so a mix-up of the two counters on
            // loading would be noticed.
            run.Achievements.ResetShiftStreak();
            run.Achievements.AddWonRace();
            counters = run.Achievements.GetAchievDataString();
        }
        using (var run = new CareerRun(dir.Path, Morning.AddHours(1)))
        {
            Assert.True(run.Achievements.IsUnlocked("1"));
            Assert.Equal(counters, run.Achievements.GetAchievDataString());
            Assert.Equal((10, 0, 1), (run.Achievements.idealShifts, run.Achievements.idealShiftStreak, run.Achievements.racesWonInDay));
        }
    }

    /// <summary>
    /// The table cases are an entry with a field missing, an id given twice, an id that is no
    /// number and a flag that is no digit. The counter cases have a value that cannot be read or,
    /// for dayStart, a negative one.
    /// </summary>
    [Theory]
    [InlineData(AchievementManager.AchievsPrefsKey, "1.1.0;2.0")]
    [InlineData(AchievementManager.AchievsPrefsKey, "1.1.0;1.0.0")]
    [InlineData(AchievementManager.AchievsPrefsKey, "x.1.0")]
    [InlineData(AchievementManager.AchievsPrefsKey, "1.yes.0")]
    [InlineData(AchievementManager.AchievDataPrefsKey, "idealShifts;many;idealStarts;2")]
    [InlineData(AchievementManager.AchievDataPrefsKey, "idealShifts;4;dayActive;maybe")]
    [InlineData(AchievementManager.AchievDataPrefsKey, "idealShifts;4;dayStart;-5")]
    public void A_malformed_text_is_kept_aside_and_replaced_by_the_defaults(string key, string text)
    {
        using var dir = new TempDir();
        using (new CareerRun(dir.Path, Morning))
        {
            SaveManager.Instance.SetString(key, text);
            SaveManager.Instance.ForceSave();
        }
        using var run = new CareerRun(dir.Path, Morning);
        Assert.Equal(41, run.Achievements.achievements.Count);
        // Two of the texts begin with a valid unlocked entry, 1.1.0, yet nothing may be unlocked.
        // One bad entry thus rejects the whole text instead of keeping the part before it. The
        // same holds for idealShifts;4, which must come back as 0.
        Assert.All(run.Achievements.achievements.Values, a => Assert.False(a.unlocked));
        Assert.Equal(0, run.Achievements.idealShifts);
        // Single both demands exactly one kept copy and returns its key, so the copy can be
        // compared with the damaged text character by character.
        Assert.Equal(text, Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(key))));
        Assert.Single(run.Logged, line => line.Contains("\"" + key + "\""));
    }

    /// <summary>
    /// Id 42 lies just past the 41 known achievements, and null stands for a key missing from the
    /// save.
    /// </summary>
    [Theory]
    [InlineData(AchievementManager.AchievsPrefsKey, "garbage")]
    [InlineData(AchievementManager.AchievsPrefsKey, "1.1.0;2.0")]
    [InlineData(AchievementManager.AchievsPrefsKey, "1.1.0;42.1.0")]
    [InlineData(AchievementManager.AchievsPrefsKey, null)]
    [InlineData(AchievementManager.AchievDataPrefsKey, "idealShifts;many")]
    public void A_damaged_or_lost_text_costs_only_itself_and_the_other_one_survives(string key, string? text)
    {
        using var dir = new TempDir();
        string table, counters;
        using (var run = new CareerRun(dir.Path, Morning))
        {
            for (int i = 0; i < 10; i++) run.Achievements.AddIdealShift();
            run.Achievements.AddWonRace();
            run.Achievements.CarCashSpent(3200);
            table = run.Achievements.GetAchievsString();
            counters = run.Achievements.GetAchievDataString();
            if (text == null) SaveManager.Instance.save.Remove(key);
            else SaveManager.Instance.SetString(key, text);
            SaveManager.Instance.ForceSave();
        }
        bool tableHit = key == AchievementManager.AchievsPrefsKey;
        // The first start meets the damage and the second reads what the first left behind, so the
        // repair must last and the intact text must survive both.
        for (int start = 0; start < 2; start++)
        {
            using var run = new CareerRun(dir.Path, Morning.AddHours(1));
            // When the table is lost, achievement 1 stays locked although the counter still loads
            // as 10, so loading counters does not unlock anything again.
            Assert.Equal(!tableHit, run.Achievements.IsUnlocked("1"));
            if (tableHit)
            {
                Assert.Equal(counters, run.Achievements.GetAchievDataString());
                Assert.Equal((10, 3200, 1), (run.Achievements.idealShifts, run.Achievements.cashSpentOnCars, run.Achievements.racesWonInDay));
            }
            else
            {
                Assert.Equal(table, run.Achievements.GetAchievsString());
                Assert.Equal(0, run.Achievements.idealShifts);
            }
        }
    }

    [Fact]
    public void An_older_table_gains_the_achievements_it_lacks_locked()
    {
        using var dir = new TempDir();
        using (new CareerRun(dir.Path, Morning))
        {
            // Well formed but short, unlike the malformed texts above: its two entries keep their
            // flags, and the other 39 are added.
            SaveManager.Instance.SetString(AchievementManager.AchievsPrefsKey, "1.1.1;2.0.0");
            SaveManager.Instance.ForceSave();
        }
        using var run = new CareerRun(dir.Path, Morning);
        Assert.Equal(41, run.Achievements.achievements.Count);
        Assert.True(run.Achievements.achievements["1"] is { unlocked: true, reportedToServices: true });
    }
}
