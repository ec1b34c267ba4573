/*
 * Assembles the whole menu in code. Build makes the camera and touch dispatcher, then an inactive
 * root that carries the menu controller, and stores each screen in the controller's fields before
 * it activates the root. The backdrop comes before the showrooms and the main pane, because the
 * showrooms switch it on and off and the main pane takes over its logo. Positions are given for a
 * 4:3 screen, and floating or scaling components are attached to what must follow a wider one.
 * Buttons are bound to their handlers by an object and a method name.
 */
using System.Numerics;
using Menu.PlayerInfo;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The scene "Menu": the UI camera and its touch dispatcher, the street backdrop, the main pane with
/// its buttons, side bar and about panel, and the top info bar; the menu controller ties them up.
/// Laid out for a 4:3 design and widened by the floating elements on wider screens.
/// </summary>
public static class MenuScene
{
    public const string CameraName = "UICamera";
    public const float Half = LoaderScene.UiHalfHeight;
    /// <summary>
    /// The bar's band is 80 units tall, so a centre 40 below the top edge puts the band flush
    /// against it.
    /// </summary>
    public const float BarY = Half - 40f;
    /// <summary>
    /// Half the width of a 4:3 screen: a Half of 300 would give 400. Edge positions are counted
    /// from here, and Float attaches the component that handles wider screens.
    /// </summary>
    public const float DesignHalfWidth = Half * 4f / 3f;
    /// <summary>The top bar's back button, at the screen's left edge (its x as laid out for the narrowest screen).</summary>
    public const float BackButtonX = -DesignHalfWidth + 44f;
    /// <summary>
    /// Lies above the orders 20 to 25 used by the rest of the bar; the glyphs on the bar's buttons
    /// add 3 to it.
    /// </summary>
    const int BarButtonOrder = 30;

    /// <summary>The side bar's tab: its centre's distance from the screen's left edge, and its width.</summary>
    public const float SideTabInset = 40f;
    public const float SideTabWidth = 56f;
    /// <summary>The open side bar's column of buttons, between the screen's edge and the moved tab.</summary>
    public const float SideItemsWidth = 120f;
    /// <summary>
    /// Measured from the screen's left edge, the closed tab is centred at 40. Open, it has moved by
    /// the travel of 121 to 161, so its left side is at 133. The column then covers 8 to 128, which
    /// leaves this gap of 5 before the tab. Changing an inset, a width or the travel means redoing
    /// this sum.
    /// </summary>
    const float SideGap = 5f;

    /// <summary>
    /// The half width of the actual screen, unlike DesignHalfWidth. The wallet uses it to start at
    /// the real right edge without a floating element.
    /// </summary>
    static float HalfWidth => Half * Device.UIRange;

    public static void Build()
    {
        var camera = LoaderScene.UiCamera(CameraName, null, -500f, UiStyle.Night0);
        camera.GameObject.Tag = "MainCamera";
        // Each shift makes one layer's bit, and the complement keeps every layer except these.
        // Layers 8 and 9, for example, would clear the bits 256 and 512. A new layer drawn by a
        // camera of its own has to be taken out here as well.
        camera.CullingMask = ~((1 << LoaderScene.LoadingLayer) | (1 << TiShiMgr.Layer) | ShowroomLayers);
        camera.CullingMask &= ~(1 << ResultsCarAnim.Layer);
        var touch = new GameObject("TouchDispatcher").AddComponent<STouchSCamController>();
        touch.cam = camera;
        touch.distance = 2000;
        // Spawned only when no living instance exists, so building the menu again does not add a
        // second one.
        if (!TiShiMgr._Instance.IsAlive()) CreationHelper.Spawn<TiShiMgr>(TiShiMgr.TemplatePath, TiShiMgr.Home);

        var root = new GameObject("Menu");
        // Built inactive, so the controller wakes with every reference in place.
        root.SetActive(false);
        var menu = root.AddComponent<MenuControl>();
        menu.mainCam = camera;
        // Needed by the two calls that follow and by the logo's move, so it has to exist before
        // them.
        var backdrop = Backdrop(root.Transform);
        BuildShowrooms(root.Transform, menu, camera, backdrop);
        menu.mainPane = BuildMainPane(root.Transform);
        // The game's name belongs to the main screen: the screens that let the backdrop show through (the
        // results, the daily chase) show their own cards there.
        foreach (string part in new[] { "Logo", "LogoUnderline" })
            backdrop.Transform.Find(part)?.SetParent(menu.mainPane.Transform, true);
        menu.optionsPane = BuildOptionsPane(root.Transform);
        menu.resultsPane = ResultsScreen.Build(root.Transform);
        menu.upgradePane = UpgradeScreen.Build(root.Transform);
        menu.mapPane = MapScreen.Build(root.Transform);
        menu.dealerPane = DealerScreen.Build(root.Transform);
        menu.garagePane = GarageScreen.Build(root.Transform);
        menu.carPane = CustomizeScreen.Build(root.Transform);
        BossCarPane bossCar = BossCarScreen.Build(root.Transform);
        // The main pane's test for a waiting boss car offer reads this store; while it is null,
        // that test is false and no offer is announced.
        bossCar.store = StoreManager.Instance;
        menu.bossCarPane = bossCar;
        menu.mechanicPane = MechanicScreen.Build(root.Transform);
        menu.dailyPane = DailyScreen.Build(root.Transform);
        menu.profilePane = ProfileScreen.Build(root.Transform);
        menu.versusPane = VersusScreen.Build(root.Transform);
        menu.socialRewardsPane = SocialRewardsScreen.Build(root.Transform);
        menu.shopPane = ShopScreen.Build(root.Transform);
        menu.oldBar = BuildInfoBar(root.Transform);
        menu.initialNameWindow = MenuWindows.BuildNameWindow(root.Transform);
        menu.creditsWindow = MenuWindows.BuildCreditsWindow(root.Transform);
        menu.deliveryWindow = DeliveryScreen.Build(root.Transform);
        menu.rankingWindow = RankingScreen.Build(root.Transform);
        // A second, separate window from the same builder; only the multi flag sets it apart from
        // the one above.
        menu.rankingWindowMultiplayer = RankingScreen.Build(root.Transform, multi: true);
        menu.quickUpgradesWindow = QuickUpgradesScreen.Build(root.Transform);
        menu.levelPopup = LevelUpScreen.Build(root.Transform);
        menu.starterPackWindow = StarterPackScreen.Build(root.Transform);
        // Runs after the panes it refers to have been built. The casts give null, not an
        // exception, if a field holds another kind of pane.
        MenuTutorialItems.Build(root, menu.mainPane, menu.mapPane as MapPane, menu.dailyPane as DailyPane, menu.dealerPane as DealerPane);
        // The developer overlay, off until the hidden switch on the logo is held.
        root.AddComponent<DeveloperMenu>();
        // Created outside the menu's root, and only if none is alive, so it does not depend on the
        // root being active.
        if (!DebugLangButtons.instance.IsAlive()) new GameObject("DebugLangButtons").AddComponent<DebugLangButtons>();
        // Parts that their own builders switched off, such as the top bar and the about panel,
        // stay asleep after this until something activates them.
        root.SetActive(true);
    }

    /// <summary>The layers of the showrooms and the picture studio, which the menu's flat camera leaves out.</summary>
    public const int ShowroomLayers = (1 << ShowroomArt.MainLayer) | (1 << ShowroomArt.SpecialLayer) | (1 << ShowroomArt.PreviewLayer);

    /// <summary>
    /// The two showrooms and the car picture studio. While a showroom is up its camera draws the hall under
    /// the screens: the street backdrop goes and the menu's camera stops clearing the picture.
    /// </summary>
    static void BuildShowrooms(Transform parent, MenuControl menu, Camera camera, GameObject backdrop)
    {
        // The halls differ in place and layer, so each can be drawn without the other; the special
        // flag selects the second kind.
        var main = ShowroomArt.Build(parent, "MainShowroom", ShowroomArt.MainPlace, ShowroomArt.MainLayer, special: false);
        var special = ShowroomArt.Build(parent, "SpecialShowroom", ShowroomArt.SpecialPlace, ShowroomArt.SpecialLayer, special: true);
        menu.mainShowcase = main;
        menu.specialShowcase = special;
        menu.previewGenerator = ShowroomArt.BuildPreviewStudio(parent);
        // The argument is ignored and both halls are asked instead, since one may close while the
        // other is open. If the main hall goes off with the special one still on, shown stays true
        // and the street does not come back over it.
        void Changed(bool _)
        {
            bool shown = main.GameObject.ActiveSelf || special.GameObject.ActiveSelf;
            backdrop.SetActive(!shown);
            // Clearing only depth keeps the colours the showroom camera has already drawn; a solid
            // colour would paint over the hall.
            camera.ClearFlags = shown ? CameraClearFlags.DepthOnly : CameraClearFlags.SolidColor;
        }
        // The handler runs only on a change, so the street stays visible until a hall is first
        // switched.
        main.ActiveChanged += Changed;
        special.ActiveChanged += Changed;
    }

    /// <summary>
    /// Builds the street from flat blocks with sorting orders from -20 to -10, all below the orders
    /// given to the screens in front. Within one order, the smaller z is meant to lie nearer the
    /// camera.
    /// </summary>
    static GameObject Backdrop(Transform parent)
    {
        var theme = UiStyle.Tier(1);
        var back = Child(parent, "Backdrop", new Vector3(0, 0, 400));
        // The full height times 2.4, so the street covers screens up to an aspect ratio of 2.4 to
        // 1.
        float w = Half * 2f * 2.4f;
        var sky = Child(back.Transform, "Sky", Vector3.Zero).AddComponent<SpriteRenderer>();
        sky.Sprite = Sprite.Create(UiSprites.VerticalGradient(256, theme.SkyBottom, UiStyle.Night0), 1f, "sky");
        // The gradient is 256 high; this factor stretches it over the full height of the view.
        sky.Transform.LocalScale = new Vector3(w, Half * 2f / 256f, 1f);
        sky.SortingOrder = -20;

        // A skyline of blocks with lit windows, the same on every run.
        var rng = new SeededRandom(7);
        // The skyline is filled from left to right, and the last building may run past the right
        // edge. The generator's draws are consumed in order, so one more or one fewer draw in this
        // loop changes all later buildings and windows, and with them the places StreetLights
        // picks.
        float x = -w / 2f;
        var buildings = new List<(float X, float Width, float Height)>();
        while (x < w / 2f)
        {
            float bw = rng.Range(40f, 110f), bh = rng.Range(60f, 230f);
            // The drawn width is kept, not the drawn-plus-gap width, so that lights placed later
            // are centred on the visible front.
            buildings.Add((x, bw - 4f, bh));
            Block(back.Transform, "Building", new Vector3(x, -150f, -1f), bw - 4f, bh, theme.Skyline, -18, new Vector2(0f, 0f));
            // Window rows start 10 above the ground and stop 16 below the roof: a building 60 high
            // has its roof at -90 and gets rows at -140 and -118. Columns follow the same idea
            // sideways, and roughly 22 in 100 places are lit.
            for (float wy = -140f; wy < -150f + bh - 16f; wy += 22f)
                for (float wx = x + 8f; wx < x + bw - 16f; wx += 16f)
                    if (rng.Value() < 0.22f)
                        Block(back.Transform, "Window", new Vector3(wx, wy, -2f), 6f, 8f, theme.Glow.WithAlpha(0.55f), -17, new Vector2(0f, 0f));
            // Advances by the undiminished width, which leaves the 4 units of sky between
            // neighbours.
            x += bw;
        }
        // The height -150 is the shared ground line: buildings stand on it, the asphalt hangs from
        // it down to the screen's lower edge, and StreetLights adds building heights to it. Move
        // it in all of these together.
        Block(back.Transform, "Horizon", new Vector3(0, -150f, -3f), w, 3f, theme.Glow.WithAlpha(0.8f), -16);
        // The strip: asphalt, its edge lines and the dashed centre line.
        Block(back.Transform, "Asphalt", new Vector3(0, -150f, -3f), w, Half - 150f, Color.FromBytes(0x12, 0x14, 0x19), -16, new Vector2(0.5f, 1f));
        Block(back.Transform, "EdgeTop", new Vector3(0, -168f, -4f), w, 3f, UiStyle.TextDim.WithAlpha(0.5f), -15);
        // Dashes of 60 at a spacing of 120 leave gaps as long as the dashes.
        for (float dx = -w / 2f; dx < w / 2f; dx += 120f)
            Block(back.Transform, "Dash", new Vector3(dx, -280f, -4f), 60f, 6f, UiStyle.Gold.WithAlpha(0.7f), -15);

        // Build finds this object and its underline by name to move them to the main pane. Under
        // another name the lookup gives null, the move is skipped and the logo stays on the street
        // for all screens.
        var logo = Text(back.Transform, "Logo", new Vector3(0, 190f, -5f), LoaderScene.TitleText, 92f, UiStyle.Text, -10);
        logo.Font = new Font(LoaderScene.TitleFont);
        // Must follow the font change, since the title's characters have to be requested from the
        // font that will draw them.
        logo.Font.RequestCharacters(logo.Text);
        Block(back.Transform, "LogoUnderline", new Vector3(0, 136f, -5f), 300f, 6f, UiStyle.Accent, -10);
        StreetLights(back, buildings);
        return back;
    }

    /// <summary>
    /// The street's lights that flicker, on buildings that stand clear of the main screen's buttons: a lit
    /// billboard on one front, neon signs along three roofs and one window.
    /// </summary>
    static void StreetLights(GameObject back, List<(float X, float Width, float Height)> buildings)
    {
        var t = back.Transform;
        // Indices of buildings that already carry a light, so that no two lights share a front.
        var used = new HashSet<int>();
        // The tall building nearest a place, taken once: its left edge, width and roof height.
        (float X, float Width, float Top) Near(float at)
        {
            int best = -1;
            for (int i = 0; i < buildings.Count; i++)
            {
                var b = buildings[i];
                // Only buildings at least 130 high and 50 wide qualify, which leaves room for a
                // sign or a window near the roof.
                if (used.Contains(i) || b.Height < 130f || b.Width < 50f) continue;
                // Compares the distance from each centre to the wanted place: for -300, a centre
                // at -280 beats one at -330. On a tie the earlier, more leftward building stays.
                if (best < 0 || Math.Abs(b.X + b.Width / 2f - at) < Math.Abs(buildings[best].X + buildings[best].Width / 2f - at)) best = i;
            }
            used.Add(best);
            var found = buildings[best];
            // Turns the height into a position: a building 130 high has its roof at -20.
            return (found.X, found.Width, -150f + found.Height);
        }
        var lights = back.AddComponent<MainPicFlasher>();
        // Each call claims a building, so the order of the Near calls matters: moving one can send
        // the later lights to other buildings.
        var board = Near(-300f);
        lights.garageLight = Block(t, "Billboard", new Vector3(board.X + board.Width / 2f, board.Top - 22f, -2f), board.Width - 14f, 22f,
            UiStyle.Gold.WithAlpha(0.55f), -16).GameObject;
        (float at, Color color)[] neons = [(-440f, UiStyle.Accent), (260f, UiStyle.VersusViolet), (440f, UiStyle.GoLight)];
        // ToArray runs the query at once, so the three signs claim their roofs before the lit
        // window looks for its building.
        lights.neonLights = neons.Select((n, i) =>
        {
            var roof = Near(n.at);
            return Block(t, "Neon" + i, new Vector3(roof.X + roof.Width / 2f, roof.Top - 5f, -2f), roof.Width * 0.7f, 5f, n.color.WithAlpha(0.9f), -16).GameObject;
        }).ToArray();
        var lit = Near(-200f);
        lights.windowLight = Block(t, "LitWindow", new Vector3(lit.X + lit.Width / 2f, lit.Top - 34f, -2f), 10f, 12f, UiStyle.Gold.WithAlpha(0.8f), -16).GameObject;
        // Started after the lights are assigned: StartNeons begins one loop for each entry the
        // array holds at that moment, and an array filled later would have none.
        lights.StartGarage();
        lights.StartNeons();
        lights.StartWindows();
    }

    /// <summary>
    /// Lays out the home screen and gives the pane references to the parts it changes later: the
    /// marks, the side bar, the starter pack's button and countdown, and the about panel.
    /// </summary>
    static MainPane BuildMainPane(Transform parent)
    {
        var go = Child(parent, "MainPane", Vector3.Zero);
        var pane = go.AddComponent<MainPane>();
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        // The home screen is the bottom of the pane stack, so there is nothing to go back to.
        pane.hasBackOnTopBar = false;
        var t = go.Transform;

        // The handler is passed as an object and a method name. Using nameof makes the compiler
        // follow a rename, which a plain string would miss.
        Button(t, "PlayButton", new Vector3(0, -250f, 0), 380f, 100f, "menu_play", UiStyle.ButtonColors(2), pane, nameof(MainPane.PlayAction), 44f);
        // The hidden switch of the developer overlay: an invisible area over the logo, held for two seconds.
        var hidden = Child(t, "DebugEnabler", new Vector3(0, 190f, 0));
        hidden.AddComponent<BoxCollider>().Size = new Vector3(360f, 120f, 10f);
        hidden.AddComponent<DebugEnabler>();
        var grey = UiStyle.ButtonColors(0);
        (string name, string label, string action)[] row =
        [
            ("DealerButton", "menu_dealer", nameof(MainPane.DealerAction)),
            ("UpgradesButton", "menu_upgrades", nameof(MainPane.UpgradesAction)),
            ("GarageButton", "menu_garage", nameof(MainPane.GarageAction)),
            ("CustomizeButton", "menu_customize", nameof(MainPane.CustomizeAction)),
        ];
        // Collects the marks by button name so they can be handed to the pane after the loop.
        var marks = new Dictionary<string, GameObject>();
        for (int i = 0; i < row.Length; i++)
        {
            // The centres fall at -375, -125, 125 and 375; at a width of 230 that leaves 20
            // between buttons. The garage button gets no mark, because the pane has none to show
            // for it.
            var b = Button(t, row[i].name, new Vector3(-375f + 250f * i, -100f, 0), 230f, 84f, row[i].label, grey, pane, row[i].action);
            if (row[i].name != "GarageButton") marks[row[i].name] = Mark(b.Transform, "Mark", new Vector3(105f, 34f, -2f));
        }
        // These keys must match the names in the row above exactly, or the lookup throws while the
        // menu is being built.
        pane.dealerMark = marks["DealerButton"];
        pane.upgradesMark = marks["UpgradesButton"];
        pane.customizeMark = marks["CustomizeButton"];
        var daily = Button(t, "DailyButton", new Vector3(0, 20f, 0), 300f, 76f, "menu_daily", UiStyle.ButtonColors(1), pane, nameof(MainPane.DailyAction));
        pane.dailyButton = daily.GameObject;
        pane.dailyMark = Mark(daily.Transform, "Mark", new Vector3(140f, 30f, -2f));

        // Centred 110 from the design edge and 190 wide, the button keeps 15 units clear of that
        // edge.
        var profile = Button(t, "ProfileButton", new Vector3(-DesignHalfWidth + 110f, -330f, 0), 190f, 64f, "menu_profile", grey, pane, nameof(MainPane.ProfileAction), 24f);
        Float(profile.GameObject, UIFloatingElement.UIFloatSide.Left);
        var options = Button(t, "OptionsButton", new Vector3(DesignHalfWidth - 110f, -330f, 0), 190f, 64f, "menu_options", grey, pane, nameof(MainPane.OptionsAction), 24f);
        Float(options.GameObject, UIFloatingElement.UIFloatSide.Right);

        // The side bar: a tab on the left edge that slides out a column of further buttons. Open, the
        // tab has moved by the bar's travel and the column fills the space it left at the screen's edge.
        var bar = Child(t, "ButtonBar", new Vector3(-DesignHalfWidth + SideTabInset, 60f, 0));
        // The pane records the bar's resting place at the end of its first show and slides from
        // there, not from the value given here.
        Float(bar, UIFloatingElement.UIFloatSide.Left);
        pane.buttonBar = bar.Transform;
        Button(bar.Transform, "MoreButton", Vector3.Zero, SideTabWidth, 150f, "", grey, pane, nameof(MainPane.ToggleButtonBarAction));
        // Starts with the closed arrow to match the pane's buttonBarVisible, which begins as
        // false; each toggle then rewrites it.
        pane.buttonBarArrow = Text(bar.Transform, "MoreArrow", new Vector3(0, 0, -2f), MainPane.BarClosedArrow, 40f, UiStyle.Text, 13);
        float itemsRight = -SideTabWidth / 2f - SideGap;
        var items = Child(bar.Transform, "ButtonBarItems", new Vector3(itemsRight - SideItemsWidth / 2f, 0, 0));
        // Left active here; the pane hides the column when its first show has finished.
        pane.buttonBarItems = items;
        Panel(items.Transform, "ItemsBack", new Vector3(0, 0, 2f), SideItemsWidth, 250f, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 8);
        // Leaves a margin of 6 on either side inside the column.
        float itemW = SideItemsWidth - 12f;
        Button(items.Transform, "AchievementsButton", new Vector3(0, 80f, 0), itemW, 60f, "menu_achievements", grey, pane, nameof(MainPane.AchievementsAction), 20f, labelLines: 2);
        Button(items.Transform, "RewardsButton", new Vector3(0, 0, 0), itemW, 60f, "menu_rewards", grey, pane, nameof(MainPane.SocialRewardsAction), 20f, labelLines: 2);
        Button(items.Transform, "AboutButton", new Vector3(0, -80f, 0), itemW, 60f, "menu_about", grey, pane, nameof(MainPane.ShowAboutAction), 20f, labelLines: 2);

        // The starter pack's button on the right, with the countdown to the offer's end under it.
        var pack = Button(t, "StarterPackButton", new Vector3(DesignHalfWidth - 110f, 60f, 0), 190f, 84f, "starter_pack_label", UiStyle.ButtonColors(2), pane,
            nameof(MainPane.ShowCurrentStarterPack), 24f, labelLines: 2);
        Float(pack.GameObject, UIFloatingElement.UIFloatSide.Right);
        pane.starterPackButton = pack.GameObject;
        var countdown = Text(t, "StarterPackCountdown", new Vector3(DesignHalfWidth - 110f, 0f, 0), "", 26f, UiStyle.Gold, 12);
        Float(countdown.GameObject, UIFloatingElement.UIFloatSide.Right);
        pane.starterPackCountdown = countdown.GameObject.AddComponent<StarterPackCountdownDisplay>();
        pane.starterPackCountdown.display = countdown;
        // Both stay hidden until the pane's RefreshStarterPackCountdown finds an active offer,
        // which it checks each time the screen is about to show.
        pack.GameObject.SetActive(false);
        countdown.GameObject.SetActive(false);

        pane.aboutPanel = BuildAboutPanel(t, pane);
        return pane;
    }

    /// <summary>The options screen, below the logo; it waits hidden until the menu shows it.</summary>
    static OptionsPane BuildOptionsPane(Transform parent)
    {
        var pane = GalleryOptions.Build(parent);
        // The builder shows its page at once; in the menu the controller decides when.
        pane.CancelInvoke();
        // Moved down by 60 to stay clear of the top bar, which this screen shows together with a
        // back button.
        pane.Transform.LocalPosition = new Vector3(0, -60f, 0);
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        return pane;
    }

    /// <summary>
    /// Attaches the component that ties an object to one side of the screen. The object's position
    /// should be the one meant for the 4:3 layout.
    /// </summary>
    static void Float(GameObject go, UIFloatingElement.UIFloatSide side) => go.AddComponent<UIFloatingElement>().side = side;

    /// <summary>The about panel: the game's line, the publisher's company, its user agreement and privacy policy side by
    /// side, and the customer-service elements the publisher's plugin allows. A touch anywhere closes it.</summary>
    public static GameObject BuildAboutPanel(Transform parent, MainPane? pane)
    {
        var about = Child(parent, "AboutPanel", new Vector3(0, 0, -100f));
        var t = about.Transform;
        // The panel uses orders 100 to 103, above the main screen's widgets; the dim layer is the
        // lowest of them and spans the same 2.4 ratio as the backdrop.
        Block(t, "Dim", new Vector3(0, 0, 2f), Half * 2f * 2.4f, Half * 2f, UiStyle.Dim, 100);
        Panel(t, "Frame", Vector3.Zero, AboutWidth, AboutHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Accent, 101);
        Text(t, "Title", new Vector3(0, 270f, -1f), LoaderScene.TitleText, UiStyle.HeadingSize, UiStyle.Text, 102);
        Label(t, "Body", new Vector3(0, 215f, -1f), "menu_about_text", UiStyle.BodySize, UiStyle.TextDim, 102, AboutWidth - 80f, 2);
        // Receives the company, legal and telephone texts that are created empty here; this
        // builder writes nothing into them.
        var publisher = about.AddComponent<About>();
        publisher.company = Text(t, "Company", new Vector3(0, 165f, -1f), "", UiStyle.BodySize, UiStyle.Gold, 102);
        (publisher.yh, publisher._yhRect) = LegalText(t, "UserAgreement", -AboutColumnX, "about_user_agreement");
        (publisher.ys, publisher._ysRect) = LegalText(t, "PrivacyPolicy", AboutColumnX, "about_privacy_policy");

        var phone = Child(t, "Telephone", new Vector3(0, -262f, -1f));
        Text(phone.Transform, "Icon", new Vector3(-16f, 0, 0), "\u260E", 30f, UiStyle.GoLight, 102, TextAnchor.MiddleRight);
        publisher.iphonNumber = Text(phone.Transform, "Number", Vector3.Zero, "", UiStyle.BodySize, UiStyle.Text, 102, TextAnchor.MiddleLeft);
        // The icon and number are handed over as one object, so they can be shown or hidden
        // together.
        publisher.iphon = phone;
        var service = Text(t, "CustomerService", new Vector3(0, -296f, -1f), " ", UiStyle.BodySize - 2f, UiStyle.TextDim, 102);
        service.GameObject.AddComponent<kefu>().text = service;

        var box = about.AddComponent<BoxCollider>();
        // As large as the dim layer, so that a touch outside the frame also reaches the panel and
        // closes it.
        box.Size = new Vector3(Half * 2f * 2.4f, Half * 2f, 10f);
        // The pane may be null: closing then only hides the panel, without clearing the main
        // pane's flag.
        about.AddComponent<AboutPanel>().pane = pane;
        // AboutPanel registers for the back key when it is enabled, so an inactive panel does not
        // take that key.
        about.SetActive(false);
        return about;
    }

    /// <summary>
    /// Each column's box is 424 wide and centred 228 from the middle, so it covers 16 to 440. That
    /// leaves 32 between the boxes and 40 to the frame's edge at 480.
    /// </summary>
    public const float AboutWidth = 960f, AboutHeight = 660f, AboutColumnX = 228f, LegalTextWidth = 400f;

    /// <summary>One legal text under its heading: plain text (never read for tags), wrapped, in a container that grows with it.</summary>
    static (TextMesh Text, SpriteRenderer Rect) LegalText(Transform parent, string name, float x, string headingId)
    {
        Label(parent, name + "Heading", new Vector3(x, 118f, -1f), headingId, UiStyle.BodySize, UiStyle.Text, 102, LegalTextWidth);
        // The pivot is at the top centre, so the box grows downwards and its upper edge stays
        // under the heading. The text starts 12 in from the box's left side and 10 below its top.
        var rect = Block(parent, name + "Rect", new Vector3(x, 96f, -1f), LegalTextWidth + 24f, 40f, UiStyle.Night1.WithAlpha(0.85f), 102, new Vector2(0.5f, 1f));
        var text = Text(parent, name, new Vector3(x - LegalTextWidth / 2f, 86f, -2f), "", UiStyle.BodySize - 6f, UiStyle.TextDim, 103, TextAnchor.UpperLeft);
        text.RichText = false;
        var fit = text.GameObject.AddComponent<TextFit>();
        fit.text = text;
        fit.maxWidth = LegalTextWidth;
        fit.maxLines = 18;
        // The 20 units taken off are the padding of 10 above and 10 below the text.
        fit.maxHeight = About.MaxContainerHeight - 20f;
        return (text, rect);
    }

    /// <summary>
    /// Builds the bar from left to right: back button, car, level, fuel and wallet. The groups and
    /// the dividers between them are created at zero and handed to the spacer, which is left to
    /// place them.
    /// </summary>
    static InfoBar BuildInfoBar(Transform parent)
    {
        var go = Child(parent, "TopBar", new Vector3(0, BarY, -20f));
        // Switched off before InfoBar is added, so that component does not wake with its fields
        // still empty. The bar is returned inactive.
        go.SetActive(false);
        var bar = go.AddComponent<InfoBar>();
        var t = go.Transform;
        var band = Block(t, "Band", new Vector3(0, 0, 5f), DesignHalfWidth * 2f, 80f, UiStyle.Night2.WithAlpha(0.96f), 20);
        // The band is as wide as a 4:3 screen; this component is there to widen it, as it is for
        // the line and the chain.
        band.GameObject.AddComponent<HorizontalUIScaler>();
        var line = Block(t, "BandLine", new Vector3(0, -40f, 4f), DesignHalfWidth * 2f, 3f, UiStyle.Accent, 21);
        line.GameObject.AddComponent<HorizontalUIScaler>();

        var back = Button(t, "BackButton", new Vector3(BackButtonX, 0, 0), 64f, 56f, "", UiStyle.ButtonColors(0), bar, nameof(InfoBar.BackAction), order: BarButtonOrder);
        Text(back.Transform, "Arrow", new Vector3(-2f, 2f, -2f), "<", 36f, UiStyle.Text, BarButtonOrder + 3);
        Float(back.GameObject, UIFloatingElement.UIFloatSide.Left);
        bar.backButton = back.GameObject;

        var spacer = go.AddComponent<InfoBarSpacer>();
        bar.spacer = spacer;
        spacer.cameraSize = (int)Half;
        spacer.minLength = 300f;
        spacer.carMinLength = 220f;
        spacer.endDividerMaxRatioOffset = 100f;
        // The back button ends 44 + 32 = 76 from the left edge, so this divider stands 10 beyond
        // it. Both float left and keep that distance.
        var start = Child(t, "StartDivider", new Vector3(-DesignHalfWidth + 86f, 0, 0));
        Float(start, UIFloatingElement.UIFloatSide.Left);
        spacer.startDivider = start.Transform;
        var end = Child(t, "EndDivider", new Vector3(110f, 0, 0));
        spacer.endDivider = end.Transform;
        Block(end.Transform, "Line", Vector3.Zero, 2f, 56f, UiStyle.Line, 22);

        // The car box.
        var car = Child(t, "CarGroup", Vector3.Zero);
        spacer.carGroup = car.Transform;
        var carDisplay = car.AddComponent<CarInfoDisplay>();
        bar.carDisplay = carDisplay;
        carDisplay.tierPic = Panel(car.Transform, "TierPic", new Vector3(-80f, 0, 0), 44f, 44f, 22f, Color.White, Color.White, UiStyle.Night0, 23, 2f);
        carDisplay.tierLabel = Text(carDisplay.tierPic.Transform, "Tier", new Vector3(0, 1f, -1f), "", 20f, UiStyle.Night0, 24);
        // The box starts in its empty state: the tier badge is hidden and the label for having no
        // car is visible.
        carDisplay.tierPic.GameObject.SetActive(false);
        carDisplay.emptyLabel = Label(car.Transform, "NoCar", new Vector3(0, 0, 0), "menu_no_car", 18f, UiStyle.TextDim, 23, 200f).GameObject;
        carDisplay.carNameDisplay = Text(car.Transform, "CarName", new Vector3(-50f, 10f, 0), "", 20f, UiStyle.Text, 23, TextAnchor.MiddleLeft);
        carDisplay.rankDisplay = Text(car.Transform, "Rating", new Vector3(-50f, -14f, 0), "", 18f, UiStyle.AccentLight, 23, TextAnchor.MiddleLeft);
        var carBox = car.AddComponent<BoxCollider>();
        // As wide as the spacer's carMinLength of 220. The collider is also given to the spacer,
        // next to the group it belongs to.
        carBox.Size = new Vector3(220f, 64f, 10f);
        spacer.carCollider = carBox;
        AddPress(car, carDisplay, nameof(CarInfoDisplay.PressedAction));
        spacer.divider1 = Block(t, "Divider1", Vector3.Zero, 2f, 56f, UiStyle.Line, 22).Transform;

        // The level.
        var level = Child(t, "LevelGroup", Vector3.Zero);
        spacer.levelGroup = level.Transform;
        var levelDisplay = level.AddComponent<LevelDisplay>();
        bar.levelDisplay = levelDisplay;
        Panel(level.Transform, "Badge", new Vector3(-70f, 0, 0), 52f, 52f, 26f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Text, 23, 2f);
        levelDisplay.display = Number(level.Transform, "LevelNumber", new Vector3(-70f, 1f, -1f), 24f, UiStyle.TextOnAccent, TextAnchor.MiddleCenter);
        Block(level.Transform, "Track", new Vector3(-34f, 0, 0), 120f, 12f, UiStyle.Night0, 23, new Vector2(0f, 0.5f));
        var xpBar = level.AddComponent<AnimatedProgressBar>();
        // The fill shares the track's left pivot and position, so it shortens towards the left. It
        // is built at the full 120 and assigned before Init is called.
        xpBar.bar = Block(level.Transform, "Fill", new Vector3(-34f, 0, -1f), 120f, 12f, UiStyle.Gold, 24, new Vector2(0f, 0.5f)).Transform;
        xpBar.Init();
        levelDisplay.bar = xpBar;
        spacer.divider2 = Block(t, "Divider2", Vector3.Zero, 2f, 56f, UiStyle.Line, 22).Transform;

        // The fuel tank.
        var fuel = Child(t, "FuelGroup", Vector3.Zero);
        spacer.fuelGroup = fuel.Transform;
        var fuelDisplay = fuel.AddComponent<FuelDisplay>();
        bar.fuelDisplay = fuelDisplay;
        spacer.fuelMinLength = 200f;
        var bg = Child(fuel.Transform, "FuelBg", Vector3.Zero);
        spacer.fuelBg = bg.Transform;
        fuelDisplay.bg = bg.Transform;
        var main = Child(fuel.Transform, "FuelMain", Vector3.Zero);
        fuelDisplay.main = main.Transform;
        Block(main.Transform, "Track", new Vector3(-60f, 0, 0), 120f, 16f, UiStyle.Night0, 23, new Vector2(0f, 0.5f));
        var colored = main.AddComponent<ColoredBar>();
        // The three fills lie on the same left edge. The main one starts at the full 120 and the
        // others at zero width, and all three must be assigned before Init.
        colored.mainBar = Block(main.Transform, "Main", new Vector3(-60f, 0, -1f), 120f, 16f, UiStyle.CashGreen, 24, new Vector2(0f, 0.5f)).Transform;
        colored.secondaryBar = Block(main.Transform, "Secondary", new Vector3(-60f, 0, -1f), 0f, 16f, UiStyle.Gold, 24, new Vector2(0f, 0.5f)).Transform;
        colored.tertiaryBar = Block(main.Transform, "Tertiary", new Vector3(-60f, 0, -1f), 0f, 16f, UiStyle.Danger, 24, new Vector2(0f, 0.5f)).Transform;
        colored.Init();
        fuelDisplay.bar = colored;
        fuelDisplay.infColor = UiStyle.VersusViolet;
        fuelDisplay.countDisplay = Text(main.Transform, "FuelCount", new Vector3(-78f, 0, 0), "", 24f, UiStyle.Text, 24, TextAnchor.MiddleRight);
        fuelDisplay.countdownDisplay = Text(main.Transform, "FuelCountdown", new Vector3(0, -22f, 0), "", 14f, UiStyle.TextDim, 24);
        // Occupies the same place as the fuel count, so the two are alternatives and would overlap
        // if both were visible.
        fuelDisplay.infinityPic = Text(main.Transform, "Infinity", new Vector3(-78f, 0, 0), "∞", 28f, UiStyle.Text, 24, TextAnchor.MiddleRight).GameObject;
        fuelDisplay.noFuelMark = Mark(main.Transform, "NoFuelMark", new Vector3(70f, 12f, -2f));
        var fuelBox = fuel.AddComponent<BoxCollider>();
        fuelBox.Size = new Vector3(200f, 64f, 10f);
        spacer.fuelCollider = fuelBox;
        AddPress(fuel, fuelDisplay, nameof(FuelDisplay.PressedAction));

        // The wallet, anchored at the right edge of the screen.
        var wallet = Child(t, "Currency", new Vector3(HalfWidth, 0, 0));
        var funds = wallet.AddComponent<FundsDisplay>();
        bar.fundsDisplay = funds;
        // One unit wide with its pivot on the right, so any width it is given later extends
        // leftwards from the screen's edge.
        spacer.currencyBG = Block(wallet.Transform, "CurrencyBG", new Vector3(0, 0, 3f), 1f, 76f, UiStyle.Panel.WithAlpha(0.6f), 21, new Vector2(1f, 0.5f)).Transform;
        spacer.currencyPadding = 14f;
        spacer.premiumCurrencyWidth = 150f;
        spacer.versusCurrencyWidth = 120f;
        var cash = Child(wallet.Transform, "Cash", new Vector3(0, 16f, 0));
        spacer.cashCurrency = cash.Transform;
        Icon(cash.Transform, CurrencyType.Cash);
        // The icon is 26 wide around 12 and so ends at 25, which leaves 5 before the amount.
        funds.cashDisplay = Number(cash.Transform, "Amount", new Vector3(30f, 0, 0), 22f, UiStyle.CurrencyCashText, TextAnchor.MiddleLeft);
        var premium = Child(wallet.Transform, "Premium", new Vector3(0, -16f, 0));
        spacer.premiumCurrency = premium.Transform;
        Icon(premium.Transform, CurrencyType.Premium);
        funds.premiumDisplay = Number(premium.Transform, "Amount", new Vector3(30f, 0, 0), 22f, UiStyle.CurrencyPremiumText, TextAnchor.MiddleLeft);
        var walletBox = wallet.AddComponent<BoxCollider>();
        spacer.currencyCollider = walletBox;
        walletBox.Size = new Vector3(300f, 76f, 10f);
        // The whole wallet opens the shop, as do the two buttons on it.
        AddPress(wallet, bar, nameof(InfoBar.ShopAction));

        var shop = Button(wallet.Transform, "ShopButton", new Vector3(-80f, 0, -2f), 136f, 56f, "menu_shop", UiStyle.ButtonColors(2), bar, nameof(InfoBar.ShopAction), 24f, BarButtonOrder);
        spacer.normalShopButton = shop.GameObject;
        // The button reaches from -148 to -12; with another 12 of margin on the left it takes up
        // 160. The short one ends at -76, which gives 88 in the same way. Both are created active
        // and passed to the spacer.
        spacer.normalShopButtonLength = 160f;
        var shortShop = Button(wallet.Transform, "ShortShopButton", new Vector3(-44f, 0, -2f), 64f, 56f, "", UiStyle.ButtonColors(2), bar, nameof(InfoBar.ShopAction), order: BarButtonOrder);
        Text(shortShop.Transform, "Plus", new Vector3(0, 2f, -2f), "+", 36f, UiStyle.TextOnAccent, BarButtonOrder + 3);
        spacer.shortShopButton = shortShop.GameObject;
        spacer.shortShopButtonLength = 88f;

        bar.xmasChain = Block(t, "XmasChain", new Vector3(0, -44f, 3f), DesignHalfWidth * 2f, 6f, UiStyle.Danger, 22).GameObject;
        bar.xmasChain.AddComponent<HorizontalUIScaler>();
        bar.xmasChain.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Makes an object pressable without a button's looks. The callers put a BoxCollider on the
    /// same object themselves, and the method name must belong to the control passed in.
    /// </summary>
    static void AddPress(GameObject go, Behaviour control, string method)
    {
        var button = go.AddComponent<MenuButton>();
        button.control = control;
        button.methodToCall = method;
    }

    /// <summary>
    /// Makes a text that starts at "0" and can count to a new value; the level, cash and premium
    /// amounts share this speed.
    /// </summary>
    static AnimatedDisplay Number(Transform parent, string name, Vector3 pos, float em, Color color, TextAnchor anchor)
    {
        var text = Text(parent, name, pos, "0", em, color, 25, anchor);
        var display = text.GameObject.AddComponent<AnimatedDisplay>();
        display.display = text;
        display.speed = 2f;
        return display;
    }

    static void Icon(Transform parent, CurrencyType currency)
    {
        // When the menu has no sprite for a currency, a shared icon is used: index 1 for premium,
        // index 2 for anything else.
        var sprite = MenuSprites.GetCurrencySprite(currency) ?? CurrencyIcons.Sprites[currency == CurrencyType.Premium ? 1 : 2];
        UiBuild.Picture(parent, "Icon", sprite, 26f, 26f, new Vector3(12f, 0, 0), 25);
    }
}
