namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// The library's shared core: the log, the reachability test and access check, the host object, and (in the
/// other files of this class) the cloud-script protocol, the legacy endpoint and the server clock offset.
/// </summary>
public static partial class PlayFabHelper
{
    /// <summary>Cloud-script revision to run per caller family; empty runs the live revision.</summary>
    public static Dictionary<ScriptType, int> cloudScriptVersions = new();

    /// <summary>Raised when a cloud script answers that the session ticket is wrong, after the failure callback.</summary>
    public static Action? WrongSessionTicket;

    public const string prefixPlayerPref = "PF_";
    public const string dataSeparator = "_";

    private static PlayFabController? playFabController;

    [ProcessReset]
    static void ResetForProcess()
    {
        cloudScriptVersions = new Dictionary<ScriptType, int>();
        WrongSessionTicket = null;
        playFabController = null;
        timeDiffernce = null;
        fullHourTimeDiffernce = null;
    }

    /// <summary>The host of the library's waits, created at first use and again after it was destroyed.</summary>
    public static PlayFabController PlayFabController
    {
        get
        {
            if (!EngineObject.IsAlive(playFabController))
                playFabController = new GameObject("PlayFabPlugin").AddComponent<PlayFabController>();
            return playFabController;
        }
    }

    public static void Log(string text) => Log(text, ScriptType.Helper);

    public static void Log(string text, ScriptType type)
    {
        if (!PlayFabPluginSettings.LogEnable) return;
        PlayFabPluginSettings.LogAction?.Invoke("[Playfab][" + type + "] " + text);
    }

    /// <summary>Whether the service can be reached: the hook when set, else whether an address is configured.
    /// The device's own network report does not take the library online.</summary>
    public static bool InternetReachability =>
        PlayFabPluginSettings.CheckInternetConnection is { } check ? check() : PlayFabPluginSettings.ServerUri != null;

    /// <summary>The check every account-bound operation makes before it contacts the service.</summary>
    public static ErrorType CheckAccess()
    {
        if (!InternetReachability) return ErrorType.InternetNotReachable;
        if (!PlayFabAuthentication.Initialized) return ErrorType.PluginNotInitialized;
        if (!PlayFabAuthentication.LoggedIn) return ErrorType.UserNotLoggedIn;
        return ErrorType.None;
    }

    /// <summary>A secret as the log shows it: its length only.</summary>
    public static string MaskSecret(string? secret) => string.IsNullOrEmpty(secret) ? "(empty)" : $"(hidden, {secret.Length} characters)";

    /// <summary>An e-mail address as the log shows it: the first letter and the domain.</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "(empty)";
        int at = email.LastIndexOf('@');
        return at <= 0 ? "***" : email[0] + "***" + email[at..];
    }
}
