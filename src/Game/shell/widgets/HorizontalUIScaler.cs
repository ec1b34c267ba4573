using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Stretches its object horizontally from the 4:3 design to the screen's shape.</summary>
public sealed class HorizontalUIScaler : Behaviour
{
    public float designRatio = 1.3333334f;

    protected override void Awake()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * Device.UIRange / designRatio, s.Y, s.Z);
    }
}
