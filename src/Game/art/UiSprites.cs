using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The plain shapes the screens are drawn with, made in code and registered under resource paths:
/// a white pixel to tint, a pill (a bar with round ends) and a vertical backdrop gradient.
/// </summary>
public static class UiSprites
{
    public const string WhitePath = "Sprites/UI/white";
    public const string PillPath = "Sprites/UI/pill";
    public const string BackdropPath = "Sprites/UI/backdrop";

    /// <summary>Height of the pill texture in pixels; its round ends are half of it wide.</summary>
    public const int PillHeight = 32;
    const int PillWidth = 256;

    public static void Register()
    {
        Resources.RegisterFactory(WhitePath, () => Sprite.Create(Texture2D.WhitePixel(), 1f, "white"));
        Resources.RegisterFactory(PillPath, () => Sprite.Create(Pill(PillWidth, PillHeight), 1f, "pill"));
        Resources.RegisterFactory(BackdropPath, () => Sprite.Create(
            VerticalGradient(256, Color.FromBytes(0x1B, 0x21, 0x30), Color.FromBytes(0x0A, 0x0C, 0x11)), 1f, "backdrop"));
    }

    /// <summary>A white bar with fully rounded ends, its edge smoothed over one pixel.</summary>
    public static Texture2D Pill(int width, int height)
    {
        var t = new Texture2D(width, height, "pill");
        float r = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Distance from the bar's centre line segment, measured at the pixel centre.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cx = Math.Clamp(p.X, r, width - r);
                float d = Vector2.Distance(p, new Vector2(cx, r));
                float alpha = Math.Clamp(r - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        t.FilterMode = FilterMode.Bilinear;
        t.Apply();
        return t;
    }

    /// <summary>A 1-pixel-wide strip from <paramref name="top"/> to <paramref name="bottom"/>, stretched as a backdrop.</summary>
    public static Texture2D VerticalGradient(int height, Color top, Color bottom)
    {
        var t = new Texture2D(1, height, "gradient");
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(bottom, top, y / (height - 1f)));
        t.Apply();
        return t;
    }
}
