/*
 * Mixes colours channel by channel without clamping, so factors are expected in 0 to 1; Lighten,
 * Darken and Grey keep the alpha.
 */
namespace Dragstrip.Game.Art;

/// <summary>Colour helpers of the painters: lighter, darker, greyer shades of one colour.</summary>
public static class Tone
{
    public static Color Lighten(Color c, float k) => new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);

    public static Color Darken(Color c, float k) => new(c.R * (1f - k), c.G * (1f - k), c.B * (1f - k), c.A);

    public static Color Grey(Color c, float k)
    {
        // The weights add up to 1, so a grey stays as it is.
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(c.R + (l - c.R) * k, c.G + (l - c.G) * k, c.B + (l - c.B) * k, c.A);
    }

    /// <summary>
    /// Replaces the alpha rather than scaling it.
    /// </summary>
    public static Color Alpha(Color c, float a) => c with { A = a };

    /// <summary>A colour from hue (0..1), saturation and value.</summary>
    public static Color Hsv(float h, float s, float v)
    {
        // Wraps any hue into one turn, then into six sectors: -0.25 becomes 0.75, then 4.5, which
        // is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
