using System.Runtime.InteropServices;

namespace Dragstrip.Engine.Text;

/// <summary>
/// A text laid out for drawing: rich-text tags read, Thai vowels split, Arabic letters joined, each
/// line put in visual order (right-to-left runs reversed), glyphs placed with combining marks on their
/// base letters, and lines aligned. Lengths are pixels of the glyph source at its loaded size; one line
/// at scale 1 is <see cref="IGlyphSource.LineHeight"/> high.
/// </summary>
public sealed class TextLayout
{
    // Scratch lists reused by every layout (layouts are built on the main thread only).
    private static readonly List<StyledCodePoint> styled = new();
    private static readonly List<int> lineCps = new();
    private static readonly List<int> stage = new();
    private static readonly List<int> stageSource = new();
    private static readonly List<int> shaped = new();
    private static readonly List<int> shapedSource = new();

    private readonly List<LaidOutGlyph> glyphs = new();
    private readonly List<float> lineWidths = new();
    private readonly List<bool> lineRtl = new();

    private TextLayout() { }

    public IReadOnlyList<LaidOutGlyph> Glyphs => glyphs;
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => lineWidths.Count;

    /// <summary>Whether each line reads right to left (its first strong letter is Arabic or Hebrew).</summary>
    public IReadOnlyList<bool> LineRightToLeft => lineRtl;

    /// <summary>Glyphs drawn as the missing-glyph box because no font of the set has them.</summary>
    public int MissingCount { get; private set; }

    /// <summary>The code points no font had, in order of appearance, each once.</summary>
    public IReadOnlyList<int> Missing => missing;

    private readonly List<int> missing = new();

    /// <summary>
    /// Lays out <paramref name="text"/>. <paramref name="fontSize"/> is the size tags are relative to;
    /// <paramref name="spriteAspect"/> gives an inline sprite's width over its height (1 when absent).
    /// </summary>
    public static TextLayout Build(string text, IGlyphSource font, float fontSize, bool richText,
        float lineSpacing = 1f, TextAlignment alignment = TextAlignment.Left, Func<int, float>? spriteAspect = null)
    {
        var layout = new TextLayout();
        styled.Clear();
        RichTextParser.Parse(text ?? "", richText, fontSize, styled);
        if (fontSize <= 0) fontSize = 1;
        var y = 0f;
        var start = 0;
        for (var i = 0; i <= styled.Count; i++)
        {
            if (i < styled.Count && styled[i].CodePoint != '\n') continue;
            var lineHeight = layout.LayoutLine(i - start, start, font, fontSize, y, spriteAspect);
            y += lineHeight * (layout.lineWidths.Count == 1 ? 1f : lineSpacing);
            start = i + 1;
        }
        layout.Height = y;
        layout.Align(alignment);
        return layout;
    }

    // Lays out styled[start .. start+count) as one line whose top is at y; returns the line's height.
    private float LayoutLine(int count, int start, IGlyphSource font, float fontSize, float top, Func<int, float>? spriteAspect)
    {
        lineCps.Clear();
        for (var k = 0; k < count; k++) lineCps.Add(styled[start + k].CodePoint);

        // Thai sara am split, then Arabic joining; both keep the index of the styled code point each came from.
        stage.Clear(); stageSource.Clear();
        CombiningMarks.SplitThai(CollectionsMarshal.AsSpan(lineCps), stage, stageSource);
        shaped.Clear(); shapedSource.Clear();
        var stageSpan = CollectionsMarshal.AsSpan(stage);
        if (ArabicShaper.NeedsShaping(stageSpan))
        {
            ArabicShaper.Shape(stageSpan, shaped, shapedSource);
            for (var k = 0; k < shapedSource.Count; k++) shapedSource[k] = stageSource[shapedSource[k]];
        }
        else
        {
            shaped.AddRange(stage);
            shapedSource.AddRange(stageSource);
        }

        var n = shaped.Count;
        var shapedSpan = CollectionsMarshal.AsSpan(shaped);
        Span<int> order = n <= 256 ? stackalloc int[n] : new int[n];
        Span<bool> rtl = n <= 256 ? stackalloc bool[n] : new bool[n];
        var lineIsRtl = false;
        if (BidiText.HasRightToLeft(shapedSpan)) lineIsRtl = BidiText.Reorder(shapedSpan, order, rtl);
        else
            for (var k = 0; k < n; k++) { order[k] = k; rtl[k] = false; }

        // Height and baseline of the line: the tallest size on it (scale 1 for an empty line).
        var maxScale = n == 0 ? ScaleOf(count > 0 ? styled[start].SizeDelta : 0f, fontSize) : 0f;
        for (var k = 0; k < n; k++) maxScale = Math.Max(maxScale, ScaleOf(styled[start + shapedSource[k]].SizeDelta, fontSize));
        var lineHeight = font.LineHeight * maxScale;
        var baseline = top + font.Baseline * maxScale;

        var lineIndex = lineWidths.Count;
        var pen = 0f;
        // The base letter marks attach to: its box, where its pen started, its advance, and how far up
        // and down marks on it already reach.
        float baseX = 0, baseAdvance = 0, baseTop = 0, aboveTop = float.NaN, belowBottom = float.NaN;
        var baseCp = -1;
        for (var v = 0; v < n; v++)
        {
            var logical = order[v];
            var cp = shaped[logical];
            if (rtl[logical]) cp = BidiText.Mirror(cp);
            var style = styled[start + shapedSource[logical]];
            var scale = ScaleOf(style.SizeDelta, fontSize);
            var lineTopForSize = baseline - font.Baseline * scale;

            if (style.Sprite >= 0)
            {
                var h = font.LineHeight * scale * 0.9f;
                var w = h * (spriteAspect?.Invoke(style.Sprite) ?? 1f);
                glyphs.Add(new LaidOutGlyph(cp, style.Sprite, pen, lineTopForSize + font.LineHeight * scale * 0.05f, w, h, scale, style.Color, lineIndex));
                pen += w;
                baseCp = -1;
                continue;
            }

            if (!font.TryGetGlyph(cp, out var g) && !font.TryGetGlyph('?', out g)) continue;
            if (g.IsMissingBox)
            {
                MissingCount++;
                if (!missing.Contains(shaped[logical])) missing.Add(shaped[logical]);
            }
            var gw = g.Width * scale;
            var gh = g.Height * scale;
            var gy = lineTopForSize + g.OffsetY * scale;

            if (baseCp >= 0 && CombiningMarks.IsMark(cp))
            {
                // Designed zero-width marks carry their own offset onto the base: back from the pen after it
                // in left-to-right text, forward from the base's start in right-to-left fonts (which expect
                // the mark drawn first). Marks with an advance of their own are centred on the base.
                var gx = g.Advance != 0 ? baseX + (baseAdvance - gw) / 2f
                    : rtl[logical] ? baseX + g.OffsetX * scale : pen + g.OffsetX * scale;
                if (CombiningMarks.IsBelow(cp))
                {
                    if (!float.IsNaN(belowBottom) && gy < belowBottom + Gap(scale)) gy = belowBottom + Gap(scale);
                    belowBottom = gy + gh;
                }
                else
                {
                    // A mark above clears its letter (tall Thai letters: it moves left of the stroke
                    // instead) and a second one goes on top of the first.
                    var tall = CombiningMarks.IsThaiTallConsonant(baseCp);
                    if (tall && float.IsNaN(aboveTop)) gx -= baseAdvance * 0.3f;
                    var limit = !float.IsNaN(aboveTop) ? aboveTop : tall ? float.PositiveInfinity : baseTop;
                    if (gy + gh > limit - Gap(scale)) gy = limit - Gap(scale) - gh;
                    aboveTop = float.IsNaN(aboveTop) ? gy : Math.Min(aboveTop, gy);
                }
                glyphs.Add(new LaidOutGlyph(cp, -1, gx, gy, gw, gh, scale, style.Color, lineIndex));
                continue;
            }

            var x = pen + g.OffsetX * scale;
            glyphs.Add(new LaidOutGlyph(cp, -1, x, gy, gw, gh, scale, style.Color, lineIndex));
            baseCp = cp;
            baseX = pen;
            baseAdvance = g.Advance * scale;
            baseTop = gy;
            aboveTop = float.NaN;
            belowBottom = float.NaN;
            pen += g.Advance * scale;
        }
        lineWidths.Add(pen);
        lineRtl.Add(lineIsRtl);
        return lineHeight;
    }

    private static float Gap(float scale) => 1.5f * scale;

    private static float ScaleOf(float sizeDelta, float fontSize) => Math.Max(0.05f, (fontSize + sizeDelta) / fontSize);

    // Lines line up inside the widest: a left-aligned right-to-left line starts at the right edge.
    private void Align(TextAlignment alignment)
    {
        Width = 0;
        foreach (var w in lineWidths) Width = Math.Max(Width, w);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var spare = Width - lineWidths[g.Line];
            var shift = alignment switch
            {
                TextAlignment.Center => spare / 2f,
                TextAlignment.Right => spare,
                _ => lineRtl[g.Line] ? spare : 0f,
            };
            if (shift != 0) glyphs[i] = g with { X = g.X + shift };
        }
    }

    /// <summary>The width of one laid-out line.</summary>
    public float LineWidth(int line) => lineWidths[line];
}
