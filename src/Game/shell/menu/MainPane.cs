using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The home screen of the menu, the bottom of the pane stack: buttons to every other screen, marks
/// where something new waits, the side bar and the about panel, and the entry popup that greets the
/// player each time the screen is about to show.
/// </summary>
public class MainPane : Pane
{
    public GameObject? aboutPanel;
    public static bool isShowAbout;

    [ProcessReset]
    static void ResetForProcess() => isShowAbout = false;
    public GameObject? dailyButton;
    public SpriteRenderer[] mapGlows = [];
    public SpriteRenderer? currentMapGlow;
    public Transform? buttonBar;
    public GameObject? buttonBarItems;
    public Vector3 initialBarPos;
    public bool buttonBarInitialized;
    public GameObject? customizeMark, upgradesMark, dealerMark, dailyMark;
    public bool buttonBarVisible;
    public bool isShowingSaveConflict;
    public StarterPackCountdownDisplay? starterPackCountdown;
    /// <summary>Opens the current starter pack; shown while one is offered.</summary>
    public GameObject? starterPackButton;
    /// <summary>The arrow on the side bar's tab: it points the way the bar will move.</summary>
    public TextMesh? buttonBarArrow;

    public const string BarClosedArrow = ">";
    public const string BarOpenArrow = "<";

    // While the side bar is open the back key closes it, as it closes a window.
    SideBarBack? sideBarBack;

    sealed class SideBarBack(MainPane pane) : IEscapeBackable
    {
        public void EscapeButtonAction()
        {
            if (MenuControl.InputEnabled && pane.buttonBarVisible) pane.ToggleButtonBarAction();
        }
    }

    /// <summary>How far the side bar slides out.</summary>
    public const float ButtonBarTravel = 121f;

    public override void WillShow()
    {
        base.WillShow();
        RefreshMarks();
        // A boss car waiting to be offered comes first: the offer opens once this screen is up.
        if (!BossCarOfferWaits()) ShowEntryPopup();
        RefreshStarterPackCountdown();
    }

    static PromotionManager? Promotions => Global.lateInitialized ? PromotionManager.Instance : null;

    static bool BossCarOfferWaits() =>
        Menu?.bossCarPane is BossCarPane { store.CanTakePayments: true } pane && pane.promotions?.PendingBossCarTier != null;

    /// <summary>The one popup that greets the player on coming back to the main screen, if any.</summary>
    void ShowEntryPopup()
    {
        var promotions = Promotions;
        if (DistributedPrefs.SaveConflictExists())
            ShowSaveConflictWindow();
        else if (promotions != null && PlayerData.Fuel == 0 && !PlayerData.UnlimitedFuel && TutorialManager.Instance.IsDone() && !promotions.FreeFuelRefillUsed)
        {
            promotions.MarkFreeFuelUsed();
            PopupManager.CreateFreeRefillPopup(PlayerData.RefillFuel);
        }
        else if (PlayerData.Fuel == 0 && Notifications.CanAskForNotifs(Notifications.Place.Fuel))
            Menu?.notifPromptWindow.ShowFor(Notifications.Place.Fuel);
        else if (Global.initialized && DailyManager.Instance.CooldownSeconds >= 1 && Notifications.CanAskForNotifs(Notifications.Place.Daily))
            Menu?.notifPromptWindow.ShowFor(Notifications.Place.Daily);
        else if (promotions != null)
            ShowStarterPackEntry(promotions);
    }

    /// <summary>The starter pack's turn: a due offer starts (or its replacement is announced), a waiting replacement or an offer whose time is over is pointed at.</summary>
    void ShowStarterPackEntry(PromotionManager promotions)
    {
        bool shown = false;
        if (promotions.starterPackPromptCounter == 0)
        {
            if (promotions.HasStarterPackActive())
            {
                promotions.GetNewStarterPack(refreshTime: false, bypassNew: true);
                PopupManager.CreateStarterPackSellerPopup(StarterPackChangedId, ShowStarterPackWindow);
                promotions.ResetStarterPackCounter();
                shown = true;
            }
            else
            {
                promotions.GetNewStarterPack(refreshTime: true, bypassNew: false);
                if (promotions.HasStarterPackActive())
                {
                    ShowStarterPackWindow();
                    shown = true;
                }
            }
        }
        if (shown || !promotions.HasStarterPackActive()) return;
        if (promotions.HasNewStarterPackPending())
        {
            promotions.MarkNewStarterPackShown();
            PopupManager.CreateStarterPackSellerPopup(StarterPackChangedId, ShowStarterPackWindow);
        }
        else if (promotions.SecondsUntilCurrentPackEnd < 0)
        {
            PopupManager.CreateStarterPackSellerPopup(StarterPackLastChanceId, ShowStarterPackWindow);
        }
    }

    public const string StarterPackChangedId = "starter_pack_changed";
    public const string StarterPackLastChanceId = "starter_pack_last_chance_entry";

    static void ShowStarterPackWindow() => Menu?.starterPackWindow?.ShowForCurrent();

    /// <summary>The countdown and the button that opens the offer show while a pack is offered.</summary>
    public void RefreshStarterPackCountdown()
    {
        bool active = Promotions?.HasStarterPackActive() == true;
        starterPackButton?.SetActive(active);
        if (starterPackCountdown == null) return;
        starterPackCountdown.SetActive(active);
        if (active) starterPackCountdown.RefreshTime();
    }

    /// <summary>The main screen's starter-pack button: the player opened the offer.</summary>
    public void ShowCurrentStarterPack()
    {
        GameSessionInfo.manuallyEnteredIntoStarter = true;
        ShowStarterPackWindow();
    }

    public void RefreshMarks()
    {
        var car = Global.initialized ? CarManager.Instance.CurrentPlayerCar : null;
        customizeMark?.SetActive(car != null && car.NeedsCustomization());
        upgradesMark?.SetActive(car != null && car.HasAnyNewUpgrades());
        // The dealer also calls while the player owns no car of the tier the career has reached.
        dealerMark?.SetActive(car != null && (CarManager.Instance.AnyNewCars()
            || CarManager.Instance.GetPlayerCarCountForTier(RaceManager.Instance.ClampedUnlockedTier) < 1));
        dailyMark?.SetActive(car != null && DailyManager.Instance.CanRace());
    }

    public override void ShowFinished()
    {
        base.ShowFinished();
        if (BossCarOfferWaits()) Menu?.ShowPendingBossCar();
        if (buttonBarInitialized || buttonBar == null) return;
        initialBarPos = buttonBar.LocalPosition;
        buttonBarInitialized = true;
        buttonBarItems?.SetActive(false);
    }

    public override void HideFinished()
    {
        base.HideFinished();
        if (buttonBarVisible) ToggleButtonBarAction();
    }

    protected override void OnEnable() => DistributedPrefs.SaveConflictEvent += ShowSaveConflictWindow;

    protected override void OnDisable()
    {
        DistributedPrefs.SaveConflictEvent -= ShowSaveConflictWindow;
        if (sideBarBack != null) EscapeButtonHandler.Deregister(sideBarBack);
    }

    static MenuControl? Menu => MenuControl.instance;

    // Each reports its publisher counters before it navigates.
    public void PlayAction()
    {
        NexoCallSDK.ReportProgress("EnterGameInterface");
        Menu?.ShowPane(PaneType.Map, true);
        MultiplayerController.ConnectionStatePopup();
        GameAnalytics.ReportFirstSessionRaceStep("racemap_click", includeBoss: false);
    }

    public void DealerAction()
    {
        NexoCallSDK.ReportProgress("EnterSalon");
        Menu?.ShowDealerFromMain();
    }

    public void UpgradesAction()
    {
        NexoCallSDK.ReportProgress("EnterUpgrade");
        Menu?.ShowUpgrades();
    }

    public void GarageAction()
    {
        NexoCallSDK.ReportProgress("EnterGarage");
        Menu?.ShowGarage();
    }

    public void CustomizeAction()
    {
        NexoCallSDK.ReportProgress("EnterAdjust");
        Menu?.ShowCustomize();
    }
    public void DailyAction() => Menu?.ShowPane(PaneType.Daily, true);
    public void ProfileAction() => Menu?.ShowPane(PaneType.Profile, true);
    public void OptionsAction() => Menu?.ShowPane(PaneType.Options, true);
    public void SocialRewardsAction() => Menu?.ShowPane(PaneType.SocialRewards, true);
    public void AchievementsAction() => Menu?.ShowAchievements();
    public void LeaderboardsAction() { }

    public void ShowAboutAction()
    {
        isShowAbout = true;
        aboutPanel?.SetActive(true);
    }

    /// <summary>The panel itself is hidden by its own close control.</summary>
    public void HideAbout() => isShowAbout = false;

    public void ToggleButtonBarAction()
    {
        buttonBarVisible = !buttonBarVisible;
        if (buttonBar != null)
        {
            var p = buttonBar.LocalPosition;
            buttonBar.LocalPosition = new Vector3(initialBarPos.X + (buttonBarVisible ? ButtonBarTravel : 0f), p.Y, p.Z);
        }
        buttonBarItems?.SetActive(buttonBarVisible);
        if (buttonBarArrow != null) buttonBarArrow.Text = buttonBarVisible ? BarOpenArrow : BarClosedArrow;
        sideBarBack ??= new SideBarBack(this);
        EscapeButtonHandler.Deregister(sideBarBack);
        if (buttonBarVisible) EscapeButtonHandler.Register(sideBarBack);
    }

    public void AnimateGlow(int index)
    {
        if (index < 0 || index >= mapGlows.Length) return;
        var glow = currentMapGlow = mapGlows[index];
        Tweening.Value(0f, 0.5f, 0.5f, a => { if (glow.IsAlive()) glow.Color = glow.Color.WithAlpha(a); }).SetEase(Ease.OutQuad).SetTarget(glow);
    }

    /// <summary>The stored-save conflict: offers the other copy, described by its level and race count.</summary>
    public void ShowSaveConflictWindow()
    {
        if (!DistributedPrefs.SaveConflictExists() || isShowingSaveConflict) return;
        isShowingSaveConflict = true;
        Dictionary<string, object?> root;
        try
        {
            root = Json.ParseObject(DistributedPrefs.pendingSave ?? "");
        }
        catch (FormatException)
        {
            return;
        }
        if (!root.TryGetValue("Main", out var main) || main is not Dictionary<string, object?> bundle) return;
        int level = bundle.TryGetValue("playerlevel", out var l) ? ParseInt(l) : 1;
        int races = bundle.TryGetValue("totalraces", out var r) ? ParseInt(r) : 0;
        var popup = PopupManager.GetCleanPopup();
        if (popup == null) return;
        Action clear = () =>
        {
            DistributedPrefs.ClearSaveConflict();
            DistributedPrefs.Save();
        };
        popup.Init(clear);
        popup.HideLabel();
        popup.SetBodyExplicit("We have detected a stored level " + level + " save with " + races
            + " races. Do you want to load this save? Note: your current progress on this device will be overwritten");
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, clear, true, "popup_no"),
            new PopupButtonParams(PopupButton.Variant.Orange, OverwriteCurrentSave, true, "popup_yes"),
        ]);
    }

    static int ParseInt(object? value) =>
        int.TryParse(value?.ToString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;

    public void OverwriteCurrentSave()
    {
        SaveManager.Instance.ForceLoadFromString(DistributedPrefs.pendingSave);
        DistributedPrefs.ClearSaveConflict();
        Global.ForceReload(false);
        PopupManager.ClearAll();
        SceneManager.ReloadActiveScene();
    }
}
