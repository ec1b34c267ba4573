using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// When and where the last touch ended. A press within <see cref="STouchSCamController.GuardSeconds"/> of it, about
/// where it ended, may be the second half of a double click; the dispatcher that owns the guard says whether what
/// the press landed on makes it one.
/// </summary>
public sealed class DoubleClickGuard
{
    double lastEndTime = double.NegativeInfinity;
    Vector2 lastEndPosition;

    public void Ended(Vector2 position)
    {
        lastEndTime = Time.RealtimeAsDouble;
        lastEndPosition = position;
    }

    public bool SoonAndNear(Vector2 position)
    {
        if (Time.RealtimeAsDouble - lastEndTime >= STouchSCamController.GuardSeconds)
            return false;
        float near = STouchSCamController.GuardDistance * Math.Max(1, Screen.Height);
        return Vector2.DistanceSquared(position, lastEndPosition) <= near * near;
    }
}
