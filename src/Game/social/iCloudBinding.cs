namespace Dragstrip.Game.Social;

/// <summary>
/// The bridge to a platform cloud key-value store. The desktop has none: writes go nowhere and
/// reads answer from the local preference store, so callers behave as if the cloud copy were the
/// local one.
/// </summary>
public static class iCloudBinding
{
    private static void EnsureReceiver() => iCloudEvents.EnsureExists();

    public static void Init() => EnsureReceiver();

    public static void SetInt(string key, int value) => EnsureReceiver();

    public static void SetFloat(string key, float value) => EnsureReceiver();

    public static void SetString(string key, string value) => EnsureReceiver();

    public static void DeleteKey(string key) => EnsureReceiver();

    public static void DeleteAll() => EnsureReceiver();

    public static void Save() => EnsureReceiver();

    public static bool HasKey(string key)
    {
        EnsureReceiver();
        return Prefs.HasKey(key);
    }

    public static int GetInt(string key, int defaultValue)
    {
        EnsureReceiver();
        return Prefs.GetInt(key, defaultValue);
    }

    public static float GetFloat(string key, float defaultValue)
    {
        EnsureReceiver();
        return Prefs.GetFloat(key, defaultValue);
    }

    public static string GetString(string key, string defaultValue)
    {
        EnsureReceiver();
        return Prefs.GetString(key, defaultValue);
    }

    public static void UseICloudPrompt() => EnsureReceiver();

    public static void UseICloudPrompt(string title, string question, string iCloudBtn, string localBtn) => EnsureReceiver();
}
