/*
 * Turns the bytes of a PNG into RGBA pixels and a texture, or into a refusal text. Decode wraps
 * Read, which walks the chunks, gathers the header, palette and compressed data, then inflates the
 * pixels and rebuilds them row by row. Unfilter restores each row from the row above and the
 * pixels to its left, with Paeth as one of its predictors, so rows must be handled from top to
 * bottom. Every check reports a refusal by throwing InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dragstrip.Game.Versus;

/// <summary>
/// A downloaded avatar as a texture: a PNG of 8-bit grey, grey and alpha, RGB, RGBA or a palette, not
/// interlaced, at most <see cref="VersusAvatarSettings.MaxSide"/> pixels a side. Anything else, a damaged
/// file or one whose pixels would not fit that size, gives no texture and the reason.
/// </summary>
public static class VersusAvatarPicture
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Only InvalidDataException becomes a refusal, so a new check in Read must throw that type,
    /// with a message fit to be the reason.
    /// </summary>
    public static Texture2D? Decode(byte[] file, string name, out string refusal)
    {
        try
        {
            refusal = "";
            return Read(file, name);
        }
        catch (InvalidDataException e)
        {
            refusal = e.Message;
            return null;
        }
    }

    static Texture2D Read(byte[] file, string name)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG picture");
        int width = 0, height = 0, channels = 0, colour = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        // A chunk takes 12 bytes besides its data: length, type and checksum. With fewer left, the
        // walk stops.
        while (pos + 12 <= file.Length && !ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // Checked before slicing: in a 100-byte file with pos at 60, a chunk may hold at most
            // 28 data bytes.
            if (length < 0 || length > file.Length - pos - 12) throw new InvalidDataException("a truncated " + type + " chunk");
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    // The exact length makes the fixed offsets below, up to data[12], valid.
                    if (length != 13) throw new InvalidDataException("a damaged header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8];
                    colour = data[9];
                    // Bytes per pixel for each colour type; a palette pixel is a single index.
                    // Zero marks an unsupported type here and, after the loop, a header that never
                    // came.
                    channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || data[12] != 0) throw new InvalidDataException("an unsupported PNG kind");
                    // Bounding the sides before anything is allocated keeps the size products
                    // small: 256 x 256 x 4 is 262144 bytes.
                    if (width <= 0 || height <= 0 || width > VersusAvatarSettings.MaxSide || height > VersusAvatarSettings.MaxSide)
                        throw new InvalidDataException($"a picture of {width}x{height} (at most {VersusAvatarSettings.MaxSide} a side)");
                    break;
                case "PLTE":
                    if (length % 3 != 0 || length > 768) throw new InvalidDataException("a damaged palette");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // The chunks are pieces of one zlib stream, so they are joined before
                    // inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            pos += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("no header");
        if (colour == 3 && palette == null) throw new InvalidDataException("no palette");

        int stride = width * channels;
        // Each row is preceded by its filter byte: an RGB picture 2 pixels wide has a stride of 6
        // and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Reads just the size the header calls for, however far the stream would expand; a
            // shorter stream throws.
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new InvalidDataException("damaged pixels");
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the filters expect above the first row. It then trades places
        // with line after each row, so no row is copied.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (colour)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = line[s];
                        rgba[o + 3] = 255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = line[s];
                        rgba[o + 3] = line[s + 1];
                        break;
                    case 3:
                        int p = line[s];
                        // The last byte of the entry must exist: with a 6-byte palette, index 1
                        // ends at byte 5 and passes, while index 2 would need byte 8.
                        if (p * 3 + 2 >= palette!.Length) throw new InvalidDataException("a colour outside the palette");
                        rgba[o] = palette[p * 3];
                        rgba[o + 1] = palette[p * 3 + 1];
                        rgba[o + 2] = palette[p * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                    default:
                        rgba[o] = line[s];
                        rgba[o + 1] = line[s + 1];
                        rgba[o + 2] = line[s + 2];
                        rgba[o + 3] = channels == 4 ? line[s + 3] : (byte)255;
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new Texture2D(width, height, rgba, name);
    }

    /// <summary>
    /// Runs left to right because later bytes build on those already restored in dst; prev must
    /// hold the restored row above, not its filtered bytes.
    /// </summary>
    static void Unfilter(byte filter, ReadOnlySpan<byte> src, byte[] dst, byte[] prev, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            // Left, above and above-left, taken bpp bytes back so that like channels are compared;
            // left of the first pixel counts as zero.
            int a = i >= bpp ? dst[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("a damaged line filter"),
            };
            // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
            dst[i] = (byte)(src[i] + predictor);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 is chosen.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
