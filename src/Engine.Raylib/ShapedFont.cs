using Raylib_cs;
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
        var primary = FontFaces.Load(assignment[0].Face)!.Value.Face;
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
                var (data, tables) = FontFaces.Load(face)!.Value;
                float height = Math.Max(1, tables.Ascender - tables.Descender);
                // Raylib sizes a face by its ascender-to-descender height; pick the size that gives the primary's em.
                int size = Math.Max(1, (int)MathF.Round(ppem * height / tables.UnitsPerEm));
                int shift = (int)MathF.Round(Baseline - tables.Ascender * size / height);
                var arr = cps.ToArray();
                GlyphInfo* info;
                fixed (byte* d = data)
                fixed (int* c = arr)
                    info = RL.LoadFontData(d, data.Length, size, c, arr.Length, FontType.Default);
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
            Rectangle* recs = null;
            Image atlas;
            fixed (GlyphInfo* p = infos)
                atlas = RL.GenImageFontAtlas(p, &recs, infos.Length, pixelSize, Padding, 0);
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
            RL.MemFree(recs);
            return true;
        }
        finally
        {
            foreach (var (ptr, count) in loaded) RL.UnloadFontData((GlyphInfo*)ptr, count);
            for (int i = all.Count - boxes; i < all.Count; i++) RL.MemFree(all[i].Image.Data);
        }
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
