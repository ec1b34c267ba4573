namespace Dragstrip.Game.Versus;

/// <summary>
/// The game's own player pictures: a driver's helmet on a round badge, in one of
/// <see cref="Count"/> looks picked from the avatar id, the same look for the same id on every machine.
/// </summary>
public static class VersusBuiltInAvatars
{
    public const int Size = 64;

    static readonly (Color back, Color helmet, Color stripe)[] Looks =
    {
        (new Color(0.16f, 0.33f, 0.62f), new Color(0.93f, 0.93f, 0.95f), new Color(0.86f, 0.20f, 0.18f)),
        (new Color(0.55f, 0.13f, 0.16f), new Color(0.98f, 0.80f, 0.22f), new Color(0.12f, 0.12f, 0.14f)),
        (new Color(0.12f, 0.45f, 0.30f), new Color(0.15f, 0.16f, 0.18f), new Color(0.40f, 0.90f, 0.55f)),
        (new Color(0.36f, 0.20f, 0.55f), new Color(0.95f, 0.55f, 0.15f), new Color(0.98f, 0.98f, 0.98f)),
        (new Color(0.20f, 0.22f, 0.26f), new Color(0.20f, 0.70f, 0.92f), new Color(0.98f, 0.86f, 0.25f)),
        (new Color(0.70f, 0.42f, 0.10f), new Color(0.22f, 0.24f, 0.55f), new Color(0.92f, 0.92f, 0.92f)),
        (new Color(0.08f, 0.50f, 0.55f), new Color(0.90f, 0.25f, 0.45f), new Color(0.15f, 0.15f, 0.18f)),
        (new Color(0.42f, 0.44f, 0.10f), new Color(0.85f, 0.85f, 0.80f), new Color(0.20f, 0.40f, 0.85f)),
    };

    public static int Count => Looks.Length;

    /// <summary>Which look an id gets: a hash of its characters that does not change between runs.</summary>
    public static int LookOf(string avatarId)
    {
        uint h = 2166136261;
        foreach (char c in avatarId) h = (h ^ c) * 16777619;
        return (int)(h % (uint)Looks.Length);
    }

    /// <summary>A new texture of the id's picture (the caller owns it).</summary>
    public static Texture2D Paint(string avatarId, string name)
    {
        var (back, helmet, stripe) = Looks[LookOf(avatarId)];
        var rgba = new byte[Size * Size * 4];
        const float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // y counts down from the top row, as the pixels are stored.
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                Color px = Color.Clear;
                if (r <= c)
                {
                    px = Color.Lerp(back, (back * 0.6f).WithAlpha(1f), y / (float)Size);
                    float hx = dx / 21f, hy = (dy - 4f) / 22f;
                    bool inHelmet = hx * hx + hy * hy <= 1f && dy < 20f;
                    if (inHelmet)
                    {
                        px = helmet;
                        if (MathF.Abs(dx) < 4f && dy < -2f) px = stripe;
                        if (dy > 0f && dy < 9f && dx > -14f && dx < 19f) px = new Color(0.08f, 0.09f, 0.12f);
                    }
                    if (r > c - 2f) px = Color.Lerp(px, Color.White, 0.55f);
                }
                int o = (y * Size + x) * 4;
                rgba[o] = (byte)(Math.Clamp(px.R, 0f, 1f) * 255f);
                rgba[o + 1] = (byte)(Math.Clamp(px.G, 0f, 1f) * 255f);
                rgba[o + 2] = (byte)(Math.Clamp(px.B, 0f, 1f) * 255f);
                rgba[o + 3] = (byte)(Math.Clamp(px.A, 0f, 1f) * 255f);
            }
        return new Texture2D(Size, Size, rgba, name);
    }
}
