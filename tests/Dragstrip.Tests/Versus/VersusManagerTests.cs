/*
 * Checks what the versus manager keeps for each tier and how it keeps it: saved progress, the
 * streak day, pending streak cash, points and the boss race a tier requires. Each test builds its
 * own VersusRig, whose clock starts at 15:00, and reaches the manager through it. The manager is
 * created on first use, so a saved text or other starting state that it should read must be in
 * SaveManager before rig.Manager is touched. Tests that need known rows put their own streaks or
 * visibility rows over the balance data.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Dragstrip.Game.Versus;
using Dragstrip.Tests.Backend;

namespace Dragstrip.Tests.Versus;

/// <summary>The versus mode's saved state, its daily streak and its points.</summary>
public class VersusManagerTests
{
    [Fact]
    public void A_first_start_opens_a_streak_day_to_local_midnight_and_a_restart_reads_the_progress_back()
    {
        string saved;
        using (var rig = new VersusRig())
        {
            VersusManager m = rig.Manager;
            DateTime now = DeviceClock.Now;
            // The rig's clock starts at 15:00, so a new day has about 32400 seconds left. It moves
            // on with the running time, hence the two seconds of slack.
            Assert.InRange(m.DailyStreakRemainingSeconds, DateTimeUtils.GetSecondsUntilMidnight(now) - 2, DateTimeUtils.GetSecondsUntilMidnight(now));
            saved = SaveManager.Instance.GetString(VersusManager.PrefsKey)!;
            var doc = JsonNode.Parse(saved)!.AsObject();
            Assert.Equal(["streakEndDate", "progresses"], doc.Select(p => p.Key));
            Assert.Equal(m.dailyStreakEnd.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture), (string)doc["streakEndDate"]!);
            Assert.Empty(doc["progresses"]!.AsArray());

            m.SetCarId(2, "7");
            m.ChangeVersusPoints(2, 40);
            saved = SaveManager.Instance.GetString(VersusManager.PrefsKey)!;
        }
        // A second rig stands for the restart. The list is cleared before Load, so what is found
        // afterwards can only have come from the saved text.
        using (var rig = new VersusRig())
        {
            SaveManager.Instance.SetString(VersusManager.PrefsKey, saved);
            var m = rig.Manager;
            m.tierProgresses.Clear();
            m.Load();
            Assert.Equal("7", m.GetCarId(2));
            Assert.Equal(40, m.GetVersusPoints(2));
            // -1 means that no streak cash is pending. Tier 1 was not touched before the save, so
            // it has no progress at all rather than an empty one.
            Assert.Equal(-1, m.GetPendingStreak(2));
            Assert.Null(m.GetProgress(1));
        }
    }

    /// <summary>
    /// The cases fail at different depths: no JSON, a date in another format than the saved one, a
    /// null entry in the list, and a list that is no list. The two dates in the right format lie at
    /// 10:00, before the rig's 15:00, so a day with time left must be a new one.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"streakEndDate":"2027-03-14","progresses":[]}""")]
    [InlineData("""{"streakEndDate":"03/14/2027 10:00:00","progresses":[null]}""")]
    [InlineData("""{"streakEndDate":"03/14/2027 10:00:00","progresses":"x"}""")]
    public void An_unreadable_saved_state_leaves_no_progress_and_starts_a_new_streak_day(string text)
    {
        using var rig = new VersusRig();
        SaveManager.Instance.SetString(VersusManager.PrefsKey, text);
        VersusManager m = rig.Manager;
        Assert.Empty(m.tierProgresses);
        Assert.True(m.DailyStreakRemainingSeconds > 0);
        // The new day is saved over the unreadable text.
        Assert.Contains("\"progresses\":[]", SaveManager.Instance.GetString(VersusManager.PrefsKey));
    }

    // rewards in the tier's row, step reached, pending step before the win -> pending after it
    [Theory]
    [InlineData(3, 0, -1, 0)]
    [InlineData(3, 2, -1, 2)]
    [InlineData(3, 3, -1, -1)]  // the streak is full for today
    [InlineData(3, 1, 1, 1)]    // a second win before the payout pays once
    public void A_win_leaves_the_streak_steps_cash_pending_once(int rewards, int step, int pending, int pendingAfter)
    {
        using var rig = new VersusRig();
        VersusManager m = rig.Manager;
        // Three rewards give 100, 200 and 300. Steps count from zero, so step 2 is the last one to
        // pay and step 3 means the row is used up.
        m.streaks = [new VersusStreakData { tier = 1, rewards = [.. Enumerable.Range(1, rewards).Select(i => i * 100)] }];
        VersusManager.TierProgress p = m.GetOrCreateProgress(1);
        p.streakStep = step;
        p.streakToRedeem = pending;
        var replay = new VersusReplay();
        m.ReplaysReceived([replay]);

        // The same replay is first lost and then won. A loss must change neither the pending step
        // nor the replays on offer; only the win uses the replay up.
        m.RaceFinished(new VersusRaceData { Tier = 1, replay = replay }, false);
        Assert.Equal(pending, m.GetPendingStreak(1));
        Assert.True(m.HasReplays());

        m.RaceFinished(new VersusRaceData { Tier = 1, replay = replay }, true);
        Assert.Equal(pendingAfter, m.GetPendingStreak(1));
        Assert.False(m.HasReplays());
        if (pendingAfter >= 0)
        {
            // Showing the payout moves the step on and clears the pending one: pending 2 leaves
            // step 3, which is the end of a row of three.
            m.MarkPendingStreakAsShown(1);
            Assert.Equal(pendingAfter + 1, m.GetStreakStep(1));
            Assert.False(m.HasPendingStreak(1));
        }
    }

    [Fact]
    public void Resuming_after_midnight_resets_every_tiers_streak_and_drops_pending_cash()
    {
        using var rig = new VersusRig();
        VersusManager m = rig.Manager;
        m.GetOrCreateProgress(1).streakStep = 2;
        m.GetOrCreateProgress(3).streakToRedeem = 1;
        // A refresh within the same day must leave the step alone; otherwise the zero checked
        // further down would prove nothing about midnight.
        m.Refresh();
        Assert.Equal(2, m.GetStreakStep(1));

        // Ten hours after 15:00 is 01:00 on the next day, with about 82800 seconds left until the
        // following midnight. The pause and resume then stand for the player leaving the game and
        // coming back.
        DateTime later = DeviceClock.Now.AddHours(10);
        DeviceClock.source = () => later;
        rig.Host.RaisePause(true);
        rig.Host.RaisePause(false);
        Assert.Equal(0, m.GetStreakStep(1));
        Assert.Equal(-1, m.GetPendingStreak(3));
        Assert.InRange(m.DailyStreakRemainingSeconds, DateTimeUtils.GetSecondsUntilMidnight(later) - 2, DateTimeUtils.GetSecondsUntilMidnight(later));
    }

    [Fact]
    public void Points_never_fall_below_zero_here_while_the_back_end_gets_the_whole_change()
    {
        using var rig = new VersusRig();
        rig.Manager.ChangeVersusPoints(1, 20);
        Assert.Empty(rig.Backend.Scripts("UpdateScore"));

        rig.Backend.LogIn();
        // Here 20 - 50 stops at 0, while the script call still carries -50. The earlier 20, earned
        // before the login, is not sent later, so exactly one call is expected.
        rig.Manager.ChangeVersusPoints(1, -50);
        rig.Backend.Pump();
        Assert.Equal(0, rig.Manager.GetVersusPoints(1));
        SeenRequest sent = Assert.Single(rig.Backend.Scripts("UpdateScore"));
        JsonNode args = sent.Json["FunctionParameter"]!;
        Assert.Equal(-50, (int)args["Score"]!);
        Assert.Equal(1, (int)args["Tier"]!);
    }

    [Fact]
    public void The_required_boss_is_the_rows_boss_clamped_to_the_tiers_bosses()
    {
        using var rig = new VersusRig();
        VersusManager m = rig.Manager;
        BossRaceData[] bosses = RaceManager.Instance.GetTierData(2).bossRaceGroup.races;
        // Index 0 picks the first boss of tier 1, and 99 is cut to the last index of tier 2. Tier
        // 3 gets no row, which gives no boss and keeps the mode locked.
        m.visibilityRequirements = [new VersusVisibilityData { tier = 1, reqRace = 0 }, new VersusVisibilityData { tier = 2, reqRace = 99 }];
        Assert.Same(RaceManager.Instance.GetTierData(1).bossRaceGroup.races[0], m.GetRequiredBossRace(1));
        Assert.Same(bosses[^1], m.GetRequiredBossRace(2));
        Assert.Null(m.GetRequiredBossRace(3));
        Assert.False(m.IsModeUnlocked(3));
    }
}
