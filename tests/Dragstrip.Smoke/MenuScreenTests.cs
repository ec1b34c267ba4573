namespace Dragstrip.Smoke;

/// <summary>The real window under a virtual display: after the boot, the main menu with its top bar.</summary>
public sealed class MenuScreenTests : IClassFixture<MenuScreenTests.Shot>
{
    public sealed class Shot() : GameScreenshot("menu.png", 90);

    readonly Shot shot;

    public MenuScreenTests(Shot shot) => this.shot = shot;

    PngImage Image
    {
        get
        {
            Assert.True(shot.Run.ExitCode == 0, shot.Run.ToString());
            Assert.True(shot.Image is not null, "no screenshot was written\n" + shot.Run);
            return shot.Image!;
        }
    }

    static double Share(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        image.Share(x0, y0, x1, y1, test);

    static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 70 and < 160 && p.B < 90;

    [Fact]
    public void The_main_menu_shows_its_play_button_and_the_top_bar_with_its_accent_line()
    {
        var image = Image;
        // The play button sits low in the middle; the bar's orange line runs under the top 80 pixels.
        Assert.InRange(Share(image, 560, 570, 720, 610, Orange), 0.6, 1.0);
        int lined = Enumerable.Range(0, 128).Count(i => Enumerable.Range(68, 14).Any(y => Orange(image[i * 10, y])));
        Assert.InRange(lined, 120, 128);
        // The bar itself is dark, above a lighter sky.
        Assert.InRange(Share(image, 400, 2, 560, 8, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 60), 0.9, 1.0);
        // The loading screen is gone: no loading bar across the middle.
        Assert.True(Share(image, 380, 425, 900, 440, Orange) < 0.5);
    }
}
