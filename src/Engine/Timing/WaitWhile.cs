namespace Dragstrip.Engine.Timing;

/// <summary>Yielded from a routine: resume at the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IAsyncWait
{
    public bool IsDone => !condition();
}
