namespace Dragstrip.Game.Versus;

/// <summary>
/// Whether the versus mode can be reached: its entry on the career map and the versus coins of the top
/// bar. Hidden unless a developer turns it on (the developer setting, or --versus for one run), and
/// then still only while the remote versus switch is on.
/// </summary>
public static class VersusEntry
{
    public const string PrefsKey = "DevVersusEntry";

    /// <summary>Set by the command line for one run; the stored setting is left as it was.</summary>
    public static bool ForcedOn { get; set; }

    public static bool StoredOn => Prefs.GetInt(PrefsKey, 0) == 1;

    public static bool Requested => ForcedOn || StoredOn;

    /// <summary>The remote switch as the boot left it; on until it says otherwise.</summary>
    public static bool RemoteSwitchOn => !VersusManager.HasInstance() || VersusManager.Instance.modeEnabled;

    public static bool IsShown => Requested && RemoteSwitchOn;

    [ProcessReset]
    static void ResetForProcess() => ForcedOn = false;

    public static void SetStored(bool on)
    {
        Prefs.SetInt(PrefsKey, on ? 1 : 0);
        Prefs.Save();
    }
}
