using System.Collections;

namespace Dragstrip.Engine.Timing;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped once per frame (in the routines phase) when
/// its current wait is over. Yield null for one frame, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, another <see cref="Routine"/> or <see cref="IEnumerator"/>
/// (run as a nested routine), or any <see cref="IAsyncWait"/>. Another routine can wait for this one.
/// </summary>
public sealed class Routine : IAsyncWait
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator enumerator;
    internal readonly string? startedByName;
    internal Routine? parent;
    internal Routine? child;
    internal object? wait;
    internal long waitFromFrame;
    internal double waitUntil;
    internal bool done;

    internal Routine(Behaviour owner, IEnumerator enumerator, string? startedByName)
    {
        this.owner = owner;
        this.enumerator = enumerator;
        this.startedByName = startedByName;
    }

    internal static Routine Finished(Behaviour owner) => new(owner, Array.Empty<object>().GetEnumerator(), null) { done = true };

    /// <summary>Finished, stopped, or ended with its host.</summary>
    public bool IsDone => done;

    /// <summary>The method name it was started with, when started by name.</summary>
    public string? Name => startedByName;

    /// <summary>Stops the routine and any nested routine it is running.</summary>
    public void Stop()
    {
        for (var r = this; r != null; r = r.child) r.done = true;
    }
}
