/*
 * Holds the running tweens and advances the active ones by scaled or unscaled frame time, then
 * drops those that have become inactive.
 */
namespace Dragstrip.Engine;

/// <summary>The running tweens, advanced once per frame after LateUpdate.</summary>
internal static class Tweens
{
    private static readonly List<Tween> running = new();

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
        // Loops over a copy so that Advance may add or remove tweens; one added here first
        // advances next frame.
        foreach (var t in running.ToArray())
        {
            if (!t.IsActive) continue;
            World.Guard(() => t.Advance(t.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime));
        }
        running.RemoveAll(t => !t.IsActive);
    }
}
