using System.Numerics;

namespace Dragstrip.Engine.Scenes;

/// <summary>
/// A window onto part of the scene: the renderers and colliders of this object and of everything below
/// it draw, and take ray hits, only inside a rectangle of this object's local x-y plane (a scrolling
/// list shows its items through one). Nested areas intersect. The rectangle is taken in world x and y
/// (its corners' box), so it suits objects facing a camera that looks along z.
/// </summary>
public sealed class ClipArea : Behaviour
{
    /// <summary>The rectangle's centre in local units.</summary>
    public Vector2 Center { get; set; }

    /// <summary>The rectangle's width and height in local units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The world box (x, y) of the rectangle under the local-to-world matrix <paramref name="world"/>.</summary>
    public Rect WorldRect(Matrix4x4 world)
    {
        var half = Size / 2f;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(Center.X + ((i & 1) == 0 ? -half.X : half.X), Center.Y + ((i & 2) == 0 ? -half.Y : half.Y), 0f);
            var p = Vector3.Transform(corner, world);
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The clip in force below an object: <paramref name="outer"/> narrowed by the object's own enabled areas.</summary>
    internal static Rect? Narrow(GameObject go, Matrix4x4 world, Rect? outer)
    {
        var clip = outer;
        foreach (var c in go.components)
            if (c is ClipArea area && !area.destroyed && area.Enabled)
                clip = Intersect(clip, area.WorldRect(world));
        return clip;
    }

    /// <summary>The overlap of two world boxes (empty, never negative, when they miss each other).</summary>
    public static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = Math.Max(r.X, b.X), y0 = Math.Max(r.Y, b.Y);
        float x1 = Math.Min(r.XMax, b.XMax), y1 = Math.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
