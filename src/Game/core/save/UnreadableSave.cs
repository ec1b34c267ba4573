using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// Keeps a saved text that could not be read under its own preference key before the owner starts
/// over, so that the next save does not destroy the only copy.
/// </summary>
internal static class UnreadableSave
{
    public const string KeySuffix = ".unreadable";

    public static void KeepAside(string subKey, string text, string tag)
    {
        Prefs.SetString(subKey + KeySuffix, text);
        Log.Info(tag + "the saved \"" + subKey + "\" could not be read; it was kept under \"" + subKey + KeySuffix + "\"");
    }
}
