/*
 * Decode turns a whole PNG file into one RGBA array, which the indexer and Share then read. It
 * walks the chunks, gathers the compressed data, inflates it in one go, and then undoes each row's
 * filter with Unfilter and Paeth before widening the pixels to four bytes. Rows have to be handled
 * from top to bottom, since a row's filter can refer to the one above. Unsupported or malformed
 * input ends in an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dragstrip.Smoke;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit grey, RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    /// <summary>
    /// Callers keep x within 0..Width-1: in a picture 10 wide, (10, 0) gives index 40, which is
    /// pixel (0, 1).
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The share of the pixels in the rectangle x0..x1, y0..y1 (inclusive, pixels from the top left) that pass the test.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                all++;
                if (test(this[x, y])) hits++;
            }
        // Both ends count, so 0..9 by 0..0 is 10 pixels. An empty rectangle gives 0.0 / 0, which
        // is NaN and fails any greater-than or less-than comparison.
        return (double)hits / all;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The length is read as signed, so a value with its top bit set comes out negative and
            // is rejected here. The 12 bytes are length, type and the checksum after the data.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colour = data[9], interlace = data[12];
                    // Zero marks an unsupported colour type here, and after the loop it means that
                    // no header was met.
                    channels = colour switch { 0 => 1, 2 => 3, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || interlace != 0)
                        throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                    break;
                case "IDAT":
                    // Image data may be split over several chunks that form a single zlib stream,
                    // so they are joined before inflating.
                    idat.Write(data);
                    break;
            }
            pos += 12 + length;
            // Placed outside the switch, where break leaves the loop.
            if (type == "IEND") break;
        }
        if (channels == 0) throw new InvalidDataException("no IHDR chunk");

        int stride = width * channels;
        // A filter byte precedes every row: 2 x 3 pixels in RGB give a stride of 6 and 21 bytes.
        // ReadExactly throws if the stream holds fewer.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which stands for the row above the first; the swap after each row makes
        // the finished row the next one's prev.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = raw[start];
            Unfilter(filter, raw.AsSpan(start + 1, stride), line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                if (channels == 1) { rgba[o] = rgba[o + 1] = rgba[o + 2] = line[s]; rgba[o + 3] = 255; }
                else
                {
                    rgba[o] = line[s]; rgba[o + 1] = line[s + 1]; rgba[o + 2] = line[s + 2];
                    rgba[o + 3] = channels == 4 ? line[s + 3] : (byte)255;
                }
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Runs left to right because the left neighbour is taken from dst, already restored. For the
    /// first pixel, the neighbours to the left count as 0.
    /// </summary>
    static void Unfilter(byte filter, ReadOnlySpan<byte> src, byte[] dst, byte[] prev, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? dst[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("bad filter type " + filter),
            };
            // The cast keeps the low eight bits, as the filter's arithmetic is modulo 256: 200 +
            // 100 gives 44.
            dst[i] = (byte)(src[i] + predictor);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 15 the estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
