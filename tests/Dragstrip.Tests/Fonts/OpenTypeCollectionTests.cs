/*
 * Tests cutting one face out of a font collection, on a tiny two-face collection built byte by
 * byte here and on an installed CJK one. TwoFaceCollection joins a header, two directories and
 * padded tables made by Directory, Cmap4 and Head. The tests pass the result to
 * OpenTypeCollection. AssertStandalone then walks the directory of an extracted face and hands
 * back its tables, while OpenTypeFace shows that the face can be parsed and maps characters.
 * Everything is big-endian, and the offsets count from the start of the whole file, so a change in
 * one table's size moves all that follows it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dragstrip.Tests;

/// <summary>Rebuilding one face of a font collection as a standalone font.</summary>
// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public sealed class OpenTypeCollectionTests
{
    public const string CjkCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    // A collection of two faces: both share "cmap"; each has its own "head" (face 1's of odd length).
    static byte[] TwoFaceCollection(out byte[] sharedCmap, out byte[] head1)
    {
        // The cmap is 44 bytes, already a multiple of four. Both directories point at this one
        // copy, so extraction has to follow the offset of a table shared between faces.
        sharedCmap = Cmap4((0x41, 0x43, 1)); // A..C -> glyphs 1..3
        var head0 = Head(1000);
        // Three extra bytes make this head 57 long against 54 for face 0. Its padded size is 60,
        // which tells a recorded length apart from a padded one, and 2048 units against 1000 shows
        // which face was taken.
        head1 = Head(2048).Concat(new byte[] { 9, 9, 9 }).ToArray();
        var body = new List<byte>();
        var header = new byte[12 + 8];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), 2);
        // With a 20-byte header, face 0's directory starts at 20 and face 1's at 20 + 12 + 2 * 16
        // = 64. Each directory is 12 bytes plus 16 for each of two records.
        int dir0 = header.Length, dir1 = dir0 + 12 + 2 * 16;
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12), (uint)dir0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), (uint)dir1);
        int tables = dir1 + 12 + 2 * 16;
        // The tables start at 108: cmap at 108, head 0 at 108 + 44 = 152, head 1 at 152 + 56 =
        // 208. The file ends at 268.
        int cmapAt = tables, head0At = cmapAt + Pad(sharedCmap.Length), head1At = head0At + Pad(head0.Length);
        body.AddRange(header);
        body.AddRange(Directory((0x636D6170, cmapAt, sharedCmap.Length), (0x68656164, head0At, head0.Length)));
        body.AddRange(Directory((0x636D6170, cmapAt, sharedCmap.Length), (0x68656164, head1At, head1.Length)));
        // The order must match the offsets worked out above, and each table is filled with zeros
        // up to its padded size, or the next one would not lie where its record says.
        foreach (var t in new[] { sharedCmap, head0, head1 })
        {
            body.AddRange(t);
            body.AddRange(new byte[Pad(t.Length) - t.Length]);
        }
        return body.ToArray();
    }

    /// <summary>
    /// Rounds up to a multiple of four: 54 gives 56, 57 gives 60, and 44 stays 44.
    /// </summary>
    static int Pad(int n) => (n + 3) & ~3;

    static byte[] Directory(params (uint Tag, int Offset, int Length)[] records)
    {
        var d = new byte[12 + records.Length * 16];
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), (ushort)records.Length);
        for (int i = 0; i < records.Length; i++)
        {
            // The checksum field at byte 4 of the record stays zero. A face that merely copied it
            // would fail the comparison in AssertStandalone, so the sums have to be computed
            // afresh.
            var r = d.AsSpan(12 + i * 16);
            BinaryPrimitives.WriteUInt32BigEndian(r, records[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)records[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], (uint)records[i].Length);
        }
        return d;
    }

    static byte[] Head(int unitsPerEm)
    {
        var h = new byte[54];
        // It has to be replaced on extraction, since otherwise the sum over the whole font would
        // not come to the value AssertStandalone expects.
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(8), 0x12345678); // a stale adjustment
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(18), (ushort)unitsPerEm);
        return h;
    }

    // A (3,1) format-4 cmap with one segment plus the closing 0xFFFF segment.
    static byte[] Cmap4((int Start, int End, int FirstGlyph) seg)
    {
        var sub = new byte[16 + 4 * 2 * 2];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), 4); // two segments
        // Two bytes of padding stand between the end codes and the start codes, hence the + 2. The
        // arrays begin at 14, 20, 24 and 28, and the last one ends at 32, the size of the
        // subtable.
        int ends = 14, starts = ends + 4 + 2, deltas = starts + 4, ranges = deltas + 4;
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ends), (ushort)seg.End);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ends + 2), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(starts), (ushort)seg.Start);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(starts + 2), 0xFFFF);
        // The delta is added modulo 65536. For A it is 1 - 0x41 = -64, stored as 0xFFC0, so B
        // gives 0x42 + 0xFFC0 = 2 after wrapping.
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(deltas), (ushort)(seg.FirstGlyph - seg.Start));
        // A delta of 1 turns 0xFFFF into glyph 0, the missing glyph.
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(deltas + 2), 1);
        // The range offsets stay zero, which means that a glyph is found by its delta alone and no
        // glyph array is needed.
        _ = ranges;
        var cmap = new byte[4 + 8 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);
        return cmap;
    }

    /// <summary>Checks the sfnt rules a loader relies on and returns each table's bytes by tag.</summary>
    static Dictionary<string, byte[]> AssertStandalone(byte[] font)
    {
        Assert.False(OpenTypeCollection.IsCollection(font));
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, byte[]>();
        // No table may start before the end of the directory; with two tables that is byte 44.
        int lowest = 12 + n * 16;
        for (int i = 0; i < n; i++)
        {
            var rec = font.AsSpan(12 + i * 16);
            string tag = Encoding.ASCII.GetString(rec[..4]);
            uint sum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.True(offset % 4 == 0, $"{tag} is not 4-byte aligned");
            Assert.True(offset >= lowest && offset + length <= font.Length, $"{tag} lies outside the file or over the directory");
            // The recorded sum of head is taken with its adjustment field as zero, so summing the
            // finished bytes would not match. The whole-file sum below covers head instead.
            if (tag != "head")
                Assert.Equal(OpenTypeCollection.Checksum(font.AsSpan(offset, Pad(length))), sum);
            tables[tag] = font.AsSpan(offset, length).ToArray();
        }
        // The adjustment in head is chosen to make the sum of the whole font this constant of the
        // sfnt format.
        Assert.Equal(0xB1B0AFBAu, OpenTypeCollection.Checksum(font));
        return tables;
    }

    [Fact]
    public void AFaceOfACollectionBecomesAStandaloneFontWithItsOwnTables()
    {
        var ttc = TwoFaceCollection(out var cmap, out var head1);
        Assert.Equal(2, OpenTypeCollection.FaceCount(ttc));

        var face = OpenTypeCollection.ExtractFace(ttc, 1);

        var tables = AssertStandalone(face);
        Assert.Equal(cmap, tables["cmap"]);
        Assert.Equal(head1.Length, tables["head"].Length);
        // The first 12 bytes are left out because the adjustment at bytes 8 to 11 is rewritten;
        // the rest must be copied unchanged, the three odd bytes included.
        Assert.Equal(head1.AsSpan(12).ToArray(), tables["head"].AsSpan(12).ToArray());
        var parsed = new OpenTypeFace(face);
        Assert.Equal(2048, parsed.UnitsPerEm);
        Assert.Equal(2, parsed.GlyphIndex('B'));
        // D comes right after the segment's last code, so this catches an end code read as one too
        // high.
        Assert.False(parsed.HasGlyph('D'));
    }

    [Fact]
    public void BadFaceIndicesAndTruncatedFilesAreRefused()
    {
        var ttc = TwoFaceCollection(out _, out _);
        Assert.Throws<ArgumentOutOfRangeException>(() => OpenTypeCollection.ExtractFace(ttc, 2));
        // The header survives the cut at 60 bytes, but face 1's directory starts at 64. The index
        // is valid and the data is missing, hence the different exception.
        Assert.Throws<InvalidDataException>(() => OpenTypeCollection.ExtractFace(ttc[..60], 1));
        Assert.Throws<InvalidDataException>(() => new OpenTypeFace(new byte[8]));
    }

    [Fact]
    public void AFaceReadFromTheFileIsTheFaceExtractedFromAllOfItAndBadFilesAreRefusedAlike()
    {
        var ttc = TwoFaceCollection(out _, out _);
        // The full name is needed because the Directory method of this class hides the type of the
        // same name.
        string dir = System.IO.Directory.CreateTempSubdirectory("dragstrip-ttc").FullName;
        try
        {
            string whole = Path.Combine(dir, "two.ttc"), cut = Path.Combine(dir, "cut.ttc"), tiny = Path.Combine(dir, "tiny.ttf");
            File.WriteAllBytes(whole, ttc);
            File.WriteAllBytes(cut, ttc[..60]);
            File.WriteAllBytes(tiny, new byte[8]);
            Assert.Equal(OpenTypeCollection.ExtractFace(ttc, 0), OpenTypeCollection.ReadFace(whole, 0));
            Assert.Equal(OpenTypeCollection.ExtractFace(ttc, 1), OpenTypeCollection.ReadFace(whole, 1));
            Assert.Throws<ArgumentOutOfRangeException>(() => OpenTypeCollection.ReadFace(whole, 2));
            Assert.Throws<InvalidDataException>(() => OpenTypeCollection.ReadFace(cut, 1));
            Assert.Throws<InvalidDataException>(() => OpenTypeCollection.ReadFace(tiny, 0));
        }
        finally
        {
            // Runs after a failed assertion too, so the files do not stay behind.
            System.IO.Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheInstalledCjkCollectionYieldsAFaceCoveringChineseJapaneseKoreanAndCyrillic()
    {
        // A machine without the font fails this test rather than skipping it.
        Assert.True(File.Exists(CjkCollection), "install the Debian package fonts-noto-cjk");
        var file = File.ReadAllBytes(CjkCollection);

        var face = OpenTypeCollection.ExtractFace(file, 2);

        Assert.Equal(face, OpenTypeCollection.ReadFace(CjkCollection, 2));
        var tables = AssertStandalone(face);
        // Tags are four characters long, so the trailing space belongs to the name.
        Assert.Contains("CFF ", tables.Keys);
        var parsed = new OpenTypeFace(face);
        foreach (var text in new[] { "资金不足银币不足双倍奖励", "ひらがなカタカナ", "한국어", "Русский" })
            foreach (var r in text.EnumerateRunes())
                Assert.True(parsed.HasGlyph(r.Value), $"U+{r.Value:X4} of \"{text}\"");
        // A private-use code point must be missing, or a HasGlyph that accepts everything would
        // pass the loop above.
        Assert.False(parsed.HasGlyph(0xE000));
    }
}
