using Dragstrip.Platform.Cloud;

namespace Dragstrip.Game.Social;

/// <summary>
/// The bridge to the platform's cloud key-value store (<see cref="CloudKeyValueStore.Current"/>). The desktop has
/// none: its stand-in drops writes and reads from the local preference store, so callers behave as if the cloud
/// copy were the local one.
/// </summary>
public static class iCloudBinding
{
    static ICloudKeyValueStore Store
    {
        get
        {
            iCloudEvents.EnsureExists();
            return CloudKeyValueStore.Current;
        }
    }

    public static void Init() => Store.Synchronize();

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Synchronize();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    // No prompt exists on the desktop, so no answer follows.
    public static void UseICloudPrompt() => iCloudEvents.EnsureExists();

    public static void UseICloudPrompt(string title, string question, string iCloudBtn, string localBtn) => iCloudEvents.EnsureExists();
}
