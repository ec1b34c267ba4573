namespace Dragstrip.Game.Core;

/// <summary>
/// The save bundle: every manager keeps its state as one text under its own sub-key. Changes are
/// collected and written to the preference store as one JSON object under "Main", 2 s of game time
/// after the first unsaved change, and at once on pause, focus loss and quit.
/// </summary>
public class SaveManager : Behaviour
{
    public const string PrefsKey = "Main";
    public const string SaveVersion = "1";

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

    /// <summary>
    /// Reads the bundle from the store. A stored text that is not a whole bundle is never fatal and never
    /// lost: it is kept aside under a key of its own before anything can replace it, and every part of
    /// it that can still be read is used, so the player keeps what the damage did not touch.
    /// </summary>
    public void Load()
    {
        string text = DistributedPrefs.GetString(PrefsKey, "");
        if (text.Length == 0)
        {
            // A "Main" of another type is nothing this game wrote, but it is all the store holds.
            string? other = Prefs.GetValueText(PrefsKey);
            if (!string.IsNullOrEmpty(other)) KeepAsideOnce(other, "it is not text");
            return;
        }
        if (SaveBundleJson.TryReadStringMap(text, out var bundle))
        {
            save = bundle;
            return;
        }
        save = SaveBundleJson.ReadReadableMembers(text);
        KeepAsideOnce(text, save.Count == 0 ? "nothing in it can be read; a new save begins" : $"{save.Count} readable parts of it are used");
    }

    // A reload in the same run finds the same text; one copy of it is enough.
    private string? keptAside;

    private void KeepAsideOnce(string text, string detail)
    {
        if (keptAside == text) return;
        keptAside = text;
        UnreadableSave.KeepAside(PrefsKey, text, GetTag(), detail);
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
        if (!paused || AppStateEventDispatcher.PauseEventSuppressed()) return;
        if (IsSaving()) Save(false);
        DistributedPrefs.Save();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus || AppStateEventDispatcher.PauseEventSuppressed()) return;
        if (IsSaving()) Save(false);
    }

    protected override void OnApplicationQuit()
    {
        if (IsSaving()) Save(false);
        DistributedPrefs.Save();
    }
}
