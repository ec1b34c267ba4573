/*
 * Draws the car decals as white textures whose alpha comes from a formula, so no image files are
 * loaded here. Register gives Resources a factory for each name; when a factory runs, Make picks
 * the mask function for that name, samples it over the whole picture and returns the applied
 * texture. The masks take u and v from 0 to 1 and keep no state. A new decal needs both an entry
 * in TextureNames and a case in Make.
 */
namespace Dragstrip.Game.Art;

/// <summary>
/// The decal pictures, drawn in code under "Decals/" + texture name. They are masks laid along the car's
/// flanks (u from the tail to the nose, v from the sill up): the alpha says where the decal colour
/// covers the paint.
/// </summary>
public static class CarDecals
{
    /// <summary>
    /// The picture is twice as wide as it is high, so the round masks double their u distance to
    /// come out round in pixels.
    /// </summary>
    const int W = 256, H = 128;

    public static readonly string[] TextureNames =
    [
        "decal_stripes", "decal_flames", "decal_checker", "decal_lightning", "decal_stars",
        "decal_tribal", "decal_number_plate", "decal_splatter", "decal_circuit",
    ];

    public static void Register()
    {
        foreach (var name in TextureNames)
        {
            var n = name;
            Resources.RegisterFactory("Decals/" + n, () => Make(n));
        }
    }

    public static Texture2D Make(string name)
    {
        var t = new Texture2D(W, H, name);
        // A name without a case gets the zero mask, so the result is a fully transparent picture
        // and not an error.
        Func<float, float, float> mask = name switch
        {
            "decal_stripes" => Stripes,
            "decal_flames" => Flames,
            "decal_checker" => Checker,
            "decal_lightning" => Lightning,
            "decal_stars" => Stars,
            "decal_tribal" => Tribal,
            "decal_number_plate" => Roundel,
            "decal_splatter" => Splatter,
            "decal_circuit" => Circuit,
            _ => (_, _) => 0f,
        };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Four samples per pixel soften the edges.
                float a = 0;
                // Bit 0 of s picks the x offset and bit 1 the y offset, 0.25 or 0.75 of a pixel;
                // two hits out of four give alpha 0.5.
                for (int s = 0; s < 4; s++)
                    a += mask((x + 0.25f + 0.5f * (s & 1)) / W, (y + 0.25f + 0.5f * (s >> 1)) / H);
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(a / 4, 0, 1)));
            }
        t.Apply();
        return t;
    }

    static float Band(float v, float lo, float hi) => v >= lo && v <= hi ? 1 : 0;

    static float Stripes(float u, float v) => MathF.Max(Band(v, 0.5f, 0.6f), Band(v, 0.64f, 0.68f)) * Band(u, 0.02f, 0.98f);

    static float Flames(float u, float v)
    {
        // Tongues licking back from the nose.
        float reach = 0.45f + 0.35f * MathF.Abs(MathF.Sin(v * 19f)) + 0.08f * MathF.Sin(v * 47f);
        float body = Band(v, 0.2f, 0.75f);
        // The reach shrinks away from v = 0.47: a reach of 0.6 covers u above 0.4 there, but only
        // u above about 0.67 at v = 0.75.
        return body * (u > 1 - reach * (1 - MathF.Abs(v - 0.47f) * 1.6f) ? 1 : 0);
    }

    static float Checker(float u, float v)
    {
        if (v < 0.12f || v > 0.36f) return 0;
        int cu = (int)(u * 40), cv = (int)((v - 0.12f) / 0.08f);
        // Cells whose column and row add up to an even number are filled; the 0.24 high strip
        // holds three rows of 0.08.
        return ((cu + cv) & 1) == 0 ? 1 : 0;
    }

    static float Lightning(float u, float v)
    {
        // A zigzag band from the tail to the nose.
        float phase = u * 6f % 1f;
        // Each of the six teeth lifts the centre from 0.35 to 0.55 and back.
        float centre = 0.45f + (phase < 0.5f ? phase : 1 - phase) * 0.4f - 0.1f;
        return MathF.Abs(v - centre) < 0.05f + 0.03f * u ? 1 : 0;
    }

    static float Stars(float u, float v)
    {
        for (int i = 0; i < 9; i++)
        {
            float cu = 0.1f + i * 0.1f, cv = 0.3f + RaceTextures.Hash01((uint)i, 3, 5) * 0.4f;
            float r = 0.025f + RaceTextures.Hash01((uint)i, 7, 5) * 0.03f;
            float du = (u - cu) * 2f, dv = v - cv;
            float ang = MathF.Atan2(dv, du), dist = MathF.Sqrt(du * du + dv * dv);
            // The factor 5 makes five points: the doubled radius below runs from 0.2 r in the
            // notches to 2 r at the tips.
            float spike = r * (0.55f + 0.45f * MathF.Cos(ang * 5));
            if (dist < spike * 2f) return 1;
        }
        return 0;
    }

    static float Tribal(float u, float v)
    {
        float wave = 0.5f + 0.12f * MathF.Sin(u * 18f) + 0.05f * MathF.Sin(u * 41f);
        // Cubing the sine keeps the line near 0.03 for most of its run, with short swellings up to
        // 0.08.
        float thick = 0.03f + 0.05f * MathF.Pow(MathF.Abs(MathF.Sin(u * 9f)), 3);
        return MathF.Abs(v - wave) < thick && u > 0.08f ? 1 : 0;
    }

    static float Roundel(float u, float v)
    {
        float du = (u - 0.5f) * 2f, dv = v - 0.48f;
        float d = MathF.Sqrt(du * du + dv * dv);
        // From outside in: nothing, a solid ring, a clear gap from 0.2 to 0.22, then a face at 0.9
        // with the number cut out of it.
        if (d > 0.26f) return 0;
        if (d > 0.22f) return 1;
        // A bold made-up race number inside: two bars and a post.
        bool post = MathF.Abs(du - 0.02f) < 0.04f && MathF.Abs(dv) < 0.15f;
        bool flag = dv > 0.09f && dv < 0.15f && du > -0.1f && du < 0.06f;
        return post || flag ? 0 : 0.0f + (d < 0.2f ? 0.9f : 0);
    }

    static float Splatter(float u, float v)
    {
        for (int i = 0; i < 14; i++)
        {
            float cu = RaceTextures.Hash01((uint)i, 1, 9), cv = 0.25f + RaceTextures.Hash01((uint)i, 2, 9) * 0.5f;
            float r = 0.02f + RaceTextures.Hash01((uint)i, 4, 9) * 0.06f;
            float du = (u - cu) * 2f, dv = v - cv;
            float ang = MathF.Atan2(dv, du);
            // Comparing squares avoids a root; the sine gives seven lobes, and adding i turns them
            // differently on each blob.
            if (du * du + dv * dv < r * r * (1 + 0.4f * MathF.Sin(ang * 7 + i))) return 1;
        }
        return 0;
    }

    static float Circuit(float u, float v)
    {
        if (v < 0.15f || v > 0.7f) return 0;
        int row = (int)((v - 0.15f) / 0.11f);
        float rv = (v - 0.15f) / 0.11f - row;
        // A track fills the middle 16% of its row, in twelfths of the length that the hash
        // switches on or off.
        bool track = rv > 0.42f && rv < 0.58f && RaceTextures.Hash01((uint)(u * 12), (uint)row, 13) > 0.3f;
        float node = (u * 24f) % 1f;
        bool pad = MathF.Abs(node - 0.5f) < 0.18f && MathF.Abs(rv - 0.5f) < 0.25f && RaceTextures.Hash01((uint)(u * 24), (uint)row, 17) > 0.75f;
        return track || pad ? 1 : 0;
    }
}
