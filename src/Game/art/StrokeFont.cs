/*
 * Turns text into a single Shape made of strokes. The glyph table is parsed once, when the class
 * is initialised, into number arrays with a width for each glyph. Measure and Layout both step
 * along the text with Advance, so the width used for alignment agrees with where the glyphs land.
 * Grid units become output units by a factor of capHeight / 6, as capitals are 6 units tall.
 */
namespace Dragstrip.Game.Art;

/// <summary>
/// The game's own capital letters for lettering inside pictures (name plates, tier numbers, labels):
/// each glyph is a few round-ended strokes on a 4 x 6 grid, y down. Lower case is drawn as capitals.
/// </summary>
public static class StrokeFont
{
    // Strokes separated by ';', points "x,y" separated by spaces.
    [KeptAcrossResets("a constant table")]
    static readonly Dictionary<char, string> glyphs = new()
    {
        ['A'] = "0,6 0,2 1,0 3,0 4,2 4,6;0,3.4 4,3.4",
        ['B'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3;0,0 3,0 3.7,0.7 3.7,2.3 3,3",
        ['C'] = "4,0.8 3.2,0 0.8,0 0,0.8 0,5.2 0.8,6 3.2,6 4,5.2",
        ['D'] = "0,0 0,6 2.6,6 4,4.6 4,1.4 2.6,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6;0,3 3,3",
        ['F'] = "4,0 0,0 0,6;0,3 3,3",
        ['G'] = "4,0.8 3.2,0 0.8,0 0,0.8 0,5.2 0.8,6 3.2,6 4,5.2 4,3.4 2.2,3.4",
        ['H'] = "0,0 0,6;4,0 4,6;0,3 4,3",
        ['I'] = "0,0 0,6",
        ['J'] = "4,0 4,5.2 3.2,6 0.8,6 0,5.2",
        ['K'] = "0,0 0,6;4,0 0,3.6;1.3,2.8 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "0.8,0 3.2,0 4,0.8 4,5.2 3.2,6 0.8,6 0,5.2 0,0.8 0.8,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2.2 3,3.2 0,3.2",
        ['Q'] = "0.8,0 3.2,0 4,0.8 4,5.2 3.2,6 0.8,6 0,5.2 0,0.8 0.8,0;2.6,4.4 4.2,6.2",
        ['R'] = "0,6 0,0 3,0 4,1 4,2.2 3,3.2 0,3.2;2,3.2 4,6",
        ['S'] = "4,0.8 3.2,0 0.8,0 0,0.8 0,2.2 0.8,3 3.2,3 4,3.8 4,5.2 3.2,6 0.8,6 0,5.2",
        ['T'] = "0,0 4,0;2,0 2,6",
        ['U'] = "0,0 0,5.2 0.8,6 3.2,6 4,5.2 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,2.6 3,6 4,0",
        ['X'] = "0,0 4,6;4,0 0,6",
        ['Y'] = "0,0 2,3 4,0;2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "0.8,0 3.2,0 4,0.8 4,5.2 3.2,6 0.8,6 0,5.2 0,0.8 0.8,0",
        ['1'] = "0,1.2 1.4,0 1.4,6",
        ['2'] = "0,0.9 0.9,0 3.1,0 4,0.9 4,2.3 0,6 4,6",
        ['3'] = "0,0.8 0.8,0 3.2,0 4,0.8 4,2.2 3.2,3 1.4,3;3.2,3 4,3.8 4,5.2 3.2,6 0.8,6 0,5.2",
        ['4'] = "3,6 3,0 0,4.2 4,4.2",
        ['5'] = "4,0 0.3,0 0,2.8 3.2,2.8 4,3.6 4,5.2 3.2,6 0.8,6 0,5.2",
        ['6'] = "3.6,0 1.6,0 0,1.8 0,5.2 0.8,6 3.2,6 4,5.2 4,3.8 3.2,3 0,3",
        ['7'] = "0,0 4,0 1.4,6",
        ['8'] = "0.8,0 3.2,0 3.8,0.7 3.8,2.3 3.2,3 0.8,3 0.2,2.3 0.2,0.7 0.8,0;0.8,3 3.2,3 4,3.8 4,5.2 3.2,6 0.8,6 0,5.2 0,3.8 0.8,3",
        ['9'] = "4,3 0.8,3 0,2.2 0,0.8 0.8,0 3.2,0 4,0.8 4,4.2 2.4,6 0.4,6",
        ['-'] = "0.4,3.2 3.2,3.2",
        ['+'] = "0.4,3.2 3.6,3.2;2,1.6 2,4.8",
        ['.'] = "0,5.9 0,6",
        [','] = "0.4,5.6 0,6.8",
        ['!'] = "0,0 0,4.2;0,5.9 0,6",
        ['?'] = "0,0.9 0.9,0 3.1,0 4,0.9 4,2 2,3.4 2,4.2;2,5.9 2,6",
        ['\''] = "0,0 0,1.6",
        ['%'] = "0,6 4,0;0.6,0.4 0.6,1.4;3.4,4.6 3.4,5.6",
        ['/'] = "0,6 3,0",
        [':'] = "0,1.8 0,1.9;0,5.9 0,6",
        ['x'] = "0.4,2 3.6,6;3.6,2 0.4,6",
    };

    /// <summary>
    /// Must stay below glyphs: static fields are initialised in textual order, and Parse would
    /// otherwise meet a null table.
    /// </summary>
    [KeptAcrossResets("glyphs parsed from the constant table")]
    static readonly Dictionary<char, (float[][] strokes, float width)> parsed = Parse();

    static Dictionary<char, (float[][], float)> Parse()
    {
        var result = new Dictionary<char, (float[][], float)>();
        foreach (var (c, text) in glyphs)
        {
            // Each stroke becomes one flat array x0, y0, x1, y1 and so on. The invariant culture
            // keeps "0.8" readable on systems that write decimals with a comma.
            var strokes = text.Split(';').Select(s => s.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .SelectMany(p => p.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture))).ToArray()).ToArray();
            // The width is the largest x, found at the even indexes: 4 for 'A', 1.4 for '1' and 0
            // for 'I', which is a single upright.
            float w = strokes.SelectMany(s => s.Where((_, i) => i % 2 == 0)).Max();
            result[c] = (strokes, w);
        }
        return result;
    }

    static (float[][] strokes, float width)? Glyph(char c)
    {
        // The exact character comes first so that 'x' finds its own small cross; other lower-case
        // letters fall through to their capitals.
        if (parsed.TryGetValue(c, out var g)) return g;
        if (parsed.TryGetValue(char.ToUpperInvariant(c), out g)) return g;
        return null;
    }

    /// <summary>Width of the text at a cap height (strokes' thickness not counted).</summary>
    public static float Measure(string text, float capHeight)
    {
        // Each glyph's advance includes the gap after it, so the last gap is taken off again. "AB"
        // at cap height 12 has unit 2: (5.5 + 5.5) * 2 - 3 = 19. Empty text would come out
        // negative, hence the floor at 0.
        float unit = capHeight / 6f, x = 0f;
        foreach (char c in text) x += Advance(c) * unit;
        return MathF.Max(0f, x - Gap * unit);
    }

    /// <summary>
    /// Space between glyphs, in grid units.
    /// </summary>
    const float Gap = 1.5f;

    /// <summary>
    /// Spaces and characters with no glyph move on by 2.6 units with no gap added, so an unknown
    /// character leaves a blank instead of failing.
    /// </summary>
    static float Advance(char c) => c == ' ' ? 2.6f : Glyph(c) is { } g ? g.width + Gap : 2.6f;

    /// <summary>The text as one shape, or null when it has nothing to draw.</summary>
    public static Shape? Layout(string text, float x, float y, float capHeight, float align, float weight)
    {
        // x is the anchor that align refers to: 0 starts the text there, 0.5 centres it and 1 ends
        // it there. y is the middle of the cap height, so the grid's top lies half a cap height
        // above it.
        float unit = capHeight / 6f;
        // weight is a share of the cap height, and small text is held at a thickness of 1: height
        // 5 at 0.16 would give only 0.8.
        float stroke = MathF.Max(1f, capHeight * weight);
        float cx = x - Measure(text, capHeight) * align;
        float top = y - capHeight / 2f;
        Shape? all = null;
        foreach (char c in text)
        {
            if (Glyph(c) is { } g)
                foreach (var s in g.strokes)
                {
                    // The parsed strokes are shared by later calls, so the placed points go into a
                    // new array.
                    var pts = new float[s.Length];
                    for (int i = 0; i < s.Length; i += 2)
                    {
                        pts[i] = cx + s[i] * unit;
                        pts[i + 1] = top + s[i + 1] * unit;
                    }
                    var line = Shape.Polyline(stroke, pts);
                    // Stays null until the first stroke, so text that is empty or holds only
                    // spaces and unknown characters returns null, which callers must check for.
                    all = all == null ? line : all.Union(line);
                }
            // Runs for characters without a glyph too, keeping the pen in step with Measure.
            cx += Advance(c) * unit;
        }
        return all;
    }
}
