/*
 * Keeps two lists, timed calls and routines, which RunDueCalls and RunRoutines work through.
 * Schedule adds a call; RunDueCalls collects the due ones, sorts them and invokes them by
 * reflection. StartRoutine runs a routine to its first yield, and RunRoutines steps it again
 * whenever Ready finds its wait over. Cancelling and stopping set flags that the loops check, so
 * both work from inside a running call or routine. Time.FrameCount must advance between runs,
 * since new calls and freshly stepped routines are held back until a later frame.
 */
using System.Collections;
using System.Reflection;

namespace Dragstrip.Engine.Timing;

/// <summary>
/// Timed calls by method name and routines. Calls due in the same frame run in order of due time,
/// then of scheduling. A call runs at the first frame after the one that scheduled it once its due
/// time (scaled game time) has come; at time scale 0 only calls already due (delay 0) run.
/// Calls keep running while their behaviour is disabled or its object inactive; they end with it.
/// Routines end when their behaviour is destroyed or its object is deactivated.
/// </summary>
internal static class Scheduler
{
    // Tolerance for due-time tests, so that summed fixed frame times meet round due times exactly.
    private const double Epsilon = 1e-6;

    private sealed class Call
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Rate;
        public long Seq;
        /// <summary>
        /// Earliest frame the call may run in: one scheduled in frame 5 with delay 0 gets 6, so a
        /// method that reschedules itself cannot loop within a frame.
        /// </summary>
        public long MinFrame;
        public bool Cancelled;
    }

    private static readonly List<Call> calls = new();
    // Reused each frame: the due calls of the frame, in order.
    private static readonly List<Call> dueCalls = new();
    private static readonly List<Routine> routines = new();
    private static long seq;

    internal static void Reset()
    {
        calls.Clear();
        routines.Clear();
        seq = 0;
    }

    internal static void Schedule(Behaviour owner, string name, float delay, float rate)
    {
        if (!EngineObject.IsAlive(owner) || owner.destroyPending) return;
        var method = MethodLookup.FindParameterless(owner.GetType(), name);
        if (method == null)
        {
            Log.Warning($"Invoke: {owner.GetType().Name} has no parameterless method {name}");
            return;
        }
        calls.Add(new Call
        {
            Owner = owner,
            Name = name,
            Method = method,
            Due = Time.TimeAsDouble + Math.Max(0f, delay),
            Rate = rate,
            Seq = seq++,
            MinFrame = Time.FrameCount + 1,
        });
    }

    /// <summary>
    /// Flags calls before removing them because RunDueCalls may be midway through its own list of
    /// the same objects, where only the flag stops them. A null name matches all the owner's calls.
    /// </summary>
    internal static void Cancel(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        calls.RemoveAll(c => c.Cancelled);
    }

    internal static bool IsPending(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    internal static void OwnerDestroyed(Behaviour owner)
    {
        Cancel(owner, null);
        StopRoutines(owner, null, byNameOnly: false);
    }

    internal static void RunDueCalls()
    {
        if (calls.Count == 0) return;
        var now = Time.TimeAsDouble + Epsilon;
        var frame = Time.FrameCount;
        var due = dueCalls;
        due.Clear();
        foreach (var c in calls)
            if (!c.Cancelled && frame >= c.MinFrame && c.Due <= now) due.Add(c);
        if (due.Count == 0) return;
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var c in due)
        {
            if (c.Cancelled) continue;
            if (!EngineObject.IsAlive(c.Owner)) { c.Cancelled = true; continue; }
            // The call is moved on before it is invoked, so the method can cancel its own repeats.
            // Due grows from the old due time, not from now: at rate 0.1, a call due at 1.0 but
            // run at 1.35 is next due at 1.1 and catches up by one run per frame. A rate of 0 or
            // less runs once.
            if (c.Rate > 0f)
            {
                c.Due += c.Rate;
                c.MinFrame = frame + 1;
            }
            else c.Cancelled = true;
            World.Guard(static c => c.Method.Invoke(c.Owner, null), c);
        }
        due.Clear();
        calls.RemoveAll(c => c.Cancelled);
    }

    internal static Routine StartRoutine(Behaviour owner, IEnumerator e, string? name)
    {
        if (!EngineObject.IsAlive(owner) || owner.destroyPending || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"StartCoroutine on {owner.GetType().Name}: its object is inactive or destroyed");
            return Routine.Finished(owner);
        }
        var r = new Routine(owner, e, name);
        routines.Add(r);
        // The first step runs at once, so the returned routine may already be done.
        Step(r);
        return r;
    }

    internal static void StopRoutines(Behaviour owner, string? name, bool byNameOnly = true)
    {
        foreach (var r in routines)
        {
            // Nested routines are skipped because Stop on the outermost one reaches them through
            // child.
            if (r.owner != owner || r.parent != null) continue;
            if (name != null && r.startedByName != name) continue;
            if (name == null || !byNameOnly || r.startedByName != null) r.Stop();
        }
    }

    /// <summary>
    /// Matches nested enumerators too; stopping one leaves its parent running, which then finds its
    /// wait over.
    /// </summary>
    internal static void StopRoutine(Behaviour owner, IEnumerator e)
    {
        foreach (var r in routines)
            if (r.owner == owner && r.enumerator == e) r.Stop();
    }

    /// <summary>Routines of objects that just went inactive end, as a hidden object's animation would.</summary>
    internal static void ObjectDeactivated(GameObject go)
    {
        foreach (var r in routines)
            if (!r.done && r.owner.GameObject == go) r.Stop();
    }

    internal static void RunRoutines()
    {
        if (routines.Count == 0) return;
        var frame = Time.FrameCount;
        // Routines started during the loop land past this count, having already had their first
        // step. Done ones are removed only after the loop, so the indices stay valid.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.done) continue;
            if (!EngineObject.IsAlive(r.owner)) { r.Stop(); continue; }
            if (frame <= r.waitFromFrame || !Ready(r)) continue;
            Step(r);
        }
        routines.RemoveAll(r => r.done);
    }

    private static bool Ready(Routine r) => r.wait switch
    {
        null => true,
        WaitForSeconds => Time.TimeAsDouble + Epsilon >= r.waitUntil,
        WaitForSecondsRealtime => Time.RealtimeAsDouble + Epsilon >= r.waitUntil,
        IAsyncWait w => w.IsDone,
        _ => true,
    };

    private static void Step(Routine r)
    {
        bool moved;
        try
        {
            moved = r.enumerator.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            World.RecordFault(ex);
            moved = false;
        }
        // The body may have stopped its own routine during MoveNext, in which case what it yielded
        // is ignored.
        if (!moved || r.done)
        {
            r.done = true;
            return;
        }
        r.waitFromFrame = Time.FrameCount;
        r.child = null;
        var y = r.enumerator.Current;
        switch (y)
        {
            case WaitForSeconds w:
                r.wait = w;
                r.waitUntil = Time.TimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.wait = w;
                r.waitUntil = Time.RealtimeAsDouble + w.Seconds;
                break;
            case Routine other:
                r.wait = other;
                break;
            case IEnumerator inner:
                var child = new Routine(r.owner, inner, null) { parent = r };
                // Linked before the child's first step, so that stopping the parent from inside
                // that step also ends the child.
                r.child = child;
                r.wait = child;
                // The child sits after its parent in the list, so when RunRoutines ends it in
                // frame 8, the parent has already been checked and resumes in frame 9.
                routines.Add(child);
                Step(child);
                break;
            case IAsyncWait w:
                r.wait = w;
                break;
            default:
                r.wait = null;
                break;
        }
    }
}
