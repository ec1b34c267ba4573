using System.Numerics;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// The fonts text meshes are drawn with: per engine font (null = the default Latin font) a set of
/// code points and glyph atlases baked at a few pixel sizes, and the laid-out texts (shaped, in visual
/// order) kept per text so a frame that draws the same texts lays nothing out again. Layout always
/// uses the atlas of <see cref="LayoutSize"/>, so a text's size does not depend on how large it is drawn.
/// Implements the engine's text measurer with the same layout the renderer draws.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    public const int LayoutSize = 64;
    static readonly int[] Sizes = [24, 32, 48, 64, 96, 128];
    const int MaxCachedLayouts = 4096;

    /// <summary>Files tried for text with no font of its own, in order.</summary>
    public static readonly string[] DefaultFontFiles = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf"];

    /// <summary>Printable ASCII and the Latin-1 letters plus the punctuation texts use.</summary>
    public static IReadOnlyCollection<int> LatinCodepoints { get; } = BuildLatin();

    static int[] BuildLatin()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 }) set.Add(c);
        return set.ToArray();
    }

    readonly record struct LayoutKey(string Text, bool Rich, float LineSpacing, TextAlignment Alignment, int FontSize, IReadOnlyList<Sprite>? Sprites);

    sealed class Face
    {
        public required Font? Source;
        public required Font Drawn;
        // The default font bakes the Latin letters up front; a game font bakes only what its texts need.
        public required HashSet<int> CodePoints;
        public int FontVersion = -1;
        public bool Dirty = true;
        public readonly Dictionary<int, ShapedFont> BySize = new();
        public readonly Dictionary<LayoutKey, TextLayout> Layouts = new();
        public readonly HashSet<int> ReportedMissing = new();
    }

    readonly Dictionary<Font, Face> faces = new(ReferenceEqualityComparer.Instance);
    Face? defaultFace;
    bool warnedFallback;

    /// <summary>The default font file found on this system, or null (Raylib's own font then stands in).</summary>
    public string? DefaultFontPath { get; } = SystemFonts.Find(DefaultFontFiles);

    Face FaceFor(Font? font)
    {
        if (font is null)
            return defaultFace ??= new Face { Source = null, Drawn = new Font("default", DefaultFontPath), CodePoints = new(LatinCodepoints) };
        if (!faces.TryGetValue(font, out var face))
        {
            face = new Face { Source = font, Drawn = Drawable(font), CodePoints = new() { ' ' } };
            faces[font] = face;
        }
        if (face.FontVersion != font.Version)
        {
            face.FontVersion = font.Version;
            foreach (int cp in font.CodePoints) Add(face, cp);
        }
        return face;
    }

    // A font set names its files; a font named only by family is found among the system's fonts.
    Font Drawable(Font font)
    {
        if (font.Fallbacks.Count > 0 || (!string.IsNullOrEmpty(font.FilePath) && File.Exists(font.FilePath))) return font;
        return new Font(font.Name, ResolvePath(font), font.BaseSize);
    }

    string? ResolvePath(Font font)
    {
        // "DejaVu Sans" is DejaVuSans.ttf; "DejaVu Sans Bold" is DejaVuSans-Bold.ttf.
        string[] words = font.FamilyName.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string compact = string.Concat(words);
        var names = new List<string>();
        foreach (string ext in new[] { ".ttf", ".otf", ".ttc" })
        {
            names.Add(compact + ext);
            names.Add(compact + "-Regular" + ext);
            if (words.Length > 1) names.Add(string.Concat(words[..^1]) + "-" + words[^1] + ext);
        }
        return SystemFonts.Find([.. names]) ?? DefaultFontPath;
    }

    /// <summary>Adds the characters of <paramref name="text"/> so the next bake includes them.</summary>
    static void Require(Face face, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            Add(face, cp);
        }
    }

    // With a character come the glyphs layout may turn it into: Arabic joined forms, Thai sara am's halves.
    static void Add(Face face, int cp)
    {
        if (cp < 0x20 || !face.CodePoints.Add(cp)) return;
        face.Dirty = true;
        if (cp is >= 0x0621 and <= 0x06FF)
        {
            ArabicShaper.AddFormsOf(cp, face.CodePoints);
        }
        else if (cp == CombiningMarks.ThaiSaraAm)
        {
            face.CodePoints.Add(CombiningMarks.ThaiNikhahit);
            face.CodePoints.Add(CombiningMarks.ThaiSaraAa);
        }
    }

    ShapedFont Atlas(Face face, int size)
    {
        if (face.Dirty)
        {
            foreach (var f in face.BySize.Values) f.Dispose();
            face.BySize.Clear();
            face.Layouts.Clear();
            face.Dirty = false;
        }
        if (!face.BySize.TryGetValue(size, out var glyphs))
        {
            glyphs = ShapedFont.Load(face.Drawn, face.CodePoints, size);
            face.BySize[size] = glyphs;
            if (glyphs.IsBuiltIn && !warnedFallback)
            {
                warnedFallback = true;
                Log.Warning(face.Drawn.FilePath is null
                    ? "No system font found (install fonts-dejavu-core); using the built-in font"
                    : $"Font {face.Drawn.FilePath} could not be loaded; using the built-in font");
            }
        }
        return glyphs;
    }

    static int SizeFor(float pixels)
    {
        foreach (int s in Sizes)
            if (s >= pixels) return s;
        return Sizes[^1];
    }

    /// <summary>The text mesh laid out on the layout-size atlas, from the cache when it was laid out before.</summary>
    TextLayout LayoutOf(Face face, TextMesh text, out ShapedFont layoutFont)
    {
        string s = text.Text ?? "";
        Require(face, s);
        layoutFont = Atlas(face, LayoutSize);
        var key = new LayoutKey(s, text.RichText, text.LineSpacing, text.Alignment, text.EffectiveFontSize, text.InlineSprites);
        if (face.Layouts.TryGetValue(key, out var cached)) return cached;
        if (face.Layouts.Count >= MaxCachedLayouts) face.Layouts.Clear();
        var sprites = text.InlineSprites;
        var layout = TextLayout.Build(s, layoutFont, text.EffectiveFontSize, text.RichText, text.LineSpacing, text.Alignment,
            sprites.Length == 0 ? null : i => i < sprites.Length && sprites[i] is { } sp && sp.Rect.Height > 0 ? sp.Rect.Width / sp.Rect.Height : 1f);
        face.Layouts[key] = layout;
        if (layout.Missing.Count > 0) ReportMissing(face, layout.Missing);
        return layout;
    }

    // One line per text that brings characters not reported before, however many there are.
    static void ReportMissing(Face face, IReadOnlyList<int> missing)
    {
        var fresh = missing.Where(face.ReportedMissing.Add).ToList();
        if (fresh.Count == 0) return;
        string shown = string.Join(" ", fresh.Take(8).Select(cp => $"U+{cp:X4}")) + (fresh.Count > 8 ? $" and {fresh.Count - 8} more" : "");
        Log.Warning($"[Fonts] no installed font of \"{face.Drawn.Name}\" has {shown}; shown as missing-glyph boxes");
    }

    public Vector2 Measure(TextMesh text)
    {
        var face = FaceFor(text.Font);
        var layout = LayoutOf(face, text, out var font);
        float k = text.EmSize / font.LineHeight;
        return new Vector2(layout.Width * k, layout.Height * k);
    }

    /// <summary>The text mesh's layout, for checks of what is drawn: glyphs in layout-atlas pixels.</summary>
    public TextLayout LayoutFor(TextMesh text) => LayoutOf(FaceFor(text.Font), text, out _);

    /// <summary>
    /// One glyph or inline sprite to draw: its local-space box (y up), its atlas rectangle in pixels
    /// (none for a sprite), the colour a tag gave it and the inline sprite index (-1 for a glyph).
    /// </summary>
    public readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1,
        Color? Colour = null, int Sprite = -1);

    /// <summary>
    /// Lays out a text mesh for drawing at about <paramref name="pixelsPerEm"/> screen pixels per em:
    /// the atlas to bind and the glyph quads in the mesh's local space.
    /// </summary>
    public ShapedFont Layout(TextMesh text, float pixelsPerEm, List<GlyphQuad> quads)
    {
        quads.Clear();
        var face = FaceFor(text.Font);
        var layout = LayoutOf(face, text, out var layoutFont);
        var draw = Atlas(face, SizeFor(pixelsPerEm));
        float k = text.EmSize / layoutFont.LineHeight;
        // Padding of the drawing atlas, in layout pixels, so filtered edges are not cut off.
        float pad = ShapedFont.Padding * layoutFont.LineHeight / Math.Max(1f, draw.LineHeight);
        var s = new Vector2(layout.Width * k, layout.Height * k);
        int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
        float left = col switch { 0 => 0f, 1 => -s.X / 2f, _ => -s.X };
        float top = row switch { 0 => 0f, 1 => s.Y / 2f, _ => s.Y };
        var laid = layout.Glyphs;
        for (int i = 0; i < laid.Count; i++) // by index: no enumerator to allocate every frame
        {
            var g = laid[i];
            if (g.Sprite >= 0)
            {
                quads.Add(new GlyphQuad(left + g.X * k, top - (g.Y + g.Height) * k, left + (g.X + g.Width) * k, top - g.Y * k, 0, 0, 1, 1, g.Color, g.Sprite));
                continue;
            }
            // Spaces have no ink; drawing their tall empty cell would only pick up filtering fringes.
            if (g.CodePoint <= 0xFFFF && char.IsWhiteSpace((char)g.CodePoint)) continue;
            var rec = draw.AtlasRect(g.CodePoint);
            if (rec.Width <= 0 || rec.Height <= 0 || g.Width <= 0) continue;
            quads.Add(new GlyphQuad(left + (g.X - pad) * k, top - (g.Y + g.Height + pad) * k, left + (g.X + g.Width + pad) * k, top - (g.Y - pad) * k,
                rec.X - ShapedFont.Padding, rec.Y + rec.Height + ShapedFont.Padding, rec.X + rec.Width + ShapedFont.Padding, rec.Y - ShapedFont.Padding,
                g.Color));
        }
        return draw;
    }

    public void Dispose()
    {
        foreach (var face in faces.Values.Append(defaultFace))
            if (face is not null)
                foreach (var f in face.BySize.Values) f.Dispose();
        faces.Clear();
        defaultFace = null;
    }
}
