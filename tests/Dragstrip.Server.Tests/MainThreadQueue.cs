using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>
/// The game's main thread as the end-to-end tests run it: the back-end library's answers wait here and run only
/// when a test pumps them, so a test reads each step off as the game would see it.
/// </summary>
internal sealed class MainThreadQueue
{
    private readonly Queue<Action> queue = new();

    /// <summary>Hands every answer of the back-end library to this queue.</summary>
    public void Attach() => PlayFabPluginSettings.Dispatch = a =>
    {
        lock (queue) queue.Enqueue(a);
    };

    public bool IsEmpty
    {
        get
        {
            lock (queue) return queue.Count == 0;
        }
    }

    /// <summary>
    /// Runs the queued answers until <paramref name="done"/> holds, failing after 30 s. With nothing queued,
    /// <paramref name="idle"/> (when given) may move the test's own time on instead; it answers whether it did.
    /// </summary>
    public async Task PumpUntil(Func<bool> done, string what = "no answer", Func<bool>? idle = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " in 30 s");
            Action? next = null;
            lock (queue)
                if (queue.Count > 0) next = queue.Dequeue();
            if (next != null) next();
            else if (idle == null || !idle()) await Task.Delay(2);
        }
    }
}
