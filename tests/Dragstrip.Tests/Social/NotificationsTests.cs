/*
 * Checks local notifications from the stored permission through to the notices that reach the
 * scheduler, then the home screen widget timers and the prompt that asks for permission. Much of
 * the tested state is static (the notification service, the session flag, the widget binding, the
 * timer numbers), so each class builds a fresh run, host or rig and tears it down in Dispose. A
 * test stores a choice, starts the manager, sends it requests or pause events, and reads the
 * result from the recording doubles or from Prefs.
 */
using Dragstrip.Platform.Notifications;
using Qor.Notifications;
using Qor.Notifications.Internal;

namespace Dragstrip.Tests;

public sealed class NotificationsTests : IDisposable
{
    static readonly DateTime Morning = new(2031, 3, 3, 9, 0, 0);

    readonly GameRun run = new(null, Morning);
    readonly RecordingNotificationService scheduler = new();

    /// <summary>
    /// Field initialisers run before this body, so the run already exists when the recording
    /// scheduler is put in its place.
    /// </summary>
    public NotificationsTests() => Notifications.Service = scheduler;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The stored text must be in Prefs before Instance is touched, because the expected flags are
    /// those read when the manager starts. Passing null leaves the key unset, which is the case of
    /// a new player.
    /// </summary>
    static Notifications Boot(string? stored)
    {
        if (stored != null) Prefs.SetString(Notifications.PrefsKey, stored);
        return Notifications.Instance;
    }

    /// <summary>
    /// The text holds five digits in the order allowed, fuel, daily, upgrade, car. Missing trailing
    /// digits count as 0, so "1.0.1" means allowed, fuel not asked, daily asked, and the last two
    /// false.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, false, false, false)]
    [InlineData("0.1", false, true, false, false, false)]
    [InlineData("1.1.0.0.0", true, true, false, false, false)]
    [InlineData("0.0.1.0.1", false, false, true, false, true)]
    [InlineData("1.0.1", true, false, true, false, false)]
    public void The_stored_choice_is_read_and_a_refusal_stays_a_refusal(string? stored, bool allowed, bool fuel, bool daily, bool upgrade, bool car)
    {
        Boot(stored);
        Assert.Equal((allowed, fuel, daily, upgrade, car), (Notifications.Allowed, Notifications.AskedAboutNotifsFuel,
            Notifications.AskedAboutNotifsDaily, Notifications.AskedAboutNotifsUpgrade, Notifications.AskedAboutNotifsCar));
        // Starting the manager clears the scheduler once, whatever the stored choice was.
        Assert.Equal(1, scheduler.cancelAlls);
    }

    [Fact]
    public void The_player_is_asked_once_a_run_at_places_not_asked_before_and_never_after_a_yes()
    {
        var manager = Boot("0.1.0.0.0");
        Assert.False(Notifications.CanAskForNotifs(Notifications.Place.Fuel));
        // A number outside the named places is refused and does not use up the session's question,
        // since Car is still granted next.
        Assert.False(Notifications.CanAskForNotifs((Notifications.Place)7));
        Assert.True(Notifications.CanAskForNotifs(Notifications.Place.Car));
        // Daily has a 0 in the stored text, yet it is refused: the yes given for Car has already
        // claimed the session. Asking therefore changes state, and a caller should not use it as a
        // harmless check.
        Assert.False(Notifications.CanAskForNotifs(Notifications.Place.Daily));

        manager.MarkAskedForNotifs(Notifications.Place.Car, false);
        Assert.Equal("0.1.0.0.1", Prefs.GetString(Notifications.PrefsKey));
        // Clearing the flag imitates a new session without a restart, so the next answer depends
        // on the stored digits alone.
        Notifications.AskedAboutNotifsThisSession = false;
        Assert.True(Notifications.CanAskForNotifs(Notifications.Place.Daily));
        manager.MarkAskedForNotifs(Notifications.Place.Daily, true);
        // A refusal that follows a yes marks its place as asked but does not withdraw the
        // permission, so the first digit stays 1.
        manager.MarkAskedForNotifs(Notifications.Place.Upgrade, false);
        Assert.Equal("1.1.1.1.1", Prefs.GetString(Notifications.PrefsKey));
        Notifications.AskedAboutNotifsThisSession = false;
        Assert.False(Notifications.CanAskForNotifs(Notifications.Place.Fuel));
    }

    [Fact]
    public void Nothing_is_scheduled_while_the_player_has_not_allowed_it()
    {
        var manager = Boot("0.1.1.1.1");
        manager.CreateNotification("fuelrefill", Morning.AddHours(1), "Full", "");
        manager.GameWillPause();
        Assert.Empty(scheduler.Pending);
    }

    /// <summary>
    /// The expected number and icon follow from how the id begins: "upgnotif 12 Turbo" and
    /// "carnotif12" carry extra text and still get 5 and 6. An unknown id falls back to number 0
    /// with the plain icon.
    /// </summary>
    [Theory]
    [InlineData("dailyfailed", 0, "not_7days")]
    [InlineData("dailycompleted", 1, "not_7days")]
    [InlineData("dailyreminder", 2, "not_mostwanted")]
    [InlineData("fuelrefill", 3, "not_fuel")]
    [InlineData("starterpack", 4, "not_promo")]
    [InlineData("upgnotif 12 Turbo", 5, "not_upgrades")]
    [InlineData("carnotif12", 6, "not_car")]
    [InlineData("reminder", 7, "not_7days")]
    [InlineData("somethingelse", 0, "ic_notif")]
    public void A_game_id_becomes_its_numbered_notification(string gameId, int number, string icon)
    {
        var manager = Boot("1");
        manager.CreateNotification(gameId, Morning.AddHours(2), "Title", "Body");
        var notice = Assert.Single(scheduler.Pending);
        Assert.Equal(new LocalNotice(number, Morning.AddHours(2), Notifications.AppName, "Title", "Body", icon), notice);
    }

    [Fact]
    public void Each_running_delivery_keeps_a_reminder_of_its_own_until_everything_is_cancelled()
    {
        var manager = Boot("1");
        manager.CreateNotification("carnotif3", Morning.AddHours(1), "A", "");
        manager.CreateNotification("carnotif9", Morning.AddHours(2), "B", "");
        manager.CreateNotification("upgnotif 3 Nitro", Morning.AddHours(3), "C", "");
        manager.CreateNotification("upgnotif 3 Tires", Morning.AddHours(4), "D", "");
        manager.CreateNotification("carnotif3", Morning.AddHours(5), "A again", "");
        // The first car delivery takes 6 and the second finds it used, so it gets 100. The first
        // upgrade takes 5 and the second gets 101, so both kinds draw on one run of extra numbers.
        // Repeating "carnotif3" finds its own 6 again and replaces that notice.
        Assert.Equal([(5, "C"), (6, "A again"), (100, "B"), (101, "D")], scheduler.Pending.Select(n => (n.Id, n.Title)));

        manager.GameWillResume();
        Assert.Empty(scheduler.Pending);
        // Resuming also forgets which id held which number: "carnotif9" had 100 before and now
        // gets the free 6.
        manager.CreateNotification("carnotif9", Morning.AddHours(2), "B", "");
        Assert.Equal(6, Assert.Single(scheduler.Pending).Id);
    }

    [Fact]
    public void Pausing_asks_for_the_come_back_reminder_a_week_ahead_at_five()
    {
        // The time of day is dropped before the week is added, so 09:00 and 23:59:59 on the 3rd
        // both give the 10th at 17:00.
        Assert.Equal(new DateTime(2031, 3, 10, 17, 0, 0), Notifications.StandardReminderTime(Morning));
        Assert.Equal(new DateTime(2031, 3, 10, 17, 0, 0), Notifications.StandardReminderTime(new DateTime(2031, 3, 3, 23, 59, 59)));

        Boot("1");
        AppStateEventDispatcher.Create();
        // The pause goes through the dispatcher and not straight to the manager, so the test fails
        // if the manager stops listening to it.
        AppStateEventDispatcher.instance!.CallPause(true);
        var reminder = Assert.Single(scheduler.Pending);
        Assert.Equal((7, new DateTime(2031, 3, 10, 17, 0, 0)), (reminder.Id, reminder.FireTime));
        Assert.Equal(StringManager.Get("notif_reminder_1"), reminder.Title);

        AppStateEventDispatcher.instance!.CallPause(false);
        Assert.Empty(scheduler.Pending);
    }

    [Fact]
    public void The_fuel_timer_asks_for_the_full_tank_reminder_only_while_the_tank_is_not_full()
    {
        Boot("1");
        var timer = run.Boot();
        // The run starts with a full tank, so no refill reminder is due until Fuel is set to 0.
        timer.SetNotifs();
        Assert.Empty(scheduler.Pending);

        PlayerData.Fuel = 0;
        timer.SetNotifs();
        var notice = Assert.Single(scheduler.Pending);
        Assert.Equal((3, "not_fuel", ""), (notice.Id, notice.Icon, notice.Body));
        // Compared as seconds from the device clock, with one second of slack for the time between
        // scheduling and checking.
        Assert.Equal(timer.GetFullRefillTime(), (notice.FireTime - DeviceClock.Now).TotalSeconds, 1.0);
    }

    [Fact]
    public void The_channel_and_the_records_start_as_the_library_gives_them()
    {
        var manager = Boot(null);
        var channel = Assert.Single(manager.Channels);
        Assert.Same(channel, manager.GetChannel(Notifications.DefaultChannelId));
        Assert.Equal(("Basic notifications", NotificationChannel.ChannelImportance.Low, true, false),
            (channel.DisplayName, channel.Importance, channel.VibrationEnabled, channel.SoundEnabled));
        Assert.Null(manager.GetChannel("other"));

        var note = new Notification(-1, null);
        Assert.Equal(("-1", true, 0L), (note.IdString, note.ClearPreviousNotifications, note.MillisToRepeat));
        // GetValues returns the levels in ascending order, so the five expected answers say that
        // sounds begin at the fourth level.
        Assert.Equal([false, false, false, true, true],
            Enum.GetValues<NotificationChannel.ChannelImportance>().Select(i => new NotificationChannel("x") { Importance = i }.DoesImportanceAllowSounds()));
    }
}

public sealed class WidgetTimerTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The widget binding and the timer numbers are static, so process state is reset on both sides
    /// of each test.
    /// </summary>
    public WidgetTimerTests() => ProcessState.Reset();

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    [Fact]
    public void A_widget_that_creates_no_timer_gets_a_create_call_each_time_and_nothing_is_remembered()
    {
        // An answer of 0 means no timer was made. No number is stored and no icon is sent, so the
        // second SetTimer has to create again instead of updating.
        var widget = new RecordingWidget(0);
        WidgetBinding.widget = widget;
        GraphicalNotifications.SetTimer("daily", "Next", "Ready", 60);
        GraphicalNotifications.SetTimer("daily", "Next", "Ready", 50);
        Assert.Equal(["create Next 60 Ready", "create Next 50 Ready"], widget.calls);
        Assert.Empty(GraphicalNotifications.TimerNumbers);
    }

    [Fact]
    public void A_timer_the_widget_created_is_updated_afterwards_with_the_icon_of_its_kind()
    {
        Resources.Register(GraphicalNotifications.IconPaths["daily"], new Texture2D(1, 1, "daily icon"));
        Resources.Register(GraphicalNotifications.IconPaths["car"], new Texture2D(1, 1, "car icon"));
        // The double answers 5 to each create, so the daily and the car timer share that number in
        // the expected lines.
        var widget = new RecordingWidget(5);
        WidgetBinding.widget = widget;
        GraphicalNotifications.Init();
        // Drops whatever Init sent, so that the expected list starts at the first SetTimer.
        widget.calls.Clear();

        GraphicalNotifications.SetTimer("daily", "Next", "Ready", 60);
        GraphicalNotifications.SetTimer("daily", "Next", "Ready", 50);
        GraphicalNotifications.SetTimer("carnotif7", "Car", "Here", 30);
        Assert.Equal(["create Next 60 Ready", "icon 5 daily icon", "update 5 Next 50 Ready", "icon 5 daily icon",
            "create Car 30 Here", "icon 5 car icon"], widget.calls);
        Assert.Equal("upgrade", GraphicalNotifications.IconKey("upgnotif 7 Nitro"));

        GraphicalNotifications.CancelTimer("daily");
        GraphicalNotifications.CancelTimer("daily");
        Assert.Equal("delete 5", widget.calls[^1]);
        // The first cancel forgets the number, so the second finds nothing to delete and sends no
        // call.
        Assert.Single(widget.calls, c => c == "delete 5");
    }
}

public sealed class NotificationsPromptTests : IDisposable
{
    readonly UiRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The first digit is the answer and the second says that the fuel place has been asked. The
    /// second becomes 1 for a refusal too.
    /// </summary>
    [Theory]
    [InlineData(true, "1.1.0.0.0")]
    [InlineData(false, "0.1.0.0.0")]
    public void The_answer_is_kept_and_reported(bool allow, string stored)
    {
        var events = new List<(string, IReadOnlyDictionary<string, object?>)>();
        Analytics.Sink = new ListSink(events);
        var prompt = new NotificationsPromptWindow();
        prompt.ShowFor(Notifications.Place.Fuel);
        Assert.True(prompt.IsActive());

        rig.Host.RunFrames(30);
        // Escape must not count as an answer: the prompt stays up until a button is tapped.
        rig.Escape();
        Assert.True(prompt.IsActive());

        var button = UiRig.ButtonLabelled(prompt.popup!, allow ? NotificationsPromptWindow.AllowId : NotificationsPromptWindow.NotNowId);
        rig.Tap(button.Transform.Position);
        Assert.False(prompt.IsActive());
        Assert.Equal(stored, Prefs.GetString(Notifications.PrefsKey));
        var (name, values) = Assert.Single(events);
        Assert.Equal(("notification_popup", "Fuel", (object?)allow), (name, values["screen"], values["have_allowed"]));
    }

    sealed class ListSink(List<(string, IReadOnlyDictionary<string, object?>)> events) : IAnalyticsSink
    {
        public void ReportEvent(string eventName, IReadOnlyDictionary<string, object?> eventParams) => events.Add((eventName, eventParams));

        public void ReportTransaction(string id, decimal price, string? receipt) { }
    }
}
