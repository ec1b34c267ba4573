using System.IO.Compression;

namespace Dragstrip.Engine.Rendering;

/// <summary>
/// An RGBA image in memory. <see cref="Rgba"/> holds 4 bytes per pixel with the TOP row first (as image
/// files do); <see cref="SetPixel"/> and texture coordinates count y from the BOTTOM (v = 0 at the
/// bottom edge), so pixel (x, y) lives in row Height-1-y of <see cref="Rgba"/>.
/// Once its pixels are on the GPU, a backend may keep them deflated (<see cref="PackPixels"/>): most are
/// never read again, and flat art packs to a small share. <see cref="Rgba"/> inflates them when asked.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[]? rgba;
    // The pixels deflated (zlib) while the plain copy is let go.
    byte[]? packed;
    // Paints the pixels of a texture made before anything needs them, at most once: plain, or deflated when paintsPacked.
    Func<byte[]>? paint;
    bool paintsPacked;
    // The painter running on a worker (PaintInBackground); the pixels are taken from it, never painted twice.
    Task<byte[]>? painting;

    public Texture2D(int width, int height, string name = "") : base(width, height)
    {
        Name = name;
        rgba = new byte[width * height * 4];
    }

    /// <summary>A texture of pixels made elsewhere (top row first, 4 bytes per pixel), taken as they are, not copied.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "") : base(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Name = name;
        this.rgba = rgba;
    }

    Texture2D(int width, int height, string name, byte[] packed) : base(width, height)
    {
        Name = name;
        this.packed = packed;
    }

    Texture2D(int width, int height, string name, Func<byte[]> paint, bool paintsPacked) : base(width, height)
    {
        Name = name;
        this.paint = paint;
        this.paintsPacked = paintsPacked;
    }

    /// <summary>A texture whose pixels (top row first, 4 bytes per pixel) <paramref name="paint"/> makes when they are
    /// first needed (drawn or read): a screen's pictures that are never shown then cost nothing.</summary>
    public static Texture2D Deferred(int width, int height, Func<byte[]> paint, string name = "") => new(width, height, name, paint, false);

    /// <summary>As <see cref="Deferred"/>, with pixels that <paramref name="paintPacked"/> gives deflated (as
    /// <see cref="FromPacked"/> takes them): a picture painted and deflated elsewhere, or painted on the spot if it is not ready.</summary>
    public static Texture2D DeferredPacked(int width, int height, Func<byte[]> paintPacked, string name = "") => new(width, height, name, paintPacked, true);

    /// <summary>A texture of pixels kept deflated (the zlib format of <see cref="ZLibStream"/>, top row first, 4 bytes
    /// per pixel), taken as they are; they are checked when first inflated.</summary>
    public static Texture2D FromPacked(int width, int height, byte[] zlibRgba, string name = "") => new(width, height, name, zlibRgba);

    /// <summary>The pixels. A texture whose pixels were kept deflated inflates them here and keeps them plain
    /// from then on (until packed again).</summary>
    public byte[] Rgba
    {
        get
        {
            PaintIfDeferred();
            if (rgba is null)
            {
                var plain = new byte[Width * Height * 4];
                Inflate(packed!, plain);
                rgba = plain;
                packed = null;
            }
            return rgba;
        }
    }

    /// <summary>Whether the pixels of a deferred texture are still to be painted (nothing has drawn or read them yet).</summary>
    public bool PaintPending => paint is not null;

    /// <summary>Starts painting a deferred texture's pixels on a worker thread, so that the frame that first draws it
    /// need not wait for them; true once they can be taken at once (or there is nothing to paint). Painters touch only
    /// their own picture.</summary>
    public bool PaintInBackground()
    {
        if (paint is not { } painter) return true;
        painting ??= Task.Run(painter);
        return painting.IsCompleted;
    }

    // A deferred texture's pixels, made the first time anything needs them (or taken from the worker painting them).
    void PaintIfDeferred()
    {
        if (paint is not { } painter) return;
        var painted = painting is { } worker ? worker.GetAwaiter().GetResult() : painter();
        painting = null;
        if (paintsPacked) packed = painted;
        else
        {
            if (painted.Length != Width * Height * 4) throw new InvalidOperationException($"the pixels painted for {Name} do not match its size");
            rgba = painted;
        }
        paint = null;
    }

    /// <summary>Whether the pixels are held deflated only (a deferred texture is painted to tell).</summary>
    public bool PixelsPacked
    {
        get
        {
            PaintIfDeferred();
            return packed is not null;
        }
    }

    /// <summary>Bytes the pixels take in memory now (deflated or plain; none before a deferred texture is painted).</summary>
    public int PixelBytes => rgba?.Length ?? packed?.Length ?? 0;

    /// <summary>Writes the pixels (top row first) into the first Width×Height×4 bytes of <paramref name="destination"/>,
    /// without keeping a plain copy of pixels held deflated.</summary>
    public void CopyPixelsTo(Span<byte> destination)
    {
        var size = Width * Height * 4;
        if (destination.Length < size) throw new ArgumentException("the destination is smaller than the pixels", nameof(destination));
        PaintIfDeferred();
        if (packed is not null) Inflate(packed, destination[..size]);
        else Rgba.AsSpan().CopyTo(destination);
    }

    /// <summary>A plain copy of the pixels, leaving pixels held deflated as they are.</summary>
    public byte[] CopyPixels()
    {
        var copy = new byte[Width * Height * 4];
        CopyPixelsTo(copy);
        return copy;
    }

    /// <summary>Keeps the pixels deflated and lets go of the plain copy, for a texture whose pixels are uploaded
    /// and seldom read again. Changes nothing that is drawn (the version stays).</summary>
    public void PackPixels()
    {
        if (rgba is null) return;
        using var stream = new MemoryStream(rgba.Length / 16 + 64);
        using (var z = new ZLibStream(stream, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rgba);
        packed = stream.ToArray();
        rgba = null;
    }

    static void Inflate(byte[] zlib, Span<byte> destination)
    {
        using var z = new ZLibStream(new MemoryStream(zlib, writable: false), CompressionMode.Decompress);
        z.ReadExactly(destination);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = ((Height - 1 - y) * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        var px = Rgba;
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((Height - 1 - y) * Width + x) * 4;
        var px = Rgba;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = Rgba;
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    /// <summary>Marks the pixels changed (call after SetPixel/Fill/writing Rgba).</summary>
    public void Apply() => Version++;

    /// <summary>Replaces the image (top row first, 4 bytes per pixel).</summary>
    public void LoadRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        this.rgba = rgba;
        packed = null;
        paint = null;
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
