/*
 * Supplies the inherited fetcher with the key names, default and value of one boolean switch, and
 * turns a downloaded JSON document into that value. ApplyDocument parses the text and hands the
 * result to KillswitchDownloadSucceeded, which sets the field and then stores it.
 */
namespace Dragstrip.Game.Shell;

/// <summary>The remote switch of the seasonal look: downloaded at every boot; a success is stored at once.</summary>
public sealed class XmasKillswitchFetcher : RemoteSwitchFetcher
{
    public const string PrefsKeyName = "XmasKillswitch";
    public const string ParamsKeyName = "xmas_enabled";
    public const string ParamsUrlKeyName = "xmas_enabled_url";

    public bool xmasEnabledIfEverythingFails;
    public bool xmasEnabled;

    public sealed class XmasKillswitchConfig
    {
        public bool xmas_enabled;
    }

    protected override string PrefsKey => PrefsKeyName;
    protected override string ParamsKey => ParamsKeyName;
    protected override string ParamsUrlKey => ParamsUrlKeyName;
    protected override bool BuiltInDefault => xmasEnabledIfEverythingFails;
    protected override bool CurrentValue { get => xmasEnabled; set => xmasEnabled = value; }

    public override string GetTag() => "[XmasKillswitchFetcher] ";

    public override bool CanDownload() => true;

    protected override void ApplyDocument(string text) => KillswitchDownloadSucceeded(Json.Parse<XmasKillswitchConfig>(text));

    public void KillswitchDownloadSucceeded(XmasKillswitchConfig killswitch)
    {
        // Set before the save: SaveCurrentValue takes no argument, and CurrentValue reads this
        // field.
        xmasEnabled = killswitch.xmas_enabled;
        SaveCurrentValue();
    }
}
