using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dragstrip.Platform.Notifications;

/// <summary>
/// Shows notifications through the freedesktop notification service on the session bus, by running the system's
/// <c>gdbus</c> with an argument list (no shell reads the texts). Without a session bus, without <c>gdbus</c>, or when the
/// call fails (no service owns the name), the notification is written to the log instead.
/// </summary>
public sealed class FreedesktopNoticePoster : INoticePoster
{
    public const string BusName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? busAddress;
    private readonly string? gdbusPath;

    /// <param name="busAddress">The session bus's address; null or empty writes every notification to the log.</param>
    /// <param name="gdbusPath">The <c>gdbus</c> program; null looks for it on the search path.</param>
    public FreedesktopNoticePoster(string? busAddress, string? gdbusPath = null)
    {
        this.busAddress = string.IsNullOrEmpty(busAddress) ? null : busAddress;
        this.gdbusPath = gdbusPath ?? FindOnPath("gdbus");
    }

    /// <summary>The poster for the session this process runs in.</summary>
    public static FreedesktopNoticePoster ForSession() =>
        new(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>Whether notifications go to the bus rather than straight to the log.</summary>
    public bool UsesBus => busAddress != null && gdbusPath != null;

    /// <summary>The arguments of the Notify call, after the program's name.</summary>
    public static List<string> NotifyArguments(LocalNotice notice, uint replaces) =>
    [
        .. CallPrefix("Notify"),
        Quote(notice.AppName),
        "uint32 " + replaces.ToString(CultureInfo.InvariantCulture),
        Quote(notice.Icon),
        Quote(notice.Title),
        Quote(notice.Body),
        "@as []",
        "@a{sv} {}",
        "int32 -1",
    ];

    public static List<string> CloseArguments(uint handle) =>
        [.. CallPrefix("CloseNotification"), "uint32 " + handle.ToString(CultureInfo.InvariantCulture)];

    public async Task<uint> Post(LocalNotice notice, uint replaces)
    {
        string? answer = UsesBus ? await Call(NotifyArguments(notice, replaces)).ConfigureAwait(false) : null;
        uint handle = answer == null ? 0 : ParseHandle(answer);
        if (handle == 0)
            Log.Info($"Notification {notice.Id}: {notice.Title}" + (notice.Body.Length > 0 ? " - " + notice.Body : ""));
        return handle;
    }

    public async Task Close(uint handle)
    {
        if (UsesBus) await Call(CloseArguments(handle)).ConfigureAwait(false);
    }

    /// <summary>The handle in gdbus's answer, "(uint32 7,)"; 0 when there is none.</summary>
    public static uint ParseHandle(string answer)
    {
        int start = answer.IndexOf("uint32 ", StringComparison.Ordinal);
        if (start < 0) return 0;
        start += "uint32 ".Length;
        int end = start;
        while (end < answer.Length && char.IsAsciiDigit(answer[end])) end++;
        return uint.TryParse(answer.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out uint id) ? id : 0;
    }

    /// <summary>A text as a quoted string of gdbus's value syntax, so that no title is read as a number or a keyword.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('\'');
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\'': sb.Append(@"\'"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('\'').ToString();
    }

    private static IEnumerable<string> CallPrefix(string method) =>
    [
        "call", "--session", "--dest", BusName, "--object-path", ObjectPath,
        "--method", BusName + "." + method, "--timeout", ((int)CallTimeout.TotalSeconds).ToString(CultureInfo.InvariantCulture),
        "--",
    ];

    private async Task<string?> Call(List<string> arguments)
    {
        var start = new ProcessStartInfo(gdbusPath!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(CallTimeout + TimeSpan.FromSeconds(1));
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill();
                Log.Warning("The notification service did not answer");
                return null;
            }
            if (process.ExitCode == 0) return await output.ConfigureAwait(false);
            Log.Debug("The notification service refused: " + (await errors.ConfigureAwait(false)).Trim());
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Debug("The notification service could not be reached: " + e.Message);
            return null;
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
