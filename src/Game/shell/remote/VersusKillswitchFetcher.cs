namespace Dragstrip.Game.Shell;

/// <summary>
/// The remote switch of the versus mode. Downloaded only while the preference holds no value; once the
/// save bundle holds a value, that value wins over every later source.
/// </summary>
public sealed class VersusKillswitchFetcher : RemoteSwitchFetcher
{
    public const string PrefsKeyName = "VersusKillswitch";
    public const string ParamsKeyName = "versus_enabled";
    public const string ParamsUrlKeyName = "versus_enabled_url";

    public bool versusEnabled;
    public bool versusEnabledIfEverythingFails = true;

    public sealed class VersusKillswitchConfig
    {
        public bool versus_enabled;
    }

    protected override string PrefsKey => PrefsKeyName;
    protected override string ParamsKey => ParamsKeyName;
    protected override string ParamsUrlKey => ParamsUrlKeyName;
    protected override bool BuiltInDefault => versusEnabledIfEverythingFails;
    protected override bool CurrentValue { get => versusEnabled; set => versusEnabled = value; }

    public override string GetTag() => "[VersusKillswitchFetcher] ";

    public override bool CanDownload() => GetSavedValue() is null;

    protected override void ApplyDocument(string text) => versusEnabled = Json.Parse<VersusKillswitchConfig>(text).versus_enabled;

    public void KillswitchDownloadSucceeded(VersusKillswitchConfig killswitch) => versusEnabled = killswitch.versus_enabled;

    /// <summary>The bundle entry: "1" on, any other text off, empty or absent none.</summary>
    public bool? GetExternalPrefsValue()
    {
        string? v = SaveManager.Instance.GetString(PrefsKeyName);
        return string.IsNullOrEmpty(v) ? null : v == "1";
    }

    public void SaveExternalPrefsValue(bool? value) =>
        SaveManager.Instance.SetString(PrefsKeyName, value is null ? "" : value.Value ? "1" : "0");

    /// <summary>Run by the boot once ready: the bundle's value wins; otherwise this boot's value is stored there.</summary>
    public void UpdateValueIfNecessary()
    {
        if (GetExternalPrefsValue() is { } stored)
        {
            versusEnabled = stored;
        }
        else
        {
            // A fresh save beside a stored preference: no download ran, so the value comes from the
            // fallback chain rather than staying at its initial off for good.
            if (!downloadStarted) KillswitchDownloadFailed("No download");
            SaveExternalPrefsValue(versusEnabled);
        }
        SaveCurrentValue();
    }
}
