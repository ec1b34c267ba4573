using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>
/// The game in a real 1280×720 window on the virtual display, over a folder of the test's own (the game's
/// data folder inside it) that goes when the test ends, with the game's statics reset then. Set
/// DRAGSTRIP_KEEP_SHOTS to a folder to keep the screenshots taken in it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    readonly VirtualDisplay display = new();

    /// <param name="name">Names the folder and the window's title, which the clicks find it by.</param>
    public GameWindow(string name)
    {
        Folder = Directory.CreateTempSubdirectory($"dragstrip-{name}-").FullName;
        Title = $"dragstrip-{name}-check";
        Directory.CreateDirectory(DataDir);
        Input = new WindowInput(display.Name, Title);
    }

    public string Folder { get; }

    public string Title { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public string DisplayName => display.Name;

    /// <summary>Clicks, drags, the wheel, keys and typing into the window, each sent once the game has seen the one before.</summary>
    public WindowInput Input { get; }

    /// <summary>Opens the window and readies the game as a new process would start it: the statics reset and the
    /// scenes registered. The caller loads the first scene.</summary>
    public DesktopHost Open()
    {
        display.ExportToThisProcess();
        var host = DesktopHost.Open(new HostOptions { ScreenWidth = ScreenAreas.Width, ScreenHeight = ScreenAreas.Height, DataDir = DataDir }, Title);
        // Another test may have started the game in this process before, on an engine since gone.
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        return host;
    }

    /// <summary>Caps the game's clock at a twentieth of a second a frame (the engine's cap is a third), for a test
    /// that shoots animations run by the clock: a loaded machine then slows the game down instead of stepping
    /// over the moment a shot waits for. Call it after <see cref="Open"/>, which starts a fresh clock.</summary>
    public static void StepClockFinely() => Time.MaximumDeltaTime = 1f / 20f;

    public void Dispose()
    {
        ProcessState.Reset();
        Input.Dispose();
        display.Dispose();
        ScreenAreas.KeepShots(Folder);
        Directory.Delete(Folder, recursive: true);
    }
}
