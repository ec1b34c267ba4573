namespace Dragstrip.Game.Art;

/// <summary>The popup frames, the popup buttons in their three colours and three states, and the
/// bosses' name plates.</summary>
public static class PanelPainter
{
    public enum ButtonState { Normal, Pressed, Disabled }

    /// <summary>Margin around a frame left for its shadow, in pixels.</summary>
    public const int FrameMargin = 14;

    /// <summary>Height of the frame's header band from the picture's top edge (the title sits in it, the
    /// templates' accent rule on its lower edge).</summary>
    public const int HeaderHeight = 104;

    /// <summary>A popup body of <paramref name="width"/> x <paramref name="height"/> pixels (shadow margin included):
    /// a raised dark panel with a header band and speed stripes.</summary>
    public static Raster Frame(int width, int height)
    {
        var r = new Raster(width, height);
        float m = FrameMargin, w = width - 2 * m, h = height - 2 * m, rad = UiStyle.RadiusLarge;
        float band = HeaderHeight - m;
        var outer = Shape.Rect(m, m, w, h, rad);
        r.Shadow(outer, 0, 6, 12, new Color(0, 0, 0, 0.6f));
        r.Fill(outer, Paint.Vertical(m, m + h, UiStyle.Line, UiStyle.Night0));
        var body = Shape.Rect(m + 3, m + 3, w - 6, h - 6, rad - 3);
        r.Fill(body, Paint.Vertical(m, m + h, UiStyle.Panel, UiStyle.Night2));
        r.Grain(body, 0.05f, 7);
        r.Clip = body;
        r.Fill(Shape.Rect(m, m, w, band), Paint.Vertical(m, m + band, Tone.Lighten(UiStyle.PanelRaised, 0.05f), UiStyle.PanelRaised));
        r.Fill(Shape.Rect(m, m + band, w, 2), Tone.Alpha(UiStyle.Line, 0.9f));
        r.Fill(Shape.Rect(m, m + band + 2, w, 10), Paint.Vertical(m + band + 2, m + band + 12, Tone.Alpha(Color.Black, 0.3f), Tone.Alpha(Color.Black, 0f)));
        // Speed stripes in the header's corners.
        for (int i = 0; i < 4; i++)
        {
            float x = m + w - 150 + i * 24;
            r.Fill(Shape.Polygon(x + 30, m, x + 44, m, x + 14, m + band, x, m + band), Tone.Alpha(UiStyle.Accent, 0.14f + 0.05f * i));
            float lx = m + 40 + i * 24;
            r.Fill(Shape.Polygon(lx + 30, m, lx + 44, m, lx + 14, m + band, lx, m + band), Tone.Alpha(UiStyle.Accent, 0.29f - 0.05f * i));
        }
        r.Clip = null;
        r.Stroke(Shape.Rect(m + 1.5f, m + 1.5f, w - 3, h - 3, rad - 1.5f), 1.5f, Tone.Alpha(Color.White, 0.08f));
        return r;
    }

    /// <summary>A popup button face in the colours of its variant (Grey 0, Green 1, Orange 2).</summary>
    public static Raster Button(int variant, ButtonState state, int width, int height)
    {
        var r = new Raster(width, height);
        var (face, light, dark) = UiStyle.ButtonColors(variant);
        if (state == ButtonState.Disabled)
        {
            face = Tone.Grey(face, 0.85f); light = Tone.Grey(light, 0.85f); dark = Tone.Grey(dark, 0.85f);
        }
        float m = 8, depth = 6, w = width - 2 * m, h = height - 2 * m - depth, rad = h / 2.6f;
        float drop = state == ButtonState.Pressed ? UiStyle.ButtonPressedDrop + 1 : 0;
        var baseShape = Shape.Rect(m, m + depth, w, h, rad);
        if (state != ButtonState.Pressed) r.Shadow(baseShape, 0, 4, 8, new Color(0, 0, 0, 0.5f));
        r.Fill(baseShape, Tone.Darken(dark, 0.25f));
        var top = Shape.Rect(m, m + drop, w, h, rad);
        if (state == ButtonState.Pressed)
        {
            face = Tone.Darken(face, 0.12f); light = Tone.Darken(light, 0.15f);
        }
        // The face stays its variant's colour from top to bottom; the gloss only lifts it.
        r.Fill(top, Paint.Vertical(m + drop, m + drop + h, Color.Lerp(face, light, 0.5f), face));
        r.Fill(Shape.Rect(m + 6, m + drop + 3, w - 12, h * 0.42f, rad * 0.8f), Paint.Vertical(m + drop, m + drop + h * 0.45f, Tone.Alpha(Color.White, 0.12f), Tone.Alpha(Color.White, 0.02f)));
        r.Stroke(top, 2, Tone.Alpha(dark, 0.9f));
        r.Stroke(Shape.Rect(m + 2, m + drop + 2, w - 4, h - 4, rad - 2), 1.2f, Tone.Alpha(Color.White, 0.25f));
        if (state == ButtonState.Disabled) return Faded(r, UiStyle.ButtonDisabledAlpha + 0.35f);
        return r;
    }

    static Raster Faded(Raster r, float alpha)
    {
        var o = new Raster(r.Width, r.Height);
        o.Draw(r, 0, 0, alpha);
        r.Dispose();
        return o;
    }

    /// <summary>A boss's name plate: the name in capitals on a slanted plate with a stripe in the tier's colour.</summary>
    public static Raster NamePlate(string name, int tier, int height)
    {
        var th = UiStyle.Tier(tier);
        float cap = height * 0.36f;
        float textW = StrokeFont.Measure(name, cap);
        int width = (int)MathF.Ceiling(textW + height * 1.4f);
        var r = new Raster(width, height);
        float skew = height * 0.28f, m = 6, hh = height - 2 * m;
        var plate = Shape.Polygon(m + skew, m, width - m, m, width - m - skew, m + hh, m, m + hh);
        r.Shadow(plate, 0, 4, 6, new Color(0, 0, 0, 0.55f));
        r.Fill(plate, Paint.Vertical(m, m + hh, UiStyle.PanelRaised, UiStyle.Night0));
        r.Clip = plate;
        r.Fill(Shape.Rect(0, m + hh - 6, width, 6), th.Glow);
        r.Fill(Shape.Polygon(m + skew, m, m + skew + 16, m, m + 16, m + hh, m, m + hh), th.Glow);
        r.Clip = null;
        r.Stroke(plate, 1.5f, Tone.Alpha(th.Glow, 0.8f));
        float cx = width / 2f + 6, cy = m + hh / 2f - 2;
        r.Text(name, cx + 1.5f, cy + 2, cap, Tone.Alpha(Color.Black, 0.6f), 0.5f, 0.17f);
        r.Text(name, cx, cy, cap, UiStyle.Text, 0.5f, 0.17f);
        return r;
    }
}
