/*
 * Keeps preferences in one in-memory dictionary, so they end with the process, and takes locale,
 * folders and text from the environment and disk.
 */
namespace Dragstrip.Game;

// Stand-in for the engine's preference store, locale and resources until that layer is in; removed then.
internal static class PendingEngine
{
    static readonly Dictionary<string, object> prefs = new();

    /// <summary>
    /// A value stored by SetString fails the int test and yields def, like a missing key.
    /// </summary>
    public static int GetInt(string key, int def) => prefs.TryGetValue(key, out var v) && v is int i ? i : def;
    public static void SetInt(string key, int v) => prefs[key] = v;
    public static void SetString(string key, string v) => prefs[key] = v;
    public static void Save() { }

    /// <summary>
    /// An empty LC_ALL falls through to LANG.
    /// </summary>
    public static string? SystemLocale =>
        Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } a ? a : Environment.GetEnvironmentVariable("LANG");

    public static string DataFolder => AppContext.BaseDirectory;
    public static string PersistentDataFolder => Path.GetTempPath();

    public static string? LoadText(string path)
    {
        // Order decides: a.xml hides a.json, and the path as given is tried last.
        foreach (var ext in new[] { ".xml", ".json", ".txt", "" })
        {
            var p = Path.Combine(AppContext.BaseDirectory, "content", path + ext);
            if (File.Exists(p))
                return File.ReadAllText(p);
        }
        return null;
    }
}
