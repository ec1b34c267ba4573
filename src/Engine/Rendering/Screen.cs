namespace Dragstrip.Engine.Rendering;

/// <summary>The screen (window) size in pixels, set by the host. The window is not resizable, so the
/// game may compute its layout once.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch; 96 on a desktop monitor unless the host knows better.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Screen dimming timeout; a desktop never dims for the game, so this is recorded only.</summary>
    public static int SleepTimeout { get; set; }

    public const int NeverSleep = -1;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
        SleepTimeout = 0;
    }
}
