/*
 * Tests scheduled desktop notifications at three levels: the service's timing with a fake poster,
 * the text of the command that posts a notice, and a real post over a private session bus. The
 * service is given its time through Poll, so ten minutes pass without waiting. Lines written to
 * Log are collected in a shared list, because the log is where a notice goes when the bus cannot
 * deliver it.
 */
using System.Diagnostics;
using Dragstrip.Platform.Notifications;

namespace Dragstrip.Tests;

public sealed class DesktopNotificationTests : IDisposable
{
    static readonly DateTime Noon = new(2031, 3, 3, 12, 0, 0);

    readonly List<string> logged = [];

    /// <summary>
    /// Log.Logged is static and outlives the test object, so Dispose must unsubscribe; otherwise
    /// later tests would still write into this list.
    /// </summary>
    public DesktopNotificationTests() => Log.Logged += Record;

    public void Dispose() => Log.Logged -= Record;

    void Record(LogLevel level, string line)
    {
        // The lock allows for log lines that arrive from other threads.
        lock (logged) logged.Add(line);
    }

    /// <summary>
    /// Records the calls as text and completes at once. Handles count up from 41, as next is raised
    /// before it is returned, so the first notice gets 41 and the second 42.
    /// </summary>
    sealed class FakePoster : INoticePoster
    {
        public readonly List<string> calls = [];
        uint next = 40;

        public Task<uint> Post(LocalNotice notice, uint replaces)
        {
            calls.Add($"post {notice.Id} {notice.Title} replacing {replaces}");
            return Task.FromResult(++next);
        }

        public Task Close(uint handle)
        {
            calls.Add($"close {handle}");
            return Task.CompletedTask;
        }
    }

    static LocalNotice Notice(int id, DateTime at, string title) => new(id, at, "Dragstrip", title, "", "not_fuel");

    [Fact]
    public void A_notice_is_shown_once_when_due_replaces_the_one_shown_under_its_number_and_resume_withdraws_them()
    {
        var poster = new FakePoster();
        var service = new DesktopNotificationService(poster);
        service.Schedule(Notice(3, Noon.AddMinutes(10), "Full"));
        service.Schedule(Notice(7, Noon.AddDays(7), "Come back"));
        service.Schedule(Notice(5, Noon.AddMinutes(1), "Nitro"));
        // Notice 5 would be due after one minute. Its absence from the poll at nine minutes shows
        // that the cancel worked.
        service.Cancel([5]);

        service.Poll(Noon.AddMinutes(9));
        Assert.Empty(poster.calls);
        // A notice is due at its exact time, not after it. The poll a minute later must not post
        // it again, and "replacing 0" means that nothing was shown under this number before.
        service.Poll(Noon.AddMinutes(10));
        service.Poll(Noon.AddMinutes(11));
        Assert.Equal(["post 3 Full replacing 0"], poster.calls);

        // The number 3 was shown with handle 41, so the new notice must replace 41 instead of
        // adding a second one to the screen.
        service.Schedule(Notice(3, Noon.AddMinutes(20), "Full again"));
        service.Poll(Noon.AddMinutes(30));
        Assert.Equal("post 3 Full again replacing 41", poster.calls[^1]);
        Assert.Equal([7], service.Pending.Select(n => n.Id));

        // Drops the waiting notice 7 and closes what is on screen. That is 42, since 41 was
        // replaced.
        service.CancelAll(true);
        Assert.Empty(service.Pending);
        Assert.Equal("close 42", poster.calls[^1]);
        Assert.Contains(logged, l => l.Contains("Notification 3 scheduled", StringComparison.Ordinal));
    }

    [Fact]
    public void The_notify_call_quotes_every_text_so_that_none_is_read_as_a_value()
    {
        var notice = new LocalNotice(3, Noon, "Dragstrip", "It's 100% full", "a\\b\nc", "not_fuel");
        // The arguments are parsed as GVariant text, so strings stand in single quotes, with
        // quotes, backslashes and line breaks escaped. The empty array and dictionary carry their
        // types because none can be inferred from them. The "--" ends the options.
        Assert.Equal(
        [
            "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify", "--timeout", "5", "--",
            "'Dragstrip'", "uint32 9", "'not_fuel'", @"'It\'s 100% full'", @"'a\\b\nc'", "@as []", "@a{sv} {}", "int32 -1",
        ], FreedesktopNoticePoster.NotifyArguments(notice, 9));
        // Without quotes, 42 would be read as a number where a string is expected.
        Assert.Equal("'42'", FreedesktopNoticePoster.Quote("42"));
        Assert.Equal(7u, FreedesktopNoticePoster.ParseHandle("(uint32 7,)\n"));
        // A reply that holds no handle gives 0, the same value that stands for nothing to replace.
        Assert.Equal(0u, FreedesktopNoticePoster.ParseHandle("Error: no"));
    }

    [Fact]
    public async Task Without_a_session_bus_a_notification_is_written_to_the_log()
    {
        // A null address means there is no bus. Post then writes title and text to the log and
        // returns handle 0, since there is nothing to replace or close later.
        var poster = new FreedesktopNoticePoster(null);
        Assert.False(poster.UsesBus);
        Assert.Equal(0u, await poster.Post(new LocalNotice(3, Noon, "Dragstrip", "Tank full", "Race now", "not_fuel"), 0));
        Assert.Contains("Notification 3: Tank full - Race now", logged);
    }

    [Fact]
    public async Task On_a_session_bus_the_notify_call_reaches_the_notification_service_name()
    {
        // test.sh installs the bus and its monitor with the other test packages.
        Assert.True(File.Exists("/usr/bin/dbus-daemon") && File.Exists("/usr/bin/dbus-monitor"), "dbus-daemon and dbus-monitor are not installed");
        // A bus of the test's own keeps the user's desktop out of it. The daemon prints its
        // address as the first line of standard output, where it is read below.
        using var bus = StartProcess("/usr/bin/dbus-daemon", "--session", "--nofork", "--print-address=1");
        try
        {
            string address = (await bus.StandardOutput.ReadLineAsync())!.Trim();
            using var monitor = StartProcess("/usr/bin/dbus-monitor", "--address", address);
            var lines = new List<string>();
            // Reads in the background for as long as the monitor runs; the list is shared with the
            // test, hence the lock around each use.
            var watch = Task.Run(async () =>
            {
                while (await monitor.StandardOutput.ReadLineAsync() is { } line)
                    lock (lines) lines.Add(line);
            });
            // The monitor must be connected before the post, or the call could pass unseen.
            await WaitFor(() => { lock (lines) return lines.Any(l => l.Contains("NameAcquired", StringComparison.Ordinal)); });

            var poster = new FreedesktopNoticePoster(address);
            Assert.True(poster.UsesBus);
            uint handle = await poster.Post(new LocalNotice(3, Noon, "Dragstrip", "42", "It's 'full'", "not_fuel"), 0);

            await WaitFor(() => { lock (lines) return lines.Any(l => l.Contains("It's 'full'", StringComparison.Ordinal)); });
            string[] seen;
            lock (lines) seen = [.. lines];
            // The monitor prints the arguments on the lines after the call's header. The title 42
            // must appear as a string, which shows that the quoting survived the real command.
            int call = Array.FindIndex(seen, l => l.Contains("member=Notify", StringComparison.Ordinal));
            Assert.True(call >= 0, string.Join('\n', seen));
            Assert.Equal(["string \"Dragstrip\"", "uint32 0", "string \"not_fuel\"", "string \"42\"", "string \"It's 'full'\""],
                seen.Skip(call + 1).Take(5).Select(l => l.Trim()));
            // Nothing owns the service's name on this bus: the call fails and the log has the notification.
            Assert.Equal(0u, handle);
            Assert.Contains("Notification 3: 42 - It's 'full'", logged);
            monitor.Kill();
        }
        finally
        {
            // Disposing a Process does not end the program, so the bus is killed here even when a
            // check fails.
            bus.Kill();
        }
    }

    static Process StartProcess(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Polls up to 200 times at 25 ms, about 5 s. Running out of time is no failure here; the
    /// checks that follow decide.
    /// </summary>
    static async Task WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++) await Task.Delay(25);
    }
}
