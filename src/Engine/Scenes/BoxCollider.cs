/*
 * Tests points and rays against a box by moving them into the object's local space, where the box
 * is axis-aligned around Center. ContainsPoint compares each coordinate with half the size, while
 * Intersect runs a slab test per axis, then carries the hit back to world space for its distance
 * and normal.
 */
using System.Numerics;

namespace Dragstrip.Engine.Scenes;

/// <summary>A box in the object's local space, moved, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Whether a world point lies inside the box.</summary>
    public override bool ContainsPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, Transform.WorldToLocalMatrix) - Center;
        var h = Vector3.Abs(Size) / 2f;
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y && MathF.Abs(p.Z) <= h.Z;
    }

    internal override RaycastHit? Intersect(Ray ray, float maxDistance, Matrix4x4 localToWorld)
    {
        if (!Matrix4x4.Invert(localToWorld, out var toLocal)) return null; // flattened to nothing
        var o = Vector3.Transform(ray.Origin, toLocal) - Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size / 2f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var axisIn = -1;
        var signIn = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = Comp(o, axis), da = Comp(d, axis), ha = MathF.Abs(Comp(half, axis));
            // A ray parallel to this pair of faces would divide by zero; it misses unless its
            // origin lies between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            // With half extent 1, origin -5 and direction 1, entry is 4, exit is 6 and the normal
            // sign -1; the opposite ray swaps the two and gets +1.
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; axisIn = axis; signIn = sign; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        if (tMax < 0) return null;
        var tLocal = tMin >= 0 ? tMin : 0f; // a ray starting inside hits at its origin
        var localHit = o + d * tLocal + Center;
        var world = Vector3.Transform(localHit, localToWorld);
        // maxDistance is a world length, whereas t counts multiples of ray.Direction.
        var dist = Vector3.Distance(world, ray.Origin);
        if (dist > maxDistance) return null;
        var n = Vector3.Zero;
        if (axisIn >= 0 && tMin >= 0)
        {
            n = axisIn switch { 0 => new Vector3(signIn, 0, 0), 1 => new Vector3(0, signIn, 0), _ => new Vector3(0, 0, signIn) };
            // Normals need the inverse transpose, or uneven scale would tilt them off the face.
            n = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal)));
        }
        return new RaycastHit(this, world, n, dist);
    }

    private static float Comp(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
