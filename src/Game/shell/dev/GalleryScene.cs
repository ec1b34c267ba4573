/*
 * Registers one scene per gallery page and builds the chosen one. Pages fixes the order and holds
 * a popup opener for each entry, while screens maps the names of the non-popup pages to their
 * builders; a name missing from screens is treated as a popup page. Register ties each scene name
 * to an index, and loading that scene runs Build, which stores the index in page, sets up the
 * services, camera and backdrop, and then calls either the builder or the opener. GalleryPager
 * reads page and Pages to turn to a neighbour, which loads another of these scenes, or to open the
 * popup again.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A scene that shows every stock popup and every widget kind over a menu backdrop, one page at a
/// time, for looking at them and for screenshots. "Gallery" opens the widget page; "Gallery/NAME"
/// opens another page (the options screen or one popup). Left and Right turn the pages; Space opens a closed popup again.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// Doubles as the scene name of the first page and as the prefix of the others, as in
    /// "Gallery/Options". Register and GalleryPager.Turn both put names together from it, so the
    /// two must keep the same form.
    /// </summary>
    public const string SceneName = "Gallery";
    /// <summary>
    /// Each page name serves as the key in screens, the entry in Pages and the part of the scene
    /// name after the slash. A screen page needs both the key and the entry: without the key it
    /// opens as a popup page whose opener returns null and shows nothing, and without the entry no
    /// scene is registered for it.
    /// </summary>
    public const string WidgetsPage = "Widgets";
    public const string OptionsPage = "Options";
    public const string ResultsPage = "Results";
    public const string NameEntryPage = "NameEntry";
    public const string CreditsPage = "Credits";
    /// <summary>
    /// This name and the three below belong to pages built by GalleryGarage, which declares no page
    /// names of its own, unlike GalleryMap or GalleryMechanic.
    /// </summary>
    public const string UpgradesPage = "Upgrades";
    public const string UpgradesDeliveryPage = "UpgradesDelivery";
    public const string DeliveryWindowPage = "DeliveryWindow";
    public const string GarageWidgetsPage = "GarageWidgets";

    /// <summary>The pages that show a screen or widgets rather than a popup, by name, with their builders.</summary>
    static readonly Dictionary<string, Action<Transform, GalleryPager>> screens = new()
    {
        [WidgetsPage] = GalleryWidgets.Build,
        [OptionsPage] = (parent, _) => GalleryOptions.Build(parent),
        [ResultsPage] = (parent, _) => GalleryResults.Build(parent),
        [GalleryResults.LossPage] = (parent, _) => GalleryResults.BuildLoss(parent),
        [GalleryResults.ShowPage] = (parent, _) => GalleryResults.BuildShow(parent),
        [GalleryScrolling.RollersPage] = (parent, _) => GalleryScrolling.BuildRollers(parent),
        [GalleryScrolling.ScrollListsPage] = GalleryScrolling.BuildScrollLists,
        [GalleryScrolling.CyclicListsPage] = (parent, _) => GalleryScrolling.BuildCyclicLists(parent),
        [GalleryScrolling.SliderPage] = (parent, _) => GalleryScrolling.BuildSlider(parent),
        [NameEntryPage] = (parent, _) => BuildNameEntry(parent),
        [CreditsPage] = (parent, _) => BuildCredits(parent),
        [UpgradesPage] = (parent, _) => GalleryGarage.BuildUpgrades(parent),
        [UpgradesDeliveryPage] = (parent, _) => GalleryGarage.BuildUpgradesDelivery(parent),
        [DeliveryWindowPage] = (parent, _) => GalleryGarage.BuildDeliveryWindow(parent),
        [GarageWidgetsPage] = (parent, _) => GalleryGarage.BuildWidgets(parent),
        [GalleryCars.DealerTiersPage] = (parent, _) => GalleryCars.BuildDealerTiers(parent),
        [GalleryCars.DealerPage] = (parent, _) => GalleryCars.BuildDealer(parent),
        [GalleryCars.DealerDeliveryPage] = (parent, _) => GalleryCars.BuildDealerDelivery(parent),
        [GalleryCars.GaragePage] = (parent, _) => GalleryCars.BuildGarage(parent),
        [GalleryCars.CustomizePage] = (parent, _) => GalleryCars.BuildCustomize(parent),
        [GalleryCars.PlatePage] = (parent, _) => GalleryCars.BuildPlate(parent),
        [GalleryCars.BossCarPage] = (parent, _) => GalleryCars.BuildBossCar(parent),
        [GalleryCars.ShowroomPage] = (parent, _) => GalleryCars.BuildShowroom(parent),
        [GalleryCars.PreviewsPage] = (parent, _) => GalleryCars.BuildPreviews(parent),
        [GalleryCars.OutlinesPage] = (parent, _) => GalleryCars.BuildPreviews(parent, plain: true),
        [GalleryMap.TierPage(1)] = (parent, _) => GalleryMap.BuildTier(parent, 1),
        [GalleryMap.TierPage(2)] = (parent, _) => GalleryMap.BuildTier(parent, 2),
        [GalleryMap.TierPage(3)] = (parent, _) => GalleryMap.BuildTier(parent, 3),
        [GalleryMap.TierPage(4)] = (parent, _) => GalleryMap.BuildTier(parent, 4),
        [GalleryMap.TierPage(5)] = (parent, _) => GalleryMap.BuildTier(parent, 5),
        [GalleryMap.RankingPage] = (parent, _) => GalleryMap.BuildRanking(parent),
        [GalleryMechanic.MechanicRacePage] = (parent, _) => GalleryMechanic.BuildMechanic(parent, MechanicPane.Mode.Race),
        [GalleryMechanic.MechanicFuelPage] = (parent, _) => GalleryMechanic.BuildMechanic(parent, MechanicPane.Mode.Fuel),
        [GalleryMechanic.QuickUpgradesPage] = (parent, _) => GalleryMechanic.BuildQuickUpgrades(parent),
        [GalleryCareer.DailyPage] = (parent, _) => GalleryCareer.BuildDaily(parent),
        [GalleryCareer.BossLoaderPage] = (parent, _) => GalleryCareer.BuildBossLoader(parent),
        [GalleryCareer.AfterBossPage] = (parent, _) => GalleryCareer.BuildAfterBoss(parent),
        [GalleryVersus.VersusPage] = (parent, _) => GalleryVersus.BuildVersus(parent),
        [GalleryVersus.BetPage] = (parent, _) => GalleryVersus.BuildBet(parent),
        [GalleryVersus.PayoutPage] = (parent, _) => GalleryVersus.BuildPayout(parent),
        [GalleryVersus.LoaderPage] = (parent, _) => GalleryVersus.BuildLoader(parent),
        [GalleryProfile.ProfilePage] = (parent, _) => GalleryProfile.BuildProfile(parent),
        [GalleryProfile.LevelUpPage] = (parent, _) => GalleryProfile.BuildLevelUp(parent),
        [GalleryVersus.LeaderboardWeekPage] = (parent, _) => GalleryVersus.BuildLeaderboard(parent, VersusLeaderboardWindow.Timeframe.CurrentWeek),
        [GalleryVersus.LeaderboardGlobalPage] = (parent, _) => GalleryVersus.BuildLeaderboard(parent, VersusLeaderboardWindow.Timeframe.Global),
        [GalleryVersus.LeaderboardLastWeekPage] = (parent, _) => GalleryVersus.BuildLeaderboard(parent, VersusLeaderboardWindow.Timeframe.LastWeek),
        [GalleryVersus.StreakPage] = (parent, _) => GalleryVersus.BuildStreak(parent),
        [GallerySocial.RewardsPage] = (parent, _) => GallerySocial.Build(parent, GallerySocial.RewardsPage),
        [GallerySocial.LoginPage] = (parent, _) => GallerySocial.Build(parent, GallerySocial.LoginPage),
        [GallerySocial.FavoursPage] = (parent, _) => GallerySocial.Build(parent, GallerySocial.FavoursPage),
        [GalleryShop.MainPage] = (parent, _) => GalleryShop.Build(parent, GalleryShop.MainPage),
        [GalleryShop.CashPage] = (parent, _) => GalleryShop.Build(parent, GalleryShop.CashPage),
        [GalleryShop.PremiumPage] = (parent, _) => GalleryShop.Build(parent, GalleryShop.PremiumPage),
        [GalleryShop.OneTilePage] = (parent, _) => GalleryShop.Build(parent, GalleryShop.OneTilePage),
        [GalleryShop.AboutPage] = (parent, _) => GalleryShop.BuildAbout(parent),
        [GallerySandbox.PaymentPage] = (_, _) => GallerySandbox.Build(GallerySandbox.PaymentPage),
        [GallerySandbox.AdPage] = (_, _) => GallerySandbox.Build(GallerySandbox.AdPage),
        [GallerySandbox.LoadingAdPage] = (_, _) => GallerySandbox.Build(GallerySandbox.LoadingAdPage),
        [GallerySandbox.BannerPage] = (_, _) => GallerySandbox.Build(GallerySandbox.BannerPage),
        [GalleryLegacy.OpponentBoxPage] = (parent, _) => GalleryLegacy.BuildOpponentBox(parent),
        [GalleryStore.StarterPackPage] = (parent, _) => GalleryStore.BuildStarterPack(parent),
    };

    /// <summary>The pages in order: the widgets, the options and results screens, the scrolling widgets, the
    /// menu's two windows, the upgrade screen and the car screens over the showroom, the career map's five tier
    /// pages and its ranking window first, then one per stock popup.</summary>
    public static readonly (string Name, Func<Popup?> Open)[] Pages =
    {
        (WidgetsPage, () => null),
        (OptionsPage, () => null),
        (ResultsPage, () => null),
        (GalleryResults.LossPage, () => null),
        (GalleryResults.ShowPage, () => null),
        (GalleryScrolling.RollersPage, () => null),
        (GalleryScrolling.ScrollListsPage, () => null),
        (GalleryScrolling.CyclicListsPage, () => null),
        (GalleryScrolling.SliderPage, () => null),
        (NameEntryPage, () => null),
        (CreditsPage, () => null),
        (UpgradesPage, () => null),
        (UpgradesDeliveryPage, () => null),
        (DeliveryWindowPage, () => null),
        (GarageWidgetsPage, () => null),
        (GalleryCars.DealerTiersPage, () => null),
        (GalleryCars.DealerPage, () => null),
        (GalleryCars.DealerDeliveryPage, () => null),
        (GalleryCars.GaragePage, () => null),
        (GalleryCars.CustomizePage, () => null),
        (GalleryCars.PlatePage, () => null),
        (GalleryCars.BossCarPage, () => null),
        (GalleryCars.ShowroomPage, () => null),
        (GalleryCars.PreviewsPage, () => null),
        (GalleryCars.OutlinesPage, () => null),
        (GalleryMap.TierPage(1), () => null),
        (GalleryMap.TierPage(2), () => null),
        (GalleryMap.TierPage(3), () => null),
        (GalleryMap.TierPage(4), () => null),
        (GalleryMap.TierPage(5), () => null),
        (GalleryMap.RankingPage, () => null),
        (GalleryMechanic.MechanicRacePage, () => null),
        (GalleryMechanic.MechanicFuelPage, () => null),
        (GalleryMechanic.QuickUpgradesPage, () => null),
        (GalleryCareer.DailyPage, () => null),
        (GalleryCareer.BossLoaderPage, () => null),
        (GalleryCareer.AfterBossPage, () => null),
        (GalleryVersus.VersusPage, () => null),
        (GalleryVersus.BetPage, () => null),
        (GalleryVersus.PayoutPage, () => null),
        (GalleryVersus.LoaderPage, () => null),
        (GalleryProfile.ProfilePage, () => null),
        (GalleryProfile.LevelUpPage, () => null),
        (GalleryVersus.LeaderboardWeekPage, () => null),
        (GalleryVersus.LeaderboardGlobalPage, () => null),
        (GalleryVersus.LeaderboardLastWeekPage, () => null),
        (GalleryVersus.StreakPage, () => null),
        (GallerySocial.RewardsPage, () => null),
        (GallerySocial.LoginPage, () => null),
        (GallerySocial.FavoursPage, () => null),
        (GalleryShop.MainPage, () => null),
        (GalleryShop.CashPage, () => null),
        (GalleryShop.PremiumPage, () => null),
        (GalleryShop.OneTilePage, () => null),
        (GalleryShop.AboutPage, () => null),
        (GallerySandbox.PaymentPage, () => null),
        (GallerySandbox.AdPage, () => null),
        (GallerySandbox.LoadingAdPage, () => null),
        (GallerySandbox.BannerPage, () => null),
        (GalleryLegacy.OpponentBoxPage, () => null),
        (GalleryStore.StarterPackPage, () => null),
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
        ("BuyRefill", () => PopupManager.CreateBuyRefillPopup(6, null)),
        ("Achievements", () => PopupManager.CreateAchievementsPopup(12, 41)),
        ("NoFuel", () => PopupManager.CreateNoFuelPopup(null)),
        ("SkipDelivery", () => PopupManager.CreateSkipDeliveryPopup(null)),
        ("Wheelspin", () => PopupManager.CreateWheelspinPopup(null, null)),
        ("NoCar", () => PopupManager.CreateNoCarPopup(null)),
        ("RaceImpossible", () => PopupManager.CreateRaceImpossiblePopup(null, null)),
        ("LowFuelDaily", () => PopupManager.CreateLowFuelDailyPopup(null, null)),
        ("NoNet", () => PopupManager.CreateNoNetPopup(null)),
        ("MultiplayerOffline", MultiplayerController.ShowLostConnectionPopup),
        ("MultiplayerBackOnline", MultiplayerController.ShowConnectionBackPopup),
        ("NotificationPrompt", () =>
        {
            // The window object makes its own popup, so the entry shows it first and then reads
            // the popup field to fit the opener's return type. The pager ignores the returned
            // popup.
            var prompt = new NotificationsPromptWindow();
            prompt.ShowFor(Notifications.Place.Fuel);
            return prompt.popup;
        }),
        ("Rater", () =>
        {
            // Both rater entries make a new window on each opening, so no state of an earlier one
            // is carried over. They differ in the group they show and return: mainGroup here,
            // thanksGroup in the next entry.
            var window = new RaterWindow();
            window.Show();
            return window.mainGroup;
        }),
        ("RaterThanks", () =>
        {
            var window = new RaterWindow();
            window.ShowThanks();
            return window.thanksGroup;
        }),
        ("FreeCarPrize", () => Stocked(SocialMedia.PrizePopupBodyId, SocialMedia.PrizePopupButtonId)),
        ("ShareReward", () => Stocked(SocialMedia.ShareRewardBodyId, "popup_ok", "1")),
        ("TankSuccess", () => PopupManager.CreateIAPTankSuccessPopup()),
        ("PurchaseSuccess", () => PopupManager.CreateIAPSuccessPopup(CurrencyType.Premium, 500)),
        ("RewardSuccess", () => PopupManager.CreateIAPSuccessPopup(new Reward(25000, 100, 0, 0))),
        ("NoVideo", () => PopupManager.CreateNoVideoPopup()),
        ("NoPayment", () => PopupManager.CreateNoPaymentPopup()),
        ("FullTank", () => PopupManager.CreateFull()),
        ("FreeRefill", () => PopupManager.CreateFreeRefillPopup(() => { })),
        ("StarterPackChanged", () => PopupManager.CreateStarterPackSellerPopup(MainPane.StarterPackChangedId, () => { })),
        ("StarterPackLastChance", () => PopupManager.CreateStarterPackSellerPopup(MainPane.StarterPackLastChanceId, () => { })),
        ("StarterPackExit", () => PopupManager.CreateStarterPackExitPopup(() => { })),
        ("RequirementSelect", () => new RaceRequirementResolver().SpawnPopup(RaceRequirementResolver.InvalidLabelId, RaceRequirementResolver.InvalidOwnedId, RaceRequirementResolver.SelectId, () => { })),
        ("RequirementBuy", () => new RaceRequirementResolver().SpawnPopup(RaceRequirementResolver.InvalidLabelId, RaceRequirementResolver.InvalidBuyId, RaceRequirementResolver.BuyId, () => { })),
        ("RequirementRating", () => RaceRequirementResolver.CreateRatingPopup(412, 380, null, null)),
        ("MechanicNotEnough", () => PopupManager.CreateInsufficientGoldPopup(MechanicPane.NotEnoughPremiumBodyId, null)),
        ("GuideGreeting", () => TutorialPaneScripts.GuidePopup(GameConstants.CharAgent,
            [(TutorialPaneScripts.OkayId, null), (TutorialPaneScripts.NoThanksId, null)], "tutorial_agent_youre_new", [])),
        ("GuideStreetRace", () => TutorialPaneScripts.GuidePopup(GameConstants.CharAgent, [(TutorialPaneScripts.OkayId, null)], "tutorial_agent_zone_race_intro", [])),
        ("GuideRival", () => TutorialPaneScripts.GuidePopup(GameConstants.CharInfluenceGuy, [(TutorialPaneScripts.OkayId, null)], "tutorial_agent_inf_race_intro", [])),
        ("GuideMechanic", () => TutorialPaneScripts.GuidePopup(GameConstants.CharMechanic, [(TutorialPaneScripts.OkId, null)], "tutorial_mechanic_intro", [])),
    };

    /// <summary>
    /// Index into Pages of the page on show. It is static, so it outlives the scene and
    /// GalleryPager can work out the neighbour from it: a step of -1 from 0 wraps round to the last
    /// page. Build sets it on each load, so changing it alone does not turn the page.
    /// </summary>
    public static int page;

    /// <summary>
    /// Puts the index back to the widget page, since a static field would otherwise keep the last
    /// page shown.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess() => page = 0;

    /// <summary>The names of the pages that show a stock popup.</summary>
    public static IEnumerable<string> PopupPages => Pages.Select(p => p.Name).Where(n => !screens.ContainsKey(n));

    /// <summary>The names of the pages that show a screen or widgets.</summary>
    public static IEnumerable<string> ScreenPages => Pages.Select(p => p.Name).Where(screens.ContainsKey);

    /// <summary>
    /// Has to run before a gallery scene is loaded by name. It only stores callbacks, so no page is
    /// built and no popup is opened until its scene loads.
    /// </summary>
    public static void Register()
    {
        // The first page goes under the bare scene name and gets no "Gallery/Widgets" entry here.
        // GalleryPager.Turn makes the same exception for index 0, so whatever page is moved to the
        // front of Pages becomes the one that "Gallery" opens.
        SceneManager.Register(SceneName, () => Build(0));
        // Starts at 1 because index 0 is registered above; index 1 becomes "Gallery/Options".
        for (int i = 1; i < Pages.Length; i++)
        {
            // A for loop has a single variable shared by the lambdas made in it. Without this copy
            // each callback would see i after the loop, equal to Pages.Length, and Build would
            // index past the end of the array.
            int index = i;
            SceneManager.Register(SceneName + "/" + Pages[i].Name, () => Build(index));
        }
    }

    /// <summary>
    /// Runs as the load callback of a scene, with an index that Register took from Pages, so it is
    /// in range. The order matters: index and services first, then camera and touch input, then the
    /// backdrop, and the page itself last.
    /// </summary>
    static void Build(int index)
    {
        // Set before anything is built, because pager.OpenPopup at the end of this method picks
        // its entry by this field and not by the index argument. Set later, it would open the
        // popup of the page shown before.
        page = index;
        EscapeButtonHandler.Init();
        // Popup pages call PopupManager at the end of this same method, so it has to be ready by
        // then.
        PopupManager.Init();
        Options.Load();
        // Both suppression flags are static, so a value left set by an earlier scene would still
        // hold here. They are cleared before the page adds its buttons.
        MenuControl.InputSuppressed = false;
        MenuControl.InputSuppressedByLoader = false;

        var camera = LoaderScene.UiCamera("UICamera", null, -500f, UiStyle.Night1);
        camera.GameObject.Tag = "MainCamera";
        camera.GameObject.AddComponent<EventMaskDisabler>();
        var touch = new GameObject("TouchDispatcher").AddComponent<STouchSCamController>();
        // The dispatcher works with the same camera that was built for this page, so it has to be
        // created after the camera.
        touch.cam = camera;
        touch.distance = 2000;

        // Spawned only when no live instance is left, so that turning pages does not add a second
        // one. GalleryPager.ToastAction shows its text through this class. The menu audio below
        // has no such check and is spawned on each page.
        if (!TiShiMgr._Instance.IsAlive())
            CreationHelper.Spawn<TiShiMgr>(TiShiMgr.TemplatePath, TiShiMgr.Home);
        CreationHelper.Spawn<MenuAudio>(MenuAudio.TemplatePath, Vector3.Zero);

        var root = new GameObject("Gallery");
        // The pager sits on the root, so the arrow keys work on screen pages and popup pages
        // alike. It is made before the page because some builders, such as those of the widget and
        // scroll list pages, take it as an argument.
        var pager = root.AddComponent<GalleryPager>();
        GalleryBackdrop.Build(root.Transform);
        // The name decides the branch: "Options" is a key in screens, so its builder runs under
        // the root, while "InfoPopup" is not, so the pager calls the opener from Pages. On a
        // screen page the opener just returns null, which is why Space has no effect there.
        if (screens.TryGetValue(Pages[index].Name, out var build))
            build(root.Transform, pager);
        else
            pager.OpenPopup();
    }

    /// <summary>A plain popup with one body text and one green button.</summary>
    static Popup? Stocked(string bodyId, string buttonId, params string[] parameters)
    {
        // Gives null when the manager has no popup to offer, and the caller gets that null with
        // nothing shown. Otherwise the popup is initialised before its label, body and button are
        // set.
        var popup = PopupManager.GetCleanPopup();
        if (popup == null) return null;
        popup.Init(null);
        popup.HideLabel();
        // The parameters go along with the body text id: ShareReward passes "1", while
        // FreeCarPrize passes none and so hands over an empty array.
        popup.SetBody(bodyId, parameters);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, null, true, buttonId)]);
        return popup;
    }

    static void BuildNameEntry(Transform parent)
    {
        var window = MenuWindows.BuildNameWindow(parent);
        window.Show();
    }

    /// <summary>
    /// GameData.instance is static, so the data is loaded on the first visit and the load is
    /// skipped for as long as the instance stays set, also when another page has loaded it.
    /// </summary>
    static void BuildCredits(Transform parent)
    {
        // The credits text is balance data, which the gallery does not otherwise load.
        if (GameData.instance == null)
            GameData.LoadFromXML();
        var window = MenuWindows.BuildCreditsWindow(parent);
        window.Show();
    }

    /// <summary>
    /// Turns the zero-based index into a position counted from one, so index 0 gives a label that
    /// begins with "1 / " and the last index gives the same number on both sides. The invariant
    /// culture keeps the digits the same whatever language is set. The index is not checked against
    /// the range.
    /// </summary>
    public static string PageLabel(int index) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.Length.ToString(CultureInfo.InvariantCulture);
}
