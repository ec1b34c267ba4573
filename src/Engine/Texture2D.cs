namespace Dragstrip.Engine;

/// <summary>
/// An RGBA image in memory. <see cref="Rgba"/> holds 4 bytes per pixel with the TOP row first (as image
/// files do); <see cref="SetPixel"/> and texture coordinates count y from the BOTTOM (v = 0 at the
/// bottom edge), so pixel (x, y) lives in row Height-1-y of <see cref="Rgba"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "") : base(width, height)
    {
        Name = name;
        Rgba = new byte[width * height * 4];
    }

    /// <summary>A texture of pixels made elsewhere (top row first, 4 bytes per pixel), taken as they are, not copied.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "") : base(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Name = name;
        Rgba = rgba;
    }

    public byte[] Rgba { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = ((Height - 1 - y) * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Rgba[i] = r; Rgba[i + 1] = g; Rgba[i + 2] = b; Rgba[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < Rgba.Length; i += 4) { Rgba[i] = r; Rgba[i + 1] = g; Rgba[i + 2] = b; Rgba[i + 3] = a; }
    }

    /// <summary>Marks the pixels changed (call after SetPixel/Fill/writing Rgba).</summary>
    public void Apply() => Version++;

    /// <summary>Replaces the image (top row first, 4 bytes per pixel).</summary>
    public void LoadRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }

    /// <summary>A 1×1 white texture, the stand-in for "no texture".</summary>
    public static Texture2D WhitePixel()
    {
        var t = new Texture2D(1, 1, "white");
        t.Fill(Color.White);
        t.Apply();
        return t;
    }
}
