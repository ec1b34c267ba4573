/*
 * Checks the helpers that schedule calls and coroutines by handler, and those that raise events.
 * Timer records the frame of each call and counts coroutine steps, so the tests can tell one
 * scheduled call or routine from two.
 */
using System.Collections;
using EventExtensions;

namespace Dragstrip.Tests;

public class SchedulingHelperTests
{
    public sealed class Timer : Behaviour
    {
        public readonly List<long> fired = new();
        public int steps;

        public void Fire() => fired.Add(Time.FrameCount);

        public IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Reinvoke_twice_leaves_one_call_timed_from_the_second()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject().AddComponent<Timer>();
        t.Reinvoke(t.Fire, 0.3f);
        host.RunFrames(2);
        // At 0.1 s a frame the first call would be due in frame 3. Made again after two frames, it
        // is due in frame 5, and a second entry in the list would mean the first was not
        // cancelled.
        t.Reinvoke(t.Fire, 0.3f);
        Assert.True(t.IsInvoking(t.Fire));
        host.RunFrames(10);
        Assert.Equal([5L], t.fired);
    }

    [Fact]
    public void Handlers_are_reached_by_method_name_only()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().AddComponent<Timer>();
        var other = new GameObject().AddComponent<Timer>();
        t.Invoke(() => t.Fire(), 0f);       // a lambda names no method of Timer
        t.Invoke(other.Fire, 0f);           // the target object plays no part
        host.RunFrames(2);
        Assert.Equal([1L], t.fired);
        Assert.Empty(other.fired);

        t.InvokeRepeating(t.Fire, 0f, 1f);
        t.ReinvokeRepeating(t.Fire, 0f, 1f);
        // One cancel by name must clear whatever the two repeating calls above have scheduled.
        t.CancelInvoke(t.Fire);
        Assert.False(t.IsInvoking(t.Fire));
    }

    [Fact]
    public void Routines_start_stop_and_restart_by_the_handlers_name()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().AddComponent<Timer>();
        t.StartCoroutine(t.Count);
        host.RunFrames(2);
        // The routine runs to its first yield at once, then one step a frame: 1 + 2 = 3. The
        // restart adds another immediate step.
        Assert.Equal(3, t.steps);
        var r = t.RestartCoroutine(t.Count);
        Assert.Equal(4, t.steps);
        host.RunFrame();
        Assert.Equal(5, t.steps); // one routine, not two
        t.StopCoroutine(t.Count);
        Assert.True(r.IsDone);
        host.RunFrames(2);
        Assert.Equal(5, t.steps);
    }

    /// <summary>
    /// Static events outlive the test, so it removes its handlers before it ends.
    /// </summary>
    public static event EventDelegate? Changed;
    public static event EventDelegate<int, string>? Pair;

    [Fact]
    public void Fire_raises_in_subscription_order_and_unsubscribe_removes_the_latest_equal_handler()
    {
        var calls = new List<string>();
        Changed.Fire(); // no handlers: nothing happens
        EventDelegate a = () => calls.Add("a");
        EventDelegate b = () => calls.Add("b");
        Changed += a;
        Changed += b;
        Changed += a;
        // From a, b, a the last a goes, leaving a, b; removing the first would leave b, a.
        Changed -= a;
        Changed.Fire();
        Assert.Equal(["a", "b"], calls);
        Changed -= a;
        Changed -= b;

        Pair += (n, s) => calls.Add($"{s}{n}");
        Pair.Fire(7, "x");
        Assert.Equal("x7", calls[^1]);
        // The lambda was not kept in a variable to unsubscribe with, so the whole event is
        // cleared, which only the declaring class may do.
        Pair = null;
    }
}
