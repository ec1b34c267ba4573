namespace Dragstrip.Platform.Cloud;

/// <summary>
/// A platform's cloud key-value store: values written here would reach the player's other devices, and the store tells
/// the game (through its native notifications) when they change elsewhere.
/// </summary>
public interface ICloudKeyValueStore
{
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Synchronize();
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
}

/// <summary>
/// The desktop has no cloud store: writes go nowhere (the preference store already holds them), reads answer from the
/// local preference store, and no change ever arrives from elsewhere.
/// </summary>
public sealed class LocalOnlyCloudStore : ICloudKeyValueStore
{
    public void SetInt(string key, int value) { }
    public void SetFloat(string key, float value) { }
    public void SetString(string key, string value) { }
    public void DeleteKey(string key) { }
    public void DeleteAll() { }
    public void Synchronize() { }
    public bool HasKey(string key) => Prefs.HasKey(key);
    public int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);
}

/// <summary>Where the game finds this platform's cloud store: on the desktop the local-only stand-in.</summary>
public static class CloudKeyValueStore
{
    private static ICloudKeyValueStore? current;

    public static ICloudKeyValueStore Current
    {
        get => current ??= new LocalOnlyCloudStore();
        set => current = value;
    }

    [ProcessReset]
    static void ResetForProcess() => current = null;
}
