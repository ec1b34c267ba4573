namespace Dragstrip.Smoke;

/// <summary>A developer scene in the real window: its grid of buttons is drawn over the scene, with their labels.</summary>
public sealed class DeveloperScreenTests
{
    [Fact]
    public void TheTestSceneDrawsItsGridOfLabelledButtons()
    {
        using var display = new VirtualDisplay();
        string folder = Directory.CreateTempSubdirectory("dragstrip-dev-").FullName;
        try
        {
            string png = Path.Combine(folder, "dev.png");
            var run = GameProcess.Run(["--scene", "Dev/Test", "--frames", "20", "--screenshot", png, "--data-dir", Path.Combine(folder, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            Assert.True(run.ExitCode == 0, run.ToString());
            var image = PngImage.Load(png);

            // On 1280 x 720 a cell is 91 x 72 pixels: "Save" fills the first, row 1 is empty backdrop.
            static bool ButtonFill((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 58) < 8 && Math.Abs(p.G - 62) < 8 && Math.Abs(p.B - 76) < 8;
            static bool Ink((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
            Assert.True(image.Share(4, 4, 87, 20, ButtonFill) > 0.9, "the first cell is no button");
            Assert.True(image.Share(20, 25, 70, 45, Ink) > 0.05, "the button has no label");
            Assert.True(image.Share(10, 290, 80, 355, ButtonFill) > 0.5, "the data tool's buttons are missing");
            Assert.True(image.Share(700, 80, 1200, 140, ButtonFill) < 0.01, "the backdrop is covered");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
