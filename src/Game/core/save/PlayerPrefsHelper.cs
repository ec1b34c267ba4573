/*
 * Reads a stored integer and forces it into min..max.
 */
namespace Dragstrip.Game.Core;

public static class PlayerPrefsHelper
{
    public static int GetIntClamped(string key, int defaultValue, int min, int max) =>
        Math.Min(Math.Max(Prefs.GetInt(key, defaultValue), min), max);
}
