using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// One font file rasterised at one pixel size for a set of code points. When the file is missing or
/// unreadable it falls back to Raylib's built-in font, so text still shows.
/// </summary>
public sealed class GlyphFont : IDisposable
{
    public RlFont Font { get; }
    public int PixelSize { get; }
    public string? Path { get; }
    /// <summary>True when the file could not be used and the built-in font stands in.</summary>
    public bool IsFallback { get; }
    bool disposed;

    GlyphFont(RlFont font, int pixelSize, string? path, bool fallback)
    {
        Font = font;
        PixelSize = pixelSize;
        Path = path;
        IsFallback = fallback;
    }

    /// <summary>Printable ASCII and the Latin-1 letters plus the punctuation texts use.</summary>
    public static IReadOnlyCollection<int> LatinCodepoints { get; } = BuildLatin();

    static int[] BuildLatin()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 }) set.Add(c);
        return set.ToArray();
    }

    public static GlyphFont Load(string? path, IEnumerable<int> codepoints, int pixelSize)
    {
        var set = new SortedSet<int>(codepoints) { ' ' };
        int[] cps = set.Where(c => c >= 0x20).ToArray();
        if (path is not null && File.Exists(path))
        {
            try
            {
                byte[] data = File.ReadAllBytes(path);
                // Raylib reads only the first face of a plain font file; a collection's first face
                // is copied out into a file of its own.
                if (data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == 0x74746366) data = FirstFace(data);
                string type = path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
                RlFont font = RL.LoadFontFromMemory(type, data, pixelSize, cps, cps.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
                {
                    RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return new GlyphFont(font, pixelSize, path, fallback: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"Font {path} could not be read: {e.Message}");
            }
        }
        return new GlyphFont(RL.GetFontDefault(), 10, path, fallback: true);
    }

    /// <summary>Size of <paramref name="text"/> drawn at <paramref name="size"/> pixels per line.</summary>
    public Vector2 Measure(string text, float size, float spacing = 0) =>
        text.Length == 0 ? new Vector2(0, size) : RL.MeasureTextEx(Font, text, size, spacing);

    public void Draw(string text, Vector2 position, float size, RlColor colour, float spacing = 0) =>
        RL.DrawTextEx(Font, text, position, size, spacing, colour);

    /// <summary>Builds a standalone font file from the first face of a font collection (.ttc).</summary>
    internal static byte[] FirstFace(byte[] ttc)
    {
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12)));
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4));
        int headerLength = 12 + 16 * numTables;
        var tables = new List<(int Record, int Offset, int Length)>();
        int size = headerLength;
        for (int i = 0; i < numTables; i++)
        {
            int record = face + 12 + 16 * i;
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record + 8)));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record + 12)));
            if (offset < 0 || length < 0 || offset + length > ttc.Length) throw new InvalidDataException("bad font table");
            tables.Add((record, offset, length));
            size += (length + 3) & ~3;
        }
        var result = new byte[size];
        ttc.AsSpan(face, headerLength).CopyTo(result);
        int at = headerLength;
        for (int i = 0; i < tables.Count; i++)
        {
            var (_, offset, length) = tables[i];
            ttc.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * i + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsFallback) RL.UnloadFont(Font);
    }
}
