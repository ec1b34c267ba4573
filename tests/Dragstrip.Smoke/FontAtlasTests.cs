/*
 * Feeds uniformly grey glyph images of made-up sizes to ShapedFont.PackAtlas and checks the
 * rectangles and the atlas it returns. A rectangle must keep its glyph's size, lie inside the
 * atlas and overlap no earlier one.
 */
using Dragstrip.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Smoke;

public unsafe class FontAtlasTests
{
    // A title face has few glyphs, each far taller than the nominal size: the case that once lost letters.
    [Theory]
    [InlineData(9, 120, 140)]
    [InlineData(1, 300, 320)]
    [InlineData(400, 20, 26)]
    public void EveryGlyphGetsItsOwnPlaceInTheAtlas(int count, int width, int height)
    {
        var infos = new GlyphInfo[count];
        for (int i = 0; i < count; i++)
        {
            // Sizes shrink by up to 6 across and 4 down; glyph 8 of the first case is 119 by 137.
            int w = width - i % 7, h = height - i % 5;
            var px = (byte*)RL.MemAlloc((uint)(w * h));
            for (int p = 0; p < w * h; p++) px[p] = 200;
            infos[i] = new GlyphInfo { Value = 'A' + i, Image = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale } };
        }
        var atlas = ShapedFont.PackAtlas(infos, out var recs);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = recs[i];
                Assert.Equal(infos[i].Image.Width, (int)r.Width);
                Assert.Equal(infos[i].Image.Height, (int)r.Height);
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height, $"glyph {i} outside the atlas");
                for (int j = 0; j < i; j++)
                {
                    var o = recs[j];
                    // Apart means one ends at or before the other's start on either axis, so
                    // touching edges pass.
                    bool apart = r.X + r.Width <= o.X || o.X + o.Width <= r.X || r.Y + r.Height <= o.Y || o.Y + o.Height <= r.Y;
                    Assert.True(apart, $"glyphs {j} and {i} overlap");
                }
            }
            // The glyph's coverage lands in the alpha channel at its place, under white.
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            // A pixel takes two bytes, grey then alpha, hence the doubled offset.
            var c = ((byte*)atlas.Data) + (((int)recs[0].Y * atlas.Width + (int)recs[0].X) * 2);
            Assert.Equal(255, c[0]);
            Assert.Equal(200, c[1]);
        }
        finally
        {
            RL.UnloadImage(atlas);
            // These buffers came from RL.MemAlloc, which the garbage collector does not reclaim.
            foreach (var g in infos) RL.MemFree(g.Image.Data);
        }
    }
}
