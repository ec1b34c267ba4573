namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the shop: the main window, the cash page with every pack of the catalogue, the gold page,
/// a page holding a single pack; and the about panel with the publisher's texts. They read the catalogue and the save of the data folder and write nothing.
/// </summary>
public static class GalleryShop
{
    public const string MainPage = "Shop";
    public const string CashPage = "ShopCash";
    public const string PremiumPage = "ShopGold";
    public const string OneTilePage = "ShopOneTile";
    public const string AboutPage = "About";

    public static ShopPane Build(Transform parent, string page)
    {
        Global.Init();
        Global.LateInit();
        var pane = ShopScreen.Build(parent);
        pane.Init();
        if (page == OneTilePage && pane.cashPage != null)
            pane.cashPage.InitItems(GameData.instance!.shopData.GetNormalItemsByType(CurrencyType.Cash).Take(1).ToArray());
        if (page != MainPage) pane.ForceWindow(page == PremiumPage ? CurrencyType.Premium : CurrencyType.Cash);
        // Shown without its visit being counted: the page only looks.
        pane.WillShow();
        pane.StartShow();
        return pane;
    }

    /// <summary>The main screen's about panel, with the company the desktop's plugin reports and the built-in texts.</summary>
    public static GameObject BuildAbout(Transform parent)
    {
        Global.Init();
        NexoCallSDK.Instance.GetCompanyName(PublisherSandbox.Plugin?.Settings.CompanyName);
        var about = MenuScene.BuildAboutPanel(parent, null);
        about.SetActive(true);
        return about;
    }
}
