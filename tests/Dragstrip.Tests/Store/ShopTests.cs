using Dragstrip.Platform.Publisher;

namespace Dragstrip.Tests;

/// <summary>The shop over the booted menu: how its windows open and close, a pack bought through the sandbox's
/// payment, a refused payment, unlimited fuel and the free gold.</summary>
public sealed class ShopTests : IDisposable
{
    readonly MenuRig rig = new("first-car");

    public void Dispose() => rig.Dispose();

    static ShopPane Shop => (ShopPane)MenuRig.Menu.shopPane!;

    static DesktopPublisherPlugin Plugin => PublisherSandbox.Plugin!;

    void OpenFromTopBar()
    {
        rig.TapButton("ShopButton");
        rig.Settle();
        Assert.Equal(PaneType.Shop, MenuRig.Menu.GetCurrentPaneType());
    }

    ShopItem Tile(ShopPage page, string itemId) => page.shopItems.Single(t => t.itemId == itemId && t.GameObject.ActiveSelf);

    [Fact]
    public void The_top_bar_opens_the_main_window_a_currency_opens_its_page_once_and_back_steps_out_through_the_main_window()
    {
        OpenFromTopBar();
        Assert.Equal("", MenuRig.Toast);
        Assert.True(Shop.IsInMain && Shop.mainWindow!.ActiveSelf);
        Assert.False(Shop.cashWindow!.ActiveSelf);

        rig.Tap(Shop.mainWindow.Transform.Find("PremiumButton")!);
        Assert.Same(Shop.premiumWindow, Shop.currentWindow);
        Assert.False(Shop.mainWindow.ActiveSelf);
        // The back key in a page returns to the main window, from there it leaves the shop.
        rig.Back();
        Assert.True(Shop.IsInMain && Shop.mainWindow.ActiveSelf && !Shop.premiumWindow!.ActiveSelf);
        Assert.Equal(PaneType.Shop, MenuRig.Menu.GetCurrentPaneType());
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());

        // Too little gold leads to the gold page; the next plain visit starts at the main window again.
        PopupManager.GoToShop(CurrencyType.Premium);
        rig.Settle();
        Assert.Same(Shop.premiumWindow, Shop.currentWindow);
        rig.Back();
        rig.Back();
        OpenFromTopBar();
        Assert.True(Shop.IsInMain);

        // Versus is off in this edition: its button is hidden, the two others spread over the short column,
        // and asking for the versus page opens the main window.
        Assert.False(Shop.versusElements[0].GameObject.ActiveSelf);
        Assert.Equal([Shop.startY, Shop.noVersusEndY], Shop.nonVersusElements.Select(e => e.LocalPosition.Y));
        Shop.ShowVersusAction();
        Assert.True(Shop.IsInMain);
    }

    [Fact]
    public void Every_page_shows_its_currencys_packs_in_catalogue_order_with_price_and_bonus_and_nothing_else()
    {
        OpenFromTopBar();
        var shop = GameData.instance!.shopData;
        foreach (var (page, currency) in new[] { (Shop.cashPage!, CurrencyType.Cash), (Shop.premiumPage!, CurrencyType.Premium), (Shop.versusPage!, CurrencyType.Versus) })
        {
            var items = shop.GetNormalItemsByType(currency);
            var shown = page.shopItems.Where(t => t.GameObject.ActiveSelf).ToArray();
            Assert.Equal(items.Select(i => i.id), shown.Select(t => t.itemId));
            // A strip of one page has nothing to turn.
            Assert.Equal(ShopPage.PageCount(items.Length), page.roller?.pageCount ?? 1);
            Assert.Equal(items.Length > ShopPage.TilesPerPage, page.roller != null);
            foreach (var (item, tile) in items.Zip(shown))
            {
                var bonus = currency == CurrencyType.Cash ? item.freeAmount.Cash : currency == CurrencyType.Premium ? item.freeAmount.PremiumCurrency : item.freeAmount.VersusCurrency;
                Assert.Equal(bonus != 0, tile.freeGroup!.ActiveSelf);
            }
        }
        Assert.Equal(StoreManager.GetPriceStringFor("cash_2"), Tile(Shop.cashPage!, "cash_2").buttonLabel!.Text);
        Assert.Equal("110,000".Replace(",", FormatHelper.numberFormatter.NumberGroupSeparator, StringComparison.Ordinal), Tile(Shop.cashPage!, "cash_2").rewardDisplay!.Text);
    }

    [Fact]
    public void A_cash_pack_is_paid_through_the_sandbox_and_granted_once_while_a_refused_payment_says_so_and_grants_nothing()
    {
        var pack = GameData.instance!.shopData.GetNormalItem("cash_2")!;
        OpenFromTopBar();
        rig.Tap(Shop.mainWindow!.Transform.Find("CashButton")!);

        // The sandbox off: the publisher refuses, the player is told, and nothing is given.
        Plugin.Settings.Enabled = false;
        int cash = PlayerData.Cash;
        rig.Tap(Tile(Shop.cashPage!, "cash_2"));
        Assert.Equal(NexoCallSDK.NoPaymentId, MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_ok");
        Assert.Equal(cash, PlayerData.Cash);
        Assert.Equal(OrderState.Failed, StoreManager.Instance.Orders.Last(o => o.itemId == "cash_2").state);

        // On: the dialog opens, Pay grants the pack and its bonus once, and the store says so.
        Plugin.Settings.Enabled = true;
        rig.Tap(Tile(Shop.cashPage!, "cash_2"));
        Assert.Equal(DesktopPublisherPlugin.CardKind.Payment, Plugin.Open?.Kind);
        Assert.Null(MenuRig.TopPopup);
        Plugin.Pay();
        rig.Host.RunFrames(3);
        Assert.Equal(cash + pack.amount.Cash + pack.freeAmount.Cash, PlayerData.Cash);
        Assert.Equal("popup_iap_label", MenuRig.TopPopup!.labelDisplay!.id);
        rig.Answer("popup_ok");
        rig.Host.RunFrames(5);
        Assert.Equal(cash + pack.amount.Cash + pack.freeAmount.Cash, PlayerData.Cash);
    }

    [Fact]
    public void Unlimited_fuel_is_offered_until_owned_and_goes_the_moment_it_is_bought()
    {
        Plugin.Settings.Enabled = true;
        OpenFromTopBar();
        Assert.True(Shop.unlimitedFuelButton!.ActiveSelf);
        rig.Tap(Shop.unlimitedFuelButton.Transform);
        Plugin.Pay();
        rig.Host.RunFrames(3);
        Assert.True(PlayerData.UnlimitedFuel);
        Assert.False(Shop.unlimitedFuelButton.ActiveSelf);
        PopupManager.ClearAll();
        rig.Settle();

        // Owned, it stays away on every later visit, also after a restart rebuilds the menu.
        rig.Restart();
        OpenFromTopBar();
        Assert.False(Shop.unlimitedFuelButton!.ActiveSelf);
    }

    [Fact]
    public void The_free_gold_comes_only_for_a_video_watched_to_its_end_and_is_5_to_9()
    {
        Plugin.Settings.Enabled = true;
        OpenFromTopBar();
        int premium = PlayerData.PremiumCurrency;
        rig.Tap(Shop.freeGoldWindow!.Transform);
        Assert.Equal(DesktopPublisherPlugin.CardKind.RewardedAd, Plugin.Open?.Kind);
        Plugin.CloseAd();
        rig.Host.RunFrames(3);
        Assert.Equal(premium, PlayerData.PremiumCurrency);

        rig.Tap(Shop.freeGoldWindow!.Transform);
        Plugin.Advance(60f);
        rig.Host.RunFrames(3);
        Assert.InRange(PlayerData.PremiumCurrency - premium, ShopPane.MinFreeGold, ShopPane.MaxFreeGoldExclusive - 1);
        Assert.Equal("popup_iap_label", MenuRig.TopPopup!.labelDisplay!.id);

        // Every draw lies in the range, and both ends are drawn.
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int before = PlayerData.PremiumCurrency;
            ShopPane.GetFreeGoldReward();
            drawn.Add(PlayerData.PremiumCurrency - before);
        }
        Assert.Equal([5, 6, 7, 8, 9], drawn.Order());

        // Without an advertisement to show, the player is told.
        PopupManager.ClearAll();
        rig.Settle();
        Plugin.Settings.Enabled = false;
        rig.Tap(Shop.freeGoldWindow!.Transform);
        Assert.Equal(NexoCallSDK.NoVideoId, MenuRig.TopPopup!.bodyDisplay!.id);
    }
}

/// <summary>The shop's layout rules: the page buttons' spread, the tiles' places and the currency icon's place.</summary>
[Trait("Statics", "none")]
public sealed class ShopLayoutTests
{
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 100f, -100f })]
    [InlineData(3, new[] { 100f, 0f, -100f })]
    public void Page_buttons_spread_evenly_and_a_lone_one_sits_midway(int n, float[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, n).Select(k => ShopPane.SpreadY(k, n, 100f, -100f)));

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -50f, 50f })]
    [InlineData(4, new[] { -100f, 0f, 100f, 1000f })]
    [InlineData(5, new[] { -100f, 0f, 100f, 950f, 1050f })]
    public void Tiles_fill_pages_of_three_and_the_last_page_stands_centred(int count, float[] expected)
    {
        Assert.Equal(expected, Enumerable.Range(0, count).Select(i => ShopPage.TilePosition(i, count, 1000f, 100f).X));
        Assert.Equal((count + 2) / 3, ShopPage.PageCount(count));
    }

    [Fact]
    public void No_pack_still_makes_one_page() => Assert.Equal(1, ShopPage.PageCount(0));

    [Theory]
    [InlineData("1,250,000", -95f)]
    [InlineData("123,456,789", -95f)]
    [InlineData("20", -33f)]
    [InlineData("5", -33f)]
    [InlineData("20,000", -68.428566f)]
    public void The_currency_icon_moves_left_as_the_amount_grows(string amount, float x) => Assert.Equal(x, ShopItem.IconX(amount.Length), 3);
}
