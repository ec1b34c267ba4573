/*
 * Compares screenshots of the running game with positions taken from the same pages run
 * headlessly. The Shots fixture does the slow work once for the class: it reads a Layout per page
 * in this process, then starts one game process per page and language and keeps the results under
 * that pair. A test case looks up its pair, turns UI units into pixels with Px and Py, and lets
 * Share measure how much of a region passes a colour test. The limits are fractions, so a few
 * stray pixels do not fail a check.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Dragstrip.Smoke;

/// <summary>
/// Every stock popup of the gallery, shot in the real window in English and in Japanese, checked by
/// pixels where the popup's own objects say its frame, buttons and texts are.
/// </summary>
public sealed class GalleryScreenshotTests : IClassFixture<GalleryScreenshotTests.Shots>
{
    public static readonly string[] Languages = ["en", "jp"];

    /// <summary>Where a page's popup puts its pieces, in UI units (read from a headless run of the page).</summary>
    public sealed record Layout(Vector2 FrameCentre, Vector2 FrameSize, Vector2 Title, bool HasTitle, Vector2 Body,
        (Vector2 Centre, PopupButton.Variant Variant)[] Buttons);

    public sealed class Shots : IDisposable
    {
        public readonly VirtualDisplay Display = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("dragstrip-gallery-").FullName;
        public readonly Dictionary<string, Layout> Layouts = new();
        public readonly ConcurrentDictionary<(string Page, string Lang), (GameProcess.Result Run, PngImage? Image)> Images = new();

        public Shots()
        {
            string content = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");
            // Layouts are read one after another because ReadLayout goes through the static
            // PopupManager.stack. The parallel part below only starts separate processes.
            foreach (var name in GalleryScene.PopupPages)
                Layouts[name] = ReadLayout(name, content);
            var jobs = GalleryScene.PopupPages.SelectMany(p => Languages.Select(l => (Name: p, l))).ToArray();
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, job =>
            {
                // The screenshot and the data folder carry both page and language in their names,
                // so runs going on at once do not share a save.
                string png = Path.Combine(Folder, $"{job.Name}-{job.l}.png");
                var run = GameProcess.Run(["--scene", GalleryScene.SceneName + "/" + job.Name, "--lang", job.l, "--frames", "45",
                        "--screenshot", png, "--data-dir", Path.Combine(Folder, "data-" + job.Name + job.l)],
                    new Dictionary<string, string?> { ["DISPLAY"] = Display.Name });
                // A run that wrote no file is kept with a null image, so the failure appears in
                // its own test case along with the game's output.
                Images[(job.Name, job.l)] = (run, File.Exists(png) ? PngImage.Load(png) : null);
            });
        }

        static Layout ReadLayout(string page, string content)
        {
            using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, ContentRoot = content });
            GameBoot.RegisterScenes();
            host.LoadFirstScene(GalleryScene.SceneName + "/" + page);
            // The same frame count as the screenshot runs, so positions and pixels come from the
            // same point of the popup's opening.
            host.RunFrames(45);
            var popup = PopupManager.stack.Peek()!;
            var frame = popup.bodyGroup!.Find("Frame")!;
            var sprite = frame.GetComponent<SpriteRenderer>()!.Sprite!;
            var size = new Vector2(sprite.Size.X * frame.LossyScale.X, sprite.Size.Y * frame.LossyScale.Y);
            static Vector2 At(Transform t) => new(t.Position.X, t.Position.Y);
            // The variant comes from the object's name; a name with neither Orange nor Green
            // counts as Grey.
            var buttons = popup.GetComponentsInChildren<PopupButton>()
                .Select(b => (At(b.Transform), b.GameObject.Name.Contains("Orange") ? PopupButton.Variant.Orange
                    : b.GameObject.Name.Contains("Green") ? PopupButton.Variant.Green : PopupButton.Variant.Grey))
                .ToArray();
            return new Layout(At(frame), size, At(popup.labelDisplay!.Transform), popup.labelDisplay.GameObject.ActiveSelf,
                At(popup.bodyDisplay!.Transform), buttons);
        }

        public void Dispose()
        {
            Display.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    readonly Shots shots;

    public GalleryScreenshotTests(Shots shots) => this.shots = shots;

    public static IEnumerable<object[]> Cases() =>
        GalleryScene.PopupPages.SelectMany(p => Languages.Select(l => new object[] { p, l }));

    // The UI camera shows 768 units over the window's 720 pixels, centred, y up.
    const double Scale = 720 / 768.0;
    /// <summary>
    /// UI x 100 gives 640 + 93.75, column 734; UI y 100 gives 360 - 93.75, row 266, since rows
    /// count downwards.
    /// </summary>
    static int Px(double x) => (int)Math.Round(640 + x * Scale);
    static int Py(double y) => (int)Math.Round(360 - y * Scale);

    /// <summary>
    /// Returns the fraction of the region's pixels that pass the test. Pixels outside the image are
    /// left out of the total, and a region wholly outside gives 0, which fails the lower limits
    /// used below.
    /// </summary>
    static double Share(PngImage image, Vector2 centre, double halfW, double halfH, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        // The upper edge comes first because Py turns the larger y into the smaller row.
        for (int y = Py(centre.Y + halfH); y <= Py(centre.Y - halfH); y++)
            for (int x = Px(centre.X - halfW); x <= Px(centre.X + halfW); x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                all++;
                if (test(image[x, y])) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    static int Max((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B));
    static bool Bright((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 170;
    /// <summary>
    /// Judged by the brightest channel, so a saturated colour is not dark even when its other
    /// channels are 0.
    /// </summary>
    static bool Dark((byte R, byte G, byte B, byte A) p) => Max(p) < 22;

    /// <summary>
    /// The tests compare channels as well as brightness: (200, 120, 40) passes as Orange, since 200
    /// is over 180 and over 120 + 60, and 120 is over 40 + 30.
    /// </summary>
    static bool Face((byte R, byte G, byte B, byte A) p, PopupButton.Variant v) => v switch
    {
        PopupButton.Variant.Orange => p.R > 180 && p.R > p.G + 60 && p.G > p.B + 30,
        PopupButton.Variant.Green => p.G > 100 && p.G > p.R + 30 && p.G > p.B + 15,
        _ => Max(p) > 70 && Math.Abs(p.R - p.B) < 45 && Math.Abs(p.G - p.B) < 40,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_popup_draws_its_frame_buttons_and_texts(string page, string lang)
    {
        var (run, image) = shots.Images[(page, lang)];
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(image is not null, "no screenshot was written\n" + run);
        var layout = shots.Layouts[page];
        var frame = layout.FrameCentre;
        var half = layout.FrameSize / 2;

        // The frame stands out from the dimmed menu around it.
        var leftStrip = frame with { X = frame.X - half.X + 30 };
        // The strip runs from 20 to 40 units inside the left edge and stops 60 short of the top
        // and bottom. Its limit of 26 lies above Dark's 22, so no pixel counts as both frame and
        // dimmed background.
        Assert.True(Share(image!, leftStrip, 10, half.Y - 60, p => Max(p) >= 26) > 0.95, $"{page}/{lang}: no frame at its left edge");
        Assert.True(Share(image!, frame with { Y = frame.Y - half.Y - 40 }, half.X - 40, 12, Dark) > 0.95, $"{page}/{lang}: the area under the frame is not dimmed");

        Assert.NotEmpty(layout.Buttons);
        foreach (var (centre, variant) in layout.Buttons)
        {
            // The face shows below the label; the label itself is drawn in the middle.
            double face = Share(image!, centre with { Y = centre.Y - 20 }, 100, 2, p => Face(p, variant));
            Assert.True(face > 0.8, $"{page}/{lang}: the {variant} button at {centre} shows {face:P0} of its face");
            // Label ink is dark on Orange and bright on the others. A limit of 100 cannot match
            // the orange face, whose red is over 180.
            Func<(byte R, byte G, byte B, byte A), bool> ink = variant == PopupButton.Variant.Orange ? p => Max(p) < 100 : Bright;
            double label = Share(image!, centre, 115, 16, ink);
            // The lower limit catches a missing label, about 40 pixels of a region near 216 by 30;
            // the upper one catches a region flooded with the ink colour.
            Assert.True(label is > 0.006 and < 0.6, $"{page}/{lang}: the {variant} button's label covers {label:P1}");
        }

        if (layout.HasTitle)
        {
            double title = Share(image!, layout.Title, 300, 24, Bright);
            Assert.True(title is > 0.01 and < 0.6, $"{page}/{lang}: the title covers {title:P1}");
        }
        // Body text is sparse in its 800 by 120 unit region, hence a lower minimum than the
        // title's.
        double body = Share(image!, layout.Body, 400, 60, Bright);
        Assert.True(body is > 0.002 and < 0.5, $"{page}/{lang}: the body text covers {body:P1}");
    }
}
