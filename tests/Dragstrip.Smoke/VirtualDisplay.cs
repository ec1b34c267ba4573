using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dragstrip.Smoke;

/// <summary>
/// The X display a window test draws on: a private Xvfb started here, so that tests run side by side each on a
/// display of their own (DRAGSTRIP_TEST_DISPLAY names one to use instead, to watch a test on a real screen).
/// Without Xvfb the tests fail and say why.
/// </summary>
/// <remarks>
/// An X server resets itself whenever its last client disconnects, and a client that connects during
/// the reset is refused. Games started side by side would then now and then fail to open the display
/// (one game's display check ends just as another's begins), so the display object keeps a connection
/// of its own open for as long as it lives: the server never runs out of clients while the tests use it.
/// </remarks>
public sealed partial class VirtualDisplay : IDisposable
{
    public string Name { get; }
    readonly Process? xvfb;
    nint connection;

    /// <param name="ownServer">Start a private server even where a display to watch was named (one without
    /// access control, for clients that come through a test's own socket).</param>
    public VirtualDisplay(bool ownServer = false)
    {
        if (!ownServer && Environment.GetEnvironmentVariable("DRAGSTRIP_TEST_DISPLAY") is { Length: > 0 } given)
        {
            Name = given;
            connection = Connect(Name);
            return;
        }
        string? server = FindOnPath("Xvfb");
        if (server is null)
            throw new InvalidOperationException(
                "Xvfb is not installed, so the window cannot be tested: run ./test.sh (it installs xvfb) or apt-get install xvfb");
        var psi = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd picks a free display number and writes it to stdout once the server is ready.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not start: " + xvfb.StandardError.ReadToEnd());
        }
        Name = ":" + line.Result.Trim();
        connection = Connect(Name);
    }

    /// <summary>Points this process at the display, for a window opened in-process.</summary>
    public void ExportToThisProcess() => NativeEnvironment.Set("DISPLAY", Name);

    // The server may still be resetting after the previous test's last window closed: wait for it to take clients.
    static nint Connect(string name)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            nint handle = XOpenDisplay(name);
            if (handle != 0) return handle;
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException($"the X display {name} does not accept connections");
            Thread.Sleep(50);
        }
    }

    static string? FindOnPath(string file) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, file)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (connection != 0)
        {
            XCloseDisplay(connection);
            connection = 0;
        }
        if (xvfb is null) return;
        try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
