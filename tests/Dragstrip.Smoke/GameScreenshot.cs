using Dragstrip.Tools;

namespace Dragstrip.Smoke;

/// <summary>
/// One run of the real game on a virtual display of its own that leaves a screenshot of its last frame;
/// a test class's fixture derives from it with the frame count and file it wants.
/// </summary>
public abstract class GameScreenshot : IDisposable
{
    public readonly VirtualDisplay Display = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("dragstrip-smoke-").FullName;
    public readonly GameProcess.Result Run;
    public readonly PngImage? Image;

    protected GameScreenshot(string file, int frames)
    {
        string png = Path.Combine(Folder, file), data = Path.Combine(Folder, "data");
        // A player past the tutorial, whose first screen is the menu itself.
        Directory.CreateDirectory(data);
        SaveFixtures.Write("new-player", data);
        Run = GameProcess.Run(["--frames", frames.ToString(), "--screenshot", png, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Name });
        if (File.Exists(png)) Image = PngImage.Load(png);
    }

    public void Dispose()
    {
        Display.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
