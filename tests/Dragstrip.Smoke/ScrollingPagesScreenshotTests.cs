using System.Collections.Concurrent;

namespace Dragstrip.Smoke;

/// <summary>
/// The gallery pages of the scrolling widgets and the two menu windows, shot in the real window: each
/// view shows its items in the menu's look, and nothing of them outside the view, although every strip
/// holds more than its view shows.
/// </summary>
public sealed class ScrollingPagesScreenshotTests : IClassFixture<ScrollingPagesScreenshotTests.Shots>
{
    public static readonly string[] Pages =
    [
        GalleryScrolling.RollersPage, GalleryScrolling.ScrollListsPage, GalleryScrolling.CyclicListsPage,
        GalleryScrolling.SliderPage, GalleryScene.NameEntryPage, GalleryScene.CreditsPage,
    ];

    public sealed class Shots : IDisposable
    {
        public readonly VirtualDisplay Display = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("dragstrip-scrolling-").FullName;
        public readonly ConcurrentDictionary<string, (GameProcess.Result Run, PngImage? Image)> Images = new();

        public Shots() => Parallel.ForEach(Pages, new ParallelOptions { MaxDegreeOfParallelism = 3 }, page =>
        {
            string png = Path.Combine(Folder, page + ".png");
            var run = GameProcess.Run(["--scene", GalleryScene.SceneName + "/" + page, "--frames", "60", "--screenshot", png,
                "--data-dir", Path.Combine(Folder, "data-" + page)], new Dictionary<string, string?> { ["DISPLAY"] = Display.Name });
            Images[page] = (run, File.Exists(png) ? PngImage.Load(png) : null);
        });

        public void Dispose()
        {
            Display.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    readonly Shots shots;

    public ScrollingPagesScreenshotTests(Shots shots) => this.shots = shots;

    PngImage Shot(string page)
    {
        var (run, image) = shots.Images[page];
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(image is not null, "no screenshot was written\n" + run);
        return image!;
    }

    // The UI camera shows 768 units over the window's 720 pixels, centred, y up.
    const double Scale = 720 / 768.0;
    static int Px(double x) => (int)Math.Round(640 + x * Scale);
    static int Py(double y) => (int)Math.Round(360 - y * Scale);

    /// <summary>The share of pixels in the box of UI units (x0..x1, y0..y1) that pass <paramref name="test"/>.</summary>
    static double Share(PngImage image, double x0, double y0, double x1, double y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        image.Share(Px(x0), Py(y1), Px(x1), Py(y0), test);

    static int Max((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B));
    static int Min((byte R, byte G, byte B, byte A) p) => Math.Min(p.R, Math.Min(p.G, p.B));
    static bool Vivid((byte R, byte G, byte B, byte A) p) => Max(p) - Min(p) > 70;
    // Any colour other than the sheet's and the views' blue-greys.
    static bool Coloured((byte R, byte G, byte B, byte A) p) => Max(p) - Min(p) > 35;
    static bool Accent((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 70 and < 170 && p.B < 90;
    static bool Ink((byte R, byte G, byte B, byte A) p) => Min(p) > 170;

    [Fact]
    public void The_strip_and_the_pages_show_their_cards_inside_their_views_only()
    {
        var image = Shot(GalleryScrolling.RollersPage);
        // Tier cards fill the strip's view; right of it, where the strip's further cards lie, only the sheet shows.
        Assert.True(Share(image, -430, 90, 420, 230, Coloured) > 0.25, "no tier cards in the strip");
        Assert.Equal(0, Share(image, 470, 80, 530, 240, Coloured));
        // The shop's first page with its pictures and prices; the next page stays out of view.
        Assert.True(Share(image, -420, -210, 420, 20, Vivid) > 0.05, "no shop cards on the page");
        Assert.True(Share(image, -420, -210, 420, 20, Ink) > 0.002, "no prices on the shop cards");
        Assert.Equal(0, Share(image, 470, -210, 530, 20, Coloured));
        // The page dots: the first one lit.
        Assert.True(Share(image, -60, -258, -42, -242, Accent) > 0.5, "the first page's dot is not lit");
    }

    [Fact]
    public void The_lists_show_their_entries_and_rows_inside_their_views_only()
    {
        var image = Shot(GalleryScrolling.ScrollListsPage);
        // The marker round the centred entry, and the entry's name in it.
        Assert.True(Share(image, -175, 242, 175, 246, Accent) > 0.5, "no marker round the current entry");
        Assert.True(Share(image, -60, 170, 160, 210, Ink) > 0.01, "no name in the current entry");
        // Rows of the ranking fill its view; below it (and below the sheet) the further rows are not drawn.
        Assert.True(Share(image, -330, -290, 330, 30, Ink) > 0.002, "no rows in the ranking");
        Assert.Equal(0, Share(image, -330, -362, 330, -332, Ink));
    }

    [Fact]
    public void The_endless_strips_show_their_swatches_and_tiers_inside_their_views_only()
    {
        var image = Shot(GalleryScrolling.CyclicListsPage);
        Assert.True(Share(image, -440, 120, 440, 220, Vivid) > 0.3, "no paint swatches");
        // The strip wraps round: left and right of the view lie further swatches, not drawn.
        Assert.Equal(0, Share(image, 470, 110, 530, 230, Vivid));
        Assert.Equal(0, Share(image, -530, 110, -470, 230, Vivid));
        // The centred tier filter is highlighted, and the caption names its tier.
        Assert.True(Share(image, -150, -112, 150, -8, Accent) > 0.03, "no highlight on the centred filter");
        Assert.True(Share(image, -300, -190, 300, -150, Ink) > 0.01, "no caption under the filters");
    }

    [Fact]
    public void The_slider_shows_its_knob_at_its_value_and_the_compact_list_its_items()
    {
        var image = Shot(GalleryScrolling.SliderPage);
        double knob = -GalleryScrolling.SliderHalfRange + 2 * GalleryScrolling.SliderHalfRange * 0.3;
        Assert.True(Share(image, knob - 20, 75, knob + 20, 105, Accent) > 0.6, "the knob is not at 30 %");
        Assert.True(Share(image, -80, 155, 120, 185, Ink) > 0.02, "no bet amount over the slider");
        Assert.True(Share(image, -300, -150, 300, -70, Vivid) > 0.03, "no pictures in the compact list");
    }

    [Fact]
    public void The_name_window_shows_its_title_field_and_buttons()
    {
        var image = Shot(GalleryScene.NameEntryPage);
        float top = MenuWindows.NameHeight / 2f;
        Assert.True(Share(image, -300, top - 82, 300, top - 42, Ink) > 0.02, "no title");
        // The field's rim in the accent colour, with the placeholder inside.
        Assert.True(Share(image, -200, 66, 200, 76, Accent) > 0.15, "no field rim");
        Assert.True(Share(image, -240, 4, 240, 44, p => Max(p) > 110) > 0.01, "no placeholder in the field");
        Assert.True(Share(image, 50, -170, 290, -160, p => p.G > 140 && p.G > p.R + 30) > 0.8, "no green confirm button");
    }

    [Fact]
    public void The_credits_show_their_headings_and_names_inside_the_view_only()
    {
        var image = Shot(GalleryScene.CreditsPage);
        static bool Heading((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G is > 100 and < 180 && p.B < 70;
        float top = MenuWindows.CreditsViewTop, bottom = top - MenuWindows.CreditsViewHeight;
        Assert.True(Share(image, -300, bottom, 300, top, Heading) > 0.003, "no coloured headings in the credits");
        Assert.True(Share(image, -300, bottom, 300, top, Ink) > 0.003, "no names in the credits");
        // The text goes on below the view, but is not drawn there.
        Assert.Equal(0, Share(image, -300, bottom - 14, 300, bottom - 4, Ink));
    }
}
