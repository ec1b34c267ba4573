using System.Buffers.Binary;

namespace Dragstrip.Engine;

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
        var dir = FaceDirectoryOffset(file, index);
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(dir + 4));
        var headerSize = 12 + numTables * 16;
        if (dir + headerSize > file.Length) throw new InvalidDataException("face directory runs past the end of the file");

        var records = new (uint Tag, int Offset, int Length)[numTables];
        long total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = file.AsSpan(dir + 12 + i * 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if ((long)offset + length > file.Length) throw new InvalidDataException("a table lies outside the file");
            records[i] = (tag, (int)offset, (int)length);
            total += (length + 3) & ~3u;
        }
        if (total > int.MaxValue) throw new InvalidDataException("face too large");

        var output = new byte[total];
        // The offset table keeps the face's sfnt version and search fields as they were.
        file.AsSpan(dir, 12).CopyTo(output);
        var at = headerSize;
        var headAt = -1;
        for (var i = 0; i < numTables; i++)
        {
            var (tag, offset, length) = records[i];
            var table = file.AsSpan(offset, length);
            table.CopyTo(output.AsSpan(at));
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
