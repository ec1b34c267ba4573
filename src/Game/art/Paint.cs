using System.Runtime.CompilerServices;

namespace Dragstrip.Game.Art;

/// <summary>What a shape is filled with: one colour, or a gradient along a line or out from a point.</summary>
public sealed class Paint
{
    enum Kind { Solid, Linear, Radial }

    readonly Kind kind;
    readonly Color solid;
    readonly float x0, y0, x1, y1;
    readonly (float at, Color color)[] stops = [];

    Paint(Color c) { kind = Kind.Solid; solid = c; }

    Paint(Kind kind, float x0, float y0, float x1, float y1, (float, Color)[] stops)
    {
        this.kind = kind;
        this.x0 = x0; this.y0 = y0; this.x1 = x1; this.y1 = y1;
        this.stops = stops;
    }

    public static implicit operator Paint(Color c) => new(c);

    /// <summary>From <paramref name="from"/> at (x0, y0) to <paramref name="to"/> at (x1, y1), clamped beyond.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Color from, Color to) =>
        new(Kind.Linear, x0, y0, x1, y1, [(0f, from), (1f, to)]);

    /// <summary>Top to bottom between two heights.</summary>
    public static Paint Vertical(float top, float bottom, Color from, Color to) => Linear(0, top, 0, bottom, from, to);

    public static Paint Vertical(float top, float bottom, params (float at, Color color)[] stops) =>
        new(Kind.Linear, 0, top, 0, bottom, stops);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        new(Kind.Radial, cx, cy, r, 0, [(0f, inner), (1f, outer)]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(float x, float y)
    {
        if (kind == Kind.Solid) return solid;
        float t;
        if (kind == Kind.Linear)
        {
            float dx = x1 - x0, dy = y1 - y0;
            float len2 = dx * dx + dy * dy;
            t = len2 < 1e-9f ? 0f : ((x - x0) * dx + (y - y0) * dy) / len2;
        }
        else
        {
            float dx = x - x0, dy = y - y0;
            t = MathF.Sqrt(dx * dx + dy * dy) / MathF.Max(x1, 1e-6f);
        }
        t = Math.Clamp(t, 0f, 1f);
        if (t <= stops[0].at) return stops[0].color;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at)
            {
                var (a, ca) = stops[i - 1];
                var (b, cb) = stops[i];
                return Color.Lerp(ca, cb, (t - a) / MathF.Max(b - a, 1e-6f));
            }
        return stops[^1].color;
    }
}
