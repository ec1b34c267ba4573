using System.Globalization;

namespace Dragstrip.Engine.Hosts;

/// <summary>
/// Application and device facts, and the pause, focus and quit events. The host raises the events on
/// the main thread: each reaches the static event first, then every behaviour's hook.
/// </summary>
public static class Application
{
    private static string? dataPath;
    private static SystemLanguage? languageOverride;

    /// <summary>Folder for the preference store and all user data; set by the host (--data-dir).
    /// Null means nothing is written to disk.</summary>
    public static string? PersistentDataPath
    {
        get => dataPath;
        set => dataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The user's data folder for the game when none is given: $XDG_DATA_HOME/Dragstrip,
    /// else the platform's local application data folder + "Dragstrip".</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(root, "Dragstrip");
    }

    /// <summary>The folder of the executable.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    public static string Platform => "Desktop";

    public static string Version { get; set; } = "1.0";

    /// <summary>The game decides connectivity; nothing here probes the network.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.NotReachable;

    /// <summary>The desktop locale's language (LC_ALL, LC_MESSAGES, LANG, then the .NET culture).</summary>
    public static SystemLanguage SystemLanguage
    {
        get => languageOverride ?? DetectLanguage();
        set => languageOverride = value;
    }

    public static bool IsPaused { get; private set; }
    public static bool IsFocused { get; private set; } = true;
    public static bool IsQuitting { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The last address passed to <see cref="OpenURL"/> (a desktop build only logs it).</summary>
    public static string? LastOpenedUrl { get; private set; }

    public static event Action<bool>? Paused;
    public static event Action<bool>? FocusChanged;
    public static event Action? Quitting;

    public static void Quit() => QuitRequested = true;

    public static void OpenURL(string url)
    {
        LastOpenedUrl = url;
        Log.Info($"OpenURL: {url}");
    }

    internal static void Reset()
    {
        dataPath = null;
        languageOverride = null;
        Version = "1.0";
        InternetReachability = NetworkReachability.NotReachable;
        IsPaused = false;
        IsFocused = true;
        IsQuitting = false;
        QuitRequested = false;
        LastOpenedUrl = null;
        Paused = null;
        FocusChanged = null;
        Quitting = null;
    }

    internal static void RaisePause(bool paused)
    {
        IsPaused = paused;
        var h = Paused;
        if (h != null) World.Guard(() => h(paused));
        World.BroadcastApplicationEvent(b => b.CallPause(paused));
    }

    internal static void RaiseFocus(bool focused)
    {
        IsFocused = focused;
        var h = FocusChanged;
        if (h != null) World.Guard(() => h(focused));
        World.BroadcastApplicationEvent(b => b.CallFocus(focused));
    }

    internal static void RaiseQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        var h = Quitting;
        if (h != null) World.Guard(h);
        World.BroadcastApplicationEvent(b => b.CallQuit());
    }

    internal static SystemLanguage DetectLanguage()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocaleName(value);
        }
        return FromLocaleName(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale such as "de_DE.UTF-8", "zh-TW" or "C" to a language.</summary>
    public static SystemLanguage FromLocaleName(string locale)
    {
        var s = locale.Split('.', '@')[0].Replace('-', '_');
        if (s is "" or "C" or "POSIX") return SystemLanguage.English;
        var parts = s.Split('_');
        var lang = parts[0].ToLowerInvariant();
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (lang == "zh")
            return region switch
            {
                "CN" or "SG" or "HANS" => SystemLanguage.ChineseSimplified,
                "TW" or "HK" or "MO" or "HANT" => SystemLanguage.ChineseTraditional,
                _ => SystemLanguage.Chinese,
            };
        return lang switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
