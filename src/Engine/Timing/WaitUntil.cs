namespace Dragstrip.Engine.Timing;

/// <summary>Yielded from a routine: resume at the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IAsyncWait
{
    public bool IsDone => condition();
}
