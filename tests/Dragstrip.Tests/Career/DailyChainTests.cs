/*
 * Drives the daily chain through a CareerRun, a career with its own clock that starts at a given
 * local time. The tests book results on its DailyManager and then read the day states, the chain's
 * start date and the seconds left to wait. Time passes in two ways: Away moves the clock, after
 * which the tests call Refresh to roll the chain over, while RunSeconds plays frames, in which the
 * rollover comes unprompted. Days are counted from zero here. The tests that give a directory in
 * place of null open a second run on it to see what the first one left saved.
 */
namespace Dragstrip.Tests;

/// <summary>The daily chain day by day: waits, the midnight rollover, restarts, the saved text and the reminders.</summary>
public class DailyChainTests
{
    static readonly DateTime Afternoon = new(2031, 5, 6, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A copy, since the manager's own array goes on changing. Clone returns object, hence the
    /// cast.
    /// </summary>
    static DailyState[] States(CareerRun run) => (DailyState[])run.Daily.states.Clone();

    [Fact]
    public void A_first_start_opens_day_one_today_and_a_win_closes_it_until_midnight()
    {
        using var run = new CareerRun(null, Afternoon);
        DailyManager daily = run.Daily;
        Assert.Equal(Afternoon.Date, daily.dailyChainStartDate);
        Assert.Equal(DailyState.Active, daily.states[0]);
        Assert.True(daily.CanRace());

        daily.RaceFinished(true);
        Assert.Equal(DailyState.Completed, daily.states[0]);
        // From 15:00 to midnight is 9 hours, 32400 seconds; the range lets up to two seconds go
        // by.
        Assert.InRange(daily.CooldownSeconds, 9 * 3600 - 2, 9 * 3600);
        Assert.False(daily.CanRace());

        // The rollover runs by itself one second after midnight.
        run.Host.FrameTime = 600f;
        // Ten-minute frames keep this short: 33000 seconds take 55 frames, and midnight lies 32400
        // seconds in, so the last 600 seconds fall on the new day.
        run.RunSeconds(9 * 3600 + 600);
        Assert.Equal(1, daily.DaysFromStart);
        Assert.Equal(DailyState.Active, daily.states[1]);
        Assert.True(daily.CanRace());
    }

    [Fact]
    public void A_loss_waits_the_race_s_cooldown_and_a_retry_can_still_win_the_day()
    {
        using var run = new CareerRun(null, Afternoon);
        DailyManager daily = run.Daily;
        daily.DebugSetDay(2);
        daily.RaceFinished(false);
        Assert.Equal(DailyState.ActiveFailed, daily.states[2]);
        Assert.Equal(daily.races[2].cooldownSeconds, daily.CooldownSeconds);
        Assert.True(daily.IsCurrentRaceRepeated());
        Assert.False(daily.CanRace());

        run.Away(TimeSpan.FromSeconds(daily.races[2].cooldownSeconds));
        Assert.True(daily.CanRace());
        daily.RaceFinished(true);
        Assert.Equal(DailyState.Completed, daily.states[2]);
        // The win replaces the retry wait with the wait for midnight.
        Assert.InRange(daily.CooldownSeconds, daily.SecondsUntilDayEnd - 1, daily.SecondsUntilDayEnd);
    }

    [Fact]
    public void A_day_without_a_race_restarts_the_chain_and_a_lost_day_then_raced_past_does_not()
    {
        using var run = new CareerRun(null, Afternoon);
        DailyManager daily = run.Daily;
        daily.DebugSetDay(1);
        daily.RaceFinished(false);
        // The clock now stands on day 2. The loss of day 1 was raced, so it leaves no gap in the
        // chain.
        run.Away(TimeSpan.FromDays(1));
        daily.Refresh();
        Assert.Equal(DailyState.Active, daily.states[2]);
        daily.RaceFinished(true);
        // Once its day is over, a lost day can no longer be retried and reads Failed instead of
        // ActiveFailed.
        Assert.Equal(DailyState.Failed, daily.GetStateForDay(1));

        // Day 3 passes without a race: on day 4 a new chain begins that day.
        run.Away(TimeSpan.FromDays(2));
        daily.Refresh();
        // DebugSetDay(1) put the start one day before Afternoon, so one day and then two more lead
        // to day 4, which is Afternoon plus three days.
        Assert.Equal(Afternoon.Date.AddDays(3), daily.dailyChainStartDate);
        Assert.Equal([DailyState.Active, .. Enumerable.Repeat(DailyState.Inactive, daily.states.Length - 1)], States(run));
    }

    [Fact]
    public void The_day_after_the_last_day_starts_a_new_chain_even_with_a_day_still_lost()
    {
        using var run = new CareerRun(null, Afternoon);
        DailyManager daily = run.Daily;
        int last = daily.races.Length - 1;
        daily.DebugSetDay(last);
        daily.RaceFinished(false);
        Assert.False(daily.AreAllWon());
        run.Away(TimeSpan.FromDays(1));
        // Until Refresh runs the old chain is still in place with today beyond its end. The
        // current race then stays at the last one instead of running past the array.
        Assert.False(daily.IsTodayInChain);
        Assert.False(daily.CanRace());
        Assert.Same(daily.races[last], daily.GetCurrentRace());
        daily.Refresh();
        Assert.Equal(Afternoon.Date.AddDays(1), daily.dailyChainStartDate);
        Assert.True(daily.CanRace());
    }

    [Fact]
    public void A_race_started_before_midnight_and_finished_after_is_booked_on_the_day_it_started()
    {
        using var run = new CareerRun(null, new DateTime(2031, 5, 6, 23, 59, 50, DateTimeKind.Local));
        DailyManager daily = run.Daily;
        daily.RaceStarted();
        // Starting a race books it as lost at once, so a race that is never finished still counts.
        // A win overwrites this later.
        Assert.Equal(DailyState.ActiveFailed, daily.states[0]);
        // The rollover comes while the race runs.
        run.RunSeconds(15);
        Assert.Equal(1, daily.DaysFromStart);
        daily.RaceFinished(true);

        Assert.Equal(DailyState.Completed, daily.states[0]);
        Assert.Equal(DailyState.Active, daily.states[1]);
        Assert.True(daily.CanRace(), "the won day's wait ended at its own midnight");
    }

    [Fact]
    public void A_loss_booked_when_the_race_started_is_not_booked_again_when_it_ends()
    {
        using var run = new CareerRun(null, Afternoon);
        DailyManager daily = run.Daily;
        daily.RaceStarted();
        // Read after the start, which has already begun the wait. Booking the loss a second time
        // would set the full wait again, and the check for 40 seconds less would fail.
        int wait = daily.CooldownSeconds;
        run.Away(TimeSpan.FromSeconds(40));
        daily.RaceFinished(false);
        Assert.Equal(DailyState.ActiveFailed, daily.states[0]);
        Assert.Equal(wait - 40, daily.CooldownSeconds);
    }

    [Fact]
    public void A_wait_reads_on_the_clock_it_was_written_with_even_after_the_device_clock_went_back()
    {
        using var run = new CareerRun(null, Afternoon);
        DailyManager daily = run.Daily;
        // The value is dropped; what matters is that the clock is read at 15:00 before it goes
        // back to 12:00. The date stays the same, so the chain is still on day 0.
        _ = DateTimeStore.Now;
        run.Away(TimeSpan.FromHours(-3));
        daily.RaceFinished(false);
        Assert.Equal(daily.races[0].cooldownSeconds, daily.CooldownSeconds);
        Assert.Equal(0, daily.DaysFromStart);
    }

    [Fact]
    public void The_chain_survives_a_restart_and_an_ended_wait_is_saved_as_none()
    {
        using var dir = new TempDir();
        using (var run = new CareerRun(dir.Path, Afternoon))
        {
            run.Daily.DebugSetDay(3);
            run.Daily.RaceFinished(false);
            // The saved text is the start date in ticks, one digit per day, and the end of the
            // wait in ticks. In 3332000 each 3 is a won day, the 2 is the day just lost and the
            // zeros are the days ahead. DebugSetDay(3) moved the start back three days and marked
            // the days before as won.
            Assert.Equal(Afternoon.Date.AddDays(-3).Ticks + ";3332000;" + run.Daily.cooldownEndDate.Ticks, Prefs.GetString(DailyManager.PrefsKey));
            run.Away(TimeSpan.FromHours(2));
            run.Daily.Save();
            Assert.EndsWith(";3332000;0", Prefs.GetString(DailyManager.PrefsKey));
        }
        using (var run = new CareerRun(dir.Path, Afternoon.AddHours(3)))
        {
            Assert.Equal([DailyState.Completed, DailyState.Completed, DailyState.Completed, DailyState.ActiveFailed], States(run)[..4]);
            // The new run opens at 18:00 on the same date, so today is still day 3. ClearedDay is
            // 3 as well, because a lost race counts as a day raced.
            Assert.Equal((3, 3, 0), (run.Daily.DaysFromStart, run.Daily.ClearedDay, run.Daily.CooldownSeconds));
            Assert.True(run.Daily.IsCurrentRaceRepeated());
        }
    }

    /// <summary>
    /// Each text breaks the form start;states;wait in one way: no separators at all, a letter among
    /// the states, a digit 9 among them, a start that is no number, and a missing third field.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("123;3x1;0")]
    [InlineData("123;391;0")]
    [InlineData("abc;31;0")]
    [InlineData("123;31")]
    public void A_malformed_text_is_kept_aside_and_a_new_chain_begins(string text)
    {
        using var dir = new TempDir();
        // The first run is there only to give Prefs its directory. It is disposed before the
        // second run opens, which then loads the bad text as a start of the game would.
        using (new CareerRun(dir.Path, Afternoon)) Prefs.SetString(DailyManager.PrefsKey, text);
        using var run = new CareerRun(dir.Path, Afternoon);
        Assert.Equal(Afternoon.Date, run.Daily.dailyChainStartDate);
        Assert.Equal(DailyState.Active, run.Daily.states[0]);
        Assert.Equal(text, Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(DailyManager.PrefsKey))));
        Assert.Single(run.Logged, line => line.Contains("\"Daily\""));
    }

    [Fact]
    public void Pausing_asks_for_the_reminder_that_fits_the_day()
    {
        using var run = new CareerRun(null, Afternoon);
        var scheduler = new RecordingNotificationService();
        var widget = new RecordingWidget(0);
        Notifications.Service = scheduler;
        WidgetBinding.widget = widget;
        Notifications.Allowed = true;
        DailyManager daily = run.Daily;
        daily.SetNotifications();
        // Reminders are kept by number: 2 while today's race is open, 0 for the end of a retry
        // wait.
        var reminder = scheduler.waiting[2];
        // The part of the fire time below a second is cut off, so that it can be compared with
        // 18:00 exactly.
        Assert.Equal(("not_mostwanted", new DateTime(2031, 5, 6, 18, 0, 0)), (reminder.Icon, reminder.FireTime.AddTicks(-(reminder.FireTime.Ticks % TimeSpan.TicksPerSecond))));
        Assert.Empty(widget.calls);

        daily.RaceFinished(false);
        daily.SetNotifications();
        var failed = scheduler.waiting[0];
        Assert.InRange((failed.FireTime - DailyManager.Now).TotalSeconds, daily.races[0].cooldownSeconds - 1, daily.races[0].cooldownSeconds);
        // The widget is only called once there is a wait to show; the spaces around the number
        // keep it from matching inside a longer one.
        Assert.Contains(widget.calls, call => call.StartsWith("create ", StringComparison.Ordinal) && call.Contains($" {daily.CooldownSeconds} ", StringComparison.Ordinal));
    }
}
