using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The race HUD's pictures, painted in code on first use: the start lights of the countdown (three amber
/// ones numbered 3, 2, 1 and the green one), the chequered finish flag, the top panel behind the race time
/// and the progress bars, the bars' track and fill and the racer marker that runs along them.
/// The controls and the instrument panel are painted by <see cref="RaceControlsArt"/>.
/// Pictures carry no words, so no language needs its own.
/// </summary>
public static class RaceHudArt
{
    public const string CountdownGoPath = "Sprites/Race/countdown_go";
    public const string FinishFlagPath = "Sprites/Race/finish_flag";
    public const string FinishMarkPath = "Sprites/Race/finish_mark";
    public const string TopPanelPath = "Sprites/Race/hud_top_panel";
    public const string BarTrackPath = "Sprites/Race/progress_track";
    public const string BarFillPath = "Sprites/Race/progress_fill";
    public const string MarkerPath = "Sprites/Race/progress_marker";
    public const string FinishCarPath = "Sprites/Race/finish_car";
    public const string PauseButtonPath = "Sprites/Race/pause_button";

    public const int CountdownSize = 240;
    public static readonly Vector2 TopPanelSize = new(760f, 150f);
    public static readonly Vector2 BarTrackSize = new(620f, 16f);
    public const int BarFillHeight = 10;
    public static readonly Vector2 MarkerSize = new(46f, 24f);
    public static readonly Vector2 FinishCarSize = new(380f, 140f);

    public static string CountdownPath(int number) => "Sprites/Race/countdown_" + number;

    public static void Register()
    {
        for (int n = 1; n <= 3; n++)
        {
            int number = n;
            Resources.RegisterFactory(CountdownPath(number), () => ToSprite(Amber(number), "countdown_" + number));
        }
        Resources.RegisterFactory(CountdownGoPath, () => ToSprite(Green(), "countdown_go"));
        Resources.RegisterFactory(FinishFlagPath, () => ToSprite(FinishFlag(260, 200), "finish_flag"));
        Resources.RegisterFactory(FinishMarkPath, () => ToSprite(Chequer(3, 8, 6), "finish_mark"));
        Resources.RegisterFactory(TopPanelPath, () => ToSprite(TopPanel((int)TopPanelSize.X, (int)TopPanelSize.Y), "hud_top_panel"));
        Resources.RegisterFactory(BarTrackPath, () => ToSprite(BarTrack((int)BarTrackSize.X, (int)BarTrackSize.Y), "progress_track"));
        Resources.RegisterFactory(BarFillPath, BarFill);
        Resources.RegisterFactory(PauseButtonPath, () => ToSprite(PauseButton((int)RaceScene.PauseSize.X, (int)RaceScene.PauseSize.Y), "pause_button"));
        // The marker's pivot is the car's nose, so the nose shows how far the racer has come.
        Resources.RegisterFactory(MarkerPath, () => ToSprite(Marker((int)MarkerSize.X, (int)MarkerSize.Y), "progress_marker",
            new Vector2((MarkerSize.X - 2f) / MarkerSize.X, 0.5f)));
        Resources.RegisterFactory(FinishCarPath, () => ToSprite(FinishCar((int)FinishCarSize.X, (int)FinishCarSize.Y), "finish_car"));
        RaceControlsArt.Register();
        RaceClockArt.Register();
    }

    /// <summary>A sprite of the whole picture, one pixel to the unit; the picture's memory goes back at once.</summary>
    internal static Sprite ToSprite(Raster picture, string name, Vector2? pivot = null)
    {
        using (picture) return picture.ToSprite(name, 1f, pivot);
    }

    /// <summary>A start light: a dark lamp ringed and lit in <paramref name="lit"/>, with a glow around it.</summary>
    static Raster Lamp(Color lit, Color rim, float glow)
    {
        int size = CountdownSize;
        var r = new Raster(size, size);
        float c = size / 2f, radius = size * 0.36f;
        var disc = Shape.Circle(c, c, radius);
        r.Glow(disc, size * 0.1f, Tone.Alpha(lit, glow));
        r.Shadow(disc, 0, 6, 10, new Color(0, 0, 0, 0.55f));
        r.Fill(disc, Paint.Vertical(c - radius, c + radius, Tone.Lighten(rim, 0.2f), Tone.Darken(rim, 0.35f)));
        var face = Shape.Circle(c, c, radius - 9);
        r.Fill(face, Paint.Radial(c, c - radius * 0.2f, radius * 1.05f, Tone.Lighten(lit, 0.3f), Tone.Darken(lit, 0.3f)));
        // A glassy highlight on the upper half of the lamp.
        r.Fill(Shape.Ellipse(c, c - radius * 0.5f, radius * 0.62f, radius * 0.3f), Tone.Alpha(Color.White, 0.18f));
        return r;
    }

    /// <summary>An amber start light with a big bold number on it.</summary>
    public static Raster Amber(int number)
    {
        var r = Lamp(UiStyle.Accent, UiStyle.AccentDark, 0.8f);
        float c = CountdownSize / 2f, cap = CountdownSize * 0.42f;
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var glyph = StrokeFont.Layout(text, c, c + 2, cap, 0.5f, 0.22f);
        if (glyph != null)
        {
            r.Shadow(glyph, 0, 5, 6, new Color(0, 0, 0, 0.6f));
            r.Fill(glyph.Grow(3f), Tone.Alpha(Tone.Darken(UiStyle.AccentDark, 0.5f), 0.85f));
            r.Fill(glyph, Paint.Vertical(c - cap / 2, c + cap / 2, Color.White, Tone.Lighten(UiStyle.Gold, 0.55f)));
        }
        return r;
    }

    /// <summary>The green start light with a double chevron pointing down the track.</summary>
    public static Raster Green()
    {
        var r = Lamp(UiStyle.Go, UiStyle.GoDark, 0.75f);
        float c = CountdownSize / 2f, h = CountdownSize * 0.17f, w = CountdownSize * 0.11f, stroke = CountdownSize * 0.075f;
        Shape? arrows = null;
        foreach (float dx in new[] { -w * 0.95f, w * 0.95f })
        {
            var chevron = Shape.Polyline(stroke, c + dx - w / 2, c - h, c + dx + w / 2, c, c + dx - w / 2, c + h);
            arrows = arrows == null ? chevron : arrows.Union(chevron);
        }
        r.Shadow(arrows!, 0, 5, 6, new Color(0, 0, 0, 0.5f));
        r.Fill(arrows!.Grow(3f), Tone.Alpha(Tone.Darken(UiStyle.GoDark, 0.5f), 0.85f));
        r.Fill(arrows!, Paint.Vertical(c - h, c + h, Color.White, Tone.Lighten(UiStyle.GoLight, 0.5f)));
        return r;
    }

    /// <summary>A chequered flag on a pole, its cloth waving in two folds.</summary>
    public static Raster FinishFlag(int width, int height)
    {
        var r = new Raster(width, height);
        float poleX = width * 0.12f;
        var pole = Shape.Rect(poleX - 5, 8, 10, height - 14, 5);
        r.Shadow(pole, 0, 5, 8, new Color(0, 0, 0, 0.5f));
        r.Fill(pole, Paint.Linear(poleX - 5, 0, poleX + 5, 0, Color.FromBytes(0xD8, 0xDC, 0xE4), UiStyle.NeutralDark));
        r.Fill(Shape.Circle(poleX, 10, 9), UiStyle.Gold);

        // The cloth's outline: straight at the pole, waving along its top and bottom edges.
        float left = poleX + 4, right = width - 8, top = 20, clothH = height * 0.58f;
        var points = new List<float>();
        const int steps = 24;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            points.Add(left + (right - left) * t);
            points.Add(top + Wave(t));
        }
        for (int i = steps; i >= 0; i--)
        {
            float t = i / (float)steps;
            points.Add(left + (right - left) * t);
            points.Add(top + clothH + Wave(t));
        }
        var cloth = Shape.Polygon(points.ToArray());
        r.Shadow(cloth, 0, 6, 10, new Color(0, 0, 0, 0.5f));
        r.Fill(cloth, Color.FromBytes(0xF4, 0xF5, 0xF8));
        r.Clip = cloth;
        int cols = 8, rows = 5;
        float cw = (right - left) / cols, ch = clothH / rows;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                if ((x + y) % 2 == 1) continue;
                // Each square follows the wave, so the pattern bends with the cloth.
                float x0 = left + x * cw, x1 = x0 + cw;
                float w0 = Wave((x0 - left) / (right - left)), w1 = Wave((x1 - left) / (right - left));
                float y0 = top + y * ch, y1 = y0 + ch;
                r.Fill(Shape.Polygon(x0, y0 + w0, x1, y0 + w1, x1, y1 + w1, x0, y1 + w0), UiStyle.Night0);
            }
        // Light and shade of the folds.
        for (int i = 0; i < 2; i++)
        {
            float fx = left + (right - left) * (0.3f + i * 0.42f);
            r.Fill(Shape.Rect(fx - 26, 0, 52, height), Paint.Linear(fx - 26, 0, fx + 26, 0, Tone.Alpha(Color.Black, 0f), Tone.Alpha(Color.Black, 0.28f)));
        }
        r.Clip = null;
        r.Stroke(cloth, 2f, Tone.Alpha(UiStyle.Night0, 0.6f));
        return r;
    }

    static float Wave(float t) => MathF.Sin(t * MathF.PI * 2.2f) * 9f * t;

    /// <summary>A small chequered post that marks the finish end of the progress bars.</summary>
    public static Raster Chequer(int cols, int rows, int cell)
    {
        var r = new Raster(cols * cell + 2, rows * cell + 2);
        r.Fill(Shape.Rect(0, 0, r.Width, r.Height, 2), UiStyle.Night0);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                r.Fill(Shape.Rect(1 + x * cell, 1 + y * cell, cell, cell), (x + y) % 2 == 0 ? Color.White : UiStyle.Night0);
        return r;
    }

    /// <summary>The dark band at the top of the race screen: flush with the top edge, rounded below,
    /// with an accent rule along its lower edge.</summary>
    public static Raster TopPanel(int width, int height) => EdgePanel(width, height, atTop: true);

    /// <summary>
    /// A dark HUD panel flush with the top or the bottom edge of the screen and rounded on its other side,
    /// lighter towards that edge, with speed stripes at both ends and an accent rule along its inner edge.
    /// </summary>
    internal static Raster EdgePanel(int width, int height, bool atTop)
    {
        var r = new Raster(width, height);
        const float radius = 22f;
        // The rounded rectangle reaches past the flush edge, so only the other side shows its corners.
        var panel = atTop ? Shape.Rect(0, -radius, width, height + radius, radius) : Shape.Rect(0, 0, width, height + radius, radius);
        Color edge = Tone.Alpha(UiStyle.Night2, 0.95f), inner = Tone.Alpha(UiStyle.Night0, 0.9f);
        r.Fill(panel, atTop ? Paint.Vertical(0, height, edge, inner) : Paint.Vertical(0, height, inner, edge));
        r.Clip = panel;
        SpeedStripes(r, width, height);
        AccentRule(r, width, atTop ? height - 4 : 0);
        r.Clip = null;
        var rim = atTop ? Shape.Rect(1, -radius, width - 2, height + radius - 1, radius - 1) : Shape.Rect(1, 1, width - 2, height + radius, radius - 1);
        r.Stroke(rim, 1.5f, Tone.Alpha(Color.White, 0.07f));
        return r;
    }

    /// <summary>The HUD's accent rule: a 4-pixel band from dark to light accent across the picture, from row <paramref name="y"/>.</summary>
    static void AccentRule(Raster r, int width, float y) =>
        r.Fill(Shape.Rect(0, y, width, 4), Paint.Linear(0, 0, width, 0, UiStyle.AccentDark, UiStyle.Accent));

    /// <summary>Three accent stripes at both ends of a HUD panel, leaning forward.</summary>
    static void SpeedStripes(Raster r, int width, int height)
    {
        for (int i = 0; i < 3; i++)
        {
            float x = 26 + i * 20;
            r.Fill(Shape.Polygon(x + 30, 0, x + 40, 0, x + 10, height, x, height), Tone.Alpha(UiStyle.Accent, 0.22f - 0.06f * i));
            float rx = width - 80 + i * 20;
            r.Fill(Shape.Polygon(rx + 30, 0, rx + 40, 0, rx + 10, height, rx, height), Tone.Alpha(UiStyle.Accent, 0.1f + 0.06f * i));
        }
    }

    /// <summary>A dark rounded plate with the pause sign, edged like the top panel.</summary>
    public static Raster PauseButton(int width, int height)
    {
        var r = new Raster(width, height);
        var plate = Shape.Rect(1, 1, width - 2, height - 2, 12);
        r.Fill(plate, Paint.Vertical(0, height, Tone.Alpha(UiStyle.PanelRaised, 0.95f), Tone.Alpha(UiStyle.Night0, 0.92f)));
        r.Clip = plate;
        AccentRule(r, width, height - 4);
        r.Clip = null;
        r.Stroke(plate, 1.5f, Tone.Alpha(Color.White, 0.1f));
        float bar = height * 0.14f, tall = height * 0.42f, gap = height * 0.12f, top = (height - 4 - tall) / 2f;
        foreach (float x in new[] { width / 2f - gap - bar, width / 2f + gap })
            r.Fill(Shape.Rect(x, top, bar, tall, bar / 3f), UiStyle.Text);
        return r;
    }

    /// <summary>The groove a progress bar fills.</summary>
    public static Raster BarTrack(int width, int height)
    {
        var r = new Raster(width, height);
        var groove = Shape.Rect(0.5f, 0.5f, width - 1, height - 1, height / 2f - 0.5f);
        r.Fill(groove, Paint.Vertical(0, height, Color.FromBytes(0x05, 0x07, 0x0B), Color.FromBytes(0x1C, 0x21, 0x2C)));
        r.Stroke(groove, 1f, Tone.Alpha(Color.White, 0.12f));
        return r;
    }

    /// <summary>A white strip one unit wide with its pivot at the left end, lighter above: stretched along x
    /// and tinted, it is the filled part of a progress bar.</summary>
    static Sprite BarFill()
    {
        int h = BarFillHeight;
        var t = new Texture2D(1, h, "progress_fill");
        for (int y = 0; y < h; y++)
        {
            // Texture rows run from the bottom: the lit edge is the top row.
            float k = y / (h - 1f);
            float shade = 0.62f + 0.38f * k * k;
            t.SetPixel(0, y, new Color(shade, shade, shade));
        }
        t.FilterMode = FilterMode.Bilinear;
        t.Apply();
        return new Sprite(t, new Rect(0, 0, 1, h), new Vector2(0f, 0.5f), 1f, "progress_fill");
    }

    /// <summary>A car seen from the side, nose to the right, in light greys to be tinted with the racer's colour.</summary>
    public static Raster Marker(int width, int height)
    {
        var r = new Raster(width, height);
        float w = width, h = height;
        var body = Shape.Polygon(2, h * 0.78f, 2, h * 0.46f, w * 0.22f, h * 0.38f, w * 0.36f, h * 0.1f, w * 0.66f, h * 0.1f,
            w * 0.8f, h * 0.38f, w - 2, h * 0.48f, w - 2, h * 0.78f);
        r.Fill(body.Grow(1.5f), UiStyle.Night0);
        r.Fill(body, Paint.Vertical(0, h, Color.White, Color.FromBytes(0xB8, 0xBC, 0xC4)));
        r.Fill(Shape.Polygon(w * 0.4f, h * 0.18f, w * 0.63f, h * 0.18f, w * 0.72f, h * 0.4f, w * 0.4f, h * 0.4f), Tone.Alpha(UiStyle.Night0, 0.75f));
        foreach (float x in new[] { w * 0.24f, w * 0.76f })
        {
            r.Fill(Shape.Circle(x, h * 0.78f, h * 0.2f), UiStyle.Night0);
            r.Fill(Shape.Circle(x, h * 0.78f, h * 0.09f), UiStyle.NeutralLight);
        }
        return r;
    }

    /// <summary>
    /// The car that slides in under the finish plate: a low coupe from the side, nose to the right, in the
    /// game's accent colour, with speed streaks trailing behind it.
    /// </summary>
    public static Raster FinishCar(int width, int height)
    {
        var r = new Raster(width, height);
        float w = width, h = height;
        float ground = h * 0.86f, wheelR = h * 0.17f;
        float rearX = w * 0.34f, frontX = w * 0.8f;
        // Streaks behind: thin capsules fading towards the tail.
        (float y, float len, float a)[] streaks = [(0.34f, 0.24f, 0.55f), (0.5f, 0.3f, 0.7f), (0.66f, 0.2f, 0.45f), (0.8f, 0.16f, 0.35f)];
        foreach (var (y, len, a) in streaks)
            r.Fill(Shape.Line(w * (0.18f - len), h * y, w * 0.17f, h * y, h * 0.035f),
                Paint.Linear(w * (0.18f - len), 0, w * 0.17f, 0, Tone.Alpha(UiStyle.AccentLight, 0f), Tone.Alpha(UiStyle.AccentLight, a)));
        r.Fill(Shape.Ellipse(w * 0.57f, ground + h * 0.03f, w * 0.4f, h * 0.055f), Tone.Alpha(UiStyle.Night0, 0.6f));

        var arches = Shape.Circle(rearX, ground - wheelR, wheelR * 1.22f).Union(Shape.Circle(frontX, ground - wheelR, wheelR * 1.22f));
        var body = Shape.Polygon(
            w * 0.18f, h * 0.72f, w * 0.19f, h * 0.5f, w * 0.26f, h * 0.44f, w * 0.42f, h * 0.4f,
            w * 0.5f, h * 0.18f, w * 0.63f, h * 0.16f, w * 0.74f, h * 0.38f, w * 0.93f, h * 0.46f,
            w * 0.97f, h * 0.56f, w * 0.96f, h * 0.72f).Subtract(arches);
        r.Fill(body.Grow(2.5f), UiStyle.Night0);
        r.Fill(body, Paint.Vertical(h * 0.16f, h * 0.72f, (0f, UiStyle.AccentLight), (0.45f, UiStyle.Accent), (1f, UiStyle.AccentDark)));
        // A shoulder highlight along the body, a dark sill below it and the door seam.
        r.Fill(Shape.Polygon(w * 0.22f, h * 0.5f, w * 0.42f, h * 0.45f, w * 0.92f, h * 0.5f, w * 0.92f, h * 0.53f, w * 0.42f, h * 0.49f, w * 0.22f, h * 0.54f)
            .Intersect(body), Tone.Alpha(Color.White, 0.35f));
        r.Fill(Shape.Rect(w * 0.18f, h * 0.66f, w * 0.8f, h * 0.06f).Intersect(body), Tone.Alpha(UiStyle.Night0, 0.45f));
        r.Fill(Shape.Line(w * 0.6f, h * 0.4f, w * 0.59f, h * 0.64f, 1.5f).Intersect(body), Tone.Alpha(UiStyle.Night0, 0.5f));
        // Glass: the side window split by a pillar, with a light sweep across it.
        var glass = Shape.Polygon(w * 0.45f, h * 0.4f, w * 0.52f, h * 0.22f, w * 0.62f, h * 0.205f, w * 0.705f, h * 0.39f);
        r.Fill(glass, Paint.Vertical(h * 0.2f, h * 0.4f, Color.FromBytes(0x3A, 0x4C, 0x66), UiStyle.Night1));
        r.Fill(Shape.Polygon(w * 0.53f, h * 0.22f, w * 0.57f, h * 0.215f, w * 0.52f, h * 0.4f, w * 0.48f, h * 0.4f).Intersect(glass), Tone.Alpha(Color.White, 0.25f));
        r.Fill(Shape.Line(w * 0.6f, h * 0.21f, w * 0.6f, h * 0.4f, 3f).Intersect(glass.Grow(1f)), UiStyle.Night0);
        // Lamps: a tail lamp at the back, a headlamp with its glow at the nose.
        r.Fill(Shape.Rect(w * 0.185f, h * 0.47f, w * 0.03f, h * 0.08f, 2f), UiStyle.Danger);
        r.Glow(Shape.Rect(w * 0.925f, h * 0.5f, w * 0.035f, h * 0.06f, 2f), 6f, Tone.Alpha(UiStyle.Gold, 0.7f));
        r.Fill(Shape.Rect(w * 0.925f, h * 0.5f, w * 0.035f, h * 0.06f, 2f), Color.FromBytes(0xFF, 0xF2, 0xC8));
        foreach (float x in new[] { rearX, frontX })
        {
            float cy = ground - wheelR;
            r.Fill(Shape.Circle(x, cy, wheelR), UiStyle.Night0);
            r.Fill(Shape.Circle(x, cy, wheelR * 0.62f), Paint.Vertical(cy - wheelR, cy + wheelR, UiStyle.Text, UiStyle.NeutralLight));
            r.Fill(Shape.Star(x, cy, wheelR * 0.56f, wheelR * 0.2f, 5), UiStyle.NeutralDark);
            r.Fill(Shape.Circle(x, cy, wheelR * 0.14f), UiStyle.Night1);
        }
        return r;
    }
}
