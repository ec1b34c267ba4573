using Dragstrip.Platform.Publisher;

namespace Dragstrip.Game.Store;

/// <summary>
/// The publisher's plugin of the desktop edition: its stand-in, off unless the player turns the store
/// sandbox on in the options (or the game is started with --store-sandbox). Off, nothing can be paid
/// and no advertisement plays; on, payments are test dialogs in which no real money moves.
/// </summary>
public static class PublisherSandbox
{
    public const string PrefsKey = "StoreSandbox";

    /// <summary>Set by the command line for one run; the stored setting is left as it was.</summary>
    public static bool ForcedOn { get; set; }

    public static DesktopPublisherPlugin? Plugin { get; private set; }

    public static bool StoredOn => Prefs.GetInt(PrefsKey, 0) == 1;

    public static bool IsOn => ForcedOn || StoredOn;

    [ProcessReset]
    static void ResetForProcess()
    {
        ForcedOn = false;
        Plugin = null;
    }

    /// <summary>Turns the stored setting on or off; the plugin answers by it from the next call.</summary>
    public static void SetStored(bool on)
    {
        Prefs.SetInt(PrefsKey, on ? 1 : 0);
        Prefs.Save();
        if (Plugin != null) Plugin.Settings.Enabled = IsOn;
    }

    /// <summary>Puts the stand-in in place, once per run, unless another plugin was put there (tests).</summary>
    public static void Install()
    {
        if (PublisherPlugin.Current != null) return;
        var settings = new SandboxSettings
        {
            Enabled = IsOn,
            Text = StringManager.Get,
            Font = () => StringManager.CurrentTMPFont,
            DescribeItem = Describe,
        };
        Plugin = new DesktopPublisherPlugin(settings);
        PublisherPlugin.Current = Plugin;
        SandboxView.Create(Plugin);
        PublisherProgress.Reporter ??= new BridgeProgress();
        PublisherPayments.Attach();
    }

    /// <summary>The name and price text the payment dialog shows for an item.</summary>
    public static (string Name, string Price) Describe(string itemId)
    {
        string price = StoreManager.GetPriceStringFor(itemId);
        if (itemId == ShopData.FuelExtensionId) return (StringManager.Get("mech_bigger_tank"), price);
        if (itemId == ShopData.UnlimitedFuelId) return (StringManager.Get("mech_unlimited_fuel"), price);
        ShopData? shop = GameData.instance?.shopData;
        if (shop?.GetNormalItem(itemId)?.titleId is { Length: > 0 } title) return (StringManager.Get(title), price);
        if (shop?.GetBossCar(itemId)?.carId is { } carId && CarManager.Instance.GetCar(carId)?.displayName is { Length: > 0 } carName)
            return (StringManager.Get(carName), price);
        return (itemId, price);
    }
}

/// <summary>The counters of the boss screens, sent through the bridge: the step as text, the rest empty.</summary>
sealed class BridgeProgress : IPublisherProgress
{
    public void GameProgress(string counter, string value, int levelId, string levelName) =>
        NexoCallSDK.NxeCallSDKGameProgress(counter, value, "", "", "");
}

/// <summary>The dealer's car advertisements through the bridge; one that cannot play says so.</summary>
public sealed class BridgeAds : IRewardedAds
{
    public void ShowForCar(string carId, Action reward)
    {
        if (NexoCallSDK.Instance?.CarAds(carId, reward) != true) PopupManager.CreateNoVideoPopup();
    }
}
