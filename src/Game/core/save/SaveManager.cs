using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The save bundle: every manager keeps its state as one text under its own sub-key. Changes are
/// collected and written to the preference store as one JSON object under "Main", 2 s of game time
/// after the first unsaved change, and at once on pause, focus loss and quit.
/// </summary>
public class SaveManager : Behaviour
{
    public const string PrefsKey = "Main";
    public const string SaveVersion = "1";

    /// <summary>Where a "Main" text that cannot be read is kept, so that a fresh bundle never replaces the only copy.</summary>
    public const string UnreadableKey = "Main.unreadable";

    public static SaveManager? instance;
    public static bool isForcedDelayedSave;

    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        isForcedDelayedSave = false;
    }

    public Dictionary<string, string?> save = new();
    public float timeUntilSave = -1f;
    public float saveTime = 2f;
    public bool hasChanges;

    public bool SuppressSaves { get; set; }

    public static SaveManager Instance => ManagerInstance.Get(ref instance, () => ManagerInstance.Create(ref instance, SetUp));

    public static void Create() => ManagerInstance.Create(ref instance, SetUp);

    private static void SetUp(SaveManager manager)
    {
        manager.Enabled = false;
        manager.Load();
    }

    public string GetTag() => "[SaveManager] ";

    public void Init()
    {
        Enabled = false;
        Load();
    }

    public void Load()
    {
        string text = DistributedPrefs.GetString(PrefsKey, "");
        if (text.Length == 0) return;
        if (SaveBundleJson.TryReadStringMap(text, out var bundle))
        {
            save = bundle;
            return;
        }
        // Never fatal, and never lost: the text is kept aside and the owners start from their defaults.
        Prefs.SetString(UnreadableKey, text);
        Log.Info(GetTag() + "the stored save could not be read; it was kept under \"" + UnreadableKey + "\" and a new save begins");
    }

    public void SetString(string key, string? data)
    {
        save[key] = data;
        hasChanges = true;
        if (timeUntilSave > 0f) return;
        timeUntilSave = saveTime;
        Enabled = true;
    }

    public string? GetString(string key) => save.TryGetValue(key, out string? value) ? value : null;

    public bool IsSaving() => timeUntilSave > 0f;

    public void Save(bool force)
    {
        if (!hasChanges && !force) return;
        save["version"] = SaveVersion;
        DistributedPrefs.SetString(PrefsKey, SaveBundleJson.Write(save));
        timeUntilSave = -1f;
        Enabled = false;
        DistributedPrefs.Save();
    }

    public void ForceDelayedSave()
    {
        isForcedDelayedSave = true;
        Invoke(nameof(ForceSave), 0f);
    }

    public void ForceSave() => Save(true);

    public void ForceLoadFromString(string? forcedLoad)
    {
        if (string.IsNullOrEmpty(forcedLoad)) return;
        if (!SaveBundleJson.TryReadStringMap(forcedLoad, out var bundle))
        {
            Log.Info(GetTag() + "a save text to load was not a JSON object; the current save is kept");
            return;
        }
        save = bundle;
        Save(true);
    }

    public void SavePrefsDebugFiles() { }

    protected override void Update()
    {
        if (SuppressSaves) return;
        if (timeUntilSave > 0f)
        {
            timeUntilSave -= Time.DeltaTime;
            if (timeUntilSave <= 0f) Save(false);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || Global.PauseEventSuppressed()) return;
        if (IsSaving()) Save(false);
        DistributedPrefs.Save();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus || Global.PauseEventSuppressed()) return;
        if (IsSaving()) Save(false);
    }

    protected override void OnApplicationQuit()
    {
        if (IsSaving()) Save(false);
        DistributedPrefs.Save();
    }
}
