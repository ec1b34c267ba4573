using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A roller along its object's local x. With <see cref="camScale"/> at half the screen's width
/// in world units and a speed factor of 1, the strip follows the finger exactly.</summary>
public class HorizontalRoller : Roller
{
    public float camScale = 1f;

    public override void CalcFactors() => normalizeFactor = speedFactor / Math.Max(1, Screen.Width);

    public override void Dragged(Vector2 touchPoint)
    {
        float d = (touchPoint.X - lastTouchPoint.X) * normalizeFactor;
        speed += reverse ? -d * camScale : d * camScale;
        currentCoord += 2f * d * camScale;
        lastTouchPoint = touchPoint;
    }

    public override void ApplyMove()
    {
        tf ??= Transform;
        tf.LocalPosition = new Vector3(currentCoord, initialPosition.Y, initialPosition.Z);
    }

    // Items further right come into view as the strip moves left.
    protected override float WheelDirection => 1f;
}
