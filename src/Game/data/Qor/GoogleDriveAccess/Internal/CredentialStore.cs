namespace Qor.GoogleDriveAccess.Internal;

/// <summary>
/// Where credentials are kept, never in the preference store or any file: the desktop offers the game
/// no protected store, so a credential lives as long as the process and a later run asks for a new one.
/// </summary>
public static class CredentialStore
{
    private static readonly Dictionary<string, string> values = new();

    [ProcessReset]
    static void ResetForProcess() => values.Clear();

    public static string Get(string key) => values.TryGetValue(key, out string? v) ? v : "";

    public static void Set(string key, string value) => values[key] = value;

    public static void Delete(string key) => values.Remove(key);
}
