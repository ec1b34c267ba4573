namespace Dragstrip.Game.Versus;

/// <summary>
/// Whether the versus mode can be reached: its entry on the career map and the versus layout of the top bar.
/// Hidden, as the remote versus switch leaves it in this edition (the build parameters keep it off), unless a
/// developer asks for it: the developer setting, or --versus for one run.
/// </summary>
public static class VersusEntry
{
    public const string PrefsKey = "DevVersusEntry";

    /// <summary>Set by the command line for one run; the stored setting is left as it was.</summary>
    public static bool ForcedOn { get; set; }

    public static bool StoredOn => Prefs.GetInt(PrefsKey, 0) == 1;

    public static bool Requested => ForcedOn || StoredOn;

    public static bool IsShown => Requested;

    [ProcessReset]
    static void ResetForProcess() => ForcedOn = false;

    public static void SetStored(bool on)
    {
        Prefs.SetInt(PrefsKey, on ? 1 : 0);
        Prefs.Save();
    }
}
