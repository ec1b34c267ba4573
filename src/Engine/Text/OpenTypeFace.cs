using System.Buffers.Binary;

namespace Dragstrip.Engine.Text;

/// <summary>
/// The parts of one OpenType/TrueType face that text layout needs, read from the font file itself:
/// which code points it maps to a glyph (its cmap) and its vertical metrics (head, hhea). Works on a
/// standalone sfnt or on one face of a collection (.ttc).
/// </summary>
public sealed class OpenTypeFace
{
    private readonly byte[] data;
    private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
    private readonly int cmapOffset = -1;
    private readonly int cmapFormat;

    /// <summary>Reads face <paramref name="faceIndex"/> of <paramref name="fileData"/> (0 for a single-face file).</summary>
    public OpenTypeFace(byte[] fileData, int faceIndex = 0)
    {
        data = fileData ?? throw new ArgumentNullException(nameof(fileData));
        var dir = OpenTypeCollection.FaceDirectoryOffset(data, faceIndex);
        var count = U16(dir + 4);
        if (dir + 12 + count * 16 > data.Length) throw new InvalidDataException("font table directory runs past the end of the file");
        for (var i = 0; i < count; i++)
        {
            var rec = dir + 12 + i * 16;
            var tag = Tag(rec);
            var offset = (int)U32(rec + 8);
            var length = (int)U32(rec + 12);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException($"font table {tag} lies outside the file");
            tables.TryAdd(tag, (offset, length));
        }
        if (tables.TryGetValue("head", out var head) && head.Length >= 54) UnitsPerEm = U16(head.Offset + 18);
        if (tables.TryGetValue("hhea", out var hhea) && hhea.Length >= 36)
        {
            Ascender = (short)U16(hhea.Offset + 4);
            Descender = (short)U16(hhea.Offset + 6);
            LineGap = (short)U16(hhea.Offset + 8);
        }
        (cmapOffset, cmapFormat) = PickCmap();
    }

    public int UnitsPerEm { get; } = 1000;
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The tags of the face's tables.</summary>
    public IReadOnlyCollection<string> TableTags => tables.Keys;

    /// <summary>Whether the face has a table with that tag.</summary>
    public bool HasTable(string tag) => tables.ContainsKey(tag);

    /// <summary>The face maps the code point to a real glyph (not glyph 0, the missing-glyph box).</summary>
    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Glyph index of a code point by the face's Unicode cmap; 0 when it has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (cmapOffset < 0 || codePoint < 0) return 0;
        try
        {
            return cmapFormat switch
            {
                4 => Format4(cmapOffset, codePoint),
                12 => Format12(cmapOffset, codePoint),
                _ => 0,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0; // a cmap that points past the file's end maps nothing there
        }
    }

    private (int, int) PickCmap()
    {
        if (!tables.TryGetValue("cmap", out var cmap) || cmap.Length < 4) return (-1, 0);
        var n = U16(cmap.Offset + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap.Offset + 4 + i * 8;
            if (rec + 8 > cmap.Offset + cmap.Length) break;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap.Offset + (int)U32(rec + 4);
            if (sub + 2 > data.Length) continue;
            var format = U16(sub);
            // Full-repertoire tables first, then the BMP ones.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, 4 or 6, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) (best, bestFormat, bestRank) = (sub, format, rank);
        }
        return (best, bestFormat);
    }

    private int Format4(int sub, int cp)
    {
        if (cp > 0xFFFF) return 0;
        var segX2 = U16(sub + 6);
        var ends = sub + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            var start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            var delta = (short)U16(deltas + mid * 2);
            var ro = U16(rangeOffsets + mid * 2);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            var at = rangeOffsets + mid * 2 + ro + (cp - start) * 2;
            if (at + 2 > data.Length) return 0;
            var g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int sub, int cp)
    {
        var groups = (int)U32(sub + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = sub + 16 + mid * 12;
            var start = U32(g);
            var end = U32(g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)cp - start);
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
    private string Tag(int at) => System.Text.Encoding.ASCII.GetString(data, at, 4);
}
