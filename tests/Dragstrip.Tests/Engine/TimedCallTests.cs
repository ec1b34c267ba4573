/*
 * Checks when calls scheduled by method name run, and what holds, cancels or outlives them. A
 * Recorder logs its calls as id.Method@frame, and each test picks a frame time that turns delays
 * into exact frame numbers. Since the log is static, tests that read it clear it before scheduling
 * anything.
 */
namespace Dragstrip.Tests;

public class TimedCallTests
{
    /// <summary>
    /// The Recorder's log is narrowed to the two timed methods, so other recorded calls don't
    /// disturb the expected lists.
    /// </summary>
    private static List<string> Pings() => Recorder.Calls.Where(c => c.Contains("Ping") || c.Contains("Pong")).ToList();

    [Fact]
    public void A_call_runs_on_the_first_frame_at_or_after_its_due_time_and_delay_zero_means_next_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        host.RunFrame(); // frame 1
        r.Invoke(nameof(Recorder.Ping), 0f);
        // Scheduled after frame 1 with frames of 0.25 s, a delay of 0.5 s falls due two frames on,
        // at frame 3.
        r.Invoke(nameof(Recorder.Pong), 0.5f);
        Assert.True(r.IsInvoking(nameof(Recorder.Pong)));
        host.RunFrames(3);
        Assert.Equal(["r.Ping@2", "r.Pong@3"], Pings());
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Time_scale_zero_holds_timed_calls_but_not_those_already_due()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Pong), 1f);
        Time.TimeScale = 0f;
        // Due at once, so it runs on frame 1 although the clock stands still; Pong needs 1 s that
        // doesn't pass.
        r.Invoke(nameof(Recorder.Ping), 0f);
        host.RunFrames(10);
        Assert.Equal(["r.Ping@1"], Pings());
        Assert.True(r.IsInvoking(nameof(Recorder.Pong)));
        Time.TimeScale = 1f;
        // The ten frozen frames add no time. Two frames of 0.5 s then make up the whole second,
        // hence frame 12.
        host.RunFrames(2);
        Assert.Equal(["r.Ping@1", "r.Pong@12"], Pings());
    }

    [Theory]
    [InlineData("disabled", true)]
    [InlineData("inactive", true)]
    [InlineData("destroyed", false)]
    public void Calls_outlive_disabling_and_deactivation_but_not_destruction(string what, bool runs)
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        // The first call is due at frame 3 and then one per frame, so five frames give calls on 3,
        // 4 and 5.
        r.InvokeRepeating(nameof(Recorder.Ping), 3f / 60f, 1f / 60f);
        switch (what)
        {
            case "disabled": r.Enabled = false; break;
            case "inactive": r.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(r); break;
        }
        host.RunFrames(5);
        // Disabling or deactivating leaves all 3 calls; destroying the component before the first
        // one is due leaves none.
        Assert.Equal(runs ? 3 : 0, Pings().Count);
        Assert.Equal(runs, r.IsInvoking(nameof(Recorder.Ping)));
    }

    [Fact]
    public void Cancel_by_name_stops_one_shot_and_repeating_calls_of_that_name_only()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        r.InvokeRepeating(nameof(Recorder.Ping), 0f, 0.1f);
        r.Invoke(nameof(Recorder.Pong), 0.1f);
        r.CancelInvoke(nameof(Recorder.Ping));
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
        Assert.True(r.IsInvoking());
        // At the default 60 frames a second, 0.1 s is six frames, so only Pong appears, at frame
        // 6.
        host.RunFrames(10);
        Assert.Equal(["r.Pong@6"], Pings());

        r.InvokeRepeating(nameof(Recorder.Ping), 1f, 1f);
        r.Invoke(nameof(Recorder.Pong), 1f);
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Calls_due_together_run_by_due_time_then_by_scheduling_order()
    {
        using var host = new HeadlessHost(frameTime: 1f);
        Recorder.Clear();
        var a = new GameObject().AddComponent<Recorder>();
        a.Id = "a";
        var b = new GameObject().AddComponent<Recorder>();
        b.Id = "b";
        // Scheduled before a.Ping with the same due time, so it must run before it; b.Ping is
        // scheduled last but due earliest and goes first.
        b.Invoke(nameof(Recorder.Pong), 0.5f);
        a.Invoke(nameof(Recorder.Ping), 0.5f);
        b.Invoke(nameof(Recorder.Ping), 0.2f);
        host.RunFrame();
        Assert.Equal(["b.Ping@1", "b.Pong@1", "a.Ping@1"], Pings());
    }

    [Fact]
    public void Repeating_calls_keep_their_rate_and_a_rate_of_zero_calls_once()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        // With frames of 0.5 s the calls fall due at 1, 2 and 3 s, which are frames 2, 4 and 6.
        r.InvokeRepeating(nameof(Recorder.Ping), 1f, 1f);
        r.InvokeRepeating(nameof(Recorder.Pong), 0f, 0f);
        host.RunFrames(6);
        Assert.Equal(["r.Pong@1", "r.Ping@2", "r.Ping@4", "r.Ping@6"], Pings());
        Assert.False(r.IsInvoking(nameof(Recorder.Pong)));
    }

    [Fact]
    public void An_unknown_method_name_does_nothing()
    {
        using var host = new HeadlessHost();
        var r = new GameObject().AddComponent<Recorder>();
        r.Invoke("NoSuchMethod", 0f);
        r.InvokeRepeating("NoSuchMethod", 0f, 1f);
        Assert.False(r.IsInvoking("NoSuchMethod"));
        // Nothing is asserted after these frames; they show that the unknown name doesn't throw
        // later either.
        host.RunFrames(2);
    }
}
