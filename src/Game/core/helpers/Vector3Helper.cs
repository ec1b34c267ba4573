using System.Numerics;

namespace Dragstrip.Game.Core;

public static class Vector3Helper
{
    /// <summary>The angle from v1 to v2 in degrees, positive when counter-clockwise seen against the normal.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * 57.29578f;
}
