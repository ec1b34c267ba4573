using System.Numerics;
using Menu.PlayerInfo;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The results screen, shown once after every finished race that is not a tutorial race. Over about
/// seven seconds it brings in both racers' results, the new-best badge and the reward breakdown; then
/// the bottom bar slides in, the top bar shows the new balances and the follow-ups roll out. A tap
/// anywhere skips to the end. Everything it shows is read from <see cref="Race.current"/>.
/// </summary>
public class ResultsPane : Pane
{
    /// <summary>Seconds from the fill to each step of the show.</summary>
    public class TimingGroup
    {
        public float detailedStatsDelay;
        public float totalAnimationTime;
        public float opponentExitDelay;
        public float showBestDelay;
        public float winnerStatusDelay;
        public float loserStatusDelay;

        public TimingGroup(float detailedStatsDelay, float totalAnimationTime, float opponentExitDelay, float showBestDelay,
            float winnerStatusDelay, float loserStatusDelay)
        {
            this.detailedStatsDelay = detailedStatsDelay;
            this.totalAnimationTime = totalAnimationTime;
            this.opponentExitDelay = opponentExitDelay;
            this.showBestDelay = showBestDelay;
            this.winnerStatusDelay = winnerStatusDelay;
            this.loserStatusDelay = loserStatusDelay;
        }
    }

    /// <summary>Racer names are cut to this many characters.</summary>
    public const int NameLength = 14;
    public const float BottomBarTravel = 600f;

    public GameObject? bar;
    public Race? race;
    public ResultsRacerInfo? playerDisplay, opponentDisplay;
    public ResultsRewards? rewardDisplays;
    /// <summary>Doubles the race's reward for an advertisement watched to its end; hidden once it has.</summary>
    public GameObject? doubleBtn;
    public GameObject? newBest;
    public GameObject? skipCollider;
    public bool isPlayerBest;
    public Transform? bottomBar;
    public ResultsButtonGroup? buttons;
    public ResultsCarAnim? carAnim;
    public bool bestShown, popupsRolled, topBarRefreshed, shownResults, shownRankingWindow, shared, skippedAlready;
    public TimingGroup normalTimingGroup = new(5.5f, 7f, 6f, 4f, 2f, 3f);
    public TimingGroup versusTimingGroup = new(2.8f, 4f, 3f, 1f, 0.5f, 1f);
    public TimingGroup currentTimingGroup = null!;

    private bool animationOver;
    private Vector3 bottomBarPlace;
    private bool bottomBarPlaced;

    private static MenuControl? Menu => MenuControl.instance;

    public override void WillShow()
    {
        base.WillShow();
        bar?.SetActive(true);
        if (!shownResults) ShowResults();
        PlayerData.FuelTankExtendedEvent -= FuelTankExtendedCallback;
        PlayerData.FuelTankExtendedEvent += FuelTankExtendedCallback;
        PlayerData.FuelChangedEvent -= FuelChangedCallback;
        PlayerData.FuelChangedEvent += FuelChangedCallback;
        StoreManager.ItemPurchasedEvent -= ItemPurchased;
        StoreManager.ItemPurchasedEvent += ItemPurchased;
        MenuControl.InputSuppressed = true;
        NexoCallSDK.Instance?.GameComplete();
    }

    public override void ShowFinished()
    {
        base.ShowFinished();
        // While the skip area is up a tap skips; the screen's own buttons wait for the end.
        MenuControl.InputSuppressed = shownResults && !animationOver && !(skipCollider?.ActiveSelf ?? false);
    }

    public override void WillHide()
    {
        base.WillHide();
        (race?.raceData as VersusRaceData)?.Cleanup();
        Menu?.RemovePane(PaneType.Results);
        carAnim?.Clear();
        carAnim?.SetActive(false);
        PlayerData.FuelTankExtendedEvent -= FuelTankExtendedCallback;
        PlayerData.FuelChangedEvent -= FuelChangedCallback;
        StoreManager.ItemPurchasedEvent -= ItemPurchased;
        CarManager cars = CarManager.Instance;
        if (cars.preRacePlayerUpgrades != null)
        {
            cars.RestorePreRaceUpgrades();
            InfoBar.instance?.ResetCar();
        }
        Race.current = null;
        InfoBar.instance?.ResetCar();
    }

    public override void WillDestroy()
    {
        base.WillDestroy();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        PlayerData.FuelTankExtendedEvent -= FuelTankExtendedCallback;
        PlayerData.FuelChangedEvent -= FuelChangedCallback;
        StoreManager.ItemPurchasedEvent -= ItemPurchased;
    }

    // ---- the show ----

    public void ShowResults()
    {
        race = Race.current;
        if (race?.raceData == null) return;
        rewardDisplays?.SetActive(true);
        bool versus = race.RaceVariant == RaceVariant.Versus;
        currentTimingGroup = versus ? versusTimingGroup : normalTimingGroup;
        TimingGroup timing = currentTimingGroup;

        FillPlayerResult();
        FillOpponentResult();

        CurrencyType currency = versus ? CurrencyType.Versus : CurrencyType.Cash;
        rewardDisplays?.SetAnimated(currency, race.GetBaseReward().GetCurrency(currency), race.GetIdealShiftReward().GetCurrency(currency),
            race.GetIdealStartReward().GetCurrency(currency), race.GetDecalReward().GetCurrency(currency), race.GetBetReward().GetCurrency(currency),
            race.GetTotalReward(), timing.detailedStatsDelay);
        newBest?.SetActive(false);
        Reward total = race.GetTotalReward();
        doubleBtn?.SetActive(!versus && (total.Cash > 0 || total.PremiumCurrency > 0) && !TutorialHoldsBottomBar());
        if (versus) carAnim?.PlayForVersus(timing.opponentExitDelay);
        else carAnim?.Play(timing.opponentExitDelay);

        if (RaceManager.Instance.GetLowestPendingDemoTier() != null || TutorialHoldsBottomBar())
        {
            // A new tier is about to be presented, or the tutorial leads the way: no offers and no restart.
            buttons?.Hide();
            bottomBar?.GameObject.SetActive(false);
        }
        else
        {
            buttons?.SetFor(race.HasPlayerWon(), race.RaceVariant, race.playerResult?.timeMillis ?? 0, race.opponentResult?.timeMillis ?? 0);
            SlideInBottomBar(timing.totalAnimationTime);
        }

        Invoke(nameof(ShowBest), timing.showBestDelay);
        Invoke(nameof(AllAnimationsFinished), timing.totalAnimationTime);
        skipCollider?.SetActive(true);
        shownResults = true;
    }

    /// <summary>Until the tutorial has got past the lost boss race, its guide picks the next step, not the bottom bar.</summary>
    public static bool TutorialHoldsBottomBar() =>
        TutorialManager.instance.IsAlive() && !TutorialManager.instance.IsDone() && TutorialManager.instance.Step < TutorialStep.BossRaceLost;

    private void SlideInBottomBar(float delay)
    {
        if (bottomBar == null) return;
        if (!bottomBarPlaced)
        {
            bottomBarPlace = bottomBar.LocalPosition;
            bottomBarPlaced = true;
        }
        bottomBar.GameObject.SetActive(true);
        bottomBar.LocalPosition = bottomBarPlace - new Vector3(0, BottomBarTravel, 0);
        bottomBar.MoveLocal(bottomBarPlace, 0.5f).SetDelay(delay).SetEase(Ease.OutSine).SetTarget(bottomBar.GameObject);
        Invoke(nameof(BottomBarWillAppear), delay);
    }

    public void FillPlayerResult()
    {
        if (race == null || playerDisplay == null) return;
        CarData? car = CarManager.Instance.GetCar(race.playerCarParams.id);
        string carName = race.raceData is DailyRaceData daily && !string.IsNullOrEmpty(daily.carNameOverride)
            ? StringManager.Get(daily.carNameOverride)
            : CarName(car);
        string name = PlayerData.Name.Length > 0 ? PlayerData.Name : StringManager.Get("results_player");
        playerDisplay.SetRacer(name.ShortenTo(NameLength), carName, race.playerCarParams.Rating, car?.tier ?? race.raceData.Tier);
        if (race.RaceVariant == RaceVariant.Daily) playerDisplay.SetPolice();
        bool won = race.HasPlayerWon();
        Race.Result result = race.playerResult ?? new Race.Result();
        playerDisplay.SetRaceResult(won, result.timeMillis, result.finishSpeed, result.timeTo60Millis, result.timeTo100Millis);
        playerDisplay.StartAnimation(won ? currentTimingGroup.winnerStatusDelay : currentTimingGroup.loserStatusDelay);
    }

    public void FillOpponentResult()
    {
        if (race == null || opponentDisplay == null) return;
        Opponent? opponent = race.opponent;
        if (opponent?.carParams == null)
        {
            opponentDisplay.SetActive(false);
            return;
        }
        opponentDisplay.SetActive(true);
        CarData? car = CarManager.Instance.GetCar(opponent.carParams.id);
        // A versus rival's name is another player's: plain text only.
        string opponentName = race.raceData is VersusRaceData ? PeerRecords.PlainText(opponent.Name ?? "") : opponent.Name ?? "";
        opponentDisplay.SetRacer(opponentName.ShortenTo(NameLength), CarName(car), opponent.rating, car?.tier ?? race.raceData.Tier);
        if (race.raceData is VersusRaceData) opponentDisplay.SetVersus();
        else if (race.raceData is DailyRaceData daily) opponentDisplay.SetCriminal(daily.criminalPicIndex);
        else if (race.raceData is BossRaceData boss) opponentDisplay.SetBoss(boss.picIdOverride);
        bool won = race.HasPlayerWon();
        Race.Result result = race.opponentResult ?? new Race.Result();
        opponentDisplay.SetRaceResult(!won, result.timeMillis, result.finishSpeed, result.timeTo60Millis, result.timeTo100Millis);
        // The panel stays: it leaves the screen with the opponent's car when the cars drive off.
        opponentDisplay.StartAnimation(won ? currentTimingGroup.loserStatusDelay : currentTimingGroup.winnerStatusDelay);
    }

    private static string CarName(CarData? car) => car?.displayName is { Length: > 0 } id ? StringManager.Get(id) : "";

    public void ShowBest()
    {
        bestShown = true;
        newBest?.SetActive(isPlayerBest);
    }

    public void AllAnimationsFinished()
    {
        carAnim?.Stop();
        RollOutPopups();
        RefreshTopBarVals();
        skipCollider?.SetActive(false);
        animationOver = true;
        MenuControl.InputSuppressed = false;
    }

    public void BottomBarWillAppear() => Invoke(nameof(PlayBottomBarSound), 0.3f);

    public void PlayBottomBarSound() => MenuAudio.instance?.PlayWoosh2();

    /// <summary>
    /// The follow-ups once the show is over, at most one: after a daily race, continuing leads to the
    /// daily screen; after a won rival race the ranking window (closing it rolls again); then a decal
    /// prompt, the consecutive-losses prompt or the mechanic's offer when due; else the pending level-ups.
    /// </summary>
    public void RollOutPopups()
    {
        popupsRolled = true;
        MenuControl? menu = Menu;
        if (race?.raceData == null || menu == null) return;
        bool won = race.HasPlayerWon();
        if (race.RaceVariant == RaceVariant.Daily)
        {
            if (menu.HasPane(PaneType.Daily)) menu.forceNextPane = PaneType.Daily;
            // The daily screen shows the stamp of the day just won when it opens.
            if (won && menu.dailyPane is DailyPane daily) daily.SetForAnimation();
            return;
        }
        if (!shownRankingWindow && won && race.RaceVariant == RaceVariant.Influence && menu.rankingWindow is { } ranking)
        {
            shownRankingWindow = true;
            ranking.SetForTier(race.raceData.Tier, true);
            ranking.AnimateForNext();
            ranking.SetButtonAction(RankingWindowClosed);
            ranking.Show();
            return;
        }
        PlayerCar? car = CarManager.Instance.CurrentPlayerCar;
        bool maxed = car?.IsUpgradedToMax() ?? true;
        if (car != null && car.NeedsCustomization() && menu.HasPane(PaneType.Customize))
        {
            int counter = car.decalPromptCounter;
            car.decalPromptCounter = counter - 1;
            if (counter <= 0)
            {
                car.decalPromptCounter = DecalPromptInterval;
                ShowPrompt(GameConstants.CharAgent, "popup_get_decal", "popup_no_thanks", "popup_sure", menu.ShowCustomize);
                return;
            }
        }
        bool levelPending = PlayerData.IsLevelPending();
        int losses = GameSessionInfo.timesLostLastRace;
        if (!levelPending && !won && losses % 3 == 0 && !maxed && race.RaceVariant is not (RaceVariant.Modified or RaceVariant.Daily)
            && menu.HasPane(PaneType.Upgrades))
        {
            ShowPrompt(GameConstants.CharAgent, "popup_consecutive_losses", "popup_no_thanks", "popup_sure", menu.ShowUpgrades);
            return;
        }
        if (!levelPending && !won && losses % 2 == 0 && menu.HasPane(PaneType.Mechanic)
            && Race.GetRaceDifficulty(race.raceData, race.playerCarParams) != RaceDifficulty.Impossible)
        {
            ShowPrompt(GameConstants.CharMechanic, "popup_losses_mechanic", "popup_no_thanks", "popup_ok", MechanicAction);
            return;
        }
        CheckForLevels();
    }

    /// <summary>The decal prompt returns on every fifth roll for a car that still has no decal of its own.</summary>
    public const int DecalPromptInterval = 4;

    public void RankingWindowClosed() => RollOutPopups();

    public void CheckForLevels() => Menu?.AwardPendingLevels();

    static void ShowPrompt(string picture, string bodyId, string noId, string yesId, Action yes)
    {
        CharacterPopup? popup = PopupManager.GetCleanCharPopup();
        if (popup == null) return;
        popup.Init(null);
        popup.SetPic(picture);
        popup.SetLabel("popup_boss_hello_label", null);
        popup.SetBody(bodyId, null);
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, null, true, noId),
            new PopupButtonParams(PopupButton.Variant.Orange, yes, true, yesId),
        ]);
    }

    public void RefreshTopBarVals()
    {
        topBarRefreshed = true;
        PlayerData.Refresh();
    }

    // ---- buttons ----

    /// <summary>Everything at once: the panels, the breakdown and the bar at their ends, the follow-ups rolled once.</summary>
    public void SkipAction()
    {
        if (skippedAlready) return;
        skippedAlready = true;
        rewardDisplays?.SetActive(true);
        playerDisplay?.ForceFinish();
        opponentDisplay?.ForceFinish();
        carAnim?.ForceFinish();
        if (bottomBar != null) Tweening.Kill(bottomBar.GameObject, complete: true);
        rewardDisplays?.ForceFinish();
        CancelInvoke(nameof(ShowBest));
        CancelInvoke(nameof(AllAnimationsFinished));
        CancelInvoke(nameof(BottomBarWillAppear));
        CancelInvoke(nameof(PlayBottomBarSound));
        if (!bestShown) ShowBest();
        if (!popupsRolled) RollOutPopups();
        if (!topBarRefreshed) RefreshTopBarVals();
        skipCollider?.SetActive(false);
        animationOver = true;
        MenuControl.InputSuppressed = false;
    }

    public void NextAction() => GoNext();

    /// <summary>Brings the reward breakdown into view.</summary>
    public void ShowFun() => rewardDisplays?.SetActive(true);

    public void ProfileAction() => Menu?.GoBackTo(PaneType.Profile);

    /// <summary>The race's reward once more, for the rewarded advertisement watched to its end.</summary>
    public void DoubleAward()
    {
        if (rewardDisplays == null) return;
        // The amount is taken now: the advertisement may end after the screen has gone.
        Reward total = rewardDisplays.totalRewardTemp;
        GameObject? button = doubleBtn;
        bool started = NexoCallSDK.Instance?.DoubleAwardAds(() =>
        {
            PlayerData.AddReward(total, true);
            if (button.IsAlive()) button!.SetActive(false);
        }) == true;
        if (!started) PopupManager.CreateNoVideoPopup();
    }

    // ---- the offer banner ----

    /// <summary>A full tank for the mechanic's price in premium currency, asked before it is paid; the banner goes once it
    /// is paid. A tank filled since the offer was made (a level reached fills it) is not sold again.</summary>
    public void RefillAction()
    {
        GameSessionInfo.resultsOfferClicks += 1;
        GameAnalytics.ReportBarClickToAnalytics("fuel_refill");
        if (PlayerData.IsFuelFull())
        {
            buttons?.HideBanner();
            return;
        }
        int cost = ResultsButtonGroup.RefillCost;
        if (!PlayerData.CanSpendCurrency(CurrencyType.Premium, cost))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        PopupManager.CreateBuyRefillPopup(cost, RefillConfirmed);
    }

    void RefillConfirmed()
    {
        if (PlayerData.IsFuelFull())
        {
            buttons?.HideBanner();
            return;
        }
        if (!PlayerData.TrySpendingCurrency(CurrencyType.Premium, ResultsButtonGroup.RefillCost))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        GameAnalytics.PremiumRefillBought();
        PlayerData.RefillFuel();
        buttons?.HideBanner();
    }

    /// <summary>A tank that has filled up (a level reached, fuel bought elsewhere) takes the refill offer away.</summary>
    public void FuelChangedCallback()
    {
        if (buttons?.banner == ResultsBanner.Refill && PlayerData.IsFuelFull()) buttons.HideBanner();
    }

    /// <summary>The larger tank, paid through the store; the banner goes once the tank is granted.</summary>
    public void ExtendAction()
    {
        GameSessionInfo.resultsOfferClicks += 1;
        GameAnalytics.ReportBarClickToAnalytics("fuel_extend");
        if (!Device.IsConnected())
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        Buy(ShopData.FuelExtensionId);
    }

    /// <summary>The pack on offer, paid through the store.</summary>
    public void IAPAction()
    {
        if (buttons?.currentIAPId is not { } id) return;
        GameSessionInfo.resultsOfferClicks += 1;
        GameSessionInfo.resultsOfferIAPClicked = true;
        GameAnalytics.ReportBarClickToAnalytics(id);
        if (!Device.IsConnected())
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        Buy(id);
    }

    /// <summary>An offer that can no longer be bought leaves the banner; one the publisher cannot take a payment for says so.</summary>
    void Buy(string itemId)
    {
        switch (PublisherPayments.Buy(itemId))
        {
            case PublisherPayments.Outcome.NotForSale:
                buttons?.HideBanner();
                break;
            case PublisherPayments.Outcome.Unavailable:
                PopupManager.CreateNoPaymentPopup();
                break;
        }
    }

    /// <summary>A pack on offer that was paid for and granted: the banner's offer is used up.</summary>
    public void ItemPurchased(string itemId, int value)
    {
        if (buttons != null && (itemId == buttons.currentIAPId || itemId == ShopData.FuelExtensionId)) buttons.HideBanner();
    }

    /// <summary>The mechanic on its boosted races.</summary>
    public void MechanicAction()
    {
        GameSessionInfo.resultsOfferClicks += 1;
        GameAnalytics.ReportBarClickToAnalytics("mech_boost");
        (Menu?.mechanicPane as MechanicPane)?.SetMode(MechanicPane.Mode.Race);
        Menu?.GoBackTo(PaneType.Mechanic);
    }

    public void UpgradeAction()
    {
        GameSessionInfo.resultsOfferClicks += 1;
        GameAnalytics.ReportBarClickToAnalytics("mech_upgr");
        Menu?.GoBackTo(PaneType.Upgrades);
    }

    /// <summary>A larger tank bought while the results show: the banner's fuel offer is void.</summary>
    public void FuelTankExtendedCallback() => buttons?.HideBanner();

    public void GoNext()
    {
        if (MultiplayerController.CanUseMultiplayer())
        {
            MultiplayerController.IsInMultiplayerRace = false;
            MultiplayerController.instance?.SetRankingOpponents();
        }
        Menu?.GoBack();
    }

    /// <summary>The same race again with the current car, through every check of a launch; its opponent is kept.</summary>
    public void RestartAction()
    {
        if (race?.raceData == null || Menu == null) return;
        MultiplayerController.RaceWasRestarted = true;
        // A refused launch races nothing, so the next race must not inherit the flag.
        if (!Menu.GoRace(race.raceData)) MultiplayerController.RaceWasRestarted = false;
    }
}
