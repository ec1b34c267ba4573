namespace Dragstrip.Tests;

public class RasterTests
{
    [Fact]
    public void Edges_are_smoothed_and_the_picture_keeps_its_top_row_on_top()
    {
        var r = new Raster(20, 10);
        // A box covering the left half of pixel column 10, rows 0..4 (the top half).
        r.Fill(Shape.Rect(0, 0, 10.5f, 5), Color.White);
        Assert.Equal(1f, r.Get(5, 2).A, 3);
        Assert.Equal(0.5f, r.Get(10, 2).A, 2);
        Assert.Equal(0f, r.Get(12, 2).A, 3);
        Assert.Equal(0f, r.Get(5, 7).A, 3);

        var tex = r.ToTexture("t");
        // Textures count y from the bottom: the painted top rows are the high ones.
        Assert.Equal(1f, tex.GetPixel(5, 9).A, 2);
        Assert.Equal(0f, tex.GetPixel(5, 0).A, 2);
    }

    [Fact]
    public void Shapes_cut_combine_and_clip()
    {
        var r = new Raster(40, 40);
        r.Clip = Shape.Rect(0, 0, 20, 40);
        r.Fill(Shape.Circle(20, 20, 15).Subtract(Shape.Circle(20, 20, 5)), Color.Red);
        r.Clip = null;
        Assert.Equal(0f, r.Get(20, 20).A, 3);   // the hole
        Assert.Equal(1f, r.Get(10, 20).A, 3);   // the ring, inside the clip
        Assert.Equal(0f, r.Get(30, 20).A, 3);   // the ring, clipped away
        var c = r.Get(10, 20);
        Assert.Equal(1f, c.R, 3);
        Assert.Equal(0f, c.G, 3);
    }

    [Fact]
    public void A_union_has_no_seam_where_parts_cross_and_grows_round()
    {
        // A bar that runs into a disc: no seam where it crosses the disc's edge.
        var r = new Raster(60, 40);
        r.Fill(Shape.Circle(40, 20, 18).Union(Shape.Rect(4, 16, 36, 8)), Color.White);
        for (int x = 8; x < 50; x++) Assert.Equal(1f, r.Get(x, 20).A, 3);

        // Grown, it stays round: nothing of the parts' boxes shows beyond the grown edge.
        var grown = new Raster(60, 40);
        grown.Fill(Shape.Circle(20, 20, 8).Union(Shape.Circle(40, 20, 8)).Grow(4f), Color.White);
        Assert.Equal(0f, grown.Get(9, 9).A, 3);
        Assert.Equal(0f, grown.Get(30, 8).A, 3);
        Assert.Equal(1f, grown.Get(20, 9).A, 3);
    }

    [Theory]
    [InlineData("Sprites/Map/boss_3_bridgezone_big")]
    [InlineData("Sprites/Tiers/Loaders/tier_4")]
    [InlineData("Sprites/Upgrades/gearbox_3")]
    [InlineData("Sprites/Popups/Buttons/button_orange_pressed")]
    public void Painting_the_same_picture_twice_gives_the_same_pixels(string path)
    {
        byte[] Paint()
        {
            using var host = new HeadlessHost();
            MenuArt.Register();
            return ((Texture2D)Resources.Load<Sprite>(path)!.Texture).Rgba;
        }
        var a = Paint();
        Assert.Contains(a, b => b != 0);
        Assert.Equal(a, Paint());

        // Painted ahead among all the others on worker threads: still the same pixels.
        using var host = new HeadlessHost();
        MenuArt.Register();
        MenuArt.PaintAll();
        Assert.Equal(a, ((Texture2D)Resources.Load<Sprite>(path)!.Texture).Rgba);
    }
}
