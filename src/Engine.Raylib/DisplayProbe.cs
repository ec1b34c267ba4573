using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Checks that an X display can be opened before Raylib tries, and keeps the X server from resetting
/// while Raylib opens its window. GLFW's failure to find a display does not end in an error the game
/// could report: Raylib goes on without a window and crashes on its first GL call (a jump to address 0).
/// </summary>
/// <remarks>
/// An X server resets itself when its last client disconnects, and refuses clients while it resets. A
/// check that connected and at once disconnected would leave a fresh server (as xvfb-run starts one)
/// without clients just before GLFW connects: now and then GLFW then met the reset. So the check's
/// connection is held until the window has its own (<see cref="Hold"/>, <see cref="Release"/>).
/// </remarks>
public static partial class DisplayProbe
{
    // A reset takes milliseconds; a display that refuses for this long is not there.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);
    static nint held;

    /// <summary>Null when a window can be opened; otherwise one line that says why not. On success the
    /// connection stays open until <see cref="Release"/>.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Dragstrip needs a display, and DISPLAY is not set: start it from a desktop session, under xvfb-run, or with --headless.";
        try
        {
            return Hold()
                ? null
                : $"Dragstrip cannot open the display \"{display}\": check that the X server runs, or use --headless.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Dragstrip cannot load libX11 (package libx11-6), so it cannot open a window; run ./run.sh to install it, or use --headless.";
        }
    }

    /// <summary>Opens a connection to the display (waiting out a reset) unless one is held already; false
    /// when the display cannot be opened. Where there is no X (other systems) there is nothing to hold.</summary>
    internal static bool Hold()
    {
        if (!OperatingSystem.IsLinux() || held != 0) return true;
        var clock = Stopwatch.StartNew();
        while ((held = XOpenDisplay(null)) == 0)
        {
            if (clock.Elapsed > Patience) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Closes the held connection, once the window has a connection of its own.</summary>
    internal static void Release()
    {
        if (held == 0) return;
        XCloseDisplay(held);
        held = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
