/*
 * Checks how RaceManager books races, opens tiers, counts and saves, without playing any race.
 * Each test opens its own CareerRun, which resets the process state and loads fresh balance data,
 * then sets the ladders to the wanted step and either books a finished race through the menu's
 * booking or calls the manager directly. Results are read from the race groups, the counters and
 * the strings in SaveManager. The managers are static, so a run must be disposed before the next
 * one opens, which the using statements ensure.
 */
namespace Dragstrip.Tests;

/// <summary>The career bookkeeper: booking by race kind, tier unlocks, counters, the verdict and the "RM" text.</summary>
public class CareerStateTests
{
    static readonly DateTime Noon = new(2031, 5, 6, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void A_new_career_saves_tier_one_open_and_every_ladder_at_its_start()
    {
        using var run = new CareerRun(null, Noon);
        run.Career.Save();
        // The second part is the highest open tier, followed by one part for each of the five
        // tiers. Within a tier the first number is the rival ladder, then comes a blank field,
        // then the boss ladder. Changing this layout would break loading of existing saves.
        Assert.Equal("1;1;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0", SaveManager.Instance.GetString(RaceManager.PrefsKey));
        Assert.Equal("0", SaveManager.Instance.GetString(RaceManager.TotalRacesPrefsKey));
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, Prefs.GetInt(RaceManager.ProgressPrefsKey, -1));
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(5, 6, false)]
    public void Winning_the_ninth_boss_race_opens_the_next_tier(int tier, int unlocked, bool demoPending)
    {
        using var run = new CareerRun(null, Noon);
        BossRaceGroup bosses = run.Tier(tier).bossRaceGroup;
        // Steps count from zero, so 8 makes the ninth race the current one.
        bosses.CurrentTotalStep = 8;
        run.Book(bosses.GetCurrentRace(), won: true);

        Assert.Equal(unlocked, run.Career.UnlockedTier);
        // Beating tier 5 stores 6, one past the last tier, which marks the career as finished.
        // Code that looks up a tier needs the clamped value, here min(6, 5) = 5, and no demo is
        // pending for a tier that does not exist.
        Assert.Equal(Math.Min(unlocked, 5), run.Career.ClampedUnlockedTier);
        Assert.Equal(demoPending ? unlocked : null, run.Career.GetLowestPendingDemoTier());
        Assert.True(run.Achievements.IsUnlocked(tier == 2 ? "16" : "22"));
        Assert.StartsWith("1;" + unlocked + ";", SaveManager.Instance.GetString(RaceManager.PrefsKey));
    }

    [Fact]
    public void Losses_leave_the_ladders_and_forfeits_count_as_no_completed_race()
    {
        using var run = new CareerRun(null, Noon);
        RaceTier tier = run.Tier(1);
        run.Book(tier.influenceRaceGroup.GetCurrentRace(), won: false);
        run.Book(tier.bossRaceGroup.GetCurrentRace(), won: false);
        Assert.Equal((0, 0), (tier.influenceRaceGroup.CurrentStep, tier.bossRaceGroup.CurrentTotalStep));
        // Lost races count as completed although they move no ladder.
        Assert.Equal(2, run.Career.TotalRacesCompleted);

        // The forfeit is given a winning time on purpose: the flag outweighs the result, so
        // neither counter moves. The same kind of race finished properly then raises both.
        run.Book(tier.zoneRaceGroup.GetCurrentRace(), won: true, forfeited: true);
        Assert.Equal((2, 0), (run.Career.TotalRacesCompleted, run.Career.TotalStreetRacesCompleted));
        run.Book(tier.zoneRaceGroup.GetCurrentRace(), won: true);
        Assert.Equal((3, 1), (run.Career.TotalRacesCompleted, run.Career.TotalStreetRacesCompleted));

        // A rating-capped race is neither a street race nor a fixed-car one.
        run.Book(tier.modifiedGroup.GetCurrentRace(), won: true);
        Assert.Equal((1, 1, 0), (tier.modifiedGroup.CurrentStep, run.Career.TotalStreetRacesCompleted, run.Career.TotalModifiedRacesCompleted));
        run.Book(tier.limitedRaceGroup.GetCurrentRace(), won: true);
        Assert.Equal(1, run.Career.TotalModifiedRacesCompleted);
        Assert.Equal("1", SaveManager.Instance.GetString(RaceManager.TotalStreetRacesPrefsKey));
    }

    [Fact]
    public void A_versus_race_counts_in_memory_and_saves_nothing()
    {
        using var run = new CareerRun(null, Noon);
        // Calls the manager directly, since the point is its own handling of this race kind. The
        // null below shows that the total's key was not written at all, not that it holds a zero.
        run.Career.RaceFinished(new VersusRaceData { Tier = 1 }, true, true);
        Assert.Equal(1, run.Career.TotalRacesCompleted);
        Assert.Null(SaveManager.Instance.GetString(RaceManager.TotalRacesPrefsKey));
    }

    [Fact]
    public void Completing_a_rival_ladder_unlocks_its_achievement_and_the_whole_tier_its_own()
    {
        using var run = new CareerRun(null, Noon);
        RaceTier tier = run.Tier(3);
        tier.modifiedGroup.CurrentStep = tier.modifiedGroup.MaxStep;
        tier.limitedRaceGroup.CurrentStep = tier.limitedRaceGroup.MaxStep;
        tier.bossRaceGroup.CurrentTotalStep = tier.bossRaceGroup.MaxStep;
        // Every other ladder set here is already full and this one lacks a single win, so one
        // booked race completes both the rival ladder and the tier. Zone races are left untouched
        // and are not needed for either achievement.
        tier.influenceRaceGroup.CurrentStep = tier.influenceRaceGroup.MaxStep - 1;
        run.Book(tier.influenceRaceGroup.GetCurrentRace(), won: true);
        Assert.True(run.Achievements.IsUnlocked("39"));
        Assert.True(run.Achievements.IsUnlocked("19"));
    }

    [Theory]
    [InlineData(9000, RaceDifficulty.Challenging)]
    [InlineData(8999, RaceDifficulty.Easy)]
    [InlineData(9500, RaceDifficulty.Difficult)]
    [InlineData(9750, RaceDifficulty.Impossible)]
    [InlineData(10000, RaceDifficulty.Impossible)]
    public void The_verdict_gives_the_harder_answer_at_a_margin(int playerTime, RaceDifficulty verdict)
    {
        using var run = new CareerRun(null, Noon);
        // The three limits are compared with 10000 minus the player's time, and a margin equal to
        // a limit gets the harder verdict. A time of 9000 leaves exactly 1000 and is Challenging,
        // 8999 leaves 1001 and is Easy, and 9750 leaves 250 and is Impossible.
        run.Career.difficultyThresholds = [new(1, 1000, 500, 250)];
        Assert.Equal(verdict, run.Career.CalcRelativeDifficultyByTime(1, 10000, playerTime));
    }

    [Fact]
    public void A_short_text_loads_the_parts_it_has_and_leaves_the_rest()
    {
        using var run = new CareerRun(null, Noon);
        RaceTier tier = run.Tier(1);
        // These two steps are absent from the text loaded next, so they must come through
        // unchanged. The text gives tier 1 a rival step of 4, a boss step of 9 and a modified step
        // of 2, and ends there.
        tier.limitedRaceGroup.CurrentStep = 3;
        run.Tier(2).influenceRaceGroup.CurrentStep = 5;
        run.Career.LoadFromString("1;3;4::9:2");
        Assert.Equal(3, run.Career.UnlockedTier);
        Assert.Equal((4, 9, 2, 3), (tier.influenceRaceGroup.CurrentStep, tier.bossRaceGroup.CurrentTotalStep, tier.modifiedGroup.CurrentStep, tier.limitedRaceGroup.CurrentStep));
        Assert.Equal(5, run.Tier(2).influenceRaceGroup.CurrentStep);
        // An empty text counts as a new career, not as a damaged one, and closes the tiers above
        // the first again.
        run.Career.LoadFromString("");
        Assert.Equal(1, run.Career.UnlockedTier);
    }

    /// <summary>
    /// The cases include a word for a number, a negative step, an open tier of 0 and six tier parts
    /// where the career has five. Unlike a text that is merely short, one bad value rejects the
    /// whole text.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("1;two;4::9:2")]
    [InlineData("1;3;4::-1:2")]
    [InlineData("1;3;4:9")]
    [InlineData("1;0;4::9:2")]
    [InlineData("1;3;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0;0::0:0:0:0")]
    public void A_malformed_text_is_kept_aside_and_the_career_starts_over(string text)
    {
        // Declared before the second run so that it is disposed after it; the folder must outlive
        // both games.
        using var dir = new TempDir();
        // The first game only plants the text and is closed before the second starts, so the
        // second meets it while loading, as after a real restart.
        using (new CareerRun(dir.Path, Noon))
        {
            SaveManager.Instance.SetString(RaceManager.PrefsKey, text);
            SaveManager.Instance.ForceSave();
        }
        using var run = new CareerRun(dir.Path, Noon);
        Assert.Equal(1, run.Career.UnlockedTier);
        Assert.All(run.Career.GetTierDatas(), t => Assert.Equal((0, 0), (t.influenceRaceGroup.CurrentStep, t.bossRaceGroup.CurrentTotalStep)));
        // Exactly one set-aside copy must exist, holding the text unchanged, so that the player's
        // data can still be recovered.
        Assert.Equal(text, Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(RaceManager.PrefsKey))));
        Assert.Single(run.Logged, line => line.Contains("\"RM\""));
    }

    [Fact]
    public void The_last_boss_won_names_the_highest_tier_with_a_boss_win()
    {
        using var run = new CareerRun(null, Noon);
        // Tier 3 is open but has no boss win, so it is passed over. Tier 2 is named with 3 wins
        // against tier 1's 9, because the tier's rank decides and not the number of wins.
        run.Career.UnlockedTier = 3;
        Assert.Null(run.Career.GetLastBossAnalyticsId());
        run.Tier(1).bossRaceGroup.CurrentTotalStep = 9;
        run.Tier(2).bossRaceGroup.CurrentTotalStep = 3;
        Assert.Equal("boss_2_2_1", run.Career.GetLastBossAnalyticsId());
    }
}
