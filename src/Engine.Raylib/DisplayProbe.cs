using System.Runtime.InteropServices;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Checks that an X display can be opened before Raylib tries: GLFW's failure to find one ends in a
/// crash inside InitWindow, not in an error the game could report.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened; otherwise one line that says why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Dragstrip needs a display, and DISPLAY is not set: start it from a desktop session, under xvfb-run, or with --headless.";
        try
        {
            nint handle = XOpenDisplay(null);
            if (handle == 0)
                return $"Dragstrip cannot open the display \"{display}\": check that the X server runs, or use --headless.";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Dragstrip cannot load libX11 (package libx11-6), so it cannot open a window; run ./run.sh to install it, or use --headless.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
