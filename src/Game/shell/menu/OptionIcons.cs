/*
 * Draws each icon from a formula instead of an image asset. An icon method passes Make a test that
 * says whether a point lies in the shape, built by joining discs, boxes and rings with "or". Make
 * runs that test over a square running from -1 to 1 on both axes, with v growing upward, and turns
 * the coverage into alpha. Nothing is cached, so each call paints a new texture with 96 * 96 * 9 =
 * 82,944 tests.
 */
namespace Dragstrip.Game.Shell;

/// <summary>White pictograms of the options screen, made in code: a note, a speaker and a bell.</summary>
public static class OptionIcons
{
    public const int Size = 96;
    const int Samples = 3;

    public static Sprite Music() => Make("icon_music", (u, v) =>
        Disc(u, v, -0.22f, -0.45f, 0.26f) || Disc(u, v, 0.42f, -0.3f, 0.26f)
        || Box(u, v, -0.02f, 0.02f, -0.45f, 0.6f) || Box(u, v, 0.62f, 0.68f, -0.3f, 0.72f)
        || Slanted(u, v));

    /// <summary>
    /// The speaker's cone widens from a half-height of 0.25 at u = -0.45 to 0.25 + 0.5 * 1.1 = 0.8
    /// at u = 0.05, where both waves are centred.
    /// </summary>
    public static Sprite Sound() => Make("icon_sound", (u, v) =>
        Box(u, v, -0.75f, -0.45f, -0.25f, 0.25f)
        || (u >= -0.45f && u <= 0.05f && MathF.Abs(v) <= 0.25f + (u + 0.45f) * 1.1f)
        || Ring(u, v, 0.05f, 0f, 0.38f, 0.5f) || Ring(u, v, 0.05f, 0f, 0.66f, 0.78f));

    /// <summary>
    /// The bell's half-width grows with the square of the distance below v = 0.45, from 0.32 there
    /// to 0.635 at v = -0.45; above v = 0.2 a circle also trims the shoulders round.
    /// </summary>
    public static Sprite Bell() => Make("icon_bell", (u, v) =>
        (v >= -0.45f && v <= 0.45f && MathF.Abs(u) <= 0.32f + (0.45f - v) * 0.35f * ((0.45f - v) / 0.9f) && (v < 0.2f || u * u + (v - 0.2f) * (v - 0.2f) < 0.33f * 0.33f + 0.02f))
        || Box(u, v, -0.7f, 0.7f, -0.58f, -0.45f) || Disc(u, v, 0f, -0.72f, 0.14f) || Disc(u, v, 0f, 0.62f, 0.1f));

    // The beam joining the two stems of the note, rising to the right.
    static bool Slanted(float u, float v) => u >= -0.02f && u <= 0.68f && v >= 0.5f + u * 0.18f && v <= 0.72f + u * 0.18f - 0.12f + 0.12f;

    static bool Disc(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

    static bool Box(float u, float v, float x0, float x1, float y0, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1;

    // The right half of a ring: a sound wave.
    static bool Ring(float u, float v, float cx, float cy, float r0, float r1)
    {
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
        // The slope limit of 1.2 keeps only a wedge reaching about 50 degrees above and below the
        // horizontal.
        return u > cx + 0.05f && d >= r0 && d <= r1 && MathF.Abs(v - cy) < (u - cx) * 1.2f;
    }

    static Sprite Make(string name, Func<float, float, bool> inside)
    {
        var t = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // The half step centres the samples, so u runs from about -0.997 to 0.997
                        // and never touches the border.
                        float u = (x + (sx + 0.5f) / Samples) / Size * 2f - 1f;
                        float v = (y + (sy + 0.5f) / Samples) / Size * 2f - 1f;
                        if (inside(u, v))
                            hits++;
                    }
                // Edge pixels get partial alpha, such as 4 hits of 9 giving 0.44, which smooths
                // the outline.
                t.SetPixel(x, y, Color.White.WithAlpha(hits / (float)(Samples * Samples)));
            }
        t.FilterMode = FilterMode.Bilinear;
        t.Apply();
        return Sprite.Create(t, 1f, name);
    }
}
