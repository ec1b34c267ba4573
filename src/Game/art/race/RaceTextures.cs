namespace Dragstrip.Game.Art;

/// <summary>
/// Pictures the race needs, drawn in code and registered under their resource paths: the road surface,
/// the reflection strips of each map ("MapSpecificTextures/env_*" and "ref_*"), the licence plate sheet,
/// the soft shadow under a car and the decals ("Decals/" + texture name).
/// </summary>
public static class RaceTextures
{
    public const string AsphaltPath = "Textures/Race/asphalt";
    public const string DeckPath = "Textures/Race/deck";
    /// <summary>The same surfaces smeared along the road, for a car at speed.</summary>
    public const string AsphaltBlurPath = "Textures/Race/asphalt_blurred";
    public const string DeckBlurPath = "Textures/Race/deck_blurred";
    public const string ShadowPath = "Textures/Race/car_shadow";
    public const string PlatePath = "Textures/Race/plates";

    static readonly string[] mapNames = ["factory", "ghetto", "highway", "chinatown", "vegas"];

    public static void Register()
    {
        Resources.RegisterFactory(AsphaltPath, () => Surface("asphalt", 0.78f, 0.22f, 11u));
        Resources.RegisterFactory(DeckPath, () => Surface("deck", 0.7f, 0.12f, 23u));
        Resources.RegisterFactory(AsphaltBlurPath, () => Smeared(Surface("asphalt_blurred", 0.78f, 0.22f, 11u)));
        Resources.RegisterFactory(DeckBlurPath, () => Smeared(Surface("deck_blurred", 0.7f, 0.12f, 23u)));
        Resources.RegisterFactory(ShadowPath, Shadow);
        Resources.RegisterFactory(PlatePath, Plates);
        for (int i = 0; i < mapNames.Length; i++)
        {
            var theme = SceneryTheme.ForTier(i + 1);
            string name = mapNames[i];
            Resources.RegisterFactory(EnvPath(name), () => Surroundings("env_" + name, theme, true));
            Resources.RegisterFactory(RefPath(name), () => Surroundings("ref_" + name, theme, false));
        }
        CarDecals.Register();
    }

    /// <summary>The map whose reflections a car shows on a map tier: tiers 1 to 4 their own, 5 and any other value the last one.</summary>
    public static string MapName(int mapTier) => mapNames[mapTier is >= 1 and <= 4 ? mapTier - 1 : mapNames.Length - 1];

    public static string EnvPath(string map) => "MapSpecificTextures/env_" + map;
    public static string RefPath(string map) => "MapSpecificTextures/ref_" + map;

    /// <summary>Deterministic value noise in 0..1 on a lattice of <paramref name="cell"/> pixels, tiling at <paramref name="size"/>.</summary>
    public static float Noise(int x, int y, int cell, int size, uint seed)
    {
        int cells = Math.Max(1, size / cell);
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float H(int i, int j) => Hash01((uint)(((i % cells) + cells) % cells), (uint)(((j % cells) + cells) % cells), seed);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    public static float Hash01(uint x, uint y, uint seed)
    {
        uint h = x * 374761393u + y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A light grey grain that tiles; vertex colours give each surface its own shade.</summary>
    static Texture2D Surface(string name, float baseLevel, float grain, uint seed)
    {
        const int size = 256;
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Noise(x, y, 64, size, seed) * 0.45f + Noise(x, y, 16, size, seed + 1) * 0.3f + Hash01((uint)x, (uint)y, seed + 2) * 0.25f;
                float v = Math.Clamp(baseLevel + (n - 0.5f) * grain * 2f, 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v * 1.01f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Pixels along the road a smeared surface averages over (its rows run along the road).</summary>
    public const int SmearLength = 28;

    /// <summary>The picture averaged along its rows' direction (the road's length), wrapping, as a surface rushing past.</summary>
    static Texture2D Smeared(Texture2D t)
    {
        int w = t.Width, h = t.Height;
        var source = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) source[y * w + x] = t.GetPixel(x, y);
        for (int x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0;
            for (int k = 0; k < SmearLength; k++)
            {
                Color c = source[(k % h) * w + x];
                r += c.R; g += c.G; b += c.B;
            }
            for (int y = 0; y < h; y++)
            {
                t.SetPixel(x, y, new Color(r / SmearLength, g / SmearLength, b / SmearLength));
                Color leaving = source[y * w + x], coming = source[((y + SmearLength) % h) * w + x];
                r += coming.R - leaving.R; g += coming.G - leaving.G; b += coming.B - leaving.B;
            }
        }
        t.Apply();
        return t;
    }

    static Texture2D Shadow()
    {
        const int w = 64, h = 128;
        var t = new Texture2D(w, h, "car_shadow");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
                // A rounded rectangle fading at its rim.
                float d = MathF.Max(MathF.Pow(MathF.Abs(dx), 4) + MathF.Pow(MathF.Abs(dy), 4), 0);
                float a = Math.Clamp(1.15f - d * 1.2f, 0, 1) * 0.75f;
                t.SetPixel(x, y, new Color(0, 0, 0, a * a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Five rows of plates, one per car tier, from the top: the row is picked by texture offset.</summary>
    static Texture2D Plates()
    {
        const int w = 128, rowH = 32;
        var t = new Texture2D(w, rowH * 5, "plates");
        Color[] frames = [new(0.2f, 0.3f, 0.7f), new(0.15f, 0.5f, 0.25f), new(0.7f, 0.45f, 0.1f), new(0.55f, 0.12f, 0.12f), new(0.12f, 0.12f, 0.12f)];
        for (int row = 0; row < 5; row++)
        {
            int y0 = (4 - row) * rowH;
            for (int y = 0; y < rowH; y++)
                for (int x = 0; x < w; x++)
                {
                    // The registration is written over the blank in letters (the car model's plate text).
                    bool rim = x < 4 || x >= w - 4 || y < 3 || y >= rowH - 3;
                    t.SetPixel(x, y0 + y, rim ? frames[row] : new Color(0.95f, 0.95f, 0.9f));
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>A panorama of a map (u round the car, v from the ground up): sky gradient, skyline, lights.</summary>
    static Texture2D Surroundings(string name, SceneryTheme theme, bool side)
    {
        const int w = 256, h = 64;
        var t = new Texture2D(w, h, name) { WrapMode = TextureWrapMode.Repeat };
        uint seed = (uint)theme.ReflectionTier * 97u + (side ? 1u : 0u);
        for (int x = 0; x < w; x++)
        {
            float skyline = 0.5f + Noise(x, 0, 8, w, seed) * 0.25f * (side ? 1.4f : 1f);
            for (int y = 0; y < h; y++)
            {
                float v = (y + 0.5f) / h;
                Color c;
                if (v < 0.45f) c = Color.Lerp(theme.Ground * 0.6f, theme.Ground, v / 0.45f);
                else if (v < skyline)
                {
                    c = Color.Lerp(theme.SkyHorizon, theme.Ground, 0.6f) * 0.55f;
                    if (theme.Night && Hash01((uint)(x / 2), (uint)(y / 2), seed) > 0.8f) c = theme.Glow;
                }
                else c = Color.Lerp(theme.SkyHorizon, theme.SkyTop, (v - skyline) / (1 - skyline));
                t.SetPixel(x, y, c.WithAlpha(1));
            }
        }
        t.Apply();
        return t;
    }
}
