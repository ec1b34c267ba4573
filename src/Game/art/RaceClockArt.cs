using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The race's gauges, painted in code on first use: the tachometer's dial with its scale in thousands,
/// the ring its coloured zones are drawn on, the needle with its trail, the hub and the wheelspin glow;
/// the nitro gauge's dial, ring and needle; and the plates the shift grades slide across on, sharp and
/// smeared. The needle points up in its picture and turns about its pivot at the hub.
/// </summary>
public static class RaceClockArt
{
    public const string DialPath = "Sprites/Race/tach_dial";
    public const string RingPath = "Sprites/Race/tach_ring";
    public const string NeedlePath = "Sprites/Race/tach_needle";
    public const string TrailPath = "Sprites/Race/tach_trail";
    public const string HubPath = "Sprites/Race/tach_hub";
    public const string GlowPath = "Sprites/Race/tach_glow";
    public const string NitroDialPath = "Sprites/Race/nitro_dial";
    public const string NitroRingPath = "Sprites/Race/nitro_ring";
    public const string NitroNeedlePath = "Sprites/Race/nitro_needle";
    public const string NitroGlowPath = "Sprites/Race/nitro_glow";
    public const string PlatePath = "Sprites/Race/grade_plate";
    public const string PlateBlurPath = "Sprites/Race/grade_plate_blur";

    /// <summary>The tachometer's picture side and the radius of its face, in pixels (one to the UI unit).</summary>
    public const int DialSize = 260;
    public const float DialRadius = 122f;
    /// <summary>Where the coloured ring runs: its middle radius and its width.</summary>
    public const float RingRadius = 104f;
    public const float RingWidth = 13f;
    public const float NeedleLength = 96f;
    /// <summary>The scale runs clockwise from 135° left of straight up to 135° right of it.</summary>
    public const float MinAngle = 135f;
    public const float MaxAngle = -135f;
    /// <summary>Thousands of rpm at full scale.</summary>
    public const int ScaleThousands = 10;
    /// <summary>Where the engines limit, in rpm: revving levels off there and every gear tops out there; the red band starts there.</summary>
    public const int EngineLimitRpm = 8000;
    /// <summary>The red band's start as a fraction of the scale.</summary>
    public const float RedZoneFrom = EngineLimitRpm / (ScaleThousands * 1000f);

    public const int NitroSize = 140;
    public const float NitroRadius = 62f;
    public const float NitroRingRadius = 50f;
    public const float NitroRingWidth = 9f;
    public const float NitroNeedleLength = 44f;

    public static readonly Vector2 PlateSize = new(560f, 92f);

    public static void Register()
    {
        Resources.RegisterFactory(DialPath, () => RaceHudArt.ToSprite(Dial(), "tach_dial"));
        Resources.RegisterFactory(RingPath, () => RaceHudArt.ToSprite(Ring(DialSize, RingRadius, RingWidth), "tach_ring"));
        Resources.RegisterFactory(NeedlePath, () => Needle(NeedleLength, 7f, UiStyle.Accent, "tach_needle"));
        Resources.RegisterFactory(TrailPath, () => Trail(NeedleLength, "tach_trail"));
        Resources.RegisterFactory(HubPath, () => RaceHudArt.ToSprite(Hub(34), "tach_hub"));
        Resources.RegisterFactory(GlowPath, () => RaceHudArt.ToSprite(Halo(DialSize + 40, DialRadius, UiStyle.Accent), "tach_glow"));
        Resources.RegisterFactory(NitroDialPath, () => RaceHudArt.ToSprite(NitroDial(), "nitro_dial"));
        Resources.RegisterFactory(NitroRingPath, () => RaceHudArt.ToSprite(Ring(NitroSize, NitroRingRadius, NitroRingWidth), "nitro_ring"));
        Resources.RegisterFactory(NitroNeedlePath, () => Needle(NitroNeedleLength, 5f, Color.White, "nitro_needle"));
        Resources.RegisterFactory(NitroGlowPath, () => RaceHudArt.ToSprite(Halo(NitroSize + 30, NitroRadius, RaceControlsArt.NitroReadyColor), "nitro_glow"));
        Resources.RegisterFactory(PlatePath, () => RaceHudArt.ToSprite(Plate((int)PlateSize.X, (int)PlateSize.Y, false), "grade_plate"));
        Resources.RegisterFactory(PlateBlurPath, () => RaceHudArt.ToSprite(Plate((int)PlateSize.X, (int)PlateSize.Y, true), "grade_plate_blur"));
    }

    /// <summary>The picture point at <paramref name="radius"/> in the direction of a needle angle (degrees
    /// anticlockwise from straight up), around the picture's centre (y down).</summary>
    public static Vector2 At(float c, float angle, float radius)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector2(c - MathF.Sin(a) * radius, c - MathF.Cos(a) * radius);
    }

    static float AngleOf(float fraction, float min, float max) => min + (max - min) * fraction;

    /// <summary>A sector of the disc between two needle angles, as a polygon reaching past <paramref name="radius"/>.</summary>
    static Shape Sector(float c, float from, float to, float radius)
    {
        var points = new List<Vector2> { new(c, c) };
        int steps = Math.Max(2, (int)(MathF.Abs(to - from) / 4f));
        for (int i = 0; i <= steps; i++) points.Add(At(c, from + (to - from) * i / steps, radius));
        return Shape.Polygon(points.ToArray());
    }

    /// <summary>The dark face: rim, the scale's faint track, ticks every 500 rpm and the thousands, the red
    /// band from the engines' limit to the top of the range, and a well for the gear below the hub.</summary>
    public static Raster Dial()
    {
        var r = new Raster(DialSize, DialSize);
        float c = DialSize / 2f;
        var disc = Shape.Circle(c, c, DialRadius);
        r.Shadow(disc, 0, 5, 10, new Color(0, 0, 0, 0.6f));
        r.Fill(disc, Paint.Radial(c, c - 30, DialRadius * 1.1f, UiStyle.Night2, UiStyle.Night0));
        r.Stroke(Shape.Circle(c, c, DialRadius - 2f), 4f, Paint.Vertical(c - DialRadius, c + DialRadius, UiStyle.NeutralLight, UiStyle.NeutralDark));
        r.Stroke(Shape.Circle(c, c, DialRadius - 6f), 1.5f, Tone.Alpha(UiStyle.Accent, 0.55f));
        // The ring's track, which the coloured zones are drawn over.
        var track = Shape.Ring(c, c, RingRadius, RingWidth).Intersect(Sector(c, MinAngle, MaxAngle, DialRadius));
        r.Fill(track, Tone.Alpha(Color.White, 0.08f));
        var red = Shape.Ring(c, c, RingRadius - RingWidth / 2f - 5f, 4f).Intersect(Sector(c, AngleOf(RedZoneFrom, MinAngle, MaxAngle), MaxAngle, DialRadius));
        r.Fill(red, Tone.Alpha(UiStyle.Danger, 0.85f));
        for (int i = 0; i <= ScaleThousands * 2; i++)
        {
            float angle = AngleOf(i / (ScaleThousands * 2f), MinAngle, MaxAngle);
            bool major = i % 2 == 0;
            Vector2 a = At(c, angle, RingRadius - RingWidth / 2f - (major ? 12f : 8f)), b = At(c, angle, RingRadius - RingWidth / 2f - 2f);
            r.Fill(Shape.Line(a.X, a.Y, b.X, b.Y, major ? 3f : 1.5f), major ? UiStyle.Text : UiStyle.TextDim);
            if (!major) continue;
            string n = (i / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Vector2 p = At(c, angle, RingRadius - RingWidth / 2f - 26f);
            if (StrokeFont.Layout(n, p.X, p.Y, 13f, 0.5f, 0.2f) is { } digits) r.Fill(digits, UiStyle.Text);
        }
        // The gear's well under the hub, and the speed's plate below it.
        var well = Shape.Rect(c - 26f, c + 14f, 52f, 50f, 10f);
        r.Fill(well, Paint.Vertical(c + 14f, c + 64f, Color.FromBytes(0x05, 0x07, 0x0B), UiStyle.Night1));
        r.Stroke(well, 1.5f, Tone.Alpha(UiStyle.Accent, 0.6f));
        var plate = Shape.Rect(c - 34f, c + 70f, 68f, 26f, 6f);
        r.Fill(plate, Tone.Alpha(Color.Black, 0.45f));
        return r;
    }

    /// <summary>A white arc of the scale's extent, shaded across its width, for the coloured ring's shader to colour.</summary>
    public static Raster Ring(int size, float radius, float width)
    {
        var r = new Raster(size, size);
        float c = size / 2f;
        var band = Shape.Ring(c, c, radius, width).Intersect(Sector(c, MinAngle, MaxAngle, radius + width));
        r.Fill(band, Color.FromBytes(0xD8, 0xDC, 0xE4));
        r.Fill(Shape.Ring(c, c, radius + width * 0.22f, width * 0.4f).Intersect(band), Color.White);
        return r;
    }

    /// <summary>A tapered needle pointing up from its pivot, with a short tail below it.</summary>
    static Sprite Needle(float length, float width, Color color, string name)
    {
        int w = (int)(width * 2 + 8), h = (int)(length + 24);
        var r = new Raster(w, h);
        float cx = w / 2f, pivotY = length + 4f;
        var body = Shape.Polygon(cx - width / 2f, pivotY + 14f, cx + width / 2f, pivotY + 14f, cx + 1.2f, 4f, cx - 1.2f, 4f);
        r.Shadow(body, 2, 2, 3, new Color(0, 0, 0, 0.5f));
        r.Fill(body, Paint.Vertical(4f, pivotY, Tone.Lighten(color, 0.35f), color));
        using (r) return r.ToSprite(name, 1f, new Vector2(0.5f, 1f - pivotY / h));
    }

    /// <summary>A fan behind the needle (anticlockwise of it, where it came from), bright at the needle and fading away.</summary>
    static Sprite Trail(float length, string name)
    {
        int size = (int)(length * 2 + 8);
        var r = new Raster(size, size);
        float c = size / 2f;
        const float spread = 28f;
        for (int i = 0; i < 14; i++)
        {
            float a0 = spread * i / 14f, a1 = spread * (i + 1) / 14f;
            var wedge = Sector(c, a0, a1, length).Subtract(Shape.Circle(c, c, length * 0.35f));
            r.Fill(wedge, Tone.Alpha(UiStyle.AccentLight, 0.5f * (1f - i / 14f)));
        }
        using (r) return r.ToSprite(name, 1f, new Vector2(0.5f, 0.5f));
    }

    static Raster Hub(int size)
    {
        var r = new Raster(size, size);
        float c = size / 2f;
        var cap = Shape.Circle(c, c, c - 3f);
        r.Shadow(cap, 0, 2, 3, new Color(0, 0, 0, 0.6f));
        r.Fill(cap, Paint.Radial(c - 3, c - 4, c, UiStyle.NeutralLight, UiStyle.NeutralDark));
        r.Fill(Shape.Circle(c, c, c * 0.35f), UiStyle.Accent);
        return r;
    }

    /// <summary>A glow ring around a dial of <paramref name="radius"/>.</summary>
    static Raster Halo(int size, float radius, Color color)
    {
        var r = new Raster(size, size);
        float c = size / 2f;
        r.Glow(Shape.Ring(c, c, radius, 6f), 16f, Tone.Alpha(color, 0.9f));
        r.Fill(Shape.Ring(c, c, radius, 4f), Tone.Alpha(Tone.Lighten(color, 0.3f), 0.9f));
        return r;
    }

    /// <summary>The nitro gauge's face: a small dark dial with the ring's track and a bottle mark at the bottom.</summary>
    public static Raster NitroDial()
    {
        var r = new Raster(NitroSize, NitroSize);
        float c = NitroSize / 2f;
        var disc = Shape.Circle(c, c, NitroRadius);
        r.Shadow(disc, 0, 4, 8, new Color(0, 0, 0, 0.6f));
        r.Fill(disc, Paint.Radial(c, c - 16, NitroRadius * 1.1f, UiStyle.Night2, UiStyle.Night0));
        r.Stroke(Shape.Circle(c, c, NitroRadius - 2f), 3f, Paint.Vertical(c - NitroRadius, c + NitroRadius, UiStyle.NeutralLight, UiStyle.NeutralDark));
        r.Fill(Shape.Ring(c, c, NitroRingRadius, NitroRingWidth).Intersect(Sector(c, MinAngle, MaxAngle, NitroRadius)), Tone.Alpha(Color.White, 0.08f));
        foreach (float f in new[] { 0f, 0.5f, 1f })
        {
            float angle = AngleOf(f, MinAngle, MaxAngle);
            Vector2 a = At(c, angle, NitroRingRadius - 10f), b = At(c, angle, NitroRingRadius - 5f);
            r.Fill(Shape.Line(a.X, a.Y, b.X, b.Y, 2f), UiStyle.TextDim);
        }
        var bottle = Shape.Rect(c - 7f, c + 22f, 14f, 24f, 5f).Union(Shape.Rect(c - 3f, c + 17f, 6f, 6f, 1f));
        r.Fill(bottle, Paint.Vertical(c + 17f, c + 46f, Tone.Lighten(RaceControlsArt.NitroReadyColor, 0.3f), RaceControlsArt.NitroReadyColor));
        r.Fill(Shape.Circle(c, c, 7f), UiStyle.NeutralLight);
        return r;
    }

    /// <summary>The plate a grade slides across on: a light band with tapered ends, tinted per grade; smeared, it is
    /// wider and soft along its length.</summary>
    public static Raster Plate(int width, int height, bool blurred)
    {
        var r = new Raster(width, height);
        float slant = height * 0.45f;
        var band = Shape.Polygon(slant, 6, width - 4, 6, width - slant, height - 6, 4, height - 6);
        if (blurred)
        {
            for (int i = -6; i <= 6; i++)
                r.Fill(band.Move(i * 9f, 0f), Tone.Alpha(Color.White, 0.12f));
            return r;
        }
        r.Shadow(band, 0, 4, 8, new Color(0, 0, 0, 0.5f));
        r.Fill(band, Paint.Vertical(6, height - 6, (0f, Color.White), (0.5f, Color.FromBytes(0xE6, 0xE8, 0xEE)), (1f, Color.FromBytes(0xB4, 0xB9, 0xC4))));
        r.Stroke(band, 2f, Tone.Alpha(UiStyle.Night0, 0.5f));
        return r;
    }
}
