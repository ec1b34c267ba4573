namespace Dragstrip.Engine.Motion;

/// <summary>The running tweens, advanced once per frame after LateUpdate.</summary>
internal static class Tweens
{
    private static readonly List<Tween> running = new();
    private static readonly List<Tween> snapshot = new();

    internal static void Add(Tween t)
    {
        if (!running.Contains(t)) running.Add(t);
    }

    internal static void Remove(Tween t) => running.Remove(t);

    internal static int Count => running.Count;

    internal static IEnumerable<Tween> Running => running;

    internal static void Reset() => running.Clear();

    internal static void Update()
    {
        if (running.Count == 0) return;
        // A tween's callbacks may start or kill tweens, so the frame walks a copy.
        snapshot.AddRange(running);
        try
        {
            foreach (var t in snapshot)
                if (t.IsActive) World.Guard(static t => t.Advance(t.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime), t);
        }
        finally
        {
            snapshot.Clear();
        }
        running.RemoveAll(static t => !t.IsActive);
    }
}
