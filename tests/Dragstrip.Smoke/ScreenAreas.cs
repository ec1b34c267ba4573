using System.Numerics;
using Xunit.Abstractions;

namespace Dragstrip.Smoke;

/// <summary>
/// Where the live objects of a frame put things on a 1280×720 screenshot, and what their pixels should
/// look like: for window tests that check a shot by the objects that drew it.
/// </summary>
public static class ScreenAreas
{
    public const int Width = 1280, Height = 720;

    /// <summary>Copies the shots of <paramref name="folder"/> to the folder named by DRAGSTRIP_KEEP_SHOTS, when it is set,
    /// so that they can be looked at after the run.</summary>
    public static void KeepShots(string folder)
    {
        if (Environment.GetEnvironmentVariable("DRAGSTRIP_KEEP_SHOTS") is not { Length: > 0 } keep || !Directory.Exists(folder)) return;
        Directory.CreateDirectory(keep);
        foreach (string f in Directory.GetFiles(folder, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
    }

    /// <summary>A screen rectangle in image pixels (y down), with what is drawn there expected to look like.</summary>
    public sealed record Area(string What, int X0, int Y0, int X1, int Y1, Func<(byte R, byte G, byte B, byte A), bool> Looks, double MinShare, double MaxShare = 1.0);

    /// <summary>Checks every area's share of matching pixels and reports them all.</summary>
    public static void Check(PngImage image, List<Area> areas, ITestOutputHelper output)
    {
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var report = areas.Select(a =>
        {
            int x0 = Math.Clamp(a.X0, 0, Width - 1), x1 = Math.Clamp(a.X1, 0, Width - 1);
            int y0 = Math.Clamp(a.Y0, 0, Height - 1), y1 = Math.Clamp(a.Y1, 0, Height - 1);
            double share = x1 <= x0 || y1 <= y0 ? 0 : image.Share(x0, y0, x1, y1, a.Looks);
            return (a, share, ok: share >= a.MinShare && share <= a.MaxShare);
        }).ToList();
        string text = string.Join("\n", report.Select(r =>
            $"{(r.ok ? "ok  " : "BAD ")}{r.a.What} at ({r.a.X0},{r.a.Y0})-({r.a.X1},{r.a.Y1}): {r.share:P1} (wanted {r.a.MinShare:P0} to {r.a.MaxShare:P0})"));
        output.WriteLine(text);
        Assert.True(report.All(r => r.ok), text);
    }

    public static Area CarArea(string what, Camera camera, CarHolder car, Func<(byte R, byte G, byte B, byte A), bool> paint)
    {
        var points = new List<Vector2>();
        foreach (Renderer r in car.model!.colorableRenderers)
        {
            Bounds b = r.LocalBounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = b.Center + b.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                Vector3 s = camera.WorldToScreenPoint(r.Transform.TransformPoint(corner));
                points.Add(new Vector2(s.X, Height - s.Y));
            }
        }
        float x0 = points.Min(p => p.X), x1 = points.Max(p => p.X), y0 = points.Min(p => p.Y), y1 = points.Max(p => p.Y);
        // The body's middle, inside its outline.
        float mx = (x1 - x0) * 0.2f, my = (y1 - y0) * 0.2f;
        return new Area(what, (int)(x0 + mx), (int)(y0 + my), (int)(x1 - mx), (int)(y1 - my), paint, 0.15);
    }

    /// <summary>The box of a text, found from its anchor (in the middle, or reaching left or right of a
    /// side anchor), where at least <paramref name="minShare"/> of the pixels show its ink and not all of them.</summary>
    public static Area TextArea(string what, Camera camera, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink, double minShare = 0.05)
    {
        Vector2 size = text.Size * new Vector2(text.Transform.LossyScale.X, text.Transform.LossyScale.Y);
        Vector3 centre = text.Anchor switch
        {
            TextAnchor.MiddleRight => text.Transform.Position - new Vector3(size.X / 2, 0, 0),
            TextAnchor.MiddleLeft => text.Transform.Position + new Vector3(size.X / 2, 0, 0),
            _ => text.Transform.Position,
        };
        var (x0, y0, x1, y1) = Rect(camera, centre, size);
        return new Area(what, x0, y0, x1, y1, ink, minShare, 0.7);
    }

    public static (int, int, int, int) SpriteRect(Camera camera, SpriteRenderer sprite)
    {
        Vector3 scale = sprite.Transform.LossyScale;
        Vector2 size = sprite.Sprite!.Size * new Vector2(scale.X, scale.Y);
        Vector3 centre = sprite.Transform.TransformPoint(new Vector3(sprite.Sprite.Bounds.Center.X, sprite.Sprite.Bounds.Center.Y, 0));
        return Rect(camera, centre, size);
    }

    public static (int, int, int, int) Rect(Camera camera, Vector3 centre, Vector2 size)
    {
        Vector3 a = camera.WorldToScreenPoint(centre - new Vector3(size / 2, 0));
        Vector3 b = camera.WorldToScreenPoint(centre + new Vector3(size / 2, 0));
        return ((int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(Height - MathF.Max(a.Y, b.Y)),
            (int)MathF.Round(MathF.Max(a.X, b.X)), (int)MathF.Round(Height - MathF.Min(a.Y, b.Y)));
    }

    public static Func<(byte R, byte G, byte B, byte A), bool> Near(Color c, int tolerance)
    {
        int r = (int)(c.R * 255), g = (int)(c.G * 255), b = (int)(c.B * 255);
        return p => Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    /// <summary>The colour darkened by any shading from full down to about half, as a shaded sprite tints it.</summary>
    public static Func<(byte R, byte G, byte B, byte A), bool> Shaded(Color c)
    {
        float r = c.R * 255, g = c.G * 255, b = c.B * 255, max = Math.Max(r, Math.Max(g, b));
        return p =>
        {
            float k = Math.Max(p.R, Math.Max(p.G, p.B)) / max;
            return k is > 0.5f and < 1.1f && Math.Abs(p.R - r * k) < 20 && Math.Abs(p.G - g * k) < 20 && Math.Abs(p.B - b * k) < 20;
        };
    }

    /// <summary>
    /// The paint as the scene's light shows it: a coloured paint by its hue at any brightness, a white
    /// one as nearly white (the road's grey stays well below), a dark one as dark and grey.
    /// </summary>
    public static Func<(byte R, byte G, byte B, byte A), bool> Paint(CarColorPreset preset)
    {
        var c = preset.bodyColor;
        var (hue, saturation, value) = Hsv(c.r * 255, c.g * 255, c.b * 255);
        if (saturation > 0.3f)
        {
            // Shading washes out a muted paint (a slate blue renders nearly grey), so the pixels need only
            // half the paint's own saturation, up to the usual floor.
            float least = Math.Min(0.25f, saturation * 0.5f);
            return p =>
            {
                var (h, s, v) = Hsv(p.R, p.G, p.B);
                float d = Math.Abs(h - hue);
                return v > 40 && s > least && Math.Min(d, 360 - d) < 20;
            };
        }
        // Seen against the light a white body shades down to a light grey, still well above the road's.
        if (value > 180) return p => Math.Min(p.R, Math.Min(p.G, p.B)) >= 200 && Hsv(p.R, p.G, p.B).S < 0.12f;
        // Silver and mid greys: a plain grey that is neither the dark of the shadows nor the white of the sky.
        if (value > 110) return p => Hsv(p.R, p.G, p.B) is { V: >= 100 and <= 235, S: < 0.15f };
        return p => Hsv(p.R, p.G, p.B) is { V: < 90, S: < 0.2f };
    }

    public static (float H, float S, float V) Hsv(float r, float g, float b)
    {
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        float h = d == 0 ? 0 : max == r ? 60 * ((g - b) / d % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
        return (h < 0 ? h + 360 : h, max == 0 ? 0 : d / max, max);
    }
}
