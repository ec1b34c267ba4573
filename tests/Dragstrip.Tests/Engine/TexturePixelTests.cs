/*
 * Checks that a texture's pixels survive being deflated, painted late, painted on a worker thread
 * and cloned. Pattern supplies known bytes to compare with, and Packed deflates them for the
 * painter that delivers compressed data. The order of reads matters throughout: CopyPixels leaves
 * packed pixels packed, while reading Rgba unpacks them, so the state is asserted around both.
 */
namespace Dragstrip.Tests;

public class TexturePixelTests
{
    static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // The bytes repeat every 251 positions, so the 4800 bytes of a 40 by 30 image hold about
        // 19 repeats and deflate well, which the size check after packing relies on.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 % 251);
        return rgba;
    }

    [Fact]
    public void Packed_pixels_read_back_the_same_and_a_write_after_packing_is_kept()
    {
        using var host = new HeadlessHost();
        var original = Pattern(40, 30);
        // The clone keeps the expected bytes apart from the array handed to the texture, which is
        // written to later.
        var tex = new Texture2D(40, 30, (byte[])original.Clone(), "t");
        int version = tex.Version;
        tex.PackPixels();
        Assert.True(tex.PixelsPacked);
        Assert.True(tex.PixelBytes < original.Length);
        Assert.Equal(version, tex.Version);
        // Copies leave the pixels deflated; reading them plain keeps them plain.
        Assert.Equal(original, tex.CopyPixels());
        Assert.True(tex.PixelsPacked);
        Assert.Equal(original, tex.Rgba);
        Assert.False(tex.PixelsPacked);

        tex.PackPixels();
        // SetPixel counts rows from the bottom while the bytes start with the top row: y = 29 of
        // 30 rows lands in the first four bytes.
        tex.SetPixel(0, 29, Color.White);
        tex.Apply();
        Assert.Equal([255, 255, 255, 255], tex.Rgba[..4]);
        Assert.Equal(original[4..], tex.Rgba[4..]);
        tex.PackPixels();
        Assert.Equal([255, 255, 255, 255], tex.CopyPixels()[..4]);
    }

    [Fact]
    public void Deferred_pixels_are_painted_once_when_first_needed_and_must_fit_the_size()
    {
        using var host = new HeadlessHost();
        int painted = 0;
        var tex = Texture2D.Deferred(4, 2, () => { painted++; return Pattern(4, 2); }, "d");
        Assert.Equal(0, painted);
        Assert.Equal(0, tex.PixelBytes);
        // The target is 35 bytes for 32 bytes of pixels: a larger buffer is accepted, one of 31
        // throws.
        var copy = new byte[4 * 2 * 4 + 3];
        tex.CopyPixelsTo(copy);
        Assert.Equal(Pattern(4, 2), copy[..32]);
        Assert.Equal(Pattern(4, 2), tex.Rgba);
        // Packing after the paint must deflate the painted bytes, not drop them and call the
        // painter again.
        tex.PackPixels();
        Assert.Equal(Pattern(4, 2), tex.Rgba);
        Assert.Equal(1, painted);
        Assert.Throws<ArgumentException>(() => tex.CopyPixelsTo(new byte[31]));

        // The wrong length, 5 bytes instead of 32, can only show when the painter runs, so the
        // read throws and not the creation.
        var wrong = Texture2D.Deferred(4, 2, () => new byte[5], "w");
        Assert.Throws<InvalidOperationException>(() => wrong.Rgba);
    }

    [Fact]
    public void Deferred_deflated_pixels_are_painted_once_when_first_needed_and_stay_deflated()
    {
        using var host = new HeadlessHost();
        int painted = 0;
        var tex = Texture2D.DeferredPacked(8, 4, () => { painted++; return Packed(Pattern(8, 4)); }, "p");
        Assert.Equal(0, tex.PixelBytes);
        // Asking for the packed state already runs the painter, as the count of 1 below shows
        // before any pixels are copied.
        Assert.True(tex.PixelsPacked);
        Assert.Equal(1, painted);
        Assert.Equal(Pattern(8, 4), tex.CopyPixels());
        Assert.True(tex.PixelsPacked);
        Assert.Equal(Pattern(8, 4), tex.Rgba);
        Assert.Equal(1, painted);
    }

    [Fact]
    public void Deferred_pixels_painted_in_the_background_are_taken_from_the_worker_and_never_painted_twice()
    {
        using var host = new HeadlessHost();
        int painted = 0;
        using var go = new ManualResetEventSlim();
        var tex = Texture2D.Deferred(4, 2, () =>
        {
            // The gate holds the painter back, so both PaintInBackground calls below surely find
            // the work unfinished and return false.
            go.Wait();
            Interlocked.Increment(ref painted);
            return Pattern(4, 2);
        }, "b");
        Assert.True(tex.PaintPending);
        Assert.False(tex.PaintInBackground());
        Assert.False(tex.PaintInBackground());
        // The gate must open before Rgba is read, because that read waits for the painter and
        // would otherwise never return.
        go.Set();
        // Reading before the worker is done waits for it instead of painting again.
        Assert.Equal(Pattern(4, 2), tex.Rgba);
        Assert.False(tex.PaintPending);
        Assert.True(tex.PaintInBackground());
        Assert.Equal(1, painted);
    }

    static byte[] Packed(byte[] rgba)
    {
        using var stream = new MemoryStream();
        // The inner using ends before ToArray because the ZLibStream writes its last data and
        // checksum on dispose; without that the bytes would be cut short.
        using (var z = new System.IO.Compression.ZLibStream(stream, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(rgba);
        return stream.ToArray();
    }

    [Fact]
    public void A_clone_of_a_packed_texture_has_its_pixels_and_leaves_the_original_packed()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(16, 16, Pattern(16, 16), "c");
        tex.PackPixels();
        var clone = EngineObject.Instantiate(tex);
        Assert.Equal(Pattern(16, 16), clone.Rgba);
        Assert.True(tex.PixelsPacked);
    }
}
