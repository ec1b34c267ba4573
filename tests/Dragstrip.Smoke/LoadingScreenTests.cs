namespace Dragstrip.Smoke;

/// <summary>The real window under a virtual display: the loading screen's picture, checked by pixels.</summary>
public sealed class LoadingScreenTests : IClassFixture<LoadingScreenTests.Shot>
{
    /// <summary>One run of the game that leaves a screenshot at 1280×720 of frame 4, while the boot is under way.</summary>
    public sealed class Shot() : GameScreenshot(Path.Combine("shots", "loader.png"), 4);

    readonly Shot shot;

    public LoadingScreenTests(Shot shot) => this.shot = shot;

    PngImage Image
    {
        get
        {
            Assert.True(shot.Run.ExitCode == 0, shot.Run.ToString());
            Assert.True(shot.Image is not null, "no screenshot was written\n" + shot.Run);
            Assert.Equal((1280, 720), (shot.Image!.Width, shot.Image.Height));
            return shot.Image;
        }
    }

    // The UI camera shows 2 × UiHalfHeight units across the window's height, centred, y up.
    static double Scale => 720 / (2 * LoaderScene.UiHalfHeight);
    static int Px(double x) => (int)Math.Round(640 + x * Scale);
    static int Py(double y) => (int)Math.Round(360 - y * Scale);

    /// <summary>Share of pixels in a UI-unit box that match <paramref name="test"/>.</summary>
    static double Share(PngImage image, double x0, double y0, double x1, double y1,
        Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        int top = Math.Max(0, Py(y1)), bottom = Math.Min(image.Height - 1, Py(y0));
        int left = Math.Max(0, Px(x0)), right = Math.Min(image.Width - 1, Px(x1));
        for (int y = top; y <= bottom; y++)
            for (int x = left; x <= right; x++)
            {
                all++;
                if (test(image[x, y])) hits++;
            }
        return (double)hits / all;
    }

    static bool Dark((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B)) < 60;
    static bool NearWhite((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
    static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 70 and < 140 && p.B < 70;

    static bool Near((byte R, byte G, byte B, byte A) p, Dragstrip.Engine.Rendering.Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    [Fact]
    public void TheTitleIsDrawnInTheUpperMiddle()
    {
        var image = Image;
        double half = LoaderScene.TitleEm / 2;
        double inTitle = Share(image, -230, LoaderScene.TitleY - half, 230, LoaderScene.TitleY + half, NearWhite);
        Assert.InRange(inTitle, 0.15, 0.8);
        // Every letter is there: across the title's ink, no letter-wide stretch is empty.
        int top = Py(LoaderScene.TitleY + half), bottom = Py(LoaderScene.TitleY - half);
        var columns = Enumerable.Range(0, image.Width)
            .Where(x => Enumerable.Range(top, bottom - top + 1).Any(y => NearWhite(image[x, y]))).ToArray();
        int letters = LoaderScene.TitleText.Length, inkWidth = columns[^1] - columns[0] + 1;
        int widestGap = columns.Zip(columns.Skip(1), (a, b) => b - a - 1).Max();
        Assert.True(widestGap < inkWidth / letters / 2, $"a gap of {widestGap} px in a title {inkWidth} px wide");
        // Nothing bright beside it or above it.
        Assert.Equal(0, Share(image, -640, LoaderScene.TitleY - half, -330, LoaderScene.TitleY + half, NearWhite));
        Assert.Equal(0, Share(image, -300, 200, 300, 360, NearWhite));
    }

    [Fact]
    public void TheLoadingLineIsDrawnBelowTheTitleInItsColour()
    {
        var image = Image;
        double half = LoaderScene.CaptionEm / 2;
        double caption = Share(image, -60, LoaderScene.CaptionY - half, 60, LoaderScene.CaptionY + half,
            p => Near(p, LoaderScene.CaptionColor, 30));
        Assert.InRange(caption, 0.05, 0.7);
    }

    [Fact]
    public void TheBarIsFillingFromTheLeftInsideItsTrack()
    {
        var image = Image;
        double left = -LoaderScene.BarWidth / 2, y = LoaderScene.BarY, h = LoaderScene.BarHeight / 2;
        // By the fourth frame the managers exist and the bar stands at 0.4 or more.
        Assert.Equal(1.0, Share(image, left + 10, y - h / 2, left + LoaderScene.BarWidth / 3, y + h / 2, Orange));
        // The track's far end shows behind the fill: the bar spans its full width either way.
        Assert.Equal(1.0, Share(image, -left - 6, y - 1, -left - 4, y + 1,
            p => Orange(p) || Near(p, LoaderScene.TrackColor, 24)));
        // Clear space above and below the bar, and beyond its ends.
        Assert.Equal(1.0, Share(image, left, y + h + 6, -left, y + h + 20, Dark));
        Assert.Equal(1.0, Share(image, left, y - h - 20, -left, y - h - 6, Dark));
        Assert.Equal(1.0, Share(image, -640, y - h, left - 8, y + h, Dark));
    }

    [Fact]
    public void TheRestOfTheScreenIsTheDarkBackdrop()
    {
        var image = Image;
        Assert.Equal(1.0, Share(image, -680, 250, 680, 384, Dark));
        Assert.Equal(1.0, Share(image, -680, -384, 680, -150, Dark));
    }

    [Fact]
    public void ARaceSceneStartedOnItsOwnShowsTheRaceLoadingScreenWithItsTierPictureAndBarFromTheFirstFrames()
    {
        string png = Path.Combine(shot.Folder, "race-loader.png");
        var run = GameProcess.Run(["--scene", "Game_Ghetto", "--frames", "3", "--screenshot", png, "--data-dir", Path.Combine(shot.Folder, "data-race")],
            new Dictionary<string, string?> { ["DISPLAY"] = shot.Display.Name });
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(png);
        // The tier's night picture, red under its moon, fills the upper middle, where the race would show its sky.
        Assert.InRange(Share(image, -420, 0, 420, 200, p => p.R > p.B + 15 && p.R > 40), 0.3, 1.0);
        // The loading bar has begun to fill from its left end, along the band's top.
        double barY = -LoaderScene.UiHalfHeight + 208, left = -NormalRaceLoader.BarWidth / 2;
        Assert.Equal(1.0, Share(image, left + 4, barY - 2, left + NormalRaceLoader.BarWidth * 0.1, barY + 2, Orange));
    }

    [Fact]
    public void TheWindowTakesTheSizeAskedFor()
    {
        string png = Path.Combine(shot.Folder, "small.png");
        var run = GameProcess.Run(["--size", "800x600", "--frames", "5", "--screenshot", png, "--data-dir", Path.Combine(shot.Folder, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = shot.Display.Name });
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(png);
        Assert.Equal((800, 600), (image.Width, image.Height));
        // The title stays centred on the taller screen.
        double scale = 600 / (2 * LoaderScene.UiHalfHeight);
        int titleRow = (int)Math.Round(300 - LoaderScene.TitleY * scale);
        int bright = 0;
        for (int x = 250; x < 550; x++)
            if (NearWhite(image[x, titleRow])) bright++;
        Assert.InRange(bright, 30, 280);
    }
}
