using System.Collections.Concurrent;

namespace Dragstrip.Engine.Timing;

/// <summary>Work handed to the main thread from other threads; run at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public static void Post(Action action) => queue.Enqueue(action);

    internal static void Reset()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        while (queue.TryDequeue(out _)) { }
    }

    internal static void Drain()
    {
        // Only what was queued before this frame began, so a handler that posts again waits a frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var a); i++) World.Guard(a);
    }
}
