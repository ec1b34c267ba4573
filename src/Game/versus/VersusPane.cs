/*
 * Runs one tier's versus screen, from opening it to launching a race. WillShow makes sure the tier
 * has a car, asks for opponent cards and draws everything through Refresh, which also runs again
 * when new cards arrive and when the streak day ends. A tapped card goes through ReplayChosen to
 * the bet window, and from there BettingFinished launches the race or BettingCancelled returns to
 * fresh cards. The car, points, streak and cards live in VersusManager; the pane only reads them,
 * so a change has to be made there first and then drawn with Refresh.
 */
using System.Collections;
using System.Globalization;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The versus screen of one tier: the car the player races with there, the day's win streak (paid out here),
/// the row of opponent cards, the sign-in that a server search needs and the bet window. Offline (no versus
/// server set) or with the server out of reach it says so and leaves; every wait on the server ends by
/// itself (the sign-in after <see cref="LoginTimeoutSeconds"/>, the search after the requester's time-out).
/// </summary>
public class VersusPane : Pane
{
    public const float LoginTimeoutSeconds = 20f;
    public const string ConnectTextId = "connect_vs", OfflineTextId = "versus_offline_vs", NoCarTextId = "no_car_vs";
    public const string PointsTextId = "versus_points_vs";

    public GameObject? replayGroup, replaysLoadingGroup;
    /// <summary>
    /// Grows to the longest list shown so far and is never shortened; item i shows replays[i], and
    /// items past the end of the list are hidden.
    /// </summary>
    public List<VersusReplayItem> replayItems = [];
    public HorizontalScrollList? replayItemList;
    public GameObject? replayListGroup, noReplayGroup;
    public GameObject? noCarOverlay;
    public TMPStringLabel? noCarLabel;
    public GameObject? noNetOverlay;
    /// <summary>
    /// A copy of the manager's found cards, taken anew by RefreshReplays, so editing it does not
    /// change what the manager holds.
    /// </summary>
    public List<VersusReplay> replays = [];
    /// <summary>
    /// The same copy without the used cards; it decides which cards are shown as still open to
    /// choose.
    /// </summary>
    public List<VersusReplay> availableReplays = [];
    public VersusReplay? chosenReplay;
    public GameObject? mainGroup;
    public VersusBetWindow? betChooseGroup;
    /// <summary>The leaderboards window.</summary>
    public Window? leaderboardGroup;
    public GameObject? leaderboardButton;
    public TMPStringLabel? versusPointsDisplay;
    public TextMesh? carNameDisplay, carRatingDisplay, streakDisplayText;
    public GameObject? loadingWindow;
    public GameObject? fbWindow;
    public TMPStringLabel? fbConnectLabel;
    public GameObject? payoutGroup;
    public TextMesh? payoutDisplay;
    public int tier = 1;
    /// <summary>
    /// True from an agreed bet until the screen or the bet window opens again. While it is set, a
    /// resume or a lost connection does not cancel the bet.
    /// </summary>
    public bool bettingFinished;
    public bool fbProperlyLoggedIn;
    public bool fbDataUpdating;
    public bool fbDataUpdatedSuccessfully;
    /// <summary>
    /// True only between WillShow and WillHide, so a search that ends after the screen has closed
    /// cannot put the versus car back on the info bar.
    /// </summary>
    public bool canUpdateBarCar;
    /// <summary>Builds one opponent card; set by the screen's builder.</summary>
    public Func<Transform, VersusReplayItem>? replayItemFactory;

    /// <summary>Whether the versus server can be reached at all: an address is set.</summary>
    public static bool IsServerSet => PlayFabHelper.InternetReachability;

    /// <summary>Set by the gallery to draw the screen as it looks with a server.</summary>
    public bool? onlineOverride;

    public bool IsOnline => onlineOverride ?? IsServerSet;

    /// <summary>The desktop has no social network, so a server search needs no social identity.</summary>
    public static bool HasSocialNetwork => false;

    private static VersusManager Manager => VersusManager.Instance;

    public override void Init()
    {
        base.Init();
        betChooseGroup?.SetActive(false);
        leaderboardGroup?.GameObject.SetActive(false);
        loadingWindow?.SetActive(false);
        fbWindow?.SetActive(false);
        payoutGroup?.SetActive(false);
        if (betChooseGroup != null) betChooseGroup.parent = this;
    }

    /// <summary>
    /// ProgressChanged is static and outlives the pane, so each subscription made here needs its
    /// counterpart in OnDisable; otherwise a disabled pane would still be called and kept in
    /// memory.
    /// </summary>
    protected override void OnEnable()
    {
        AppStateEventDispatcher.WillResume += AppWillResume;
        VersusManager.ProgressChanged += RefreshPoints;
    }

    protected override void OnDisable()
    {
        AppStateEventDispatcher.WillResume -= AppWillResume;
        VersusManager.ProgressChanged -= RefreshPoints;
    }

    public override void WillShow()
    {
        base.WillShow();
        canUpdateBarCar = true;
        bettingFinished = false;
        ShowMain();
        // Must come before GetNewReplays: a search needs a car for the tier, and without one only
        // dummy cards would be shown.
        if (!Manager.HasCarForTier(tier)) SetDefaultCar();
        GetNewReplays(true);
        // GetNewReplays does not always call back at once, or at all when offline with a car, so
        // the screen is drawn here in any case.
        Refresh();
        if (!IsOnline)
        {
            // Nothing here works without the server: the screen says so, and its OK leaves.
            PopupManager.CreateNoNetPopup(() => MenuControl.instance?.GoBack());
            return;
        }
        if (!PlayFabAuthentication.LoggedIn) ShowConnectWindow();
    }

    public void ShowConnectWindow()
    {
        // The window opens over dummy cards, as GetNewReplays cannot run a search before the
        // sign-in.
        fbWindow?.SetActive(true);
        string text = StringManager.Get(ConnectTextId);
        if (HasSocialNetwork && !PlayerData.ReceivedRewardForFacebook)
            text += MenuSprites.GetCurrencyTextTag(CurrencyType.Premium, 0) + " " + (GameData.instance?.facebookLoginReward ?? 0).ToString(CultureInfo.InvariantCulture);
        fbConnectLabel?.SetText(text);
    }

    public override void Refresh()
    {
        base.Refresh();
        RefreshCar();
        RefreshStreak();
        RefreshReplays();
        RefreshPoints();
        if (betChooseGroup != null && betChooseGroup.IsActive()) betChooseGroup.Refresh();
        // The next redraw falls at the end of the streak day, so the streak text follows the
        // reset: with 3600 seconds left it comes in 3600 seconds. The lower limit of 1 covers a
        // count of 0 or less, which would otherwise give no usable delay.
        this.Reinvoke(nameof(Refresh), Math.Max(1, Manager.DailyStreakRemainingSeconds));
    }

    public override void WillHide()
    {
        base.WillHide();
        canUpdateBarCar = false;
        CancelInvoke(nameof(Refresh));
        Menu.PlayerInfo.InfoBar.instance?.ResetCar();
        // Drops the cards and their used marks, unless a search is still running: ClearReplays
        // then leaves everything as it is.
        Manager.ClearReplays();
    }

    public override void WillDestroy()
    {
        base.WillDestroy();
        // The check comes first so that teardown does not reach for Instance when there is no
        // manager.
        if (VersusManager.HasInstance()) Manager.ClearReplays();
    }

    /// <summary>
    /// Any open overlay keeps the pane from hiding. PrepareToHide can close the bet, the
    /// leaderboards and the sign-in prompt, but has no branch for the loading window, which stays
    /// until the sign-in ends.
    /// </summary>
    public override bool CanHide() =>
        base.CanHide() && !(betChooseGroup?.IsActive() ?? false) && !(leaderboardGroup?.GameObject.ActiveSelf ?? false)
        && !(loadingWindow?.ActiveSelf ?? false) && !(fbWindow?.ActiveSelf ?? false);

    public override void PrepareToHide()
    {
        // Closes one overlay per call, the bet first. Closing the sign-in prompt also leaves the
        // screen, just as its cancel action does.
        if (betChooseGroup != null && betChooseGroup.IsActive()) betChooseGroup.CancelBetting(VersusBetWindow.BetCancelReason.Other);
        else if (leaderboardGroup != null && leaderboardGroup.GameObject.ActiveSelf) ShowMain();
        else if (fbWindow != null && fbWindow.ActiveSelf)
        {
            fbWindow.SetActive(false);
            MenuControl.instance?.GoBack();
        }
    }

    // ---- views ----

    public void ShowMain()
    {
        mainGroup?.SetActive(true);
        betChooseGroup?.SetActive(false);
        // ShowMain also runs when no board is open, as from WillShow, so Hide is called only on an
        // active one.
        if (leaderboardGroup is VersusLeaderboardWindow { } board && board.GameObject.ActiveSelf) board.Hide();
        leaderboardGroup?.GameObject.SetActive(false);
    }

    public void ShowLeaderboards()
    {
        if (leaderboardGroup == null) return;
        // The window covers the main view, which stays behind it for when the window closes itself.
        betChooseGroup?.SetActive(false);
        if (leaderboardGroup is VersusLeaderboardWindow board) board.Show(tier);
        else leaderboardGroup.GameObject.SetActive(true);
    }

    public void ShowLeaderboardsAction() => ShowLeaderboards();

    public void GettingLeaderboardPlayersFailed()
    {
        ShowMain();
        // No action is passed, so the player stays on the versus screen; the popups for being
        // offline or failing to sign in go back instead.
        PopupManager.CreateNoNetPopup(null);
    }

    // ---- the car ----

    public PlayerCar? GetPlayerCar() => CarManager.Instance.GetPlayerCar(Manager.GetCarId(tier));

    /// <summary>
    /// Stores the car in the save and raises ProgressChanged. It is also the setter that GoToGarage
    /// hands to the garage.
    /// </summary>
    public void SetPlayerCar(PlayerCar playerCar) => Manager.SetCarId(tier, playerCar.carId);

    /// <summary>The current car when it is of this tier, else the first car of the tier that is not on its way.</summary>
    public void SetDefaultCar()
    {
        CarManager cars = CarManager.Instance;
        PlayerCar? current = cars.CurrentPlayerCar;
        PlayerCar? chosen = current != null && current.Data.tier == tier
            ? current
            : cars.GetPlayerCarsByTier(tier, false).FirstOrDefault();
        // Without a car of this tier nothing is stored, so HasCarForTier stays false, which leads
        // to dummy cards and, when online, the no-car overlay.
        if (chosen != null) SetPlayerCar(chosen);
    }

    public void RefreshCar()
    {
        PlayerCar? car = GetPlayerCar();
        if (carNameDisplay != null) carNameDisplay.Text = VersusReplayItem.CarName(car?.Data);
        if (carRatingDisplay != null) carRatingDisplay.Text = car == null ? "" : car.GetParams().Rating.ToString(CultureInfo.InvariantCulture);
        if (!canUpdateBarCar) return;
        if (car != null) Menu.PlayerInfo.InfoBar.instance?.SetPlayerCar(car);
        else Menu.PlayerInfo.InfoBar.instance?.ResetCar();
    }

    public void RefreshPoints() =>
        versusPointsDisplay?.SetText(StringManager.Get(PointsTextId, [Manager.GetVersusPoints(tier).ToString(CultureInfo.InvariantCulture)]));

    public void ChooseCarAction()
    {
        if (Manager.HasCarForTier(tier)) GoToGarage();
        else DealerAction();
    }

    public void GoToGarage()
    {
        if (MenuControl.instance?.garagePane is GaragePane garage)
        {
            // The garage is limited to this tier and given the pane's own getter and setter, so a
            // choice made through them changes the tier's versus car.
            garage.SetAllowedTiers([tier]);
            garage.SetCurrentCarOverrides(GetPlayerCar, SetPlayerCar);
        }
        MenuControl.instance?.ShowPane(PaneType.Garage, true);
    }

    public void DealerAction() => MenuControl.instance?.ShowDealerForTier(tier);

    public void UpgradesAction()
    {
        if (GetPlayerCar() is not { } car) return;
        if (MenuControl.instance?.upgradePane is UpgradePane upgrades) upgrades.forcedCarId = car.carId;
        MenuControl.instance?.ShowPane(PaneType.Upgrades, true);
    }

    public void MechanicAction() => MenuControl.instance?.ShowMechanic(MechanicPane.Mode.Race);

    // ---- the cards ----

    public bool CanSearchForReplays() =>
        PlayFabAuthentication.LoggedIn && IsFBDataConditionSatisfied() && Manager.HasCarForTier(tier) && IsOnline;

    /// <summary>
    /// With HasSocialNetwork false the first test already passes, and the saved social data is not
    /// looked at.
    /// </summary>
    public bool IsFBDataConditionSatisfied() =>
        !HasSocialNetwork || fbDataUpdatedSuccessfully || (PlayFabManager.Instance?.HasFBDataSaved ?? false);

    /// <summary>
    /// Three outcomes: a server search when all its conditions hold; nothing when offline with a
    /// car, which leaves the cards as they are and makes no callback; dummy cards otherwise, for
    /// example before the sign-in or without a car.
    /// </summary>
    public void GetNewReplays(bool force)
    {
        if (CanSearchForReplays()) Manager.SearchForReplays(tier, NewReplaysReceived);
        else if (Manager.HasCarForTier(tier) && !IsOnline) return;
        else Manager.GetDummyReplays(tier, NewReplaysReceived);
    }

    public void NewReplaysReceived() => Refresh();

    public void RefreshReplayListAction()
    {
        GetNewReplays(true);
        Refresh();
    }

    public void RefreshReplays()
    {
        noNetOverlay?.SetActive(!IsOnline);
        // Only one overlay applies at a time: offline, the network overlay is shown even if the
        // car is missing too.
        bool noCar = IsOnline && !Manager.HasCarForTier(tier);
        noCarOverlay?.SetActive(noCar);
        if (noCar) noCarLabel?.SetText(StringManager.Get(NoCarTextId, [tier.ToString(CultureInfo.InvariantCulture)]));
        // The copied lists are left alone during a search; only the loading group is shown in
        // place of the cards.
        if (Manager.searchingForReplays)
        {
            replaysLoadingGroup?.SetActive(true);
            replayGroup?.SetActive(false);
            return;
        }
        replaysLoadingGroup?.SetActive(false);
        replayGroup?.SetActive(true);
        replays = [.. Manager.foundReplays];
        availableReplays = [.. replays];
        // A replay can be marked twice, once when chosen and once when its race is won; Remove
        // does nothing for an entry that is already gone.
        foreach (VersusReplay used in Manager.disabledReplays) availableReplays.Remove(used);
        RefreshReplayItems();
        // Counts all cards, not just the available ones, so a list whose cards are all used is
        // still shown.
        noReplayGroup?.SetActive(replays.Count == 0);
        replayListGroup?.SetActive(replays.Count > 0);
    }

    public void RefreshReplayItems()
    {
        if (replayItems.Count < replays.Count)
        {
            while (replayItems.Count < replays.Count) CreateReplayItem();
            replayItemList?.RefreshEnd();
            replayItemList?.MoveBoundsBack();
        }
        for (int i = 0; i < replayItems.Count; i++)
        {
            // Going from 5 cards to 3 sets items 0 to 2 and hides items 3 and 4.
            if (i < replays.Count) replayItems[i].Set(replays[i], availableReplays.Contains(replays[i]));
            else replayItems[i].SetActive(false);
        }
    }

    public void CreateReplayItem()
    {
        if (replayItemFactory == null || replayItemList == null) return;
        VersusReplayItem item = replayItemFactory(replayItemList.Transform);
        item.Setup(this, replayItemList);
        replayItemList.Init();
        replayItemList.AddElement(item.Transform);
        replayItems.Add(item);
    }

    // ---- the streak's cash ----

    public void RefreshStreak()
    {
        VersusManager m = Manager;
        int pending = m.GetPendingStreak(tier);
        // MarkPendingStreakAsShown sets the pending step back to -1, which keeps the next Refresh
        // from paying again. With rewards 100, 200, 300 and step 1 pending, 200 is paid and the
        // streak moves to 2. A step outside the table pays nothing but still moves on.
        if (pending != -1)
        {
            int[] rewards = m.GetStreakData(tier)?.rewards ?? [];
            int cash = pending >= 0 && pending < rewards.Length ? rewards[pending] : 0;
            if (cash > 0) PlayerData.AddCurrency(CurrencyType.Cash, cash);
            m.MarkPendingStreakAsShown(tier);
            ShowPayout(cash);
        }
        int max = m.GetStreakMax(tier);
        // The step is capped for display: step 4 of 3 reads "3 / 3". A tier without rewards has a
        // maximum of 1.
        if (streakDisplayText != null)
            streakDisplayText.Text = Math.Min(m.GetStreakStep(tier), max).ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPayout(int cash)
    {
        if (payoutGroup == null || cash <= 0) return;
        payoutGroup.SetActive(true);
        if (payoutDisplay != null) payoutDisplay.Text = cash.ToString("n0", FormatHelper.numberFormatter);
        // Stops the timer of an earlier payout, which would otherwise hide this one before its 3
        // seconds are over.
        CancelInvoke(nameof(HidePayout));
        Invoke(nameof(HidePayout), 3f);
    }

    public void HidePayout() => payoutGroup?.SetActive(false);

    /// <summary>
    /// No redraw is needed here: the change is saved, and saving raises ProgressChanged, which runs
    /// RefreshPoints.
    /// </summary>
    public void VersusPointsAddAction() => Manager.ChangeVersusPoints(tier, 10);

    /// <summary>
    /// The tier's points stop at 0, so 4 points become 0 rather than -6.
    /// </summary>
    public void VersusPointsMinusAction() => Manager.ChangeVersusPoints(tier, -10);

    // ---- the bet ----

    public void ReplayChosen(VersusReplay replay)
    {
        chosenReplay = replay;
        // Marked before the bet opens, since both ways through ShowBetChoosing end in a Refresh
        // that reads the used marks.
        Manager.MarkReplayUsed(replay);
        ShowBetChoosing();
    }

    /// <summary>Opens the bet over the chosen card; without a versus car (a dummy card) or a bet row nothing opens.</summary>
    public void ShowBetChoosing()
    {
        bettingFinished = false;
        VersusBetData? row = Manager.GetBetData(tier);
        if (row == null || chosenReplay?.replay == null || betChooseGroup == null || Manager.GetCarParams(tier) is not { } car)
        {
            Refresh();
            return;
        }
        mainGroup?.SetActive(false);
        betChooseGroup.SetActive(true);
        betChooseGroup.Set(chosenReplay, row.betRange ?? new IntRange(0, 0), GetAIBetRange(row, car.Rating, chosenReplay.replay.rating),
            row.buttonDelta, row.maxBetChangeCount, row.allowedChange ?? new IntRange(0, 0));
        // The bet window is active by now, so this Refresh reaches it too.
        Refresh();
    }

    public static IntRange GetAIBetRange(VersusBetData row, int playerRating, int replayRating)
    {
        // With a limit of 10 and a player rating of 300, a replay of 290 to 310 counts as close,
        // one of 280 uses the player-better range and one of 320 the opponent-better range. A
        // range missing from the row becomes 0 to 0.
        IntRange? range = Math.Abs(playerRating - replayRating) <= row.ratingsCloseLimit ? row.ratingsCloseBetRange
            : replayRating < playerRating ? row.playerBetterBetRange : row.opponentBetterBetRange;
        return range ?? new IntRange(0, 0);
    }

    /// <summary>
    /// The bet is agreed: the race is set up and launched. A bet the player cannot pay, or outside the row's
    /// range, is never raced: the bet ends as cancelled instead.
    /// </summary>
    public void BettingFinished(int finalBetValue)
    {
        VersusBetData? row = Manager.GetBetData(tier);
        CarParams? car = Manager.GetCarParams(tier);
        // Row, car and balance are read again, as they may have changed since the window opened.
        // The bet is only checked here, not deducted; the amount travels on in the race data.
        bool valid = row?.betRange != null && row.betRange.ContainsValue(finalBetValue, true)
            && PlayerData.CanSpendCurrency(CurrencyType.Versus, finalBetValue) && car != null && chosenReplay?.replay != null;
        if (!valid)
        {
            Log.Warning(GetTag() + "a bet of " + finalBetValue + " that cannot be raced was refused");
            BettingCancelled();
            return;
        }
        // Set before the launch, so that a resume or a lost connection during it does not cancel
        // the agreed bet.
        bettingFinished = true;
        VersusRaceData data = Manager.GenerateRaceData(tier, chosenReplay!, finalBetValue);
        MenuControl.instance?.GoRace(data, car!);
    }

    public void BettingCancelled()
    {
        ShowMain();
        // The chosen card is already marked used; a new set of cards replaces the list and clears
        // the marks.
        GetNewReplays(true);
        Refresh();
    }

    // ---- signing in ----

    public void LoginFBAction() => StartCoroutine(LoginForVersus());

    public void CancelFBLoginAction()
    {
        fbWindow?.SetActive(false);
        MenuControl.instance?.GoBack();
    }

    public IEnumerator LoginForVersus()
    {
        fbWindow?.SetActive(false);
        loadingWindow?.SetActive(true);
        yield return LoginToPlayfab();
        loadingWindow?.SetActive(false);
        // Runs after a failed sign-in as well; if the player is still not logged in while online,
        // this brings dummy cards behind the popup.
        GetNewReplays(true);
        Refresh();
    }

    /// <summary>Signs in to the versus server, waiting at most <see cref="LoginTimeoutSeconds"/>; a failure says so and leaves.</summary>
    public IEnumerator LoginToPlayfab()
    {
        PlayFabManager? backend = PlayFabManager.Instance;
        if (backend == null) yield break;
        if (!backend.IsLoggedIn)
        {
            // A sign-in already under way is waited for instead of being started a second time.
            if (!backend.IsLoggingIn) backend.Login();
            float waited = 0f;
            while (backend.IsLoggingIn && waited < LoginTimeoutSeconds)
            {
                // Unscaled time keeps the time-out at real seconds even when the game's time scale
                // is changed or paused.
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
            // Tests the result and not the time waited, so a refused sign-in and a time-out are
            // handled alike.
            if (!backend.IsLoggedIn)
            {
                CreateLoginFailurePopup();
                yield break;
            }
        }
        fbDataUpdatedSuccessfully = !HasSocialNetwork;
    }

    public void CreateLoginFailurePopup() => PopupManager.CreateNoNetPopup(() => MenuControl.instance?.GoBack());

    // ---- events ----

    public void AppWillResume()
    {
        // A bet still being negotiated does not survive a resume; one already agreed is left
        // alone.
        if (betChooseGroup != null && betChooseGroup.IsActive() && !bettingFinished)
            betChooseGroup.CancelBetting(VersusBetWindow.BetCancelReason.Timeout);
    }

    public void InternetStateChanged(bool enabled)
    {
        if (enabled)
        {
            // An open bet carries on with its opponent, because chosenReplay keeps its own
            // reference when the list of cards is replaced.
            GetNewReplays(true);
            Refresh();
        }
        else if (betChooseGroup != null && betChooseGroup.IsActive() && !bettingFinished)
        {
            betChooseGroup.CancelBetting(VersusBetWindow.BetCancelReason.ConnectionLost);
        }
        else
        {
            Refresh();
        }
    }
}
