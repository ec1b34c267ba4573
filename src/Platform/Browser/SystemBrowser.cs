using System.Diagnostics;

namespace Dragstrip.Platform.Browser;

/// <summary>
/// Opens a web page in the system's browser, and nothing else: only an absolute https address is passed on, as one
/// argument to the desktop's opener (<c>xdg-open</c>, <c>open</c>, or the shell's association on Windows), so a path,
/// a <c>file:</c> address or a program name is never started. Callers check the host themselves.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Replaces the desktop's opener (tests record what would open).</summary>
    public static Action<Uri>? opener;

    /// <summary>The last page handed to the opener.</summary>
    public static Uri? LastOpened { get; private set; }

    [ProcessReset]
    static void ResetForProcess()
    {
        opener = null;
        LastOpened = null;
    }

    /// <summary>Whether the address went to the browser; a refused address is logged.</summary>
    public static bool TryOpen(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps || uri.UserInfo.Length > 0)
        {
            Log.Warning("[Browser] refused to open a non-https address");
            return false;
        }
        LastOpened = uri;
        Log.Info("[Browser] opening " + uri.Host);
        if (opener != null)
        {
            opener(uri);
            return true;
        }
        try
        {
            Process.Start(StartInfo(uri))?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("[Browser] no browser could be started: " + e.Message);
            return false;
        }
    }

    static ProcessStartInfo StartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }
}
