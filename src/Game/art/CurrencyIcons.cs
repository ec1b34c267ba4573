using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The nine currency icons drawn inline in rich text, made in code on one texture: versus currency
/// (a gem), premium currency (a gold coin) and cash (a banknote), in colour, then in white, then in black.
/// </summary>
public static class CurrencyIcons
{
    public const int IconSize = 64;
    const int Samples = 4;

    static Sprite[]? sprites;

    [ProcessReset]
    static void ResetForProcess() => sprites = null;

    /// <summary>The icons by inline sprite index 0..8.</summary>
    public static Sprite[] Sprites => sprites ??= Build();

    enum Shape { Gem, Coin, Note }

    static Sprite[] Build()
    {
        var tex = new Texture2D(IconSize * 9, IconSize, "CurrencyIcons") { FilterMode = FilterMode.Bilinear };
        tex.Fill(Color.Clear);
        var result = new Sprite[9];
        for (int i = 0; i < 9; i++)
        {
            var shape = (Shape)(i % 3);
            int variant = i / 3; // 0 colour, 1 white, 2 black
            Paint(tex, i * IconSize, shape, variant);
            result[i] = new Sprite(tex, new Rect(i * IconSize, 0, IconSize, IconSize), new Vector2(0.5f, 0.5f), IconSize, "currency_" + i);
        }
        tex.Apply();
        return result;
    }

    static void Paint(Texture2D tex, int x0, Shape shape, int variant)
    {
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Unit square coordinates, y up, centred.
                        float u = (x + (sx + 0.5f) / Samples) / IconSize * 2f - 1f;
                        float v = (y + (sy + 0.5f) / Samples) / IconSize * 2f - 1f;
                        if (Sample(shape, u, v) is not { } c)
                            continue;
                        c = variant switch
                        {
                            1 => Tone(c, 1f),
                            2 => Tone(c, 0f),
                            _ => c,
                        };
                        r += c.R; g += c.G; b += c.B; a += 1;
                    }
                if (a == 0)
                    continue;
                tex.SetPixel(x0 + x, y, new Color(r / a, g / a, b / a, a / (Samples * Samples)));
            }
    }

    // Single-colour variants keep the inner lines as a darker or lighter shade of the same tone.
    static Color Tone(Color c, float target)
    {
        float lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float k = target > 0.5f ? 0.75f + 0.25f * lum : 0.35f * (1f - lum);
        return new Color(k, k, k);
    }

    static Color? Sample(Shape shape, float u, float v) => shape switch
    {
        Shape.Gem => Gem(u, v),
        Shape.Coin => Coin(u, v),
        _ => Note(u, v),
    };

    // A cut gem: a flat top band over a pointed bottom, with facet lines.
    static Color? Gem(float u, float v)
    {
        float au = MathF.Abs(u);
        bool inTop = v <= 0.55f && v >= 0.2f && au <= 0.86f - (v - 0.2f) * 0.9f;
        bool inBottom = v < 0.2f && v >= -0.85f && au <= (v + 0.85f) / 1.05f * 0.86f;
        if (!inTop && !inBottom)
            return null;
        var light = new Color(0.72f, 0.55f, 1f);
        var mid = new Color(0.52f, 0.3f, 0.92f);
        var dark = new Color(0.33f, 0.15f, 0.7f);
        if (MathF.Abs(v - 0.2f) < 0.035f)
            return dark;
        if (inTop)
            return u < -0.15f ? light : u > 0.25f ? dark : mid;
        return MathF.Abs(u - (v + 0.85f) * 0.25f) < 0.03f || MathF.Abs(u + (v + 0.85f) * 0.25f) < 0.03f ? dark : u < 0 ? mid : dark;
    }

    // A gold coin: rim, face, and a raised star-like mark in the middle.
    static Color? Coin(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d > 0.9f)
            return null;
        var rim = new Color(0.78f, 0.52f, 0.05f);
        var face = new Color(1f, 0.8f, 0.2f);
        var mark = new Color(0.85f, 0.6f, 0.08f);
        if (d > 0.74f)
            return rim;
        // Five-pointed mark: radius varies with angle.
        float ang = MathF.Atan2(v, u) + MathF.PI / 2f;
        float star = 0.28f + 0.16f * MathF.Cos(5f * ang);
        return d < star ? mark : face;
    }

    // A green banknote with a border and a round emblem.
    static Color? Note(float u, float v)
    {
        if (MathF.Abs(u) > 0.92f || MathF.Abs(v) > 0.55f)
            return null;
        var paper = new Color(0.45f, 0.78f, 0.4f);
        var ink = new Color(0.15f, 0.45f, 0.18f);
        if (MathF.Abs(u) > 0.8f || MathF.Abs(v) > 0.43f)
            return ink;
        float d = MathF.Sqrt(u * u + v * v);
        if (d < 0.26f && d > 0.17f)
            return ink;
        if (MathF.Abs(MathF.Abs(u) - 0.6f) < 0.05f && MathF.Abs(v) < 0.25f)
            return ink;
        return paper;
    }
}
