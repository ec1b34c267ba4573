/*
 * Compares face 2 of a font collection as FontFiles.Face maps it with the same face as
 * OpenTypeCollection.ReadFace rebuilds it. Tables turns either font image into a dictionary from
 * tag to bytes, so the two may place their tables differently and still match. At the end the
 * collection's own first bytes are read back from disk.
 */
using System.Buffers.Binary;
using System.Text;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

public unsafe class FontFilesTests
{
    const string CjkCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    static Dictionary<string, byte[]> Tables(ReadOnlySpan<byte> font)
    {
        var tables = new Dictionary<string, byte[]>();
        int n = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < n; i++)
        {
            // Table records start after a 12-byte header and take 16 bytes: record 2 starts at
            // byte 44. Offsets count from the start of the span.
            var rec = font[(12 + i * 16)..];
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            tables[Encoding.ASCII.GetString(rec[..4])] = font.Slice(offset, length).ToArray();
        }
        return tables;
    }

    [Fact]
    public void AMappedFaceOfACollectionReadsAsTheStandaloneFontItsTablesMake()
    {
        Assert.True(File.Exists(CjkCollection), "install the Debian package fonts-noto-cjk");
        var face = new FontFace(CjkCollection, 2);
        var (data, length) = FontFiles.Face(face)!.Value;
        var mapped = Tables(new ReadOnlySpan<byte>((void*)data, length));
        var read = Tables(OpenTypeCollection.ReadFace(CjkCollection, 2));

        // Equal tag sets come first, so the lookups in the loop cannot miss.
        Assert.Equal(read.Keys.Order(), mapped.Keys.Order());
        foreach (var (tag, bytes) in read)
        {
            // The rebuilt file's checksum adjustment is its own; the rasteriser does not read it.
            if (tag == "head") bytes.AsSpan(8, 4).CopyTo(mapped[tag].AsSpan(8));
            Assert.True(bytes.AsSpan().SequenceEqual(mapped[tag]), $"table {tag} differs");
        }
        // The file itself is left as it was: the face's directory went only into the process's own copy.
        using var file = File.OpenRead(CjkCollection);
        var head = new byte[4];
        file.ReadExactly(head);
        Assert.Equal("ttcf", Encoding.ASCII.GetString(head));
    }
}
