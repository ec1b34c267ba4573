using System.Diagnostics;

namespace Dragstrip.Smoke;

/// <summary>
/// The X display the window tests draw on: the one the run was given (xvfb-run sets DISPLAY),
/// else a private Xvfb started here. Without either the tests fail and say why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public string Name { get; }
    readonly Process? xvfb;

    public VirtualDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
        {
            Name = given;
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
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not start: " + xvfb.StandardError.ReadToEnd());
        }
        Name = ":" + line.Result.Trim();
    }

    /// <summary>Points this process at the display, for a window opened in-process.</summary>
    public void ExportToThisProcess() => NativeEnvironment.Set("DISPLAY", Name);

    static string? FindOnPath(string file) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, file)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (xvfb is null) return;
        try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
