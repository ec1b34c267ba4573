namespace Dragstrip.Engine.Timing;

/// <summary>Yielded from a routine: resume once this many seconds of scaled game time have passed.
/// The timing starts when it is yielded, so one instance may be yielded many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
