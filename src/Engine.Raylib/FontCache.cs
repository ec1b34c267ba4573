using System.Numerics;
using System.Text.RegularExpressions;
using RlFont = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// The fonts text meshes are drawn with: per engine font (null = the default Latin font) a set of
/// code points and glyph atlases baked at a few pixel sizes. Layout always uses the atlas of
/// <see cref="LayoutSize"/>, so a text's size does not depend on how large it is drawn.
/// Implements the engine's text measurer with the same layout the renderer draws.
/// </summary>
public sealed partial class FontCache : ITextMeasurer, IDisposable
{
    public const int LayoutSize = 64;
    static readonly int[] Sizes = [24, 32, 48, 64, 96, 128];

    /// <summary>Files tried for text with no font of its own, in order.</summary>
    public static readonly string[] DefaultFontFiles = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf"];

    sealed class Face
    {
        public required string? Path;
        public readonly HashSet<int> CodePoints = new(GlyphFont.LatinCodepoints);
        public int FontVersion = -1;
        public bool Dirty = true;
        public readonly Dictionary<int, GlyphFont> BySize = new();
        public readonly Dictionary<int, float> Advances = new();
    }

    readonly Dictionary<Font, Face> faces = new(ReferenceEqualityComparer.Instance);
    Face? defaultFace;
    bool warnedFallback;

    /// <summary>The default font file found on this system, or null (Raylib's own font then stands in).</summary>
    public string? DefaultFontPath { get; } = SystemFonts.Find(DefaultFontFiles);

    Face FaceFor(Font? font)
    {
        if (font is null) return defaultFace ??= new Face { Path = DefaultFontPath };
        if (!faces.TryGetValue(font, out var face))
        {
            face = new Face { Path = ResolvePath(font) };
            faces[font] = face;
        }
        if (face.FontVersion != font.Version)
        {
            face.FontVersion = font.Version;
            foreach (int cp in font.CodePoints)
                if (face.CodePoints.Add(cp)) face.Dirty = true;
        }
        return face;
    }

    string? ResolvePath(Font font)
    {
        if (!string.IsNullOrEmpty(font.FilePath) && File.Exists(font.FilePath)) return font.FilePath;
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
    void Require(Face face, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            if (cp >= 0x20 && face.CodePoints.Add(cp)) face.Dirty = true;
        }
    }

    GlyphFont Atlas(Face face, int size)
    {
        if (face.Dirty)
        {
            foreach (var f in face.BySize.Values) f.Dispose();
            face.BySize.Clear();
            face.Advances.Clear();
            face.Dirty = false;
        }
        if (!face.BySize.TryGetValue(size, out var glyphs))
        {
            glyphs = GlyphFont.Load(face.Path, face.CodePoints, size);
            face.BySize[size] = glyphs;
            if (glyphs.IsFallback && !warnedFallback)
            {
                warnedFallback = true;
                Log.Warning(face.Path is null
                    ? "No system font found (install fonts-dejavu-core); using the built-in font"
                    : $"Font {face.Path} could not be loaded; using the built-in font");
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

    [GeneratedRegex(@"</?(b|i|u|s|color|size|sprite|alpha|mark)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex MarkupTags();

    /// <summary>The characters a text mesh shows (markup tags removed when it uses rich text).</summary>
    public static string VisibleText(TextMesh text)
    {
        string s = text.Text ?? "";
        return text.RichText ? MarkupTags().Replace(s, "") : s;
    }

    unsafe float Advance(Face face, GlyphFont layout, int cp)
    {
        if (face.Advances.TryGetValue(cp, out float a)) return a;
        RlFont f = layout.Font;
        int index = RL.GetGlyphIndex(f, cp);
        a = f.Glyphs[index].AdvanceX > 0 ? f.Glyphs[index].AdvanceX : f.Recs[index].Width + f.Glyphs[index].OffsetX;
        a /= f.BaseSize;
        face.Advances[cp] = a;
        return a;
    }

    /// <summary>Width of one line in ems.</summary>
    float LineWidth(Face face, GlyphFont layout, string line)
    {
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = char.IsSurrogatePair(line, i) ? char.ConvertToUtf32(line, i++) : line[i];
            w += Advance(face, layout, cp);
        }
        return w;
    }

    public Vector2 Measure(TextMesh text)
    {
        string s = VisibleText(text);
        var face = FaceFor(text.Font);
        Require(face, s);
        var layout = Atlas(face, LayoutSize);
        float em = text.EmSize, widest = 0;
        string[] lines = s.Split('\n');
        foreach (string line in lines) widest = Math.Max(widest, LineWidth(face, layout, line));
        return new Vector2(widest * em, (1 + (lines.Length - 1) * text.LineSpacing) * em);
    }

    /// <summary>One glyph to draw: its local-space box (y up) and its atlas rectangle in pixels.</summary>
    public readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

    /// <summary>
    /// Lays out a text mesh for drawing at about <paramref name="pixelsPerEm"/> screen pixels per em:
    /// the atlas to bind and the glyph quads in the mesh's local space.
    /// </summary>
    public unsafe GlyphFont Layout(TextMesh text, float pixelsPerEm, List<GlyphQuad> quads)
    {
        quads.Clear();
        string s = VisibleText(text);
        var face = FaceFor(text.Font);
        Require(face, s);
        var layout = Atlas(face, LayoutSize);
        var draw = Atlas(face, SizeFor(pixelsPerEm));
        RlFont f = draw.Font;
        float em = text.EmSize;
        float scale = em / f.BaseSize, pad = f.GlyphPadding;
        var bounds = text.LocalBounds;
        float blockMinX = bounds.Min.X, blockWidth = bounds.Size.X, top = bounds.Max.Y;

        string[] lines = s.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            string line = lines[li];
            float lineWidth = LineWidth(face, layout, line) * em;
            float x = text.Alignment switch
            {
                TextAlignment.Center => blockMinX + (blockWidth - lineWidth) / 2f,
                TextAlignment.Right => blockMinX + blockWidth - lineWidth,
                _ => blockMinX,
            };
            float lineTop = top - li * em * text.LineSpacing;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = char.IsSurrogatePair(line, i) ? char.ConvertToUtf32(line, i++) : line[i];
                int index = RL.GetGlyphIndex(f, cp);
                var rec = f.Recs[index];
                var g = f.Glyphs[index];
                if (cp != ' ' && cp != '\t' && rec.Width > 0)
                {
                    float x0 = x + (g.OffsetX - pad) * scale;
                    float y1 = lineTop - (g.OffsetY - pad) * scale;
                    quads.Add(new GlyphQuad(x0, y1 - (rec.Height + 2 * pad) * scale, x0 + (rec.Width + 2 * pad) * scale, y1,
                        rec.X - pad, rec.Y + rec.Height + pad, rec.X + rec.Width + pad, rec.Y - pad));
                }
                x += Advance(face, layout, cp) * em;
            }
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
