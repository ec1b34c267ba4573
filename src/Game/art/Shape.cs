using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dragstrip.Game.Art;

/// <summary>
/// A 2D shape for the picture rasteriser, given as a signed distance in pixels (negative inside) and a
/// bounding box. Edges are smoothed from the distance, so every shape is anti-aliased without
/// supersampling. Coordinates: x right, y down, in pixels of the picture.
/// </summary>
public abstract class Shape
{
    /// <summary>How far out distances must be exact; beyond it a lower bound will do (set by the painter
    /// to the width of the edge it smooths).</summary>
    [ThreadStatic, KeptAcrossResets("a painting parameter of its thread, set before each row is painted")]
    internal static float exactWithin;

    /// <summary>Left, top, right, bottom of the area the shape can cover.</summary>
    public abstract Vector4 Bounds { get; }

    public abstract float Distance(float x, float y);

    public static Shape Rect(float x, float y, float w, float h, float radius = 0f) => new RoundRect(x, y, w, h, radius);
    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static Shape Ring(float cx, float cy, float r, float width) => new CircleShape(cx, cy, r).Outline(width);
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    public static Shape Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }
    /// <summary>A line from a to b with round ends, <paramref name="width"/> thick.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width) => new Capsule(new Vector2(ax, ay), new Vector2(bx, by), width / 2f);
    /// <summary>Connected round-ended lines through the points.</summary>
    public static Shape Polyline(float width, params float[] xy)
    {
        Shape? s = null;
        for (int i = 0; i + 3 < xy.Length; i += 2)
        {
            var seg = Line(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width);
            s = s == null ? seg : s.Union(seg);
        }
        return s ?? Circle(xy[0], xy[1], width / 2f);
    }
    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }
    /// <summary>A regular polygon with <paramref name="sides"/> corners.</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = rotation - MathF.PI / 2f + i * 2f * MathF.PI / sides;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    public Shape Union(Shape other) => new Combined(this, other, 0);
    public Shape Subtract(Shape other) => new Combined(this, other, 1);
    public Shape Intersect(Shape other) => new Combined(this, other, 2);
    /// <summary>The band of <paramref name="width"/> centred on the shape's edge.</summary>
    public Shape Outline(float width) => new Offset(this, width / 2f, true);
    /// <summary>The shape grown (or shrunk, for a negative amount) by <paramref name="amount"/> pixels.</summary>
    public Shape Grow(float amount) => new Offset(this, amount, false);
    public Shape Move(float dx, float dy) => new Moved(this, dx, dy);

    static Vector4 Join(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    sealed class RoundRect(float x, float y, float w, float h, float radius) : Shape
    {
        readonly float cx = x + w / 2f, cy = y + h / 2f, hx = w / 2f, hy = h / 2f, r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        public override Vector4 Bounds => new(x, y, x + w, y + h);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
    }

    sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override Vector4 Bounds => new(cx - r, cy - r, cx + r, cy + r);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float dx = px - cx, dy = py - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    // Scaled-circle distance: exact on the axes, close enough near the edge for smoothing.
    sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override Vector4 Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float u = (px - cx) / rx, v = (py - cy) / ry;
            float k = MathF.Sqrt(u * u + v * v);
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            // Gradient length of k gives the first-order distance.
            float gx = u / (k * rx), gy = v / (k * ry);
            return (k - 1f) / MathF.Sqrt(gx * gx + gy * gy);
        }
    }

    sealed class Capsule(Vector2 a, Vector2 b, float r) : Shape
    {
        public override Vector4 Bounds => new(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            var p = new Vector2(px, py);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        }
    }

    sealed class PolygonShape : Shape
    {
        readonly Vector2[] pts;
        readonly Vector4 bounds;

        public PolygonShape(Vector2[] points)
        {
            pts = points;
            float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, btm = float.MinValue;
            foreach (var p in points)
            {
                l = MathF.Min(l, p.X); t = MathF.Min(t, p.Y); r = MathF.Max(r, p.X); btm = MathF.Max(btm, p.Y);
            }
            bounds = new Vector4(l, t, r, btm);
        }

        public override Vector4 Bounds => bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(float px, float py)
        {
            var p = new Vector2(px, py);
            float d2 = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var e = pts[i] - a;
                var w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d2 = MathF.Min(d2, (w - e * t).LengthSquared());
                // Even-odd crossing test along +x.
                if ((pts[i].Y > py) != (a.Y > py) && px < a.X + (py - a.Y) * e.X / e.Y) inside = !inside;
            }
            float d = MathF.Sqrt(d2);
            return inside ? -d : d;
        }
    }

    sealed class Combined(Shape a, Shape b, int op) : Shape
    {
        readonly Vector4 boundsA = a.Bounds, boundsB = b.Bounds;
        readonly Vector4 bounds = op == 0 ? Join(a.Bounds, b.Bounds) : a.Bounds;
        public override Vector4 Bounds => bounds;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // A part's box is never further than the part itself, so a far box skips the exact distance.
            switch (op)
            {
                case 0:
                {
                    float cut = MathF.Max(exactWithin, 2f);
                    float ba = BoxDistance(boundsA, px, py);
                    float da = ba > cut ? ba : a.Distance(px, py);
                    float bb = BoxDistance(boundsB, px, py);
                    // The box bounds b's distance only from outside it: inside, b may reach deeper than a.
                    return bb > 0f && bb >= da ? da : MathF.Min(da, bb > cut ? bb : b.Distance(px, py));
                }
                case 1:
                {
                    float da = a.Distance(px, py);
                    return BoxDistance(boundsB, px, py) > MathF.Max(exactWithin, 2f) ? da : MathF.Max(da, -b.Distance(px, py));
                }
                default:
                    return MathF.Max(a.Distance(px, py), b.Distance(px, py));
            }
        }
    }

    /// <summary>Distance from a point to a box (0 inside); a lower bound of the distance to anything in it.</summary>
    static float BoxDistance(Vector4 b, float px, float py)
    {
        float dx = MathF.Max(MathF.Max(b.X - px, px - b.Z), 0f), dy = MathF.Max(MathF.Max(b.Y - py, py - b.W), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    sealed class Offset(Shape inner, float amount, bool band) : Shape
    {
        public override Vector4 Bounds
        {
            get
            {
                var b = inner.Bounds;
                float g = MathF.Abs(amount);
                return new Vector4(b.X - g, b.Y - g, b.Z + g, b.W + g);
            }
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // Moving the edge by the amount moves the band that must be exact with it.
            float saved = exactWithin;
            exactWithin = saved + MathF.Abs(amount);
            float d = inner.Distance(px, py);
            exactWithin = saved;
            return band ? MathF.Abs(d) - amount : d - amount;
        }
    }

    sealed class Moved(Shape inner, float dx, float dy) : Shape
    {
        public override Vector4 Bounds
        {
            get
            {
                var b = inner.Bounds;
                return new Vector4(b.X + dx, b.Y + dy, b.Z + dx, b.W + dy);
            }
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py) => inner.Distance(px - dx, py - dy);
    }
}
