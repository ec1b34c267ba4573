/*
 * Builds popups from templates and decides which of them is visible, all through static state. A
 * Create method spawns a blank popup, which PushPopup puts on the stack over the former top, and
 * Stock then fills in its texts and buttons. When the player answers, Popup.Close raises
 * ClosedEvent, and PopupClosed removes the popup and wakes the one beneath. Init must have run
 * before that, since it makes the subscription. Popups destroyed in another way raise no event, so
 * the stack is pruned of dead entries before its top is used.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// Makes the popups and keeps their stack: the top popup is active, every other live one inactive.
/// The stock popups below build a blank popup with their texts and buttons.
/// </summary>
public class PopupManager : Behaviour
{
    public const string NormalPopupPath = "Prefabs/Popups/Popup";
    public const string CharacterPopupPath = "Prefabs/Popups/CharacterPopup";
    public const string CharacterBigPopupPath = "Prefabs/Popups/CharacterBigPopup";
    public const string NoNetPopupPath = "Prefabs/Popups/NoNetPopup";

    public static Vector3 popupPosition = new(0, 0, -200);
    /// <summary>
    /// The last pushed popup is on top. An entry can outlive its object, so a peeked popup is used
    /// only after PruneStack or an IsDestroyed check.
    /// </summary>
    public static readonly PseudoStack<Popup> stack = new();
    public static bool initialized;
    static EventExtensions.EventDelegate<Popup>? closedHandler;

    /// <summary>
    /// Goes together with Popup's own reset, which empties ClosedEvent: if initialized stayed true,
    /// Init would return early and PopupClosed would no longer hear of closed popups.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        popupPosition = new Vector3(0, 0, -200);
        stack.Clear();
        initialized = false;
        closedHandler = null;
    }

    public static void Init()
    {
        // A second subscription would run PopupClosed twice for one close.
        if (initialized)
            return;
        initialized = true;
        closedHandler = PopupClosed;
        Popup.ClosedEvent += closedHandler;
    }

    public static Popup? GetCleanPopup() => Spawn<Popup>(NormalPopupPath);

    public static CharacterPopup? GetCleanCharPopup() => Spawn<CharacterPopup>(CharacterPopupPath);

    public static CharacterPopup? GetCleanBigCharPopup() => Spawn<CharacterPopup>(CharacterBigPopupPath);

    static T? Spawn<T>(string path) where T : Popup
    {
        var popup = CreationHelper.Spawn<T>(path, popupPosition);
        // The popup joins the stack before its texts are set. A failed spawn leaves the stack and
        // the visible popup as they were, and the caller gets null.
        if (popup != null)
            PushPopup(popup);
        return popup;
    }

    /// <summary>
    /// Types without a template of their own here fall back to the normal popup.
    /// </summary>
    public static string GetPopupPath(PopupType type) => type switch
    {
        PopupType.Character => CharacterPopupPath,
        PopupType.CharacterBig => CharacterBigPopupPath,
        _ => NormalPopupPath,
    };

    /// <summary>
    /// Tests the component and its GameObject, as either may be gone while the stack still holds
    /// the reference; null counts as destroyed.
    /// </summary>
    static bool IsDestroyed(Popup? popup) => !popup.IsAlive() || !popup.GameObject.IsAlive();

    /// <summary>
    /// Removes dead entries from the top only; one beneath a live popup stays until it surfaces or
    /// the whole stack is swept.
    /// </summary>
    public static void PruneStack()
    {
        while (stack.Count > 0 && IsDestroyed(stack.Peek()))
            stack.Pop();
    }

    public static void PushPopup(Popup popup)
    {
        PruneStack();
        // Disabling the former top before enabling the new popup also hands over the back key,
        // through OnDisable and OnEnable.
        if (stack.Count > 0)
            stack.Peek()!.SetActive(false);
        popup.SetActive(true);
        stack.Push(popup);
    }

    public static void PopupClosed(Popup popup)
    {
        PruneStack();
        // The closing popup need not be on top. With A on the stack, a button of A may open C and
        // then close A: the stack is A, C, and A is taken from beneath C. The count is tested
        // because pruning may have emptied the stack.
        if (stack.Count > 0)
            stack.PopFirst(popup);
        // Taking the popup out may have exposed a destroyed entry, which must go before the new
        // top is activated. In the plain case of A beneath B, closing B makes A visible again.
        PruneStack();
        if (stack.Count > 0)
            stack.Peek()!.SetActive(true);
    }

    public static void BringToTop(Popup popup)
    {
        if (stack.Count > 0)
        {
            var top = stack.Peek();
            // A live popup that is already on top needs no change; without this return it would be
            // disabled and enabled again, and so registered anew for the back key.
            if (!IsDestroyed(top) && top == popup)
                return;
            if (!IsDestroyed(top))
                top!.SetActive(false);
        }
        if (!stack.Contains(popup))
        {
            stack.Push(popup);
            return;
        }
        // Taken out before it is pushed, so that the popup does not stand on the stack twice and
        // come back after its close.
        stack.PopFirst(popup);
        stack.Push(popup);
        popup.SetActive(true);
    }

    /// <summary>Whether a popup is open. Popups destroyed with their scene are pruned first, so they
    /// do not count.</summary>
    public static bool HasActivePopups()
    {
        // Sweeps the whole stack, unlike PruneStack, because a dead entry beneath a live one would
        // also distort the count.
        stack.RemoveAll(IsDestroyed);
        return stack.Count > 0;
    }

    /// <summary>Destroys every popup without close events or close actions.</summary>
    public static void ClearAll()
    {
        // Destroys the objects directly, not through Close: its event would make PopupClosed
        // change the stack during this loop and wake popups that are about to go.
        foreach (var popup in stack)
            if (!IsDestroyed(popup))
                Destroy(popup.GameObject);
        stack.Clear();
    }

    public static string GetCurrencyTag(CurrencyType currency) => MenuSprites.GetCurrencyTextTag(currency, 0);

    /// <summary>
    /// The format n0 writes no decimals; the grouping of digits comes from
    /// FormatHelper.numberFormatter.
    /// </summary>
    public static string GetFormattedNumber(int number) => number.ToString("n0", FormatHelper.numberFormatter);

    public static void GoToShop() => MenuControl.instance?.ShowShop();

    public static void GoToShop(CurrencyType currency) => MenuControl.instance?.ShowShop(currency);

    /// <summary>
    /// Stock buttons close their popup on press, after the action has run; a null action makes a
    /// button that only closes.
    /// </summary>
    static PopupButtonParams Button(PopupButton.Variant variant, Action? action, string labelId) =>
        new(variant, action, true, labelId);

    static PopupButtonParams NoThanks() => Button(PopupButton.Variant.Grey, null, "popup_no_thanks");

    /// <summary>
    /// Shared last step of the stock popups. The popup argument has already been spawned and pushed
    /// when this runs; a null one passes through, so the Create methods return null when the spawn
    /// fails.
    /// </summary>
    static Popup? Stock(Popup? popup, Action? closeAction, string? labelId, string bodyId, string[]? bodyParams,
        params PopupButtonParams[] buttons)
    {
        if (popup == null)
            return null;
        // Even with a null closeAction this overload lets the back key close the popup; the one
        // without parameters would leave only the buttons.
        popup.Init(closeAction);
        // A null label id hides the title, for messages that have only a body.
        if (labelId == null)
            popup.HideLabel();
        else
            popup.SetLabel(labelId, null);
        popup.SetBody(bodyId, bodyParams);
        popup.SetButtons(buttons);
        return popup;
    }

    /// <summary>
    /// The two actions are separate ways out: the button runs only confirmAction, the back key only
    /// closeAction.
    /// </summary>
    public static Popup? CreateInfoPopup(Action? confirmAction, Action? closeAction, string label, string body) =>
        Stock(GetCleanPopup(), closeAction, label, body, null, Button(PopupButton.Variant.Grey, confirmAction, "popup_ok"));

    public static Popup? CreateInsufficientFundsPopup(CurrencyType currencyType) => CreateInsufficientFundsPopup(currencyType, null);

    public static Popup? CreateInsufficientFundsPopup(CurrencyType currencyType, Action? onGoShop)
    {
        // Currencies other than Premium and Versus get the cash texts.
        var (label, body) = currencyType switch
        {
            CurrencyType.Premium => ("popup_not_enough_gold_label", "popup_not_enough_gold_body"),
            CurrencyType.Versus => ("popup_not_enough_vs_label", "popup_not_enough_vs_body"),
            _ => ("popup_not_enough_cash_label", "popup_not_enough_cash_body"),
        };
        // The shop opens first and onGoShop follows, both before the popup closes. No thanks and
        // the back key run neither.
        return Stock(GetCleanPopup(), null, label, body, null, NoThanks(),
            Button(PopupButton.Variant.Orange, () => { GoToShop(currencyType); onGoShop?.Invoke(); }, "popup_go_shop"));
    }

    /// <summary>
    /// The caller chooses the body, while the title and the shop section stay those of the premium
    /// currency.
    /// </summary>
    public static Popup? CreateInsufficientGoldPopup(string bodyId, Action? onGoShop) =>
        Stock(GetCleanPopup(), null, "popup_not_enough_gold_label", bodyId, null, NoThanks(),
            Button(PopupButton.Variant.Orange, () => { GoToShop(CurrencyType.Premium); onGoShop?.Invoke(); }, "popup_go_shop"));

    /// <summary>Asks before a pack of boosted races is bought; a free pack says it is free. The texts name the count as
    /// "Boosted races: 3", which reads right for any number in every language.</summary>
    public static Popup? CreateBuyMechanicPopup(int premiumPrice, int races, Action? onBuyAction)
    {
        // The count is written as plain digits, without the grouping used for the price. The paid
        // text takes the price and then the count; the free one, for a price of zero or less,
        // takes the count alone.
        string count = races.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return premiumPrice > 0
            ? Stock(GetCleanPopup(), null, "popup_pay_mech_label", "popup_pay_mech", new[] { GetFormattedNumber(premiumPrice), count },
                NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"))
            : Stock(GetCleanPopup(), null, "popup_pay_mech_label", "popup_get_mech", new[] { count },
                NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"));
    }

    /// <summary>
    /// An amount of zero or less selects a text without price parameters; the buy button still runs
    /// onBuyAction, so the caller's action has to cope with a free upgrade.
    /// </summary>
    public static Popup? CreateBuyUpgradePopup(CurrencyType currency, int amount, Action? onBuyAction) =>
        amount > 0
            ? Stock(GetCleanPopup(), null, "popup_pay_upgrade_label", "popup_pay_upgrade",
                new[] { GetCurrencyTag(currency), GetFormattedNumber(amount) },
                NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"))
            : Stock(GetCleanPopup(), null, "popup_pay_upgrade_label", "popup_get_upgrade", null,
                NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"));

    /// <summary>Asks before a full tank is bought for premium currency.</summary>
    public static Popup? CreateBuyRefillPopup(int premiumPrice, Action? onBuyAction) =>
        Stock(GetCleanPopup(), null, "mech_refill", "popup_pay_refill",
            new[] { GetCurrencyTag(CurrencyType.Premium), GetFormattedNumber(premiumPrice) },
            NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"));

    public static Popup? CreateBuyCarPopup(CurrencyType currency, int amount, Action? onBuyAction) =>
        Stock(GetCleanPopup(), null, "popup_pay_car_label", "popup_pay_car",
            new[] { GetCurrencyTag(currency), GetFormattedNumber(amount) },
            NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"));

    public static Popup? CreateBuyDecalPopup(Price price, Action? onBuyAction)
    {
        // Tag and amount are both read for this one currency, so that the text names a matching
        // pair.
        var currency = price.GetDistinctCurrencyType();
        return Stock(GetCleanPopup(), null, "popup_are_you_sure", "popup_pay_decal",
            new[] { GetCurrencyTag(currency), GetFormattedNumber(price.GetCurrency(currency)) },
            NoThanks(), Button(PopupButton.Variant.Orange, onBuyAction, "popup_buy"));
    }

    /// <summary>The player has no car yet: said so, with a way to the dealer when <paramref name="dealerAction"/> is given.</summary>
    public static Popup? CreateNoCarPopup(Action? dealerAction) =>
        dealerAction == null
            ? Stock(GetCleanPopup(), null, "menu_no_car", "popup_no_car_body", null, Ok())
            : Stock(GetCleanPopup(), null, "menu_no_car", "popup_no_car_body", null, NoThanks(),
                Button(PopupButton.Variant.Orange, dealerAction, "menu_dealer"));

    public static Popup? CreateNoFuelPopup(Action? buyAction) =>
        Stock(GetCleanPopup(), null, "popup_no_fuel_label", "popup_no_fuel", null,
            NoThanks(), Button(PopupButton.Variant.Orange, buyAction, "popup_get_fuel"));

    public static Popup? CreateSkipDeliveryPopup(Action? skipAction) =>
        Stock(GetCleanPopup(), null, "popup_skip_delivery_label", "popup_skip_delivery", null,
            NoThanks(), Button(PopupButton.Variant.Orange, skipAction, "popup_button_delivery"));

    public static Popup? CreateRaceImpossiblePopup(Action? upgradeAction, Action? raceAnywayAction)
    {
        var popup = GetCleanBigCharPopup();
        // The picture is set before Stock fills the popup; the null check is needed here because
        // Stock handles a failed spawn only afterwards.
        popup?.SetPic("mechanic");
        // The row reads no thanks, race anyway, upgrade, so the button order is the reverse of the
        // parameter order.
        return Stock(popup, null, "popup_race_impossible_label", "popup_race_impossible_body", null,
            NoThanks(),
            Button(PopupButton.Variant.Orange, raceAnywayAction, "popup_race_impossible_race_anyway"),
            Button(PopupButton.Variant.Orange, upgradeAction, "popup_race_impossible_upg"));
    }

    public static Popup? CreateLowFuelDailyPopup(Action? cancelAction, Action? confirmAction)
    {
        var popup = GetCleanCharPopup();
        popup?.SetPic("mechanic");
        // cancelAction is given twice to cover both the back key and the grey button. It still
        // runs once, since a button press does not run onCloseAction and willClose blocks a second
        // answer.
        return Stock(popup, cancelAction, "popup_race_impossible_label", "popup_last_fuel_daily_prompt", null,
            Button(PopupButton.Variant.Grey, cancelAction, "popup_no_thanks"),
            Button(PopupButton.Variant.Orange, confirmAction, "popup_sure"));
    }

    /// <summary>Before more power than the tires can take: "popup_no" runs <paramref name="noAction"/>, "popup_buy" <paramref name="buyAction"/>.</summary>
    public static Popup? CreateWheelspinPopup(Action? noAction, Action? buyAction)
    {
        var popup = GetCleanCharPopup();
        popup?.SetPic(GameConstants.CharAgent);
        return Stock(popup, noAction, "popup_are_you_sure", "popup_warning_wheelspin", null,
            Button(PopupButton.Variant.Grey, noAction, "popup_no"),
            Button(PopupButton.Variant.Orange, buyAction, "popup_buy"));
    }

    /// <summary>Before leaving a one-time offer: "popup_yes" leaves by <paramref name="confirmExit"/>, "popup_no" stays.</summary>
    public static Popup? CreateLeaveOneTimeOfferPopup(Action? confirmExit)
    {
        var popup = GetCleanCharPopup();
        popup?.SetPic(GameConstants.CharSeller);
        // The close action is null, so the back key counts as staying, like the "popup_no" button.
        return Stock(popup, null, "popup_boss_hello_label", "popup_one_time", null,
            Button(PopupButton.Variant.Grey, confirmExit, "popup_yes"),
            Button(PopupButton.Variant.Orange, null, "popup_no"));
    }

    /// <summary>The one free refill: the agent's gift, given whichever way the popup is closed.</summary>
    public static Popup? CreateFreeRefillPopup(Action refill) =>
        CharPopup(GameConstants.CharAgent, refill, FreeRefillBodyId, Button(PopupButton.Variant.Orange, refill, "popup_ok"));

    public const string FreeRefillBodyId = "popup_free_refill";

    /// <summary>The seller points at the starter pack (a new one, or the last chance for the current one); either way of closing opens it.</summary>
    public static Popup? CreateStarterPackSellerPopup(string bodyId, Action showPack) =>
        CharPopup(GameConstants.CharSeller, showPack, bodyId, Button(PopupButton.Variant.Orange, showPack, "popup_ok"));

    /// <summary>Closing a starter pack whose time is over: "yes" lets it go for good, "no" keeps it open.</summary>
    public static Popup? CreateStarterPackExitPopup(Action confirmExit) =>
        CharPopup(GameConstants.CharSeller, null, StarterPackWindow.ExitPromptId,
            Button(PopupButton.Variant.Orange, confirmExit, "popup_yes"),
            Button(PopupButton.Variant.Orange, null, "popup_no"));

    // A character's greeting over the message.
    static Popup? CharPopup(string picture, Action? closeAction, string bodyId, params PopupButtonParams[] buttons)
    {
        // Returns through Stock, which gives each such popup the same title and differs only in
        // picture, body, buttons and close action.
        var popup = GetCleanCharPopup();
        popup?.SetPic(picture);
        return Stock(popup, closeAction, "popup_boss_hello_label", bodyId, null, buttons);
    }

    /// <summary>
    /// Uses its own template, and onExit runs whether the player presses the button or the back
    /// key.
    /// </summary>
    public static Popup? CreateNoNetPopup(Action? onExit) =>
        Stock(Spawn<Popup>(NoNetPopupPath), onExit, "network_conn_error_vs", "please_try_again_later_vs", null,
            Button(PopupButton.Variant.Green, onExit, "popup_ok"));

    public static Popup? CreateIAPTankSuccessPopup() =>
        Stock(GetCleanPopup(), null, "popup_iap_label", "popup_iap_extend", null, Ok());

    public static Popup? CreateIAPSuccessPopup(CurrencyType currencyType, int amount) =>
        Stock(GetCleanPopup(), null, "popup_iap_label", "popup_iap",
            new[] { GetCurrencyTag(currencyType), GetFormattedNumber(amount) }, Ok());

    public static Popup? CreateIAPSuccessPopup(Reward reward)
    {
        var (bodyId, parameters) = IapRewardBody(reward);
        return Stock(GetCleanPopup(), null, "popup_iap_label", bodyId, parameters, Ok());
    }

    /// <summary>The body of a purchase that granted a reward: one pair per currency, three folded into two.</summary>
    public static (string bodyId, string[] parameters) IapRewardBody(Reward reward)
    {
        // The local functions index this list, so it must hold at least as many types as
        // GetCurrencyTypeCount reports in the cases below.
        var types = reward.GetCurrencyTypes();
        string Tag(int i) => GetCurrencyTag(types[i]);
        string Amount(int i) => GetFormattedNumber(reward.GetCurrency(types[i]));
        switch (reward.GetCurrencyTypeCount())
        {
            case 3:
                // The text popup_iap_both takes four parameters, so three pairs are folded into
                // them: the first two become "tag amount," and "tag amount" in the places of the
                // first pair, and the third pair fills the last two.
                return ("popup_iap_both", new[] { Tag(0) + " " + Amount(0) + ",", Tag(1) + " " + Amount(1), Tag(2), Amount(2) });
            case 2:
                return ("popup_iap_both", new[] { Tag(0), Amount(0), Tag(1), Amount(1) });
            // Any other count, not just one, ends here and names a single currency.
            default:
                var distinct = reward.GetDistinctCurrencyType();
                return ("popup_iap", new[] { GetCurrencyTag(distinct), GetFormattedNumber(reward.GetCurrency(distinct)) });
        }
    }

    /// <summary>How many of the game's achievements the player has unlocked.</summary>
    public static Popup? CreateAchievementsPopup(int unlocked, int total) =>
        Stock(GetCleanPopup(), null, "menu_achievements", "popup_achievements",
            new[] { GetFormattedNumber(unlocked), GetFormattedNumber(total) }, Ok());

    /// <summary>A paid button pressed while the publisher cannot take a payment.</summary>
    public static Popup? CreateNoPaymentPopup() => Stock(GetCleanPopup(), null, null, NexoCallSDK.NoPaymentId, null, Ok());

    public static Popup? CreateNoVideoPopup() => Stock(GetCleanPopup(), null, null, "no_video", null, Ok());

    public static Popup? CreateFull() => Stock(GetCleanPopup(), null, null, "mech_full_refill", null, Ok());

    /// <summary>
    /// Its id is popup_ok, not PopupButton.OkayId, so pressing it does not write the preference
    /// that PopupButton stores.
    /// </summary>
    static PopupButtonParams Ok() => Button(PopupButton.Variant.Green, null, "popup_ok");
}
