using Raylib_cs;
using Font = Dragstrip.Engine.Text.Font;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// An engine font (one face or a set with fallbacks) rasterised at one pixel size into one atlas:
/// each code point is drawn by the first face that has it, every face scaled to the same em and moved
/// to the same baseline. Implements the glyph source that <see cref="TextLayout"/> places. With no
/// readable face at all, Raylib's built-in font stands in.
/// </summary>
public sealed unsafe class ShapedFont : IGlyphSource, IDisposable
{
    public const int Padding = 2;

    readonly Dictionary<int, (Rectangle Rec, GlyphMetrics Metrics)> glyphs = new();
    bool disposed;

    ShapedFont(int pixelSize) => PixelSize = pixelSize;

    public int PixelSize { get; }
    public Raylib_cs.Texture2D Texture { get; private set; }
    public float LineHeight { get; private set; }
    public float Baseline { get; private set; }

    /// <summary>The built-in font stands in because no face could be read.</summary>
    public bool IsBuiltIn { get; private set; }

    /// <summary>Code points that no face of the font has, drawn as the missing-glyph box.</summary>
    public IReadOnlyList<int> Missing { get; private set; } = Array.Empty<int>();

    public bool TryGetGlyph(int codePoint, out GlyphMetrics glyph)
    {
        if (glyphs.TryGetValue(codePoint, out var g))
        {
            glyph = g.Metrics;
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>The glyph's rectangle in the atlas (without padding).</summary>
    public Rectangle AtlasRect(int codePoint) => glyphs.TryGetValue(codePoint, out var g) ? g.Rec : default;

    public static ShapedFont Load(Font font, IEnumerable<int> codePoints, int pixelSize)
    {
        var result = new ShapedFont(pixelSize);
        var missing = new List<int>();
        var assignment = FontFaces.Assign(font, codePoints, missing);
        result.Missing = missing;
        if (assignment.Count == 0 || !result.Bake(assignment, pixelSize))
        {
            result.Missing = Array.Empty<int>();
            result.UseBuiltIn();
        }
        return result;
    }

    bool Bake(List<(FontFace Face, List<int> CodePoints)> assignment, int pixelSize)
    {
        var primary = FontFaces.Tables(assignment[0].Face)!;
        float primaryHeight = Math.Max(1, primary.Ascender - primary.Descender);
        float pixelsPerUnit = pixelSize / primaryHeight; // of the primary face
        float ppem = pixelsPerUnit * primary.UnitsPerEm;
        LineHeight = pixelSize;
        Baseline = primary.Ascender * pixelsPerUnit;

        var loaded = new List<(IntPtr Glyphs, int Count)>();
        var all = new List<GlyphInfo>();
        var shifts = new List<int>();
        var missingBox = new HashSet<int>(Missing);
        int boxes = 0;
        try
        {
            foreach (var (face, cps) in assignment)
            {
                if (cps.Count == 0) continue;
                var tables = FontFaces.Tables(face)!;
                // A file that cannot be read was reported once; its characters are left out.
                if (FontFiles.Face(face) is not var (data, dataLength)) continue;
                float height = Math.Max(1, tables.Ascender - tables.Descender);
                // Raylib sizes a face by its ascender-to-descender height; pick the size that gives the primary's em.
                int size = Math.Max(1, (int)MathF.Round(ppem * height / tables.UnitsPerEm));
                int shift = (int)MathF.Round(Baseline - tables.Ascender * size / height);
                var arr = cps.ToArray();
                GlyphInfo* info;
                // Raylib warns of every glyph taller than the size (accented capitals): they are
                // packed whole and placed by their own offsets, so that is no fault here.
                RL.SetTraceLogLevel(TraceLogLevel.Error);
                try
                {
                    fixed (int* c = arr)
                        info = RL.LoadFontData((byte*)data, dataLength, size, c, arr.Length, FontType.Default);
                }
                finally
                {
                    RL.SetTraceLogLevel(DesktopHost.RaylibLogLevel);
                }
                if (info == null)
                {
                    Log.Warning($"[Fonts] {face.FilePath} could not be rasterised");
                    continue;
                }
                loaded.Add(((IntPtr)info, arr.Length));
                for (int i = 0; i < arr.Length; i++)
                {
                    all.Add(info[i]);
                    shifts.Add(shift);
                }
            }
            // What no face has shows as a crossed-out box, so a missing glyph is seen rather than silently dropped.
            foreach (int cp in Missing)
            {
                all.Add(MissingBox(cp, ppem));
                shifts.Add(0);
                boxes++;
            }
            if (all.Count == 0) return false;
            var infos = all.ToArray();
            var atlas = PackAtlas(infos, out var recs);
            Texture = RL.LoadTextureFromImage(atlas);
            RL.UnloadImage(atlas);
            RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
            for (int i = 0; i < infos.Length; i++)
            {
                var g = infos[i];
                var rec = recs[i];
                glyphs.TryAdd(g.Value, (rec, new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY + shifts[i], rec.Width, rec.Height,
                    missingBox.Contains(g.Value))));
            }
            return true;
        }
        finally
        {
            foreach (var (ptr, count) in loaded) RL.UnloadFontData((GlyphInfo*)ptr, count);
            for (int i = all.Count - boxes; i < all.Count; i++) RL.MemFree(all[i].Image.Data);
        }
    }

    /// <summary>
    /// Packs the glyph bitmaps into one white-on-transparent atlas (grey and alpha: the grey is always white,
    /// so it draws as white RGBA would in half the memory). Raylib's own packer sizes its atlas from
    /// an estimate that few large glyphs overflow (it then drops them), so rows are laid out here and the
    /// atlas grows until everything fits.
    /// </summary>
    internal static Image PackAtlas(GlyphInfo[] infos, out Rectangle[] recs)
    {
        recs = new Rectangle[infos.Length];
        var order = Enumerable.Range(0, infos.Length).OrderByDescending(i => infos[i].Image.Height).ToArray();
        long area = 0;
        int widest = 1;
        foreach (var g in infos)
        {
            area += (long)(g.Image.Width + 2 * Padding) * (g.Image.Height + 2 * Padding);
            widest = Math.Max(widest, g.Image.Width + 2 * Padding);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        int height = width / 2;
        while (!TryShelves(infos, order, width, height, recs))
        {
            if (height < width) height *= 2;
            else width *= 2;
        }

        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        new Span<byte>(pixels, width * height * 2).Clear();
        for (int i = 0; i < infos.Length; i++)
        {
            var img = infos[i].Image;
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    byte* d = pixels + ((oy + y) * width + ox + x) * 2;
                    d[0] = 255;
                    d[1] = src[y * img.Width + x];
                }
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    static bool TryShelves(GlyphInfo[] infos, int[] order, int width, int height, Rectangle[] recs)
    {
        int x = Padding, y = Padding, shelf = 0;
        foreach (int i in order)
        {
            int w = infos[i].Image.Width, h = infos[i].Image.Height;
            if (x + w + Padding > width)
            {
                x = Padding;
                y += shelf + 2 * Padding;
                shelf = 0;
            }
            if (y + h + Padding > height) return false;
            recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * Padding;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }

    /// <summary>The missing-glyph box: a crossed-out rectangle half an em wide, standing on the baseline.</summary>
    GlyphInfo MissingBox(int codePoint, float ppem)
    {
        int w = Math.Max(4, (int)MathF.Round(ppem * 0.5f)), h = Math.Max(6, (int)MathF.Round(ppem * 0.7f));
        int t = Math.Max(1, (int)MathF.Round(ppem / 14f));
        byte* pixels = (byte*)RL.MemAlloc((uint)(w * h));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Frame and both diagonals: a shape no letter of any script has.
                float d1 = MathF.Abs(x + 0.5f - (y + 0.5f) * w / h), d2 = MathF.Abs(w - x - 0.5f - (y + 0.5f) * w / h);
                bool ink = x < t || y < t || x >= w - t || y >= h - t || d1 < t * 0.6f || d2 < t * 0.6f;
                pixels[y * w + x] = ink ? (byte)255 : (byte)0;
            }
        return new GlyphInfo
        {
            Value = codePoint,
            OffsetX = (int)MathF.Round(ppem * 0.1f),
            OffsetY = (int)MathF.Round(Baseline) - h,
            AdvanceX = w + (int)MathF.Round(ppem * 0.2f),
            Image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    void UseBuiltIn()
    {
        IsBuiltIn = true;
        glyphs.Clear();
        var f = RL.GetFontDefault();
        Texture = f.Texture;
        LineHeight = f.BaseSize;
        Baseline = f.BaseSize * 0.8f;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var rec = f.Recs[i];
            float advance = g.AdvanceX > 0 ? g.AdvanceX : rec.Width + 1;
            glyphs.TryAdd(g.Value, (rec, new GlyphMetrics(advance, g.OffsetX, g.OffsetY, rec.Width, rec.Height)));
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsBuiltIn && Texture.Id != 0) RL.UnloadTexture(Texture);
    }
}
