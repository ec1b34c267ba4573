using System.Globalization;

namespace Dragstrip.Game.Core;

/// <summary>
/// Keeps a saved text that could not be read under a preference key of its own before the owner
/// starts over, so that the next save does not destroy the only copy. Each copy has its own key, with
/// the time ("player.unreadable.20250101T120000", numbered when taken), so a later failure never
/// overwrites an earlier one.
/// </summary>
internal static class UnreadableSave
{
    public const string KeySuffix = ".unreadable";

    /// <summary>Stores the text under a new key and says so once; returns that key.</summary>
    public static string KeepAside(string subKey, string text, string tag, string? detail = null)
    {
        string key = FreeKey(subKey);
        Prefs.SetString(key, text);
        Log.Warning(tag + "the saved \"" + subKey + "\" could not be read" + (detail != null ? " (" + detail + ")" : "") +
            "; it was kept under \"" + key + "\"");
        return key;
    }

    /// <summary>The copies kept for a sub-key, oldest first.</summary>
    public static List<string> KeysFor(string subKey)
    {
        string prefix = subKey + KeySuffix + ".";
        var keys = Prefs.Keys().Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    static string FreeKey(string subKey)
    {
        string stem = subKey + KeySuffix + "." + DeviceClock.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string key = stem;
        for (int n = 2; Prefs.HasKey(key); n++) key = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return key;
    }
}
