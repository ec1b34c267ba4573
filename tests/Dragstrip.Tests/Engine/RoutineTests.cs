/*
 * Pins down in which frame a coroutine takes each step, for plain yields, timed waits, nested
 * routines, stops and faults. Runner notes each step with the current frame number, as in "b@1",
 * and the tests compare those notes after a known number of RunFrame calls. Make gives a host and
 * a Runner on a new object; the caller owns the host and must dispose it.
 */
using System.Collections;

namespace Dragstrip.Tests;

public class RoutineTests
{
    public sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public bool flag;

        private void Note(string s) => log.Add($"{s}@{Time.FrameCount}");

        public IEnumerator Frames()
        {
            Note("a");
            yield return null;
            Note("b");
            yield return null;
            Note("c");
        }

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            Note("scaled");
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            Note("real");
        }

        public IEnumerator Outer()
        {
            Note("outer");
            // Yields a bare enumerator without starting it, so the engine itself has to run Inner
            // and come back afterwards.
            yield return Inner();
            Note("outer-end");
        }

        private IEnumerator Inner()
        {
            Note("inner");
            yield return null;
            Note("inner-end");
        }

        /// <summary>
        /// One helper serves for another routine, a WaitUntil and a scene load, since each can be
        /// passed as an IAsyncWait.
        /// </summary>
        public IEnumerator WaitFor(IAsyncWait wait)
        {
            yield return wait;
            Note("waited");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Note("tick");
                yield return null;
            }
        }
    }

    private static (HeadlessHost host, Runner r) Make(float frameTime = 0.25f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        return (host, new GameObject("runner").AddComponent<Runner>());
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_one_step_per_frame()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCoroutine(nameof(Runner.Frames));
        host.RunFrames(3);
        // The frame count is 0 until the first RunFrame, so "a@0" proves that the first step ran
        // inside StartCoroutine.
        Assert.Equal(["a@0", "b@1", "c@2"], r.log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_waits_do_not()
    {
        var (host, r) = Make();
        using var _ = host;
        Time.TimeScale = 0f;
        r.StartCoroutine(nameof(Runner.Scaled));
        r.StartCoroutine(nameof(Runner.Real));
        host.RunFrames(8);
        // Four frames of 0.25 s make the one real second, while eight frames at time scale zero
        // add nothing to the scaled wait.
        Assert.Equal(["real@4"], r.log);
        Time.TimeScale = 2f;
        host.RunFrames(2);
        // At time scale 2 a frame counts as 0.5 s, so the scaled second is up two frames later, in
        // frame 10.
        Assert.Equal(["real@4", "scaled@10"], r.log);
    }

    [Fact]
    public void Waiting_for_another_routine_and_for_an_async_operation()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCoroutine(r.Outer());
        host.RunFrames(3);
        // Inner starts in the same frame as Outer, but Outer goes on only in the frame after Inner
        // has ended.
        Assert.Equal(["outer@0", "inner@0", "inner-end@1", "outer-end@2"], r.log);

        r.log.Clear();
        // The scene load below would otherwise destroy the runner, and its routines with it.
        EngineObject.DontDestroyOnLoad(r);
        var other = r.StartCoroutine(nameof(Runner.Frames));
        r.StartCoroutine(r.WaitFor(other));
        // The flag stays false during the six frames, so just one "waited" may appear in this log
        // until it is set.
        r.StartCoroutine(r.WaitFor(new WaitUntil(() => r.flag)));
        SceneManager.Register("S", () => { });
        var load = SceneManager.LoadSceneAsync("S");
        var r2 = new GameObject("kept").AddComponent<Runner>();
        EngineObject.DontDestroyOnLoad(r2);
        r2.StartCoroutine(r2.WaitFor(load));
        host.RunFrames(6);
        // Frames starts in frame 3 and takes its last step in frame 5.
        Assert.Contains("waited@5", r.log); // the other routine ended earlier in the same frame
        Assert.Single(r.log, s => s.StartsWith("waited"));
        // The count stands at 9 here, so the wait for the scene ended in frame 7.
        Assert.Equal([$"waited@{Time.FrameCount - 2}"], r2.log);
        r.flag = true;
        host.RunFrame();
        Assert.Equal(2, r.log.Count(s => s.StartsWith("waited")));
    }

    [Fact]
    public void Stop_by_name_stops_only_routines_started_by_that_name()
    {
        var (host, r) = Make();
        using var _ = host;
        var byName = r.StartCoroutine(nameof(Runner.Forever));
        // This runs the same method but was started from an enumerator, so stopping by name must
        // leave it alone.
        var byEnumerator = r.StartCoroutine(r.Forever());
        r.StopCoroutine(nameof(Runner.Forever));
        Assert.True(byName.IsDone);
        Assert.False(byEnumerator.IsDone);
        r.StopAllCoroutines();
        Assert.True(byEnumerator.IsDone);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void Routines_end_with_their_host_object(string how)
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartCoroutine(nameof(Runner.Forever));
        host.RunFrame();
        if (how == "destroyed") EngineObject.Destroy(r.GameObject);
        else r.GameObject.SetActive(false);
        // Runs several frames so that a routine that wrongly lived on would leave extra ticks.
        // Starting it gave one tick and the first frame a second; destruction allows one more,
        // deactivation none.
        host.RunFrames(3);
        Assert.True(routine.IsDone);
        // Destruction waits for the end of the frame, so that frame's step still runs.
        Assert.Equal(how == "destroyed" ? 3 : 2, r.log.Count);
        // Disabling alone does not stop them.
        var (host2, r2) = Make();
        using var __ = host2;
        var kept = r2.StartCoroutine(nameof(Runner.Forever));
        r2.Enabled = false;
        host2.RunFrames(2);
        Assert.False(kept.IsDone);
        // One tick from the start and one from each of the two frames.
        Assert.Equal(3, r2.log.Count);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_the_fault_is_reported()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCoroutine(Throwing());
        // StartCoroutine runs only to the first yield, so the fault comes out of the next frame,
        // as an EngineFaultException.
        Assert.Throws<EngineFaultException>(() => host.RunFrame());
        // This frame must pass quietly, which shows that the failed routine is not run again.
        host.RunFrame();

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
