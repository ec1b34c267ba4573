using Menu.PlayerInfo;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The navigation of the menu: the table of panes, the stack the player walked through, the
/// hide-then-show protocol with its input gate, the top bar's choice and the back key.
/// </summary>
public partial class MenuControl : IEscapeBackable
{
    public const string ComingSoonTextId = "menu_coming_soon";
    /// <summary>The action the back key asks the tutorial about.</summary>
    public const string EscapeActionName = "escape";

    public static event Action<PaneType>? PaneLoadedEvent;
    public static bool isFirst = true;
    public static MenuControl? instance;

    public PseudoStack<Pane> paneStack = new();

    // The screens of the menu; a field stays empty until its screen is built.
    public MainPane? mainPane;
    public Pane? dealerPane, optionsPane, profilePane, garagePane, mapPane, mechanicPane, shopPane, upgradePane,
        carPane, resultsPane, dailyPane, bossCarPane, socialRewardsPane, versusPane;

    public readonly Dictionary<PaneType, Pane> panes = new();

    // The windows of the menu.
    public InitialNameWindow? initialNameWindow;
    public CreditsWindow? creditsWindow;
    public DeliveryWindow? deliveryWindow;
    public NotificationsPromptWindow notifPromptWindow = new();
    public RaterWindow raterWindow = new();
    public StarterPackWindow? starterPackWindow;
    public RankingWindow? rankingWindow, rankingWindowMultiplayer;

    /// <summary>The showroom of the dealer, garage and customisation screens, and the boss-car offer's own.</summary>
    public CarShowcase? mainShowcase, specialShowcase;
    /// <summary>Renders car pictures for the screens' lists.</summary>
    public CarPreviewGenerator? previewGenerator;

    public GameObject? quitConfirmPopup;
    public PaneType? forceNextPane;
    public Camera? mainCam;
    public InfoBar? oldBar, newBar;

    public string GetTag() => "[Menu] ";

    protected override void Awake()
    {
        instance = this;
        // The menu entered first (as in development) runs the start-up itself; without it there is no menu to build.
        if (!Global.InitForScene(GetTag()))
        {
            Enabled = false;
            return;
        }
        InputSuppressed = false;
        InputSuppressedByLoader = true;
        BuildPaneTable();
        foreach (var pane in panes.Values) pane.GameObject.SetActive(false);
        // The showrooms come on when a screen takes one.
        mainShowcase?.ForceSetActive(false);
        specialShowcase?.ForceSetActive(false);
        Time.TimeScale = 1f;
        TutorialPaneScripts.instance?.ResetPane();
        Screen.SleepTimeout = Screen.NeverSleep;
        RefreshTopBarVisibility();
        isFirst = false;
    }

    /// <summary>The table in its fixed order, which is also the order the panes are initialised in.</summary>
    void BuildPaneTable()
    {
        panes.Clear();
        (PaneType type, Pane? pane)[] table =
        [
            (PaneType.Main, mainPane), (PaneType.CarShop, dealerPane), (PaneType.Options, optionsPane),
            (PaneType.Profile, profilePane), (PaneType.Garage, garagePane), (PaneType.Map, mapPane),
            (PaneType.Mechanic, mechanicPane), (PaneType.Shop, shopPane), (PaneType.Upgrades, upgradePane),
            (PaneType.Customize, carPane), (PaneType.Results, resultsPane), (PaneType.Daily, dailyPane),
            (PaneType.BossCar, bossCarPane), (PaneType.SocialRewards, socialRewardsPane), (PaneType.Versus, versusPane),
        ];
        foreach (var (type, pane) in table)
        {
            if (pane == null) continue;
            pane.type = type;
            panes[type] = pane;
        }
    }

    protected override void Start()
    {
        Global.LateInit();
        NexoCallSDK.MenuStarted();
        TutorialManager tutorial = TutorialManager.Instance;
        if (upgradePane is UpgradePane upgrades) upgrades.tutorial = tutorial;
        if (dealerPane is DealerPane dealer)
        {
            dealer.tutorial = tutorial;
            dealer.ads ??= new BridgeAds();
        }
        if (carPane is CustomizeCarPane customize) customize.tutorial = tutorial;
        PromotionManager promotions = PromotionManager.Instance;
        if (dealerPane is DealerPane withPromotions) withPromotions.promotions ??= promotions;
        if (bossCarPane is BossCarPane bossCar) bossCar.promotions ??= promotions;
        if (starterPackWindow != null) starterPackWindow.mainButton = mainPane?.starterPackButton;
        foreach (var pane in panes.Values) pane.Init();
        deliveryWindow?.Init();
        if (mainPane != null) paneStack.Push(mainPane);
        // Back from a race: its outcome is booked before the first pane shows.
        if (Race.current != null) StartFromRaceResults();
        promotions.DecrementStarterPackCounter();
        ShowTopPane();
        EscapeButtonHandler.Register(this);
        Time.TargetFrameRate = 60;
        if (tutorial.Step == TutorialStep.ChooseName) initialNameWindow?.Show();
        // Entered from a race rather than the boot: nobody else lifts the block.
        if (!Loader.instance.IsAlive()) Invoke(nameof(LiftLoaderBlock), 0.25f);
        StringManager.RefreshCurrentFont();
        // The map's backgrounds and the other large pictures are painted now that the menu's start-up is over.
        MenuArt.PaintLargeAhead();
    }

    void LiftLoaderBlock() => DisableInputSuppressionByLoader();

    protected override void OnDestroy()
    {
        EscapeButtonHandler.Deregister(this);
        if (instance == this) instance = null;
    }

    /// <summary>Whether the table holds a pane of <paramref name="type"/> (screens of later work join it when built).</summary>
    public bool HasPane(PaneType type) => panes.ContainsKey(type);

    public void ShowPane(PaneType paneToShow, bool canBackToPrevious)
    {
        var current = paneStack.Peek();
        if (current == null) return;
        Pane? target;
        if (forceNextPane is { } forcedType && panes.TryGetValue(forcedType, out var forcedPane))
        {
            paneStack.Push(forcedPane);
            target = forcedPane;
            paneToShow = forcedType;
            forceNextPane = null;
        }
        else if (!panes.TryGetValue(paneToShow, out target))
        {
            // A screen not built yet: the current one stays up, input stays on, and the player is told.
            ShowComingSoon();
            return;
        }
        if (target == current) return;
        if (!canBackToPrevious) paneStack.Pop();
        if (paneStack.Peek()?.type != paneToShow) paneStack.Push(target);
        ToggleTopBar(target.hasTopBar);
        ToggleBackButton(target.hasBackOnTopBar);
        current.Hide();
    }

    public static void ShowComingSoon()
    {
        if (!TiShiMgr._Instance.IsAlive()) return;
        TiShiMgr._Instance!.ShowInfo(StringManager.Get(ComingSoonTextId));
    }

    public void GoBack() => GoBackTo(null);

    public void GoBackTo(PaneType? paneToBackTo)
    {
        if (paneStack.Count <= 1)
        {
            quitConfirmPopup?.SetActive(false);
            return;
        }
        var current = paneStack.Peek()!;
        if (!current.CanHide())
        {
            current.PrepareToHide();
            return;
        }
        paneStack.Pop();
        if (forceNextPane is { } forcedType && panes.TryGetValue(forcedType, out var forcedPane))
        {
            paneStack.Push(forcedPane);
            forceNextPane = null;
        }
        else if (paneToBackTo is { } back && panes.TryGetValue(back, out var backPane))
        {
            paneStack.Push(backPane);
        }
        current.Hide();
    }

    public void RemovePane(PaneType paneToRemove)
    {
        if (paneStack.Count < 2 || paneStack.Peek()!.type == paneToRemove) return;
        paneStack.RemoveAll(p => p.type == paneToRemove);
    }

    public void ShowTopPane()
    {
        var top = paneStack.Peek();
        if (top == null) return;
        top.Show();
        ToggleTopBar(top.hasTopBar);
        ToggleBackButton(top.hasBackOnTopBar);
    }

    public void RefreshCurrentPane() => paneStack.Peek()?.Refresh();

    public PaneType GetCurrentPaneType() => paneStack.Peek()?.type ?? PaneType.Main;

    public void PaneWillHide(Pane pane) => InputSuppressed = true;

    public void PaneHidden(Pane pane) => ShowTopPane();

    public void PaneShown(Pane pane)
    {
        PaneLoadedEvent?.Invoke(pane.type);
        InputSuppressed = false;
    }

    public void ToggleTopBar(bool shouldShow) => InfoBar.instance?.Toggle(shouldShow, false);

    public void ToggleBackButton(bool shouldShow) => InfoBar.instance?.ToggleBackButton(shouldShow);

    /// <summary>One bar is up: the versus layout only while the versus mode is shown.</summary>
    public void RefreshTopBarVisibility()
    {
        // The menu builds one bar so far: it stays up whatever the versus mode's switch says.
        bool versus = VersusModeEnabled && newBar != null;
        oldBar?.GameObject.SetActive(!versus);
        newBar?.GameObject.SetActive(versus);
        bool xmas = GameData.instance?.xmasEnabled ?? false;
        oldBar?.SetXmas(xmas);
        newBar?.SetXmas(xmas);
        (versus ? newBar : oldBar)?.Init();
    }

    /// <summary>The versus mode shows only when a developer turned its entry on and the remote switch allows it.</summary>
    public static bool VersusModeEnabled => VersusEntry.IsShown;

    public Camera? GetUICamera() => mainCam;

    public void EscapeButtonAction()
    {
        if (InputEnabled && !TutorialManager.Restricts(EscapeActionName)) GoBackTo(null);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!Global.PauseEventSuppressed() && !paused && InputEnabled) RefreshCurrentPane();
    }

    public void ShowOptions() => ShowPane(PaneType.Options, true);

    /// <summary>The versus screen of one tier, with the way back to where it was opened from.</summary>
    public void ShowVersus(int tier)
    {
        if (versusPane is VersusPane versus) versus.tier = tier;
        ShowPane(PaneType.Versus, true);
    }
    /// <summary>The dealer from the main screen: it starts at the tier strip.</summary>
    public void ShowDealerFromMain()
    {
        (dealerPane as DealerPane)?.EnteredFromMain();
        ShowPane(PaneType.CarShop, true);
    }

    /// <summary>The main showroom's camera.</summary>
    public Camera? GetShowcaseCamera() => mainShowcase?.GetCurrentCamera();

    /// <summary>
    /// The boss car of the tier beaten last, once. Without a boss-car item for that tier the offer is used
    /// up unseen; while no store takes real payments, it waits.
    /// </summary>
    public void ShowPendingBossCar()
    {
        if (bossCarPane is not BossCarPane pane || pane.promotions?.PendingBossCarTier is not int tier || pane.store is not { CanTakePayments: true }) return;
        if (!pane.SetForBeatenTier(tier))
        {
            pane.promotions.MarkBossCarShown();
            return;
        }
        ShowPane(PaneType.BossCar, true);
    }

    public void ShowMechanic() => ShowMechanic(MechanicPane.Mode.Race);
    public void ShowShop() => ShowPane(PaneType.Shop, true);

    /// <summary>The shop opened on the page of one currency.</summary>
    public void ShowShop(CurrencyType currencyType)
    {
        ShowPane(PaneType.Shop, true);
        (shopPane as ShopPane)?.ForceWindow(currencyType);
    }
    /// <summary>The upgrade screen for the current car; without a car the player is told to get one first.</summary>
    public void ShowUpgrades()
    {
        if (panes.ContainsKey(PaneType.Upgrades) && CarManager.Instance.CurrentPlayerCar == null)
        {
            ShowNoCar();
            return;
        }
        ShowPane(PaneType.Upgrades, true);
    }

    /// <summary>The upgrade screen on one car, kind and stage (a finished delivery's "show me").</summary>
    public void ShowUpgrades(string carId, UpgradeType upgradeType, int level)
    {
        if (upgradePane is UpgradePane pane && CarManager.Instance.IsCarOwned(carId)) pane.SetFor(carId, upgradeType, level);
        ShowPane(PaneType.Upgrades, true);
    }

    /// <summary>Says that a car is needed first; offers the dealer when the menu has one.</summary>
    public void ShowNoCar() => PopupManager.CreateNoCarPopup(HasPane(PaneType.CarShop) ? ShowDealerFromMain : null);
    public void ShowGarage() => ShowPane(PaneType.Garage, true);

    /// <summary>The customisation of the current car; without a car the player is told to get one first.</summary>
    public void ShowCustomize()
    {
        if (panes.ContainsKey(PaneType.Customize) && CarManager.Instance.CurrentPlayerCar == null)
        {
            ShowNoCar();
            return;
        }
        ShowPane(PaneType.Customize, true);
    }
    /// <summary>The platform's achievements screen, which a desktop lacks: the player is told how many are unlocked.</summary>
    public void ShowAchievements()
    {
        GameServices.ShowAchievements();
        Dictionary<string, Achievement> all = AchievementManager.Instance.achievements;
        PopupManager.CreateAchievementsPopup(all.Values.Count(a => a.unlocked), all.Count);
    }

    public void ShowLeaderboards() => GameServices.ShowLeaderboards();
    public void QuitConfirmedAction() => Application.Quit();
    public void QuitCancelledAction() => quitConfirmPopup?.SetActive(false);

    /// <summary>Forgets the menu of this process, as a new process would start.</summary>
    [ProcessReset]
    internal static void ResetForNewProcess()
    {
        instance = null;
        InputSuppressed = false;
        InputSuppressedByLoader = false;
        isFirst = true;
        PaneLoadedEvent = null;
    }
}
