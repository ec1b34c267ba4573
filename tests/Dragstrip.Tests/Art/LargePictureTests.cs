namespace Dragstrip.Tests;

public class LargePictureTests
{
    static Texture2D TextureOf(string path) => (Texture2D)Resources.Load<Sprite>(path)!.Texture;

    [Fact]
    public async Task A_large_picture_costs_nothing_until_drawn_and_is_then_painted_on_the_spot()
    {
        using var host = new HeadlessHost();
        MenuArt.Register();
        string map = MenuArt.MapBackgroundPath(2);
        // Without painting ahead, the menu's call paints nothing.
        await MenuArt.PaintLargeAhead();
        Assert.DoesNotContain(MenuArt.LargePicturePaths(), MenuArt.IsPaintedAhead);

        var texture = TextureOf(map);
        Assert.Equal((MenuArt.MapBackgroundWidth, MenuArt.MapBackgroundHeight), (texture.Width, texture.Height));
        Assert.Equal(0, texture.PixelBytes);
        Assert.True(texture.PixelsPacked);
        Assert.Contains(texture.CopyPixels(), b => b != 0);
    }

    [Fact]
    public async Task Painted_ahead_once_the_menu_is_up_each_large_picture_goes_to_its_sprite_and_is_not_painted_again()
    {
        try
        {
            using var host = new HeadlessHost();
            MenuArt.Register();
            string map = MenuArt.MapBackgroundPath(1), loader = MenuArt.TierLoaderPrefix + "3";
            // A screen built before the painting loads its picture: the copy painted afterwards is the one it shows.
            var early = TextureOf(map);
            await MenuArt.PaintAhead();
            Assert.DoesNotContain(MenuArt.LargePicturePaths(), MenuArt.IsPaintedAhead);
            await MenuArt.PaintLargeAhead();
            Assert.All(MenuArt.LargePicturePaths(), p => Assert.True(MenuArt.IsPaintedAhead(p), p));

            var shown = early.CopyPixels();
            Assert.False(MenuArt.IsPaintedAhead(map));
            // A sprite loaded after the painting holds the painted pixels at once.
            Assert.True(TextureOf(loader).PixelBytes > 0);
            Assert.False(MenuArt.IsPaintedAhead(loader));
            // What was taken is not painted again while its sprite is there; the rest waits as it was.
            await MenuArt.PaintLargeAhead();
            Assert.False(MenuArt.IsPaintedAhead(map));
            Assert.False(MenuArt.IsPaintedAhead(loader));
            Assert.True(MenuArt.IsPaintedAhead(MenuArt.MapBackgroundPath(5)));

            // Painted ahead or on the spot: the same pixels.
            using var fresh = new HeadlessHost();
            MenuArt.Register();
            Assert.Equal(shown, TextureOf(map).CopyPixels());
        }
        finally
        {
            ProcessState.Reset();
        }
    }
}
