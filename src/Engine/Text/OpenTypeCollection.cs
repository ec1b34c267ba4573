using System.Buffers.Binary;

namespace Dragstrip.Engine.Text;

/// <summary>
/// Font collections (.ttc: several faces sharing tables in one file). Raylib opens only standalone
/// fonts, so <see cref="ExtractFace"/> rebuilds one face as a file of its own.
/// </summary>
public static class OpenTypeCollection
{
    /// <summary>The file starts with the collection tag "ttcf".</summary>
    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f';

    /// <summary>Number of faces: the collection's count, or 1 for a standalone font.</summary>
    public static int FaceCount(ReadOnlySpan<byte> file) =>
        IsCollection(file) ? (int)BinaryPrimitives.ReadUInt32BigEndian(file[8..]) : 1;

    /// <summary>Where face <paramref name="index"/>'s table directory starts.</summary>
    public static int FaceDirectoryOffset(ReadOnlySpan<byte> file, int index)
    {
        if (file.Length < 12) throw new InvalidDataException("too short to be a font");
        if (!IsCollection(file))
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "a standalone font has one face");
            return 0;
        }
        var count = FaceCount(file);
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {count} faces");
        if (12 + count * 4 > file.Length) throw new InvalidDataException("collection header runs past the end of the file");
        var offset = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + index * 4)..]);
        if (offset + 12 > (uint)file.Length) throw new InvalidDataException("face directory lies outside the file");
        return (int)offset;
    }

    /// <summary>
    /// One face of a collection as a standalone sfnt: its own table directory followed by copies of its
    /// tables, each 4-byte aligned, with offsets and the file checksum made right. A standalone font
    /// comes back unchanged.
    /// </summary>
    public static byte[] ExtractFace(byte[] file, int index)
    {
        if (!IsCollection(file))
        {
            FaceDirectoryOffset(file, index);
            return file;
        }
        return Extract(file.Length, (offset, into) => file.AsSpan((int)offset, into.Length).CopyTo(into), FaceDirectoryOffset(file, index));
    }

    /// <summary>
    /// As <see cref="ExtractFace(byte[], int)"/>, read from the file at <paramref name="path"/>: of a collection
    /// only the face's directory and tables are read (a face of a large collection is a fraction of it).
    /// With <paramref name="onlyTables"/>, the face keeps only the tables of those tags (a standalone font too):
    /// enough to read its character map and metrics without holding its outlines.
    /// </summary>
    public static byte[] ReadFace(string path, int index, IReadOnlySet<string>? onlyTables = null)
    {
        using var handle = File.OpenHandle(path);
        long length = RandomAccess.GetLength(handle);
        void Read(long offset, Span<byte> into)
        {
            if (offset < 0 || offset + into.Length > length) throw new InvalidDataException("the font file is shorter than its directory says");
            while (into.Length > 0)
            {
                int n = RandomAccess.Read(handle, into, offset);
                if (n <= 0) throw new InvalidDataException("the font file ended early");
                into = into[n..];
                offset += n;
            }
        }
        Span<byte> header = stackalloc byte[12];
        if (length < header.Length) throw new InvalidDataException("too short to be a font");
        Read(0, header);
        if (!IsCollection(header))
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "a standalone font has one face");
            if (onlyTables is not null) return Extract(length, Read, 0, onlyTables);
            if (length > int.MaxValue) throw new InvalidDataException("font too large");
            var whole = new byte[length];
            Read(0, whole);
            return whole;
        }
        var count = FaceCount(header);
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {count} faces");
        if (12 + (long)count * 4 > length) throw new InvalidDataException("collection header runs past the end of the file");
        Span<byte> entry = stackalloc byte[4];
        Read(12 + index * 4, entry);
        var dir = BinaryPrimitives.ReadUInt32BigEndian(entry);
        if (dir + 12 > length) throw new InvalidDataException("face directory lies outside the file");
        return Extract(length, Read, dir, onlyTables);
    }

    delegate void ReadAt(long offset, Span<byte> into);

    // Rebuilds the face whose table directory starts at dir, reading the collection through read.
    static byte[] Extract(long fileLength, ReadAt read, long dir, IReadOnlySet<string>? onlyTables = null)
    {
        Span<byte> offsetTable = stackalloc byte[12];
        read(dir, offsetTable);
        var listed = BinaryPrimitives.ReadUInt16BigEndian(offsetTable[4..]);
        if (dir + 12 + listed * 16 > fileLength) throw new InvalidDataException("face directory runs past the end of the file");
        var directory = new byte[listed * 16];
        read(dir + 12, directory);

        var records = new List<(uint Tag, long Offset, int Length)>(listed);
        for (var i = 0; i < listed; i++)
        {
            var rec = directory.AsSpan(i * 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if ((long)offset + length > fileLength) throw new InvalidDataException("a table lies outside the file");
            if (onlyTables is not null && !onlyTables.Contains(System.Text.Encoding.ASCII.GetString(rec[..4]))) continue;
            records.Add((tag, offset, (int)length));
        }
        var numTables = records.Count;
        var headerSize = 12 + numTables * 16;
        long total = headerSize;
        foreach (var (_, _, length) in records) total += (length + 3) & ~3L;
        if (total > int.MaxValue) throw new InvalidDataException("face too large");

        var output = new byte[total];
        // The offset table keeps the face's sfnt version and search fields as they were (but the count).
        offsetTable.CopyTo(output);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), (ushort)numTables);
        var at = headerSize;
        var headAt = -1;
        for (var i = 0; i < numTables; i++)
        {
            var (tag, offset, length) = records[i];
            read(offset, output.AsSpan(at, length));
            if (tag == 0x68656164 && length >= 12) // 'head'
            {
                headAt = at;
                output.AsSpan(at + 8, 4).Clear(); // checkSumAdjustment counts as 0 while summing
            }
            var rec = output.AsSpan(12 + i * 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], Checksum(output.AsSpan(at, (length + 3) & ~3)));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)length);
            at += (length + 3) & ~3;
        }
        if (headAt >= 0)
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headAt + 8), unchecked(0xB1B0AFBA - Checksum(output)));
        return output;
    }

    /// <summary>The sfnt checksum: the sum of big-endian 32-bit words, the tail padded with zeros.</summary>
    public static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        var i = 0;
        for (; i + 4 <= bytes.Length; i += 4) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]));
        if (i < bytes.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            bytes[i..].CopyTo(tail);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(tail));
        }
        return sum;
    }
}
