namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// The library's settings, set once at start. <see cref="ServerAddress"/> is the one switch that takes the
/// library online: while it is empty nothing leaves the machine and every operation fails at once as
/// unreachable.
/// </summary>
public static class PlayFabPluginSettings
{
    /// <summary>The log is produced at all.</summary>
    public static bool LogEnable { get; set; }

    /// <summary>The log statements that come back with a cloud-script reply are copied into the log.</summary>
    public static bool ServerLogEnable { get; set; }

    /// <summary>The longest single wait the rate-limit back-off may still take, in seconds.</summary>
    public static float MaxRequestTime { get; set; }

    /// <summary>Answers whether the service can be reached; when none, a valid <see cref="ServerAddress"/> decides.</summary>
    public static InternetConnectionResult? CheckInternetConnection { get; set; }

    /// <summary>Receives each finished log line; without it the lines go nowhere.</summary>
    public static StringResult? LogAction { get; set; }

    /// <summary>How often one call may be sent again at the server's request before it fails.</summary>
    public static int MaxRepeats { get; set; } = DefaultMaxRepeats;

    /// <summary>The longest one call may take from its first send to its answer, waits included, in seconds.</summary>
    public static float MaxCallTime { get; set; } = DefaultMaxCallTime;

    public const int DefaultMaxRepeats = 20;
    // Twelve rate-limit waits add up to about 428 s; a call may live through them and a few slow sends.
    public const float DefaultMaxCallTime = 600f;

    /// <summary>
    /// The base address of the back-end service, "" when offline (the default). Only an https address, or an
    /// http one on this machine's loopback, is taken: see <see cref="TrySetServerAddress"/>.
    /// </summary>
    public static string ServerAddress { get; private set; } = "";

    /// <summary>The address as a URI ending in '/', none while offline.</summary>
    internal static Uri? ServerUri { get; private set; }

    /// <summary>Sets the service's base address; "" goes offline. False, with the reason, for an address that is
    /// neither https nor http on the loopback, or that carries a query, a fragment or credentials.</summary>
    public static bool TrySetServerAddress(string? address, out string? error)
    {
        error = null;
        address = address?.Trim() ?? "";
        if (address.Length == 0)
        {
            ServerAddress = "";
            ServerUri = null;
            return true;
        }
        if (CheckAddress(address, out error) is not { } uri) return false;
        ServerAddress = address;
        ServerUri = uri;
        return true;
    }

    /// <summary>The address as the library uses it, or none with the reason it is refused.</summary>
    public static Uri? CheckAddress(string address, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            error = $"\"{address}\" is not an absolute address";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            error = "the back-end service must be reached over https (http only on this machine's loopback)";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "the back-end address may not carry credentials, a query or a fragment";
            return null;
        }
        string text = uri.GetLeftPart(UriPartial.Path);
        return new Uri(text.EndsWith('/') ? text : text + "/");
    }

    /// <summary>What carries the requests; the HTTP transport unless a test puts its own.</summary>
    internal static IBackendTransport Transport { get; set; } = HttpBackendTransport.Shared;

    /// <summary>Where the waits between sends run; the host object's routines unless a test puts its own.</summary>
    internal static IBackendScheduler Scheduler { get; set; } = HostScheduler.Instance;

    /// <summary>Hands an answer to the main thread; a test pumps its own queue instead.</summary>
    internal static Action<Action> Dispatch { get; set; } = MainThread.Post;

    /// <summary>The clock of the generated custom ids and of the server clock offset.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    [ProcessReset]
    static void ResetForProcess()
    {
        LogEnable = false;
        ServerLogEnable = false;
        MaxRequestTime = 0f;
        CheckInternetConnection = null;
        LogAction = null;
        MaxRepeats = DefaultMaxRepeats;
        MaxCallTime = DefaultMaxCallTime;
        ServerAddress = "";
        ServerUri = null;
        Transport = HttpBackendTransport.Shared;
        Scheduler = HostScheduler.Instance;
        Dispatch = MainThread.Post;
        Clock = TimeProvider.System;
    }
}
