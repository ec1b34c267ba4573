using System.Globalization;

namespace Dragstrip.Engine.Text;

/// <summary>
/// A small bidirectional reordering for one line: right-to-left runs (Arabic, Hebrew) are reversed,
/// numbers and Latin words inside them keep their left-to-right order, and spaces and punctuation
/// between runs follow their neighbours (or the line's direction when the neighbours disagree). The
/// line's direction is that of its first strong letter. Marks stay after their base letter, and
/// brackets in right-to-left runs are mirrored.
/// </summary>
public static class BidiText
{
    private enum Kind : byte { Left, Right, Number, Neutral, Mark }

    private static Kind KindOf(int c)
    {
        if (c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF)
        {
            if (c is >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.Number;
            if (ArabicShaper.IsTransparent(c) || c is >= 0x0591 and <= 0x05C7 && c != 0x05BE && c != 0x05C0 && c != 0x05C3 && c != 0x05C6)
                return Kind.Mark;
            if (c is 0x060C or 0x061B or 0x061F or 0x066B or 0x066C) return Kind.Neutral;
            return Kind.Right;
        }
        if (c is >= '0' and <= '9') return Kind.Number;
        if (c > 0xFFFF) return Kind.Left;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => Kind.Mark,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber => Kind.Left,
            _ => Kind.Neutral,
        };
    }

    /// <summary>The text has a right-to-left letter, so it needs <see cref="Reorder"/>.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<int> text)
    {
        foreach (var c in text)
            if (KindOf(c) == Kind.Right) return true;
        return false;
    }

    /// <summary>The direction of the first strong letter; false (left to right) when there is none.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<int> text)
    {
        foreach (var c in text)
        {
            var k = KindOf(c);
            if (k == Kind.Left) return false;
            if (k == Kind.Right) return true;
        }
        return false;
    }

    /// <summary>The mirrored form of a bracket drawn inside a right-to-left run.</summary>
    public static int Mirror(int c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        _ => c,
    };

    /// <summary>
    /// Fills <paramref name="visualOrder"/> (length = the line's) with the logical indices of the line's
    /// code points in drawing order, left to right, and <paramref name="rightToLeft"/> with whether each
    /// logical position lies in a right-to-left run (for mirroring). Returns the line's direction.
    /// </summary>
    public static bool Reorder(ReadOnlySpan<int> line, Span<int> visualOrder, Span<bool> rightToLeft)
    {
        var n = line.Length;
        var paragraphRtl = IsRightToLeft(line);
        Span<byte> levels = n <= 256 ? stackalloc byte[n] : new byte[n];
        Span<Kind> kinds = n <= 256 ? stackalloc Kind[n] : new Kind[n];

        // Marks take their base's kind; numbers count as right-to-left for the neutrals around them
        // when the last strong letter before them is right-to-left (else they simply join the Latin text).
        var lastStrongRtl = paragraphRtl;
        for (var i = 0; i < n; i++)
        {
            var k = KindOf(line[i]);
            if (k == Kind.Mark) k = i > 0 ? kinds[i - 1] : Kind.Neutral;
            if (k == Kind.Left) lastStrongRtl = false;
            else if (k == Kind.Right) lastStrongRtl = true;
            else if (k == Kind.Number && !lastStrongRtl && !paragraphRtl) k = Kind.Left;
            kinds[i] = k;
        }

        for (var i = 0; i < n;)
        {
            if (kinds[i] != Kind.Neutral)
            {
                levels[i] = LevelOf(kinds[i], paragraphRtl);
                i++;
                continue;
            }
            var end = i;
            while (end < n && kinds[end] == Kind.Neutral) end++;
            var before = i > 0 ? StrongRtl(kinds[i - 1]) : paragraphRtl;
            var after = end < n ? StrongRtl(kinds[end]) : paragraphRtl;
            var rtl = before == after ? before : paragraphRtl;
            var level = (byte)(rtl ? 1 : paragraphRtl ? 2 : 0);
            // Neutrals between two numbers of a left-to-right run inside right-to-left text stay with them.
            if (rtl && paragraphRtl && i > 0 && end < n && kinds[i - 1] == Kind.Number && kinds[end] == Kind.Number && IsNumberJoiner(line, i, end))
                level = 2;
            for (var k = i; k < end; k++) levels[k] = level;
            i = end;
        }

        for (var i = 0; i < n; i++)
        {
            visualOrder[i] = i;
            rightToLeft[i] = (levels[i] & 1) != 0;
        }

        // From the highest level down to the lowest odd level, reverse every run at or above it.
        byte max = 0, minOdd = byte.MaxValue;
        foreach (var l in levels)
        {
            if (l > max) max = l;
            if ((l & 1) != 0 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) minOdd = max % 2 == 0 ? (byte)(max + 1) : max;
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < n;)
            {
                if (levels[visualOrder[i]] < level) { i++; continue; }
                var end = i;
                while (end < n && levels[visualOrder[end]] >= level) end++;
                visualOrder[i..end].Reverse();
                i = end;
            }
        }

        // Reversal put each mark in front of its base: move it back behind.
        for (var i = 0; i < n; i++)
        {
            if (!rightToLeft[visualOrder[i]] || KindOf(line[visualOrder[i]]) != Kind.Mark) continue;
            var j = i;
            while (j + 1 < n && KindOf(line[visualOrder[j + 1]]) == Kind.Mark && rightToLeft[visualOrder[j + 1]]) j++;
            // In a reversed run the base comes right after its marks, one logical index below the last.
            if (j + 1 < n && visualOrder[j + 1] == visualOrder[j] - 1) visualOrder[i..(j + 2)].Reverse();
            i = j + 1;
        }
        return paragraphRtl;
    }

    private static bool StrongRtl(Kind k) => k is Kind.Right or Kind.Number;

    private static byte LevelOf(Kind k, bool paragraphRtl) => k switch
    {
        Kind.Right => 1,
        Kind.Number => 2,
        Kind.Left => (byte)(paragraphRtl ? 2 : 0),
        _ => (byte)(paragraphRtl ? 1 : 0),
    };

    // One separator between digits ("3.5", "1 000", "12:30") belongs to the number.
    private static bool IsNumberJoiner(ReadOnlySpan<int> line, int start, int end) =>
        end - start == 1 && line[start] is '.' or ',' or ':' or ' ' or '/' or 0x066B or 0x066C or 0x00A0 or 0x202F;

    /// <summary>The line reordered for drawing (with mirrored brackets), as a string; for tests and tools.</summary>
    public static string ToVisual(string line)
    {
        var cps = new List<int>();
        foreach (var r in line.EnumerateRunes()) cps.Add(r.Value);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps);
        var order = new int[span.Length];
        var rtl = new bool[span.Length];
        Reorder(span, order, rtl);
        var sb = new System.Text.StringBuilder();
        foreach (var i in order) sb.Append(char.ConvertFromUtf32(rtl[i] ? Mirror(span[i]) : span[i]));
        return sb.ToString();
    }
}
