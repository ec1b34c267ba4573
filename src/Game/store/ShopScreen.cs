/*
 * Creates the shop's object tree in code and wires it to the components that run it. Build makes
 * the root and its ShopPane, then calls MainWindow once and PageWindow once for each of the three
 * currencies; PageWindow in turn calls Tile for each tile. Finished parts are handed over through
 * fields of ShopPane, ShopPage and ShopItem, while tile titles, amounts and prices are only
 * placeholders at this stage. Buttons hold the name of a method, which must exist on the object
 * given as their control. The class keeps no state between calls.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Store;

/// <summary>
/// Builds the shop in the menu's look. The main window: a column of page buttons (cash, gold, and versus while that
/// mode is on), then unlimited fuel and the free gold, parted by two separators. Each page window: its heading, a
/// clipped strip of pack tiles that turns a page at a time, and a dot per page.
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// Base drawing order of the shop: the shade takes Order - 10, the wells Order - 1, the frame
    /// Order, and faces, pictures and texts climb from there to Order + 6. Change the base to shift
    /// the whole shop against other layers; the offsets keep its parts stacked.
    /// </summary>
    const int Order = 30;
    /// <summary>
    /// ColumnGap runs from centre to centre, not from edge to edge: columns 300 wide at -350, 0 and
    /// 350 leave 50 free between neighbours.
    /// </summary>
    public const float ColumnWidth = 300f, ColumnGap = 350f;
    /// <summary>
    /// PageWidth has to stay three tile steps, 3 * (300 + 30) = 990, for a page to hold whole
    /// tiles. ViewHeight leaves 15 above and below a tile 440 high.
    /// </summary>
    public const float PageWidth = 990f, ViewHeight = 470f;
    public const float TileWidth = 300f, TileHeight = 440f;
    const float ContentY = -40f;

    /// <summary>
    /// The catalogue serves only to count tiles. One passed in wins over the game's own, and with
    /// neither, each page gets a single tile.
    /// </summary>
    public static ShopPane Build(Transform parent, ShopData? catalogue = null)
    {
        var root = Child(parent, "ShopPane", Vector3.Zero);
        var pane = root.AddComponent<ShopPane>();
        pane.type = PaneType.Shop;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        // The shade hangs from the root and not from a window, so it stays in place while windows
        // are switched.
        Block(t, "Shade", new Vector3(0, 0, 40f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.88f), Order - 10);

        catalogue ??= GameData.instance?.shopData;
        pane.mainWindow = MainWindow(t, pane);
        pane.cashWindow = PageWindow(t, pane, "CashWindow", "shop_cash_page", ShopItem.Variant.Cash, Count(catalogue, CurrencyType.Cash), out pane.cashPage);
        // The pane and the catalogue say premium where the tiles say gold; this pairing of
        // Variant.Gold with CurrencyType.Premium has to hold.
        pane.premiumWindow = PageWindow(t, pane, "PremiumWindow", "shop_premium_page", ShopItem.Variant.Gold, Count(catalogue, CurrencyType.Premium), out pane.premiumPage);
        pane.versusWindow = PageWindow(t, pane, "VersusWindow", "shop_versus_page", ShopItem.Variant.Versus, Count(catalogue, CurrencyType.Versus), out pane.versusPage);
        return pane;
    }

    // At least one tile, so a page of a catalogue without packs still stands.
    static int Count(ShopData? catalogue, CurrencyType type) => Math.Max(1, catalogue?.GetNormalItemsByType(type).Length ?? 0);

    static GameObject MainWindow(Transform parent, ShopPane pane)
    {
        var window = Child(parent, "MainWindow", new Vector3(0, ContentY, 0));
        var t = window.Transform;
        // The width is 350 * 2 + 300 + 40 = 1040: the columns span -500 to 500, with 20 to spare
        // at each side.
        Panel(t, "Frame", new Vector3(0, 0, 4f), ColumnGap * 2f + ColumnWidth + 40f, 560f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order);

        // The page buttons, spread by the versus switch.
        var cash = PageButton(t, "CashButton", "pack_cash", "shop_cash_page", UiStyle.ButtonColors(1), pane, nameof(ShopPane.ShowCashAction));
        var premium = PageButton(t, "PremiumButton", "pack_gold", "shop_premium_page", UiStyle.ButtonColors(2), pane, nameof(ShopPane.ShowPremiumAction));
        var versus = PageButton(t, "VersusButton", "versus_1", "shop_versus_page", UiStyle.ButtonColors(0), pane, nameof(ShopPane.ShowVersusAction));
        // PageButton puts its buttons at y 0, so the pane has to place them from these lists and
        // limits. Spread evenly, three stand at 130, -10 and -150, which leaves 20 between buttons
        // 120 high; without versus, two stand at 130 and -110.
        pane.nonVersusElements = [cash.Transform, premium.Transform];
        pane.versusElements = [versus.Transform];
        pane.startY = 130f;
        pane.endY = -150f;
        pane.noVersusEndY = -110f;

        // At -175 and 175 the separators run down the middle of the free space between columns.
        pane.verticalSeparator_01 = Block(t, "Separator1", new Vector3(-ColumnGap / 2f, 0, 0), 3f, 500f, UiStyle.Line, Order + 1).GameObject;
        pane.verticalSeparator_02 = Block(t, "Separator2", new Vector3(ColumnGap / 2f, 0, 0), 3f, 500f, UiStyle.Line, Order + 1).GameObject;

        // Unlimited fuel: the whole column is its button.
        var fuel = Offer(t, "UnlimitedFuelButton", new Vector3(0, 0, 0), ShopData.UnlimitedFuelId, "mech_unlimited_fuel", "shop_unlimited_fuel_body",
            pane, nameof(ShopPane.UnlimitedFuelAction), out var fuelPrice);
        pane.unlimitedFuelButton = fuel;
        pane.unlimitedFuelPriceDisplay = fuelPrice;

        // The free gold for a video.
        var gold = Offer(t, "FreeGoldWindow", new Vector3(ColumnGap, 0, 0), "gold_1", "shop_free_gold", "shop_free_gold_body",
            pane, nameof(ShopPane.FreeGoldAction), out var watch);
        // This offer has no price, so the text made by Offer is hidden and serves only to give the
        // pill and the position where the "shop_watch" label goes.
        watch.GameObject.SetActive(false);
        Label(watch.Transform.Parent!, "Watch", watch.Transform.LocalPosition, "shop_watch", UiStyle.ButtonTextSize, UiStyle.TextOnAccent, Order + 6, 200f);
        pane.freeGoldWindow = gold;
        return window;
    }

    /// <summary>
    /// Makes one button of the left column; the action is a method name on the pane, so callers
    /// pass nameof to let a rename break the build and not the button.
    /// </summary>
    static GameObject PageButton(Transform parent, string name, string pictureId, string labelId, (Color face, Color light, Color dark) colors, ShopPane pane, string action)
    {
        var button = Button(parent, name, new Vector3(-ColumnGap, 0, 0), ColumnWidth - 20f, 120f, "", colors, pane, action, order: Order + 2);
        var t = button.Transform;
        // Without a sprite the button simply has no picture, and the label keeps its place. The
        // picture ends at x -32, about where the label's 160 wide box around x 46 begins, so
        // widening either runs them together.
        if (MenuSprites.GetIAPSprite(pictureId) is { } sprite) UiBuild.Picture(t, "Picture", sprite, 96f, 96f, new Vector3(-80f, 0, -1f), Order + 4);
        var label = Label(t, "Label", new Vector3(46f, 0, -1f), labelId, UiStyle.ButtonTextSize, colors.face == UiStyle.Accent ? UiStyle.TextOnAccent : UiStyle.Text, Order + 5, 160f, 2);
        // Relies on Label having added a TextFit; without one this would throw. The limit keeps
        // two lines inside the button's height of 120.
        label.GetComponent<TextFit>()!.maxHeight = 100f;
        return button.GameObject;
    }

    /// <summary>An offer of the main window: picture, title, a line of text and a price pill; pressing anywhere on it acts.</summary>
    static GameObject Offer(Transform parent, string name, Vector3 pos, string pictureId, string titleId, string bodyId, ShopPane pane, string action, out TextMesh price)
    {
        var go = Child(parent, name, pos);
        var t = go.Transform;
        var face = Panel(t, "Face", new Vector3(0, 0, 1f), ColumnWidth - 20f, 500f, UiStyle.RadiusLarge, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, Order + 1);
        if (MenuSprites.GetIAPSprite(pictureId) is { } sprite) UiBuild.Picture(t, "Picture", sprite, 170f, 170f, new Vector3(0, 120f, 0), Order + 3);
        Label(t, "Title", new Vector3(0, 0, 0), titleId, UiStyle.HeadingSize - 4f, UiStyle.Gold, Order + 3, ColumnWidth - 50f);
        Label(t, "Body", new Vector3(0, -70f, 0), bodyId, UiStyle.BodySize - 2f, UiStyle.TextDim, Order + 3, ColumnWidth - 60f, 3);
        var pill = Panel(t, "PricePill", new Vector3(0, -180f, 0), 220f, 70f, UiStyle.RadiusMedium, UiStyle.AccentLight, UiStyle.Accent, UiStyle.AccentDark, Order + 4, 3f);
        price = Text(pill.Transform, "Price", new Vector3(0, 2f, -1f), "", 30f, UiStyle.TextOnAccent, Order + 6);
        // The collider has the size of the face, 280 by 500, which is why the price pill needs no
        // button of its own. Resize the two together.
        go.AddComponent<BoxCollider>().Size = new Vector3(ColumnWidth - 20f, 500f, 10f);
        var button = go.AddComponent<MenuButton>();
        button.control = pane;
        button.methodToCall = action;
        go.AddComponent<MenuButtonFlash>().sprites = [face];
        return go;
    }

    /// <summary>
    /// Builds one currency's window and hands back its page as well, since the pane stores both.
    /// Heading, well and dots hang from the window, the strip from the clipped view, so the clip
    /// cuts the tiles but not the rest.
    /// </summary>
    static GameObject PageWindow(Transform parent, ShopPane pane, string name, string headingId, ShopItem.Variant variant, int tiles, out ShopPage page)
    {
        var window = Child(parent, name, new Vector3(0, ContentY, 0));
        var t = window.Transform;
        Label(t, "Heading", new Vector3(0, 260f, 0), headingId, UiStyle.HeadingSize, UiStyle.Text, Order + 3, 600f);

        // The well is 8 larger than the view on every side, so its rim stays visible around the
        // clipped tiles.
        Panel(t, "Well", new Vector3(0, 0, 8f), PageWidth + 16f, ViewHeight + 16f, UiStyle.RadiusLarge, UiStyle.Night1, UiStyle.Night2, UiStyle.Line, Order - 1);
        var view = Child(t, "View", Vector3.Zero);
        view.AddComponent<ClipArea>().Size = new Vector2(PageWidth, ViewHeight);
        // A sibling of the strip, not its child, so the touch area stays over the view while the
        // roller moves the tiles.
        var touch = Child(view.Transform, "TouchArea", new Vector3(0, 0, 3f));
        touch.AddComponent<BoxCollider>().Size = new Vector3(PageWidth, ViewHeight, 4f);
        var area = touch.AddComponent<MenuRollerControl>();

        var strip = Child(view.Transform, "Strip", Vector3.Zero);
        var roller = strip.AddComponent<PagedHorizontalRoller>();
        roller.camScale = MenuScene.Half * Device.UIRange;
        roller.pageWidth = PageWidth;
        roller.changePageThreshold = 60f;
        area.roller = roller;

        page = window.AddComponent<ShopPage>();
        page.control = pane;
        page.variant = variant;
        page.roller = roller;
        page.rollerControl = area;
        page.tileSpacing = TileWidth + 30f;
        // Tiles are all created at the strip's origin; spacing them out by tileSpacing is left to
        // the page.
        for (int i = 0; i < tiles; i++) Tile(strip.Transform, "Tile" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), page);

        // The count comes from ShopPage, so the dots follow the page's own rule for how many tiles
        // fill a page.
        int pages = ShopPage.PageCount(tiles);
        var dot = UiBuild.RoundedSprite(20, 20, 10f, Color.White, Color.White, Color.White, 0f, "shop_dot");
        page.pageIndicators = new SpriteRenderer[pages];
        // Subtracting (pages - 1) / 2f centres the row: three pages give x -34, 0 and 34, two give
        // -17 and 17. Integer division would lose that half.
        for (int p = 0; p < pages; p++)
            page.pageIndicators[p] = UiBuild.Picture(t, "PageDot" + p.ToString(System.Globalization.CultureInfo.InvariantCulture), dot, 18f, 18f,
                new Vector3((p - (pages - 1) / 2f) * 34f, -ViewHeight / 2f - 30f, 0), Order + 2);
        // Page windows start hidden, which leaves the main window as the one on view after Build.
        window.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds a blank tile and gives its ShopItem a reference to each part that changes from pack
    /// to pack.
    /// </summary>
    static void Tile(Transform parent, string name, ShopPage page)
    {
        var go = Child(parent, name, Vector3.Zero);
        var t = go.Transform;
        var item = go.AddComponent<ShopItem>();
        var face = Panel(t, "Face", new Vector3(0, 0, 1f), TileWidth, TileHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order + 1);
        item.labelDisplay = Label(t, "Title", new Vector3(0, 175f, 0), "", UiStyle.BodySize, UiStyle.Text, Order + 3, TileWidth - 30f);
        // A placeholder picture; the first currency icon steps in when there is no error sprite.
        item.picture = UiBuild.Picture(t, "Picture", MenuSprites.Instance.errorSprite ?? CurrencyIcons.Sprites[0], 150f, 150f, new Vector3(0, 65f, 0), Order + 3);
        item.rewardIcon = UiBuild.Picture(t, "Icon", CurrencyIcons.Sprites[2], 40f, 40f, new Vector3(-33f, -50f, 0), Order + 4);
        item.rewardDisplay = Text(t, "Amount", new Vector3(25f, -48f, 0), "0", 36f, UiStyle.Text, Order + 4);

        // Ribbon and bonus text share one parent, so a single switch shows or hides both.
        var free = Child(t, "FreeGroup", new Vector3(0, -100f, 0));
        Panel(free.Transform, "Ribbon", new Vector3(0, 0, 1f), TileWidth - 40f, 40f, 14f, UiStyle.GoDark, UiStyle.GoDark, UiStyle.GoLight, Order + 3);
        item.freeDisplay = Label(free.Transform, "Bonus", Vector3.Zero, "shop_free_bonus", UiStyle.BodySize - 4f, UiStyle.Text, Order + 5, TileWidth - 60f);
        item.freeGroup = free;

        var pill = Panel(t, "PricePill", new Vector3(0, -170f, 0), 200f, 64f, UiStyle.RadiusMedium, UiStyle.AccentLight, UiStyle.Accent, UiStyle.AccentDark, Order + 4, 3f);
        item.buttonLabel = Text(pill.Transform, "Price", new Vector3(0, 2f, -1f), "", 30f, UiStyle.TextOnAccent, Order + 6);

        go.AddComponent<BoxCollider>().Size = new Vector3(TileWidth, TileHeight, 10f);
        var button = go.AddComponent<MenuButton>();
        // The control is the tile's own ShopItem, not the pane as in the main window, so a press
        // reaches the very item that was hit.
        button.control = item;
        button.methodToCall = nameof(ShopItem.ButtonAction);
        go.AddComponent<MenuButtonFlash>().sprites = [face];
        item.button = button;
    }
}
