namespace Dragstrip.Smoke;

/// <summary>
/// The results screen's cars driving off, in the real window at a wide and a 4:3 size: the stage's
/// camera draws the road with its gold lane marks inside the view between the racers' panels, and
/// nowhere beside it.
/// </summary>
public sealed class ResultsCarsViewTests
{
    const float UiHalfHeight = 384f, ViewCenterY = 110f, ViewHalfWidth = 120f, ViewHalfHeight = 150f;

    static bool Gold((byte R, byte G, byte B, byte A) c) => c.R > 190 && c.G > 140 && c.G < 225 && c.B < 110;

    // Frames of a fixed length put the screenshot three seconds into the show, on the road, however loaded the machine.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_road_is_drawn_in_the_view_between_the_panels(int width, int height)
    {
        using var display = new VirtualDisplay();
        string folder = Directory.CreateTempSubdirectory("dragstrip-results-cars-").FullName;
        try
        {
            string png = Path.Combine(folder, "show.png");
            var run = GameProcess.Run(["--scene", "Gallery/ResultsShow", "--size", $"{width}x{height}", "--frames", "90", "--frame-time", "33", "--screenshot", png,
                "--data-dir", Path.Combine(folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            Assert.True(run.ExitCode == 0, run.ToString());
            PngImage image = PngImage.Load(png);
            float scale = height / (2f * UiHalfHeight);
            int cx = width / 2, cy = (int)(height / 2f - ViewCenterY * scale);
            int hw = (int)(ViewHalfWidth * scale) - 4, hh = (int)(ViewHalfHeight * scale) - 4;
            // The lane marks run up the middle of the view, below its horizon.
            double inView = image.Share(cx - hw, cy, cx + hw, cy + hh, Gold);
            Assert.True(inView > 0.002, $"gold lane marks in the view: {inView:P2}");
            // Just beside the view are the panels' insides, with no road in them.
            int side = hw + (int)(24 * scale);
            double beside = image.Share(cx + side, cy, cx + side + hw / 2, cy + hh, Gold);
            Assert.True(beside < 0.0005, $"gold beside the view: {beside:P2}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
