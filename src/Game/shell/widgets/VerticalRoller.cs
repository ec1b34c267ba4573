using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A roller along its object's local y (the credits, the social screen's player boxes).</summary>
public class VerticalRoller : Roller
{
    public float camScale = 1f;

    public override void CalcFactors() => normalizeFactor = speedFactor / Math.Max(1, Screen.Height);

    public override void Dragged(Vector2 touchPoint)
    {
        float d = (touchPoint.Y - lastTouchPoint.Y) * normalizeFactor;
        speed += reverse ? -d * camScale : d * camScale;
        currentCoord += 2f * d * camScale;
        lastTouchPoint = touchPoint;
    }

    public override void ApplyMove()
    {
        tf ??= Transform;
        tf.LocalPosition = new Vector3(initialPosition.X, currentCoord, initialPosition.Z);
    }

    // What lies further down comes into view as the strip moves up.
    protected override float WheelDirection => -1f;
}
