using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Font faces as the rasteriser reads them: a standalone font at the start of a block of memory. Each
/// file is mapped, not read: only the pages the rasteriser touches (the glyphs baked, their tables)
/// become resident, and they stay the system's file cache. A collection's face is made standalone
/// in place: its table directory already gives offsets from the start of the file, so a private copy
/// of it over the file's first bytes is all it takes (a megabytes-large CJK face costs a page).
/// Where a file cannot be mapped so, the face is read into memory of its own.
/// </summary>
static unsafe class FontFiles
{
    sealed class Mapped
    {
        public MemoryMappedFile? File;
        public MemoryMappedViewAccessor? View;
        public byte* Pointer;
        public int Length;
        public GCHandle Pinned;
    }

    static readonly Dictionary<FontFace, Mapped?> mapped = new();

    /// <summary>The face as a standalone font in memory that stays valid for the process; null (logged once)
    /// when it cannot be read.</summary>
    public static (IntPtr Data, int Length)? Face(FontFace face)
    {
        if (!mapped.TryGetValue(face, out var m))
        {
            m = MapOrRead(face);
            mapped[face] = m;
        }
        return m is null ? null : ((IntPtr)m.Pointer, m.Length);
    }

    static Mapped? MapOrRead(FontFace face)
    {
        try
        {
            return TryMap(face) ?? Read(face);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Warning($"[Fonts] {face.FilePath} (face {face.FaceIndex}) cannot be read: {ex.Message}");
            return null;
        }
    }

    static Mapped Read(FontFace face)
    {
        var bytes = OpenTypeCollection.ReadFace(face.FilePath, face.FaceIndex);
        var pinned = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        return new Mapped { Pinned = pinned, Pointer = (byte*)pinned.AddrOfPinnedObject(), Length = bytes.Length };
    }

    // Null when the file does not lend itself to mapping (empty, over 2 GB, a collection whose tables
    // start under the face's directory); the caller reads it then.
    static Mapped? TryMap(FontFace face)
    {
        long length = new FileInfo(face.FilePath).Length;
        if (length < 12 || length > int.MaxValue) return null;
        var file = MemoryMappedFile.CreateFromFile(face.FilePath, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MemoryMappedViewAccessor? view = null;
        bool kept = false;
        try
        {
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            p += view.PointerOffset;
            var all = new Span<byte>(p, (int)length);
            if (OpenTypeCollection.IsCollection(all))
            {
                int dir = OpenTypeCollection.FaceDirectoryOffset(all, face.FaceIndex);
                int size = 12 + BinaryPrimitives.ReadUInt16BigEndian(all[(dir + 4)..]) * 16;
                if (dir + size > length || LowestTableOffset(all, dir) < size) return null;
                all.Slice(dir, size).CopyTo(all); // a private copy of the pages written; the file is untouched
            }
            else if (face.FaceIndex != 0) throw new ArgumentOutOfRangeException(nameof(face), "a standalone font has one face");
            kept = true;
            return new Mapped { File = file, View = view, Pointer = p, Length = (int)length };
        }
        finally
        {
            if (!kept)
            {
                if (view is not null)
                {
                    view.SafeMemoryMappedViewHandle.ReleasePointer();
                    view.Dispose();
                }
                file.Dispose();
            }
        }
    }

    static long LowestTableOffset(ReadOnlySpan<byte> file, int dir)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[(dir + 4)..]);
        long lowest = long.MaxValue;
        for (int i = 0; i < count; i++)
            lowest = Math.Min(lowest, BinaryPrimitives.ReadUInt32BigEndian(file[(dir + 12 + i * 16 + 8)..]));
        return lowest;
    }
}
