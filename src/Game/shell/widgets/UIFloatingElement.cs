/*
 * Shifts an element's local x once, when it awakes, by how far Device.UIRange exceeds the design
 * limit, then destroys the component but keeps the object.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Moves an element laid out for a 4:3 screen outward (or in proportion) on a wider one, once.</summary>
public sealed class UIFloatingElement : Behaviour
{
    public enum UIFloatSide { Left = 0, Right = 1 }

    public enum UIFloatType { Relative = 0, Proportional = 1 }

    public UIFloatSide side;
    public UIFloatType type;
    public float designLimit = 1.3333334f;
    public float camScale = 384f;
    public bool scaleColliders;
    /// <summary>
    /// Set after the move; a second call would otherwise start from the shifted x and move it
    /// again.
    /// </summary>
    public bool adjusted;

    protected override void Awake() => AdjustPosition();

    public void AdjustPosition()
    {
        if (adjusted) return;
        var p = Transform.LocalPosition;
        float range = Device.UIRange, x;
        if (type == UIFloatType.Proportional)
        {
            x = p.X / designLimit * range;
            if (scaleColliders && GetComponent<BoxCollider>() is { } box)
                box.Size = new Vector3(box.Size.X * range / designLimit, box.Size.Y, box.Size.Z);
        }
        else
        {
            float s = side == UIFloatSide.Left ? -1f : 1f;
            // With the defaults, a range of 1.8333334 gives 384 * 0.5, so x moves 192 units
            // outward.
            x = p.X + camScale * s * (range - designLimit);
        }
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        adjusted = true;
        Destroy(this);
    }
}
