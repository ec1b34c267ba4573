using System.Globalization;
using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// A scene that shows every stock popup and every widget kind over a menu backdrop, one page at a
/// time, for looking at them and for screenshots. "Gallery" opens the widget page; "Gallery/NAME"
/// opens another page (the options screen or one popup). Left and Right turn the pages; Space opens a closed popup again.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";
    public const string WidgetsPage = "Widgets";
    public const string OptionsPage = "Options";
    public const string ResultsPage = "Results";

    /// <summary>The pages in order: the widgets and the options screen first, then one per stock popup.</summary>
    public static readonly (string Name, Func<Popup?> Open)[] Pages =
    {
        (WidgetsPage, () => null),
        (OptionsPage, () => null),
        (ResultsPage, () => null),
        ("InfoPopup", () => PopupManager.CreateInfoPopup(null, null, "popup_are_you_sure", "popup_consecutive_losses")),
        ("InsufficientCash", () => PopupManager.CreateInsufficientFundsPopup(CurrencyType.Cash)),
        ("InsufficientPremium", () => PopupManager.CreateInsufficientFundsPopup(CurrencyType.Premium)),
        ("InsufficientVersus", () => PopupManager.CreateInsufficientFundsPopup(CurrencyType.Versus)),
        ("InsufficientGold", () => PopupManager.CreateInsufficientGoldPopup("popup_not_enough_gold_body", null)),
        ("BuyMechanic", () => PopupManager.CreateBuyMechanicPopup(25, 3, null)),
        ("BuyUpgrade", () => PopupManager.CreateBuyUpgradePopup(CurrencyType.Cash, 12500, null)),
        ("FreeUpgrade", () => PopupManager.CreateBuyUpgradePopup(CurrencyType.Cash, 0, null)),
        ("BuyCar", () => PopupManager.CreateBuyCarPopup(CurrencyType.Premium, 350, null)),
        ("BuyDecal", () => PopupManager.CreateBuyDecalPopup(new Price(0, 40, 0), null)),
        ("NoFuel", () => PopupManager.CreateNoFuelPopup(null)),
        ("SkipDelivery", () => PopupManager.CreateSkipDeliveryPopup(null)),
        ("RaceImpossible", () => PopupManager.CreateRaceImpossiblePopup(null, null)),
        ("LowFuelDaily", () => PopupManager.CreateLowFuelDailyPopup(null, null)),
        ("NoNet", () => PopupManager.CreateNoNetPopup(null)),
        ("TankSuccess", () => PopupManager.CreateIAPTankSuccessPopup()),
        ("PurchaseSuccess", () => PopupManager.CreateIAPSuccessPopup(CurrencyType.Premium, 500)),
        ("RewardSuccess", () => PopupManager.CreateIAPSuccessPopup(new Reward(25000, 100, 0, 0))),
        ("NoVideo", () => PopupManager.CreateNoVideoPopup()),
        ("FullTank", () => PopupManager.CreateFull()),
    };

    public static int page;

    [ProcessReset]
    static void ResetForProcess() => page = 0;

    /// <summary>The pages that show a whole screen rather than a popup.</summary>
    public static readonly string[] ScreenPages = [WidgetsPage, OptionsPage, ResultsPage];

    /// <summary>The names of the pages that show a stock popup.</summary>
    public static IEnumerable<string> PopupPages => Pages.Select(p => p.Name).Where(n => !ScreenPages.Contains(n));

    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build(0));
        for (int i = 1; i < Pages.Length; i++)
        {
            int index = i;
            SceneManager.Register(SceneName + "/" + Pages[i].Name, () => Build(index));
        }
    }

    static void Build(int index)
    {
        page = index;
        EscapeButtonHandler.Init();
        PopupManager.Init();
        Options.Load();
        MenuControl.InputSuppressed = false;
        MenuControl.InputSuppressedByLoader = false;

        var camera = LoaderScene.UiCamera("UICamera", null, -500f, UiStyle.Night1);
        camera.GameObject.Tag = "MainCamera";
        camera.GameObject.AddComponent<EventMaskDisabler>();
        var touch = new GameObject("TouchDispatcher").AddComponent<STouchSCamController>();
        touch.cam = camera;
        touch.distance = 2000;

        if (!TiShiMgr._Instance.IsAlive())
            CreationHelper.Spawn<TiShiMgr>(TiShiMgr.TemplatePath, TiShiMgr.Home);
        CreationHelper.Spawn<MenuAudio>(MenuAudio.TemplatePath, Vector3.Zero);

        var root = new GameObject("Gallery");
        var pager = root.AddComponent<GalleryPager>();
        GalleryBackdrop.Build(root.Transform);
        if (index == 0)
            GalleryWidgets.Build(root.Transform, pager);
        else if (Pages[index].Name == OptionsPage)
            GalleryOptions.Build(root.Transform);
        else if (Pages[index].Name == ResultsPage)
            GalleryResults.Build(root.Transform);
        else
            pager.OpenPopup();
    }

    public static string PageLabel(int index) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.Length.ToString(CultureInfo.InvariantCulture);
}
