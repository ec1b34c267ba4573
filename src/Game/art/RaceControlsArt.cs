using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The race's controls, painted in code on first use: the throttle pedal, the shift button in each of
/// its four grade looks, pressed and released, with its glow, and the nitro button ready, pressed and spent.
/// A button's body is painted in its state's colour and its gloss, rim and icon over it, so every state
/// keeps the same shape and shading; a pressed button's face sits lower on its base.
/// </summary>
public static class RaceControlsArt
{
    public enum PadIcon { Pedal, Shift, Nitro }

    /// <summary>The shift button's colour per state: very early, early or good, perfect, late.</summary>
    public static readonly Color[] ShiftStateColors =
    [
        Color.FromBytes(0x6B, 0x74, 0x88),
        Color.FromBytes(0xE5, 0xB0, 0x2A),
        Color.FromBytes(0x2E, 0xCC, 0x71),
        Color.FromBytes(0xE7, 0x4C, 0x3C),
    ];

    public static readonly Color NitroReadyColor = Color.FromBytes(0x1E, 0x88, 0xE5);
    public static readonly Color NitroPressedColor = Color.FromBytes(0xFF, 0x6A, 0x1A);
    public static readonly Color SpentColor = Color.FromBytes(0x2A, 0x30, 0x3C);
    public static readonly Color PedalColor = Color.FromBytes(0x3A, 0x43, 0x58);

    /// <summary>How far a button's glow reaches beyond its body, in pixels.</summary>
    public const int GlowMargin = 26;

    public static string ShiftButtonPath(int state, bool pressed) =>
        "Sprites/Race/shift_" + state.ToString(System.Globalization.CultureInfo.InvariantCulture) + (pressed ? "_pressed" : "_released");

    public static string ShiftGlowPath(int state) => "Sprites/Race/shift_glow_" + state.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public enum NitroLook { Ready, Pressed, Spent }

    public static string NitroButtonPath(NitroLook look) => "Sprites/Race/nitro_" + look.ToString().ToLowerInvariant();

    public const string PedalPath = "Sprites/Race/pedal";

    /// <summary>Margin around a button's body left for its shadow, and the depth of its base below the face, in pixels.</summary>
    const float Margin = 8f, Depth = 7f;

    /// <summary>Body shades: the face runs from white (the tint itself) at the top down to this at the bottom;
    /// the base below and the rim take the darker ones.</summary>
    const float FaceLow = 0.8f, BaseShade = 0.42f, RimShade = 0.3f;

    public static string PadBodyPath(Vector2 size) => "Sprites/Race/pad_body_" + Key(size);

    public static string PadFacePath(PadIcon icon, Vector2 size) => "Sprites/Race/pad_face_" + icon.ToString().ToLowerInvariant() + "_" + Key(size);

    static string Key(Vector2 size) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)size.X}x{(int)size.Y}");

    public static void Register()
    {
        Vector2 shift = RaceScene.ShiftSize, nitro = RaceScene.NitroSize, pedal = RaceScene.ThrottleSize;
        for (int i = 0; i < ShiftStateColors.Length; i++)
        {
            int state = i;
            foreach (bool pressed in new[] { false, true })
            {
                bool down = pressed;
                Resources.RegisterFactory(ShiftButtonPath(state, down),
                    () => RaceHudArt.ToSprite(Button(PadIcon.Shift, ShiftStateColors[state], down, false, (int)shift.X, (int)shift.Y), "shift_button"));
            }
            Resources.RegisterFactory(ShiftGlowPath(state), () => RaceHudArt.ToSprite(Glow(ShiftStateColors[state], (int)shift.X, (int)shift.Y, state == 0 ? 0.25f : 0.8f), "shift_glow"));
        }
        Resources.RegisterFactory(NitroButtonPath(NitroLook.Ready), () => RaceHudArt.ToSprite(Button(PadIcon.Nitro, NitroReadyColor, false, false, (int)nitro.X, (int)nitro.Y), "nitro_button"));
        Resources.RegisterFactory(NitroButtonPath(NitroLook.Pressed), () => RaceHudArt.ToSprite(Button(PadIcon.Nitro, NitroPressedColor, true, false, (int)nitro.X, (int)nitro.Y), "nitro_button"));
        Resources.RegisterFactory(NitroButtonPath(NitroLook.Spent), () => RaceHudArt.ToSprite(Button(PadIcon.Nitro, SpentColor, false, true, (int)nitro.X, (int)nitro.Y), "nitro_button"));
        Resources.RegisterFactory(PedalPath, () => RaceHudArt.ToSprite(Button(PadIcon.Pedal, PedalColor, false, false, (int)pedal.X, (int)pedal.Y), "pedal"));
    }

    /// <summary>A whole button: its body in <paramref name="tint"/> with the face over it; pressed, the face sits
    /// on the base; dimmed (spent), the icon fades.</summary>
    public static Raster Button(PadIcon icon, Color tint, bool pressed, bool dimmed, int width, int height)
    {
        var r = new Raster(width, height);
        float h = FaceHeight(height);
        float dy = pressed ? Depth - 2f : 0f;
        var baseShape = FaceShape(width, height, Depth);
        var face = FaceShape(width, height, dy);
        r.Shadow(baseShape, 0, pressed ? 1 : 3, pressed ? 3 : 6, new Color(0, 0, 0, 0.55f));
        r.Fill(baseShape, Tone.Darken(tint, 1f - BaseShade));
        Color top = pressed ? Tone.Lighten(tint, 0.18f) : tint;
        r.Fill(face, Paint.Vertical(Margin + dy, Margin + dy + h, (0f, top), (0.45f, top), (1f, Tone.Darken(tint, 1f - FaceLow))));
        r.Stroke(face, 2.5f, Tone.Darken(tint, 1f - RimShade));
        using var over = PadFace(icon, width, height);
        r.Draw(over, 0, (int)MathF.Round(dy), dimmed ? 0.45f : 1f);
        return r;
    }

    /// <summary>A soft halo in <paramref name="color"/> around a button's body, larger than it by <see cref="GlowMargin"/> each way.</summary>
    public static Raster Glow(Color color, int width, int height, float strength)
    {
        var r = new Raster(width + 2 * GlowMargin, height + 2 * GlowMargin);
        var body = FaceShape(width, height, Depth / 2f).Move(GlowMargin, GlowMargin);
        r.Glow(body, GlowMargin * 0.8f, Tone.Alpha(color, strength));
        return r;
    }

    /// <summary>A short, wide pad puts its icon beside the label; a tall one puts it above.</summary>
    public static bool IsWide(Vector2 size) => size.X > size.Y * 1.6f;

    static float FaceHeight(float height) => height - 2 * Margin - Depth;

    /// <summary>Where a pad's label sits, in UI units from the pad's centre (y up), and the width it may take.</summary>
    public static (Vector2 centre, float width) LabelPlace(Vector2 size)
    {
        float h = FaceHeight(size.Y);
        if (IsWide(size))
        {
            float left = Margin + h + 4f, right = size.X - Margin - 10f;
            return (ToUnits(size, (left + right) / 2f, Margin + h / 2f), right - left - 10f);
        }
        return (ToUnits(size, size.X / 2f, Margin + h * 0.76f), size.X - 2 * Margin - 28f);
    }

    static float LabelWellHeight(float faceHeight) => MathF.Min(38f, faceHeight * 0.56f);

    /// <summary>The height of the dark well a pad's label sits in, in UI units.</summary>
    public static float LabelHeight(Vector2 size) => LabelWellHeight(FaceHeight(size.Y));

    /// <summary>The icon's box in picture pixels (y down): its centre and side.</summary>
    static (float x, float y, float side) IconPlace(Vector2 size)
    {
        float h = FaceHeight(size.Y);
        if (IsWide(size)) return (Margin + 6f + h / 2f, Margin + h / 2f, h * 0.86f);
        return (size.X / 2f, Margin + h * 0.35f, MathF.Min(h * 0.5f, size.X * 0.42f));
    }

    static Vector2 ToUnits(Vector2 size, float px, float py) => new(px - size.X / 2f, size.Y / 2f - py);

    static Shape FaceShape(float width, float height, float dy = 0f)
    {
        float h = FaceHeight(height);
        return Shape.Rect(Margin, Margin + dy, width - 2 * Margin, h, MathF.Min(UiStyle.RadiusLarge, h / 2.6f));
    }

    /// <summary>The button's body in greys, to be tinted: soft shadow, a deep base, the face lit from above and a darker rim.</summary>
    public static Raster PadBody(int width, int height)
    {
        var r = new Raster(width, height);
        float h = FaceHeight(height);
        var face = FaceShape(width, height);
        var baseShape = FaceShape(width, height, Depth);
        r.Shadow(baseShape, 0, 3, 6, new Color(0, 0, 0, 0.55f));
        r.Fill(baseShape, Grey(BaseShade));
        // The upper part of the face is the tint itself; only its lower part falls off into shade.
        r.Fill(face, Paint.Vertical(Margin, Margin + h, (0f, Color.White), (0.45f, Color.White), (1f, Grey(FaceLow))));
        r.Stroke(face, 2.5f, Grey(RimShade));
        return r;
    }

    static Color Grey(float v) => new(v, v, v);

    /// <summary>What lies over the tinted body: the gloss, the light inner rim, a dark well under the label and the icon.</summary>
    public static Raster PadFace(PadIcon icon, int width, int height)
    {
        var r = new Raster(width, height);
        float w = width - 2 * Margin, h = FaceHeight(height), rad = MathF.Min(UiStyle.RadiusLarge, h / 2.6f);
        r.Fill(Shape.Rect(Margin + 6, Margin + 3, w - 12, h * 0.36f, rad * 0.8f),
            Paint.Vertical(Margin, Margin + h * 0.4f, Tone.Alpha(Color.White, 0.17f), Tone.Alpha(Color.White, 0f)));
        r.Stroke(Shape.Rect(Margin + 2.5f, Margin + 2.5f, w - 5, h - 5, rad - 2.5f), 1.5f, Tone.Alpha(Color.White, 0.3f));

        var size = new Vector2(width, height);
        var (labelAt, labelWidth) = LabelPlace(size);
        float lx = width / 2f + labelAt.X, ly = height / 2f - labelAt.Y, wellH = LabelWellHeight(h);
        r.Fill(Shape.Rect(lx - labelWidth / 2f - 6, ly - wellH / 2f, labelWidth + 12, wellH, wellH / 2.4f), Tone.Alpha(UiStyle.Night0, 0.26f));

        var (ix, iy, side) = IconPlace(size);
        var sketch = new Sketch(r, side / 100f, ix - side / 2f, iy - side / 2f);
        switch (icon)
        {
            case PadIcon.Pedal: Pedal(sketch); break;
            case PadIcon.Shift: ShiftStick(sketch); break;
            default: NitroBottle(sketch); break;
        }
        return r;
    }

    // Icons: light shapes with a dark edge and a drop shadow, readable over any tint.
    static readonly Color IconLight = Color.White;
    static readonly Color IconShade = Color.FromBytes(0xC9, 0xCE, 0xD8);
    static readonly Color IconEdge = Tone.Alpha(UiStyle.Night0, 0.85f);

    static void Icon(Sketch s, Shape shape, float top, float bottom)
    {
        s.Shadow(shape, 3f, 4f, 0.45f);
        s.Fill(shape.Grow(s.L(3f)), IconEdge);
        s.Fill(shape, s.Vertical(top, bottom, IconLight, IconShade));
    }

    /// <summary>A pedal seen from the driver's seat: a ribbed rubber plate, wider towards the driver, hung on its bent arm.</summary>
    static void Pedal(Sketch s)
    {
        var arm = s.Polyline(11, 66, 0, 64, 16, 50, 34);
        Icon(s, arm, 0, 34);
        float top = 30, bottom = 96;
        var plate = s.Poly(27, top, 73, top, 79, bottom, 21, bottom).Grow(s.L(3f));
        Icon(s, plate, top, bottom);
        for (int i = 0; i < 4; i++)
        {
            // The ribs follow the plate's sides.
            float y = top + 12 + i * 14, k = (y - top) / (bottom - top), half = 23 + 6 * k - 7;
            s.Fill(s.Line(50 - half, y, 50 + half, y, 6), Tone.Alpha(UiStyle.Night0, 0.5f));
        }
    }

    /// <summary>A gear stick with its round knob and an arrow pointing up beside it.</summary>
    static void ShiftStick(Sketch s)
    {
        var stick = s.Line(34, 36, 34, 84, 11).Union(s.Ellipse(34, 88, 24, 8));
        Icon(s, stick, 36, 96);
        var knob = s.Circle(34, 26, 20);
        Icon(s, knob, 6, 46);
        s.Fill(s.Ellipse(27, 18, 8, 5), Tone.Alpha(Color.White, 0.7f));
        var arrow = s.Poly(78, 10, 100, 40, 86, 40, 86, 72, 70, 72, 70, 40, 56, 40);
        Icon(s, arrow, 10, 72);
    }

    /// <summary>A nitrous bottle with its valve, a flame on its band.</summary>
    static void NitroBottle(Sketch s)
    {
        var valve = s.Rect(34, 2, 32, 10, 4).Union(s.Rect(43, 8, 14, 16, 3));
        Icon(s, valve, 2, 24);
        var body = s.Rect(28, 20, 44, 78, 16);
        Icon(s, body, 20, 98);
        s.Raster.Clip = body;
        s.Fill(s.Rect(20, 46, 60, 30), s.Vertical(46, 76, Color.FromBytes(0x3A, 0x9C, 0xF0), Color.FromBytes(0x15, 0x5E, 0xB0)));
        s.Raster.Clip = null;
        var flame = s.Poly(50, 48, 58, 58, 60, 66, 56, 73, 50, 75, 44, 73, 40, 66, 43, 59, 47, 62);
        s.Fill(flame.Grow(s.L(1.5f)), Tone.Alpha(UiStyle.Night0, 0.6f));
        s.Fill(flame, s.Vertical(48, 75, UiStyle.Gold, UiStyle.Accent));
        s.Fill(s.Ellipse(40, 34, 5, 9), Tone.Alpha(Color.White, 0.6f));
    }

}
