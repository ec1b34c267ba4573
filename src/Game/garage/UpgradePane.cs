using System.Globalization;
using System.Numerics;
using Menu.PlayerInfo;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The upgrade screen: one kind of one owned car at one stage 0 to 5, with the stats and rating that
/// stage would give against the one fitted now. Stages the car does not own are sold for cash or
/// premium currency, owned ones are fitted, a running delivery shows its countdown and premium skip.
/// The kind changes with the kind buttons, the two kind arrows or a swipe; the stage with the stage
/// selector's arrows.
/// </summary>
public class UpgradePane : Pane
{
    public const string StageStockId = "upgrade_stage_stock";
    public const string StageId = "upgrade_stage";
    public const string ShineProperty = "_Progress";
    public const float PictureTweenSeconds = 1f;
    public const float FadeSeconds = 0.5f;
    public const float ArrowTravel = 50f;

    /// <summary>The kinds in the order this screen (and the quick upgrades) lists them.</summary>
    public static readonly UpgradeType[] ScreenOrder =
    [
        UpgradeType.Tires, UpgradeType.Nitro, UpgradeType.Intake, UpgradeType.Engine,
        UpgradeType.Gearbox, UpgradeType.Turbo, UpgradeType.Body,
    ];

    public StatDisplayGroup? statDisplay;
    public TextMesh? upgradeNameDisplay;
    public TMPStringLabel? upgradeDescDisplay;
    /// <summary>The holder whose child objects form the picture.</summary>
    public SpriteRenderer? pic;
    public OptionCycler? stageDisplay;
    public PriceButtonGroup? priceButtonGroup;
    public PlayerCar? playerCar;
    public CarData? playerCarData;
    public UpgradeType currentUpgradeType = UpgradeType.Engine;
    public int currentUpgradeStage;
    public Upgrade? currentUpgrade;
    public ToggleMenuButton? fitButton;
    public DeliveryButtonGroup? deliveryButtonGroup;
    /// <summary>The next showing keeps the car, kind and stage that <see cref="SetFor"/> set.</summary>
    public bool autoSetDisabled;
    public UpgradeType[] upgradeOrder = [.. ScreenOrder];
    public UpgradeButtonGroup? buttonGroup;
    public GameObject? deliveryPic;
    public GameObject? noImportStamp;
    /// <summary>The delivery time written on the delivery picture.</summary>
    public TextMesh? deliveryTimeDisplay;
    public bool askedForWheelspin;
    public Vector3 initialPicScale = Vector3.One;
    public GameObject? arrowLeft;
    public GameObject? arrowRight;
    public Vector3 initialLeftArrowPos;
    public Vector3 initialRightArrowPos;
    public AnimationCurve arrowCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0f));
    public SpriteRenderer? stageButtonUnderlay;
    /// <summary>A car shown instead of the current one while set.</summary>
    public string? forcedCarId;

    /// <summary>The upgrade side track of the tutorial; finished until the tutorial runs.</summary>
    public IUpgradeTutorial tutorial = IUpgradeTutorial.None;
    /// <summary>The tutorial's pointers on this screen: change the kind, buy, go to the engine, leave.</summary>
    public GameObject? upgradeChange, upgradeBuy, upgradeEngine, upgradeLeave;

    /// <summary>One purchase from the buy action to its confirmation: what was chosen and at what price.</summary>
    public sealed class Purchase(PlayerCar car, UpgradeType kind, int stage, Upgrade upgrade, CurrencyType currency, int price, bool free)
    {
        public readonly PlayerCar car = car;
        public readonly UpgradeType kind = kind;
        public readonly int stage = stage;
        public readonly Upgrade upgrade = upgrade;
        public readonly CurrencyType currency = currency;
        public readonly int price = price;
        public readonly bool free = free;
        public Popup? popup;
        public bool done;
    }

    /// <summary>The purchase whose confirmation is open; a second buy waits until it is answered.</summary>
    public Purchase? pendingPurchase;
    bool refreshingTutorial;

    // ---- lifecycle ----

    public override void Init()
    {
        base.Init();
        priceButtonGroup?.Init();
        stageDisplay?.SetChangeAction(StageChanged);
        if (arrowLeft != null) initialLeftArrowPos = arrowLeft.Transform.LocalPosition;
        if (arrowRight != null) initialRightArrowPos = arrowRight.Transform.LocalPosition;
        if (pic != null) initialPicScale = pic.Transform.LocalScale;
    }

    public override void WillShow()
    {
        base.WillShow();
        if (!autoSetDisabled)
        {
            LoadPlayerCar();
            if (playerCar != null) SetUpgrade(currentUpgradeType);
        }
        autoSetDisabled = false;
        MenuAudio.instance?.SwitchToGarage();
    }

    public override void ShowFinished()
    {
        base.ShowFinished();
        RefreshTutorial();
    }

    public override void WillHide()
    {
        base.WillHide();
        MenuAudio.instance?.SwitchFromGarage();
        upgradeLeave?.SetActive(false);
        ClearForcedCar();
    }

    public override void Refresh()
    {
        base.Refresh();
        // A delivery that has just ended is fitted before the screen shows it.
        if (CarManager.instance.IsAlive() && CarManager.instance!.pendingDeliveries.Count > 0) CarManager.instance.FitPendingUpgrades();
        SetUpgrade(currentUpgradeType, currentUpgradeStage);
    }

    public void LoadPlayerCar() => LoadPlayerCar(forcedCarId ?? CarManager.Instance.CurrentPlayerCarId);

    public void LoadPlayerCar(string? carId)
    {
        PlayerCar? car = CarManager.Instance.GetPlayerCar(carId);
        if (car != null && car == playerCar) return;
        playerCar = car;
        playerCarData = car?.Data;
        if (playerCarData != null) statDisplay?.SetBoundsForTier(playerCarData.tier);
        currentUpgradeType = UpgradeType.Engine;
    }

    /// <summary>Makes one showing keep exactly this car, kind and stage.</summary>
    public void SetFor(string carId, UpgradeType kind, int stage)
    {
        CarManager.Instance.CurrentPlayerCarId = carId;
        LoadPlayerCar();
        SetUpgrade(kind, stage);
        autoSetDisabled = true;
    }

    public void SetForcedCar(string carId) => forcedCarId = carId;

    public void ClearForcedCar() => forcedCarId = null;

    // ---- the main refresh ----

    /// <summary>The kind at its default stage: the next one to buy, or the one on its way.</summary>
    public void SetUpgrade(UpgradeType kind)
    {
        if (playerCar == null) return;
        SetUpgrade(kind, playerCar.GetMaxAvailableUpgradeStage(kind));
    }

    public void SetUpgrade(UpgradeType kind, int stage)
    {
        if (playerCar == null || playerCarData == null) return;
        PlayerCar car = playerCar;
        stage = Math.Clamp(stage, 0, CarUpgradeStatus.MaxLevel);
        currentUpgradeType = kind;
        currentUpgradeStage = stage;
        currentUpgrade = playerCarData.GetUpgrade(kind, stage);
        this.CancelInvoke(Refresh);

        int owned = car.GetMaxOwnedStage(kind, true);
        int fitted = car.GetUsedUpgradeStage(kind);
        ShowPicture(kind, Math.Min(stage, owned));

        statDisplay?.Set(car.GetCurrentStats(), playerCarData.GetDifferenceBetweenUpgrades(kind, fitted, stage));
        int oldRating = car.GetRating(kind, fitted), newRating = car.GetRating(kind, stage);
        if (oldRating == newRating) statDisplay?.SetRating(oldRating);
        else statDisplay?.SetRating(oldRating, newRating);

        string label = stage == 0
            ? StringManager.Get(StageStockId)
            : StringManager.Format(StringManager.Get(StageId), [stage.ToString(CultureInfo.InvariantCulture)]);
        bool deliveringShown = car.IsUpgradeBeingDelivered(kind, stage) && owned == stage;
        int defaultStage = car.GetMaxAvailableUpgradeStage(kind);
        bool next = stage <= 4 && stage < defaultStage && !deliveringShown;
        bool previous = playerCarData.upgradable && stage > 0;
        stageDisplay?.Set(label, previous, next);

        if (owned < stage)
        {
            fitButton?.Set(false, false);
            deliveryButtonGroup?.SetActive(false);
            priceButtonGroup?.SetActive(true);
            priceButtonGroup?.SetPrice(IsUpgradeFree() ? default : currentUpgrade.price);
        }
        else if (deliveringShown)
        {
            priceButtonGroup?.SetActive(false);
            int seconds = car.UpgradeDeliverySeconds(kind, stage);
            deliveryButtonGroup?.SetActive(true);
            deliveryButtonGroup?.SetDelivery(currentUpgrade.deliverySkipCost, seconds);
            this.Reinvoke(Refresh, seconds + 1f);
            fitButton?.Set(false, false);
        }
        else
        {
            priceButtonGroup?.SetActive(false);
            deliveryButtonGroup?.SetActive(false);
            fitButton?.Set(true, fitted != stage);
        }

        bool delivered = currentUpgrade.deliveryDelay > 0;
        deliveryPic?.SetActive(delivered);
        noImportStamp?.SetActive(delivered);
        if (delivered) deliveryTimeDisplay?.SetLocalizedText(FormatHelper.FormatSeconds(currentUpgrade.deliveryDelay));

        upgradeNameDisplay?.SetLocalizedText(GetUpgradeName(kind));
        upgradeDescDisplay?.RefreshWithId(currentUpgrade.description);
        InfoBar.instance?.ResetCar();
        buttonGroup?.SetUpgradeActive(kind);
        askedForWheelspin = false;
        RefreshTutorial();
    }

    void ShowPicture(UpgradeType kind, int stage)
    {
        if (pic == null) return;
        foreach (var child in pic.Transform.Children.ToArray())
        {
            // Taken out at once, so the new picture is the only one under the holder from now on.
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        GameObject? template = MenuSprites.GetUpgradeGameObject(kind, stage);
        if (template == null) return;
        var picture = Instantiate(template, pic.Transform);
        picture.Transform.LocalPosition = Vector3.Zero;
        foreach (var r in picture.GetComponentsInChildren<Renderer>(true)) r.SortingOrder += pic.SortingOrder + 1;
    }

    public void StageChanged(int change) => SetUpgrade(currentUpgradeType, currentUpgradeStage + change);

    public void PrevUpgradeAction() => StepKind(-1);

    public void NextUpgradeAction() => StepKind(1);

    void StepKind(int step)
    {
        tutorial.TutorialEventCompleted(TutorialEvent.UpgradeChanged);
        int i = Array.IndexOf(upgradeOrder, currentUpgradeType);
        int n = upgradeOrder.Length;
        SetUpgrade(upgradeOrder[((i + step) % n + n) % n]);
    }

    // ---- buying ----

    public void BuyWithCashAction() => Buy(CurrencyType.Cash, BuyWithCashAction);

    public void BuyWithPremiumAction() => Buy(CurrencyType.Premium, BuyWithPremiumAction);

    /// <summary>Whether a purchase waits for its confirmation; no second one starts meanwhile.</summary>
    public bool IsPurchasePending =>
        pendingPurchase is { done: false, popup: { } popup } && popup.IsAlive() && !popup.willClose;

    void Buy(CurrencyType currency, Action again)
    {
        if (playerCar == null || currentUpgrade == null || IsPurchasePending) return;
        if (Refused(playerCar, currentUpgradeType, currentUpgradeStage)) return;
        if (CheckForBuyBlocks(() => again())) return;
        bool free = IsUpgradeFree();
        int price = free ? 0 : currentUpgrade.price.GetCurrency(currency);
        if (!PlayerData.CanSpendCurrency(currency, price))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        var purchase = new Purchase(playerCar, currentUpgradeType, currentUpgradeStage, currentUpgrade, currency, price, free);
        purchase.popup = PopupManager.CreateBuyUpgradePopup(currency, price, () => ConfirmPurchase(purchase));
        if (purchase.popup != null) pendingPurchase = purchase;
    }

    /// <summary>
    /// The confirmed purchase. It runs at most once, checks again that the car can take the stage, and
    /// writes the wallet and the car's levels to the save in one go, so no stop of the game can keep the
    /// one without the other.
    /// </summary>
    public void ConfirmPurchase(Purchase purchase)
    {
        if (purchase.done) return;
        purchase.done = true;
        if (pendingPurchase == purchase) pendingPurchase = null;
        PlayerCar car = purchase.car;
        if (Refused(car, purchase.kind, purchase.stage)) return;
        if (!PlayerData.TrySpendingCurrency(purchase.currency, purchase.price))
        {
            TiShiMgr.ShowText(purchase.currency == CurrencyType.Cash ? TiShiMgr.NotEnoughCashId : TiShiMgr.NotEnoughFundsId);
            return;
        }
        int ratingBefore = car.GetRating();
        bool premium = purchase.currency == CurrencyType.Premium;
        car.SetOwnedUpgradeStage(purchase.kind, purchase.stage, premium);
        SaveManager.Instance.ForceSave();
        if (!premium && purchase.free) tutorial.TutorialEventCompleted(TutorialEvent.UpgradeBought);

        if (premium || purchase.upgrade.deliveryDelay <= 0)
        {
            AnimateRating(car, purchase.kind, purchase.stage, ratingBefore);
            RefreshAnimated();
        }
        else
        {
            var window = DeliveryWindow.instance;
            if (window.IsAlive())
            {
                window!.SetDeliveryConfirmation(purchase.upgrade.deliveryDelay, purchase.upgrade.deliverySkipCost, SkipDelivery);
                var template = MenuSprites.GetUpgradeGameObject(purchase.kind, purchase.stage);
                window.SetGameObject(template != null ? Instantiate(template) : null);
                window.Show();
            }
            CarManager.Instance.RefreshPendingDeliveries();
            SetUpgrade(purchase.kind);
        }

        PlayerData.AddExp(purchase.upgrade.xp);
        MenuControl.instance?.AwardPendingLevels();
        if (premium)
        {
            ProfileData.AddUpgradePremiumSpent(purchase.price);
        }
        else
        {
            AchievementManager.Instance.UpgradeCashSpent(purchase.price);
            ProfileData.AddUpgradeCashSpent(purchase.price);
        }
        MenuAudio.instance?.PlayShopGratification();
    }

    void AnimateRating(PlayerCar car, UpgradeType kind, int stage, int before)
    {
        if (stage < CarUpgradeStatus.MaxLevel) statDisplay?.SetRatingAnimated(before, car.GetRating(), car.GetRating(kind, stage + 1));
        else statDisplay?.SetRatingAnimated(before, car.GetRating());
    }

    /// <summary>A stage the car cannot take is refused with a message saying why.</summary>
    bool Refused(PlayerCar car, UpgradeType kind, int stage)
    {
        UpgradePurchaseCheck check = car.CheckUpgradePurchase(kind, stage);
        if (check == UpgradePurchaseCheck.Allowed) return false;
        TiShiMgr.ShowText(RefusalTextId(check));
        return true;
    }

    public static string RefusalTextId(UpgradePurchaseCheck check) => check switch
    {
        UpgradePurchaseCheck.NotUpgradable => "upgrade_refused_not_upgradable",
        UpgradePurchaseCheck.AlreadyOwned => "upgrade_refused_owned",
        UpgradePurchaseCheck.DeliveryRunning => "upgrade_refused_delivery",
        _ => "upgrade_refused_not_reachable",
    };

    /// <summary>
    /// Warns once per selection before Engine, Turbo or Intake run more than one stage ahead of the tires;
    /// true when it stopped the purchase. The comparison takes the stage already owned, not the one bought.
    /// </summary>
    public bool CheckForBuyBlocks(Action confirmAction)
    {
        if (askedForWheelspin || playerCar == null) return false;
        if (currentUpgradeType is not (UpgradeType.Engine or UpgradeType.Turbo or UpgradeType.Intake)) return false;
        int ahead = playerCar.GetMaxOwnedStage(currentUpgradeType, true) - playerCar.GetMaxOwnedStage(UpgradeType.Tires, true);
        if (ahead <= 1) return false;
        askedForWheelspin = true;
        PopupManager.CreateWheelspinPopup(ResetWheelspinAsking, confirmAction);
        return true;
    }

    public void ResetWheelspinAsking() => askedForWheelspin = false;

    // ---- fitting and deliveries ----

    public void FitAction()
    {
        if (playerCar == null) return;
        int fitted = playerCar.GetUsedUpgradeStage(currentUpgradeType);
        if (fitted == currentUpgradeStage) return;
        // Only a stage that has arrived can be fitted; one still on its way waits for its delivery or a skip.
        if (currentUpgradeStage > playerCar.GetMaxOwnedStage(currentUpgradeType, false)) return;
        int before = playerCar.GetRating();
        playerCar.SetUsedUpgradeStage(currentUpgradeType, currentUpgradeStage);
        statDisplay?.SetRatingAnimated(before, playerCar.GetRating());
        Refresh();
    }

    /// <summary>The countdown's skip button: charges the skip and ends the delivery of the shown stage.</summary>
    public void SkipDeliveryAction()
    {
        if (playerCar == null || currentUpgrade == null) return;
        // Nothing on its way here any more (it arrived a moment ago): nothing to pay for.
        if (!IsShownStageBeingDelivered())
        {
            Refresh();
            return;
        }
        if (PlayerData.TrySpendingCurrency(CurrencyType.Premium, currentUpgrade.deliverySkipCost)) SkipDelivery();
        else TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
    }

    bool IsShownStageBeingDelivered() =>
        playerCar != null && playerCar.IsUpgradeBeingDelivered(currentUpgradeType, currentUpgradeStage) &&
        playerCar.GetMaxOwnedStage(currentUpgradeType, true) == currentUpgradeStage;

    /// <summary>The work of a paid skip, also the delivery window's skip action (which has charged already).</summary>
    public void SkipDelivery()
    {
        if (playerCar == null) return;
        playerCar.SkipUpgradeDelivery(currentUpgradeType);
        FitAction();
        CarManager.Instance.RefreshPendingDeliveries();
        SaveManager.Instance.ForceSave();
        RefreshAnimated();
    }

    // ---- the animation after a purchase or a skip ----

    /// <summary>The old picture flies off while the new one grows in; the kind arrows nudge and the stage selector shines.</summary>
    public void RefreshAnimated()
    {
        if (pic == null)
        {
            SetUpgrade(currentUpgradeType);
            return;
        }
        GameObject? old = LastPicture();
        GameObject? copy = old != null ? Instantiate(old) : null;
        SetUpgrade(currentUpgradeType);

        if (copy != null && pic.Transform.Parent != null)
        {
            copy.Transform.SetParent(pic.Transform.Parent, false);
            copy.Transform.LocalPosition = pic.Transform.LocalPosition;
            copy.Transform.LocalScale = pic.Transform.LocalScale;
            copy.Transform.ScaleTo(copy.Transform.LocalScale * 1.4f, PictureTweenSeconds).SetTarget(copy);
            foreach (var sprite in copy.GetComponentsInChildren<SpriteRenderer>(true))
            {
                sprite.Color = sprite.Color.WithAlpha(1f);
                sprite.Fade(0f, FadeSeconds).SetTarget(copy);
            }
            var gone = copy;
            Tweening.Delay(FadeSeconds, () => { if (gone.IsAlive()) Destroy(gone); }).SetTarget(copy);
        }

        // A growth still under way stops where it is, and the new one starts from 0.3 of that size.
        pic.Transform.KillTweens();
        pic.Transform.LocalScale *= 0.3f;
        pic.Transform.ScaleTo(initialPicScale, PictureTweenSeconds).SetTarget(pic.Transform);
        if (LastPicture() is { } fresh)
        {
            foreach (var sprite in fresh.GetComponentsInChildren<SpriteRenderer>(true))
            {
                sprite.Color = sprite.Color.WithAlpha(0f);
                sprite.Fade(1f, FadeSeconds).SetTarget(fresh);
                var shine = sprite;
                Tweening.Value(-0.5f, 0.5f, FadeSeconds, v => { if (shine.IsAlive()) shine.Material.SetFloat(ShineProperty, v); })
                    .SetDelay(0.8f).SetTarget(fresh);
            }
        }
        Tweening.Value(0f, 1f, PictureTweenSeconds, ArrowsAnimation).SetTarget(this);
        ShineStageButton();
    }

    GameObject? LastPicture()
    {
        if (pic == null) return null;
        GameObject? last = null;
        foreach (var child in pic.Transform.Children)
            if (child.GameObject.GetComponentsInChildren<Renderer>(true).Length > 0) last = child.GameObject;
        return last;
    }

    public void ArrowsAnimation(float progress)
    {
        float a = arrowCurve.Evaluate(progress);
        if (arrowLeft.IsAlive()) arrowLeft!.Transform.LocalPosition = Vector3.Lerp(initialLeftArrowPos, initialLeftArrowPos + new Vector3(ArrowTravel, 0, 0), a);
        if (arrowRight.IsAlive()) arrowRight!.Transform.LocalPosition = Vector3.Lerp(initialRightArrowPos, initialRightArrowPos - new Vector3(ArrowTravel, 0, 0), a);
    }

    public void ShineStageButton()
    {
        if (stageButtonUnderlay == null) return;
        var underlay = stageButtonUnderlay;
        underlay.KillTweens(complete: true);
        Color rest = underlay.Color;
        Tweening.Value(0f, 1f, 0.4f, v =>
        {
            if (!underlay.IsAlive()) return;
            underlay.Material.SetFloat(ShineProperty, v);
            // The renderer has no shine shader; a brightening that fades out shows the sweep.
            underlay.Color = Color.Lerp(Color.White, rest, v);
        }).SetTarget(underlay);
    }

    // ---- tutorial and helpers ----

    /// <summary>During the upgrade side track the engine stage is free while the tutorial explains it.</summary>
    public bool IsUpgradeFree() =>
        currentUpgradeType == UpgradeType.Engine && tutorial.UpgradeStep is UpgradeTutorialStep.Explained or UpgradeTutorialStep.Changed;

    public void RefreshTutorial()
    {
        if (refreshingTutorial) return;
        refreshingTutorial = true;
        try
        {
            switch (tutorial.UpgradeStep)
            {
                case UpgradeTutorialStep.NotStarted or UpgradeTutorialStep.NotStartedCompat or UpgradeTutorialStep.Started:
                    tutorial.TutorialEventCompleted(TutorialEvent.UpgradesEntered);
                    Refresh();
                    break;
                case UpgradeTutorialStep.Explained:
                    upgradeChange?.SetActive(true);
                    break;
                case UpgradeTutorialStep.Changed:
                    upgradeChange?.SetActive(false);
                    if (IsUpgradeFree()) upgradeBuy?.SetActive(true);
                    else upgradeEngine?.SetActive(true);
                    break;
                case UpgradeTutorialStep.Upgraded:
                    upgradeBuy?.SetActive(false);
                    upgradeLeave?.SetActive(true);
                    upgradeChange?.SetActive(false);
                    break;
            }
        }
        finally
        {
            refreshingTutorial = false;
        }
    }

    public static string GetUpgradeName(UpgradeType kind) => StringManager.Get(UpgradeNameId(kind));

    public static string UpgradeNameId(UpgradeType kind) => kind switch
    {
        UpgradeType.Turbo => "upgrade_name_turbo",
        UpgradeType.Intake => "upgrade_name_intake",
        UpgradeType.Nitro => "upgrade_name_nitro",
        UpgradeType.Body => "upgrade_name_body",
        UpgradeType.Tires => "upgrade_name_tires",
        UpgradeType.Gearbox => "upgrade_name_gearbox",
        _ => "upgrade_name_engine",
    };

    public static bool HasCarsForUnlockedTier() =>
        CarManager.Instance.GetPlayerCarCountForTier(RaceManager.Instance.ClampedUnlockedTier) > 0;
}
