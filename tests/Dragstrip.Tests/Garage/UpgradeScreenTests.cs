/*
 * Checks the upgrade pane from the touch on its button down to the wallet, the car and the data
 * folder. A test opens the pane with OpenUpgrades, acts through the rig's taps or by calling the
 * pane's own actions, then compares the widgets with values read from the car and PlayerData.
 * xUnit builds a new instance of the class, and so a new rig and save folder, for each test case.
 * The static properties look up the running game on every read, while a pane kept in a local
 * belongs to one run, so tests call OpenUpgrades again after Restart or Kill before touching the
 * pane. Some tests change catalogue entries or owned stages directly and then call SetUpgrade or
 * Refresh so that the open pane takes the change in.
 */
using System.Numerics;
using static Dragstrip.Tests.MenuRig;

namespace Dragstrip.Tests;

/// <summary>
/// The upgrade screen in the booted menu of a save that owns the cheapest tier-1 car (engine stage 1
/// for 150 cash at once, stage 2 for 250 cash after a 120 s delivery that 1 premium skips), driven
/// by touches on a 1280×720 screen, across restarts of the game on one data folder.
/// </summary>
public sealed class UpgradeScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test without a car disposes of this rig and puts one with another
    /// save in its place.
    /// </summary>
    MenuRig rig = new("first-car");

    /// <summary>
    /// Disposes of the rig the field holds at the end, so a test that swaps rigs has to dispose of
    /// the earlier one itself.
    /// </summary>
    public void Dispose() => rig.Dispose();

    static MenuControl Menu => MenuRig.Menu;
    /// <summary>
    /// Available before the screen is opened: the tutorial test sets a field on it while the menu
    /// still shows the main screen.
    /// </summary>
    static UpgradePane Pane => (UpgradePane)Menu.upgradePane!;
    /// <summary>
    /// Read anew on each use, so after a restart it gives the car of the newly loaded save and not
    /// an object of the previous run.
    /// </summary>
    static PlayerCar Car => CarManager.Instance.CurrentPlayerCar!;
    /// <summary>
    /// Expected prices, delays and experience come from this entry, so a change of balance in the
    /// catalogue does not break the sums. One test writes a price into the returned object and
    /// relies on the pane reading that same object.
    /// </summary>
    static Upgrade Engine(int stage) => Car.Data.GetUpgrade(UpgradeType.Engine, stage);

    /// <summary>
    /// Needs the main screen in front, since it finds the button by its name. The half second, ten
    /// frames of 0.05 s, lets the change of screens finish; the check on input then makes sure that
    /// the caller's first tap is not swallowed by the transition.
    /// </summary>
    UpgradePane OpenUpgrades()
    {
        rig.TapButton("UpgradesButton");
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Upgrades, Menu.GetCurrentPaneType());
        Assert.True(MenuControl.InputEnabled);
        return Pane;
    }

    /// <summary>
    /// A popup that has been answered can stay on the stack while it closes, so those marked
    /// willClose are left out. The stack is not pruned first as TopPopup does, hence the check for
    /// dead entries.
    /// </summary>
    static int OpenPopups => PopupManager.stack.Count(p => p.IsAlive() && !p.willClose);

    /// <summary>Taps the cash price and confirms it.</summary>
    void BuyForCash(UpgradePane pane)
    {
        // Suits a stage whose price leads straight to the payment popup. With the engine two
        // stages ahead of the tires the wheelspin warning comes first, and the label check below
        // fails.
        rig.Tap(pane.priceButtonGroup!.cashButton!);
        Assert.Equal("popup_pay_upgrade_label", TopPopup!.labelDisplay!.id);
        rig.Answer("popup_buy");
    }

    /// <summary>
    /// The widget's text at this moment. After a purchase the test below runs 1.5 s before it
    /// compares this with the car's rating.
    /// </summary>
    static string RatingShown(UpgradePane pane) => pane.statDisplay!.ratingDisplay!.display!.Text;

    /// <summary>
    /// Reads the screen as it stands for a car with nothing bought: engine, stage 1. The expected
    /// texts are formatted from the car and the catalogue in the same way as the labels, so a
    /// change of number format has to be made on both sides.
    /// </summary>
    [Fact]
    public void The_Upgrades_button_shows_the_engines_next_stage_with_its_price_and_what_it_would_add()
    {
        UpgradePane pane = OpenUpgrades();
        // The pane must work on the very object the manager holds; with a copy, purchases would
        // not reach the car that is saved and raced.
        Assert.Same(Car, pane.playerCar);
        Assert.Equal((UpgradeType.Engine, 1), (pane.currentUpgradeType, pane.currentUpgradeStage));
        var cash = pane.priceButtonGroup!.cashButton!;
        Assert.True(cash.GameObject.ActiveInHierarchy);
        Assert.Equal(Engine(1).price.Cash.ToString("n0", FormatHelper.numberFormatter), cash.display!.Text);
        Assert.False(pane.fitButton!.GameObject.ActiveSelf);
        Assert.False(pane.deliveryButtonGroup!.GameObject.ActiveSelf);
        var power = (ChangeableStatDisplay)pane.statDisplay!.power!;
        Assert.Equal(Car.GetCurrentStats().power.ToString("n0", FormatHelper.numberFormatter), power.valueDisplay!.Text);
        Assert.Equal(Engine(1).statChange.power.ToString(System.Globalization.CultureInfo.InvariantCulture), power.changeDisplay!.Text);
        Assert.Equal(Car.GetRating().ToString(System.Globalization.CultureInfo.InvariantCulture), RatingShown(pane));
        // The second rating is the car's as it would be with engine stage 1 fitted, worked out
        // without fitting it.
        Assert.Equal(Car.GetRating(UpgradeType.Engine, 1).ToString(System.Globalization.CultureInfo.InvariantCulture), pane.statDisplay.ratingDisplay!.toDisplay!.Text);
        Assert.True(pane.statDisplay.ratingDisplay.upgradeGroup!.ActiveSelf);
        Assert.Equal(StringManager.Get("upgrade_engine_1"), pane.upgradeDescDisplay!.display!.tmPro!.Text);
        Assert.Equal("Stage 1", pane.stageDisplay!.tmpLabel!.display!.tmPro!.Text);
        // Stage 1 is the next to buy, so the selector goes back to stock but not on to stage 2.
        Assert.Equal((true, false), (pane.stageDisplay.prevEnabled, pane.stageDisplay.nextEnabled));
        // The shown kind's button is the one switched off.
        var buttons = pane.buttonGroup!.buttons;
        Assert.All(buttons, b => Assert.Equal(b.upgradeType != UpgradeType.Engine, b.buttonEnabled));
        Assert.True(buttons.Single(b => b.upgradeType == UpgradeType.Engine).selectedMark!.ActiveSelf);

        // Back to stock: the fitted stage, nothing to buy or fit.
        rig.Tap(pane.stageDisplay.previousArrow!);
        Assert.Equal(0, pane.currentUpgradeStage);
        Assert.Equal("Stock", pane.stageDisplay.tmpLabel.display.tmPro.Text);
        // A fitted stage keeps the fit button in view but switched off, and hides the prices:
        // visible, not enabled, no price group.
        Assert.Equal((true, false, false), (pane.fitButton.GameObject.ActiveSelf, pane.fitButton.buttonEnabled, pane.priceButtonGroup.GameObject.ActiveSelf));

        // Back goes to the main screen.
        rig.Host.PressKey(Key.Escape);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Main, Menu.GetCurrentPaneType());
    }

    /// <summary>
    /// Follows both ways a cash purchase can end. With the prices in the class summary, cash falls
    /// by 150 and then by 400 in all, and the skip takes 1 premium.
    /// </summary>
    [Fact]
    public void A_cash_purchase_fits_at_once_or_opens_the_delivery_window_whose_skip_fits_it_for_premium()
    {
        UpgradePane pane = OpenUpgrades();
        // The balances are taken before the first purchase, and all later sums are differences
        // from them, so the test does not depend on the amounts in the save.
        int cash = PlayerData.Cash, premium = PlayerData.PremiumCurrency, xp = PlayerData.Xp, rating = Car.GetRating();

        BuyForCash(pane);
        Assert.Equal((cash - Engine(1).price.Cash, xp + Engine(1).xp), (PlayerData.Cash, PlayerData.Xp));
        // The pair is the fitted stage and the highest owned one. Passing true also counts a stage
        // still on its way: after the second purchase the pair reads 1 and 2.
        Assert.Equal((1, 1), (Car.GetUsedUpgradeStage(UpgradeType.Engine), Car.GetMaxOwnedStage(UpgradeType.Engine, true)));
        Assert.True(Car.GetRating() > rating);
        Assert.False(Menu.deliveryWindow!.IsActive());
        // With stage 1 fitted at once, the pane moves on by itself to the next stage for sale,
        // which is what lets BuyForCash be called again without a selection.
        Assert.Equal(2, pane.currentUpgradeStage);
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(Car.GetRating().ToString(System.Globalization.CultureInfo.InvariantCulture), RatingShown(pane));

        // Stage 2 comes after a delivery: the window says how long and the screen counts it down.
        int ratingAfterOne = Car.GetRating();
        BuyForCash(pane);
        Assert.Equal(cash - Engine(1).price.Cash - Engine(2).price.Cash, PlayerData.Cash);
        Assert.Equal((1, 2), (Car.GetUsedUpgradeStage(UpgradeType.Engine), Car.GetMaxOwnedStage(UpgradeType.Engine, true)));
        DeliveryWindow window = Menu.deliveryWindow;
        Assert.True(window.IsActive());
        Assert.Contains("2:00", window.descriptionDisplay!.display!.tmPro!.Text);
        Assert.Equal(Engine(2).deliverySkipCost.ToString(System.Globalization.CultureInfo.InvariantCulture), window.skipPriceDisplay!.Text);
        // While stage 2 is on its way the pane stays on it and the selector does not lead on to
        // stage 3.
        Assert.Equal((2, false), (pane.currentUpgradeStage, pane.stageDisplay!.nextEnabled));
        Assert.True(pane.deliveryButtonGroup!.GameObject.ActiveSelf);
        Assert.Equal("2:00", pane.deliveryButtonGroup.timeDisplay!.Text);
        // With these 2.2 s and the few frames since the purchase, a little under 118 of the 120
        // seconds are left, which reads as 1:58.
        rig.Host.RunSeconds(2.2f);
        Assert.Equal("1:58", pane.deliveryButtonGroup.timeDisplay.Text);
        // Paid for but not arrived: the rating must not rise until the stage is fitted.
        Assert.Equal(ratingAfterOne, Car.GetRating());

        // The button is looked up by the names of objects in the window, so renaming either one
        // makes Find return null and the test fail here.
        rig.Tap(window.Transform.Find("Confirmation")!.Find("SkipButton")!);
        Assert.False(window.IsActive());
        Assert.Equal(premium - Engine(2).deliverySkipCost, PlayerData.PremiumCurrency);
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.False(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        Assert.True(Car.GetRating() > ratingAfterOne);
        // A skipped delivery moves the pane on to stage 3. One that arrives by itself while the
        // pane is open leaves it on the fitted stage, as a later test checks.
        Assert.Equal(3, pane.currentUpgradeStage);
        Assert.False(pane.deliveryButtonGroup.GameObject.ActiveSelf);
        // The manager's own list has to be emptied as well; the car's state alone would not show a
        // delivery left waiting to land a second time.
        Assert.Empty(CarManager.Instance.pendingDeliveries);
    }

    /// <summary>
    /// Runs the same purchase through both price buttons, because experience has to be granted
    /// whichever currency pays.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Cash)]
    [InlineData(CurrencyType.Premium)]
    public void A_stage_whose_experience_reaches_a_level_shows_the_level_popup_at_once(CurrencyType currency)
    {
        UpgradePane pane = OpenUpgrades();
        // Gives the stage a price in one currency: the first argument is cash, the second premium.
        // The pane is already open with the old price, so it needs the Refresh that follows.
        Engine(1).price = currency == CurrencyType.Cash ? new Price(100, 0, 0) : new Price(0, 3, 0);
        pane.Refresh();
        int level = PlayerData.Level;
        // Places the player exactly one purchase below the next level. If the level came at 100
        // and the stage gave 10, this sets 90, and the purchase lands on 100 itself, which must
        // already count as reached.
        PlayerData.Xp = PlayerData.NextLevelXP() - Engine(1).xp;
        rig.Tap(currency == CurrencyType.Cash ? pane.priceButtonGroup!.cashButton! : pane.priceButtonGroup!.premiumButton!);
        rig.Answer("popup_buy");
        Assert.Equal(1, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        // Checked with no extra running time after the answer, so a popup that waited for another
        // screen would fail.
        Assert.True(Menu.levelPopup!.IsShowing);
        Assert.Equal(level + 1, PlayerData.Level);
    }

    /// <summary>
    /// Guards against a jump in size when the picture changes twice in quick succession. The second
    /// run starts from the current size, yet both must end at the stored initial scale; taking the
    /// current size as the target would leave the picture smaller after each interruption.
    /// </summary>
    [Fact]
    public void A_second_animation_within_the_first_shrinks_the_picture_from_the_size_it_has_reached()
    {
        UpgradePane pane = OpenUpgrades();
        Transform pic = pane.pic!.Transform;
        pane.RefreshAnimated();
        Assert.Equal(pane.initialPicScale * 0.3f, pic.LocalScale);
        rig.Host.RunSeconds(0.4f);
        Vector3 reached = pic.LocalScale;
        // Makes sure the first animation is still under way; at either end of it the next check
        // would prove nothing.
        Assert.True(reached.X > pane.initialPicScale.X * 0.3f && reached.X < pane.initialPicScale.X);
        pane.RefreshAnimated();
        // If the picture had grown back to 0.8 of its full size, the second animation would start
        // from 0.24 of it, not from 0.3.
        Assert.Equal(reached * 0.3f, pic.LocalScale);
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(pane.initialPicScale, pic.LocalScale);
    }

    /// <summary>
    /// Uses the skip button beside the countdown on the pane, not the one in the delivery window,
    /// which is first closed with its wait button.
    /// </summary>
    [Fact]
    public void The_countdowns_skip_charges_once_and_a_skip_with_too_little_premium_changes_nothing()
    {
        UpgradePane pane = OpenUpgrades();
        BuyForCash(pane);
        BuyForCash(pane);
        rig.Tap(Menu.deliveryWindow!.Transform.Find("Confirmation")!.Find("WaitButton")!);
        Assert.False(Menu.deliveryWindow.IsActive());
        // An upgrade on its way asks about reminders once per run; a "yes" is kept for good.
        Assert.Equal(NotificationsPromptWindow.BodyId(Notifications.Place.Upgrade), TopPopup!.bodyDisplay!.id);
        // The question lies over the screen, so it has to be answered before the skip button can
        // take a tap.
        rig.Answer(NotificationsPromptWindow.AllowId);
        Assert.True(Notifications.Allowed && Notifications.AskedAboutNotifsUpgrade);
        int premium = PlayerData.PremiumCurrency;
        var skip = pane.deliveryButtonGroup!.button!;

        // The premium is set to zero and later restored, so one delivery serves both for the
        // refused skip and for the paid one.
        PlayerData.PremiumCurrency = 0;
        rig.Tap(skip);
        Assert.Equal(StringManager.Get(TiShiMgr.NotEnoughFundsId), Toast);
        Assert.True(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));

        PlayerData.PremiumCurrency = premium;
        // Two calls and a touch on the same spot must cost one skip between them. The calls go
        // past the touch handling, so the pane or the car has to notice that the delivery is
        // already over.
        pane.SkipDeliveryAction();
        pane.SkipDeliveryAction();
        rig.Tap(skip);
        Assert.Equal(premium - Engine(2).deliverySkipCost, PlayerData.PremiumCurrency);
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Engine));
    }

    [Fact]
    public void A_double_tap_or_a_tap_during_the_confirmation_opens_one_popup_and_a_purchase_charges_once()
    {
        UpgradePane pane = OpenUpgrades();
        int cash = PlayerData.Cash;
        var price = pane.priceButtonGroup!.cashButton!;
        var p = MenuRig.ScreenOf(price.Transform.Position);
        // The two touches are scripted together, two frames apart. Tap would run four frames
        // before returning, which is too slow for a double tap that lands while the popup is
        // opening.
        rig.Host.ScriptTouch(rig.Host.NextFrame, p.X, p.Y);
        rig.Host.ScriptTouch(rig.Host.NextFrame + 2, p.X, p.Y);
        rig.Host.RunFrames(8);
        Assert.Equal(1, OpenPopups);
        // The popup's dimming takes a tap on the price behind it; the action called again waits too.
        rig.Tap(price);
        // Calling the actions directly goes round the popup's dimming, so the pane itself has to
        // refuse a second confirmation while one is open.
        pane.BuyWithCashAction();
        pane.BuyWithPremiumAction();
        rig.Host.RunFrames(2);
        Assert.Equal(1, OpenPopups);

        // Buy pressed twice (and its action run twice) pays and grants once.
        Popup popup = TopPopup!;
        // Found before the first press and kept, so the same button can be pressed again while its
        // popup is closing.
        var buy = UiRig.ButtonLabelled(popup, "popup_buy");
        popup.ButtonAction(buy.buttonIndex);
        popup.ButtonAction(buy.buttonIndex);
        rig.Tap(buy);
        // The purchase may have been cleared or may still be held, but if held it has to be marked
        // as done, or a further press could pay again.
        Assert.True(pane.pendingPurchase == null || pane.pendingPurchase.done);
        rig.Host.RunFrames(3);
        Assert.Equal(cash - Engine(1).price.Cash, PlayerData.Cash);
        Assert.Equal(1, Car.GetMaxOwnedStage(UpgradeType.Engine, true));
        Assert.Equal(0, OpenPopups);

        // Declining buys nothing, and the next tap asks again.
        rig.Tap(pane.priceButtonGroup.cashButton!);
        rig.Answer("popup_no_thanks");
        Assert.Equal((cash - Engine(1).price.Cash, 1), (PlayerData.Cash, Car.GetMaxOwnedStage(UpgradeType.Engine, true)));
        rig.Tap(pane.priceButtonGroup.cashButton!);
        Assert.Equal(1, OpenPopups);
    }

    /// <summary>
    /// Tells a quit from a kill. A purchase has to reach the disk at the moment it is made, with
    /// the payment and the stage together; if one were saved without the other, the player would
    /// lose money or get the stage free.
    /// </summary>
    [Fact]
    public void Quitting_during_the_confirmation_buys_nothing_and_a_purchase_survives_a_kill_right_after_it_with_its_payment()
    {
        UpgradePane pane = OpenUpgrades();
        int cash = PlayerData.Cash;
        rig.Tap(pane.priceButtonGroup!.cashButton!);
        Assert.NotNull(TopPopup);
        // An open question is not a purchase: after the restart the cash is untouched and no
        // engine stage is owned.
        rig.Restart(TimeSpan.FromMinutes(1));
        Assert.Equal((cash, 0), (PlayerData.Cash, Car.GetMaxOwnedStage(UpgradeType.Engine, true)));

        pane = OpenUpgrades();
        BuyForCash(pane);
        // Kill boots the next run before it disposes of the old one, so anything written while
        // quitting comes too late to be loaded.
        rig.Kill();
        Assert.Equal((cash - Engine(1).price.Cash, 1, 1), (PlayerData.Cash, Car.GetMaxOwnedStage(UpgradeType.Engine, true), Car.GetUsedUpgradeStage(UpgradeType.Engine)));

        // The same for a purchase that is delivered, and for its skip.
        pane = OpenUpgrades();
        int premium = PlayerData.PremiumCurrency;
        BuyForCash(pane);
        rig.Kill();
        Assert.Equal(cash - Engine(1).price.Cash - Engine(2).price.Cash, PlayerData.Cash);
        Assert.True(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        pane = OpenUpgrades();
        Assert.Equal(2, pane.currentUpgradeStage);
        // The countdown's button skips with a single tap and asks nothing, so the kill follows
        // directly on the payment.
        rig.Tap(pane.deliveryButtonGroup!.button!);
        rig.Kill();
        Assert.Equal((premium - Engine(2).deliverySkipCost, 2), (PlayerData.PremiumCurrency, Car.GetUsedUpgradeStage(UpgradeType.Engine)));
        Assert.False(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
    }

    /// <summary>
    /// Covers the arrival being worked out from the saved end time at boot, with no frame run while
    /// the delivery was under way.
    /// </summary>
    [Fact]
    public void A_delivery_that_ends_while_the_game_is_closed_is_fitted_at_the_next_start()
    {
        UpgradePane pane = OpenUpgrades();
        BuyForCash(pane);
        BuyForCash(pane);
        Assert.True(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        int ratingBefore = Car.GetRating();

        // Goes a minute past the delay, 180 s for a delivery of 120 s, so the few seconds played
        // before and after cannot decide the result.
        rig.Restart(TimeSpan.FromSeconds(Engine(2).deliveryDelay + 60));
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.False(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        Assert.False(Car.HasAnyNewUpgrades());
        Assert.True(Car.GetRating() > ratingBefore);
        pane = OpenUpgrades();
        Assert.Equal(3, pane.currentUpgradeStage);
        Assert.Equal(Car.GetRating().ToString(System.Globalization.CultureInfo.InvariantCulture), RatingShown(pane));
    }

    /// <summary>
    /// Half the delivery passes while the game is closed and the rest with the pane open, so the
    /// countdown has to carry on from the saved end and not start over.
    /// </summary>
    [Fact]
    public void A_delivery_from_an_earlier_run_is_fitted_when_it_arrives_and_the_screen_shows_it_a_second_later()
    {
        UpgradePane pane = OpenUpgrades();
        BuyForCash(pane);
        BuyForCash(pane);
        rig.Restart(TimeSpan.FromSeconds(60));
        Assert.True(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        pane = OpenUpgrades();
        Assert.Equal(2, pane.currentUpgradeStage);
        int left = Car.UpgradeDeliverySeconds(UpgradeType.Engine, 2);
        // Of the 120 s, 60 are skipped by the restart, and the boot and the opening of the screen
        // use up about another second.
        Assert.InRange(left, 55, 60);

        // Stops half a second short of the reported time, when the stage must not be fitted yet.
        // The 2.5 s run afterwards go two seconds past the end, enough for the arrival and for the
        // screen's later refresh.
        rig.Host.RunSeconds(left - 0.5f);
        Assert.Equal(1, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.True(pane.deliveryButtonGroup!.GameObject.ActiveSelf);
        rig.Host.RunSeconds(2.5f);
        // Fitted, and the screen shows the stage as fitted: no countdown, the selector open to the next stage.
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.Equal(2, pane.currentUpgradeStage);
        Assert.False(pane.deliveryButtonGroup.GameObject.ActiveSelf);
        Assert.Equal((true, false), (pane.fitButton!.GameObject.ActiveSelf, pane.fitButton.buttonEnabled));
        Assert.True(pane.stageDisplay!.nextEnabled);
        Assert.Equal(Car.GetRating().ToString(System.Globalization.CultureInfo.InvariantCulture), RatingShown(pane));
    }

    /// <summary>
    /// A clock set back must neither stretch a delivery nor undo a skip that was paid for.
    /// </summary>
    [Fact]
    public void A_paid_skip_takes_effect_after_the_device_clock_was_set_back()
    {
        UpgradePane pane = OpenUpgrades();
        BuyForCash(pane);
        BuyForCash(pane);
        // A day earlier by the device clock: the delivery's end, set on the clock that never runs back, is still two minutes off.
        rig.Restart(TimeSpan.FromDays(-1));
        // Measured against the raw device clock, the wait would come to a day and two minutes,
        // 86,520 s.
        Assert.InRange(Car.UpgradeDeliverySeconds(UpgradeType.Engine, 2), 100, 120);
        pane = OpenUpgrades();
        int premium = PlayerData.PremiumCurrency;
        rig.Tap(pane.deliveryButtonGroup!.button!);
        Assert.Equal(premium - Engine(2).deliverySkipCost, PlayerData.PremiumCurrency);
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.False(Car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        Assert.Equal(3, pane.currentUpgradeStage);

        // A second start reads the skip back from disk, so a delivery that was left in the save
        // would show up here.
        rig.Restart(TimeSpan.FromSeconds(5));
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.Equal(3, Car.GetMaxAvailableUpgradeStage(UpgradeType.Engine));
    }

    /// <summary>
    /// Pairs the name of a situation, which the test's switch sets up, with the id of the text
    /// expected in the toast. The switch handles "fixed" in its default arm, so a mistyped name
    /// would be run as that case.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "maxed", "upgrade_refused_owned" },
        { "beyond", "upgrade_refused_not_reachable" },
        { "delivering", "upgrade_refused_delivery" },
        { "fixed", "upgrade_refused_not_upgradable" },
    };

    /// <summary>
    /// The refusals are provoked by calling the buy actions themselves, because in some situations
    /// the price buttons are hidden and could not be tapped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_stage_the_car_cannot_take_is_refused_with_its_reason_and_nothing_is_paid(string situation, string textId)
    {
        UpgradePane pane = OpenUpgrades();
        switch (situation)
        {
            case "maxed":
                Car.SetOwnedUpgradeStage(UpgradeType.Engine, 5, true);
                // Stage 5 is the last one, so with it owned there is no price to show and nowhere
                // further to go.
                pane.SetUpgrade(UpgradeType.Engine, 5);
                Assert.False(pane.priceButtonGroup!.GameObject.ActiveSelf);
                Assert.False(pane.stageDisplay!.nextEnabled);
                break;
            case "beyond":
                // Nothing is owned yet, so stage 3 would jump over 1 and 2. The price may still be
                // seen; it is the purchase that is refused.
                pane.SetUpgrade(UpgradeType.Engine, 3);
                Assert.True(pane.priceButtonGroup!.GameObject.ActiveSelf);
                break;
            case "delivering":
                BuyForCash(pane);
                BuyForCash(pane);
                // Hidden by a call because its wait button brings up the question about reminders,
                // which would spoil the count of open popups below.
                Menu.deliveryWindow!.Hide();
                pane.SetUpgrade(UpgradeType.Engine, 3);
                break;
            default:
                Car.Data.upgradable = false;
                break;
        }
        // Taken after the switch, since the "delivering" case has just spent cash on two stages.
        int cash = PlayerData.Cash, premium = PlayerData.PremiumCurrency;
        UpgradeVals levels = Car.GetUsedUpgrades();
        int owned = Car.GetMaxOwnedStage(UpgradeType.Engine, true);
        pane.BuyWithCashAction();
        rig.Host.RunFrames(2);
        Assert.Equal(StringManager.Get(textId), Toast);
        Assert.Equal(0, OpenPopups);
        // Payment in premium has to be turned down before a popup opens, just as cash is.
        pane.BuyWithPremiumAction();
        rig.Host.RunFrames(2);
        Assert.Equal(0, OpenPopups);
        Assert.Equal((cash, premium, owned), (PlayerData.Cash, PlayerData.PremiumCurrency, Car.GetMaxOwnedStage(UpgradeType.Engine, true)));
        Assert.Equal(levels, Car.GetUsedUpgrades());
    }

    /// <summary>
    /// The conditions can change while the popup is open, so they have to be checked again when it
    /// is answered. Here the stage is granted behind the popup, and "Buy" must then charge nothing
    /// and say why.
    /// </summary>
    [Fact]
    public void A_confirmation_answered_after_the_stage_was_bought_elsewhere_charges_nothing()
    {
        UpgradePane pane = OpenUpgrades();
        int cash = PlayerData.Cash;
        rig.Tap(pane.priceButtonGroup!.cashButton!);
        Car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, true);
        rig.Answer("popup_buy");
        Assert.Equal(cash, PlayerData.Cash);
        Assert.Equal(StringManager.Get("upgrade_refused_owned"), Toast);
    }

    /// <summary>
    /// The gap is the engine stage owned minus the tire stage: 1 over 0 gives no warning, 2 over 0
    /// warns, and 3 over 2 is quiet again.
    /// </summary>
    [Fact]
    public void The_wheelspin_warning_comes_once_per_selection_when_the_stage_owned_runs_two_ahead_of_the_tires()
    {
        UpgradePane pane = OpenUpgrades();
        Car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, true);
        // Without a stage given, SetUpgrade picks the next one to buy, stage 2 here, and starts a
        // new selection.
        pane.SetUpgrade(UpgradeType.Engine);
        // Engine 1 over tires 0: no warning for stage 2.
        rig.Tap(pane.priceButtonGroup!.cashButton!);
        Assert.Equal("popup_pay_upgrade_label", TopPopup!.labelDisplay!.id);
        rig.Answer("popup_no_thanks");

        Car.SetOwnedUpgradeStage(UpgradeType.Engine, 2, true);
        pane.SetUpgrade(UpgradeType.Engine);
        rig.Tap(pane.priceButtonGroup.cashButton!);
        Assert.Equal("popup_warning_wheelspin", TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_no");
        Assert.Equal(0, OpenPopups);
        // "No" lets the next press warn again; "Buy" goes on to the purchase.
        rig.Tap(pane.priceButtonGroup.cashButton!);
        Assert.Equal("popup_warning_wheelspin", TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_buy");
        // The payment popup opens after the warning has been answered, so a few more frames are
        // run before it is looked for.
        rig.Host.RunFrames(2);
        Assert.Equal("popup_pay_upgrade_label", TopPopup!.labelDisplay!.id);
        rig.Answer("popup_buy");
        Assert.Equal(3, Car.GetMaxOwnedStage(UpgradeType.Engine, true));
        // Stage 3 comes by delivery; the window in front takes every tap until it is closed.
        Assert.True(Menu.deliveryWindow!.IsActive());
        rig.Tap(Menu.deliveryWindow.Transform.Find("Confirmation")!.Find("WaitButton")!);
        rig.Answer(NotificationsPromptWindow.NotNowId);

        // Another kind never warns; better tires let the engine go on.
        Car.SetOwnedUpgradeStage(UpgradeType.Tires, 2, true);
        // Ends the delivery of stage 3 directly; until then the pane would offer the countdown and
        // not the price of stage 4.
        Car.SkipUpgradeDelivery(UpgradeType.Engine);
        pane.SetUpgrade(UpgradeType.Engine);
        rig.Tap(pane.priceButtonGroup.cashButton!);
        Assert.Equal("popup_pay_upgrade_label", TopPopup!.labelDisplay!.id);
    }

    /// <summary>
    /// There are seven kinds, so seven steps to the right starting from the engine must come back
    /// to it, and the list fixes the order in between.
    /// </summary>
    [Fact]
    public void The_kind_arrows_and_a_swipe_walk_the_screen_order_round_and_the_kind_buttons_jump()
    {
        UpgradePane pane = OpenUpgrades();
        var seen = new List<UpgradeType>();
        for (int i = 0; i < 7; i++)
        {
            rig.Tap(pane.arrowRight!.Transform);
            seen.Add(pane.currentUpgradeType);
        }
        Assert.Equal([UpgradeType.Gearbox, UpgradeType.Turbo, UpgradeType.Body, UpgradeType.Tires, UpgradeType.Nitro, UpgradeType.Intake, UpgradeType.Engine], seen);
        pane.SetUpgrade(UpgradeType.Tires);
        rig.Tap(pane.arrowLeft!.Transform);
        Assert.Equal(UpgradeType.Body, pane.currentUpgradeType);

        rig.Tap(pane.buttonGroup!.buttons.Single(b => b.upgradeType == UpgradeType.Nitro));
        // A jump to a kind also chooses its stage: nothing is owned for the nitro, so stage 1
        // comes up.
        Assert.Equal((UpgradeType.Nitro, 1), (pane.currentUpgradeType, pane.currentUpgradeStage));

        // A swipe over the screen: a short one does nothing, one to the right shows the next kind.
        rig.Host.ScriptDrag(rig.Host.NextFrame, new Vector2(200, 300), new Vector2(300, 300), 6);
        rig.Host.RunFrames(10);
        Assert.Equal(UpgradeType.Nitro, pane.currentUpgradeType);
        // This drag covers 500 pixels and counts; the one before covered 100 and did not. The
        // distance needed lies between the two.
        rig.Host.ScriptDrag(rig.Host.NextFrame, new Vector2(200, 300), new Vector2(700, 300), 6);
        rig.Host.RunFrames(10);
        Assert.Equal(UpgradeType.Intake, pane.currentUpgradeType);
        rig.Host.ScriptDrag(rig.Host.NextFrame, new Vector2(700, 300), new Vector2(200, 300), 6);
        rig.Host.RunFrames(10);
        Assert.Equal(UpgradeType.Nitro, pane.currentUpgradeType);
    }

    /// <summary>
    /// Keeps apart the stage that is selected, the one whose picture is shown, the one fitted and
    /// the highest owned. The turbo is selected at 4, pictured at 3, and then fitted at 2 while 3
    /// stays owned.
    /// </summary>
    [Fact]
    public void An_unowned_stage_shows_the_picture_of_the_highest_owned_one_and_a_lower_owned_stage_can_be_fitted()
    {
        UpgradePane pane = OpenUpgrades();
        Car.SetOwnedUpgradeStage(UpgradeType.Turbo, 3, true);
        pane.SetUpgrade(UpgradeType.Turbo);
        Assert.Equal(4, pane.currentUpgradeStage);
        // Instantiate adds "(Clone)" to the name of a copied object, so it is taken off before
        // comparing. Single also fails if the picture of an earlier selection was left behind.
        Assert.Equal("turbo_3", pane.pic!.Transform.Children.Single().GameObject.Name.Replace("(Clone)", ""));
        Assert.False(pane.fitButton!.GameObject.ActiveSelf);

        int rating = Car.GetRating();
        // From stage 4 the two taps lead over 3 to 2, the first stage on the way that is owned but
        // below the fitted one.
        rig.Tap(pane.stageDisplay!.previousArrow!);
        rig.Tap(pane.stageDisplay.previousArrow!);
        Assert.Equal(2, pane.currentUpgradeStage);
        Assert.Equal((true, true), (pane.fitButton.GameObject.ActiveSelf, pane.fitButton.buttonEnabled));
        Assert.Equal(Car.GetRating(UpgradeType.Turbo, 2).ToString(System.Globalization.CultureInfo.InvariantCulture), pane.statDisplay!.ratingDisplay!.toDisplay!.Text);
        rig.Tap(pane.fitButton);
        Assert.Equal(2, Car.GetUsedUpgradeStage(UpgradeType.Turbo));
        Assert.True(Car.GetRating() < rating);
        Assert.False(pane.fitButton.buttonEnabled);
        Assert.Equal(3, Car.GetMaxOwnedStage(UpgradeType.Turbo, true));
    }

    /// <summary>
    /// The flag is changed with the pane already open, so SetUpgrade is needed to make it read the
    /// car again. Stage 5 shows as fitted, with the fit button in view but switched off.
    /// </summary>
    [Fact]
    public void A_car_whose_levels_are_fixed_shows_stage_five_without_arrows_or_prices()
    {
        UpgradePane pane = OpenUpgrades();
        Car.Data.upgradable = false;
        Car.SetAllUpgrades(5);
        pane.SetUpgrade(UpgradeType.Body);
        Assert.Equal(5, pane.currentUpgradeStage);
        Assert.Equal((false, false), (pane.stageDisplay!.prevEnabled, pane.stageDisplay.nextEnabled));
        Assert.False(pane.priceButtonGroup!.GameObject.ActiveSelf);
        Assert.Equal((true, false), (pane.fitButton!.GameObject.ActiveSelf, pane.fitButton.buttonEnabled));
    }

    /// <summary>
    /// Covers the upper end of the stages together with the rule that premium brings a stage
    /// without a delivery.
    /// </summary>
    [Fact]
    public void At_stage_five_the_selector_stops_and_a_premium_purchase_fits_at_once()
    {
        UpgradePane pane = OpenUpgrades();
        Car.SetOwnedUpgradeStage(UpgradeType.Nitro, 4, true);
        Upgrade top = Car.Data.GetUpgrade(UpgradeType.Nitro, 5);
        // The price is replaced before the stage is selected, so the pane shows it without a
        // separate refresh. With no cash part, the unchanged cash below shows that premium alone
        // was charged.
        top.price = new Price(0, 7, 0);
        pane.SetUpgrade(UpgradeType.Nitro);
        Assert.Equal((5, false), (pane.currentUpgradeStage, pane.stageDisplay!.nextEnabled));
        var premiumButton = pane.priceButtonGroup!.premiumButton!;
        Assert.Equal("7", premiumButton.display!.Text);
        int premium = PlayerData.PremiumCurrency, cash = PlayerData.Cash;
        rig.Tap(premiumButton);
        rig.Answer("popup_buy");
        Assert.Equal((premium - 7, cash), (PlayerData.PremiumCurrency, PlayerData.Cash));
        Assert.Equal(5, Car.GetUsedUpgradeStage(UpgradeType.Nitro));
        Assert.False(Car.IsUpgradeBeingDelivered(UpgradeType.Nitro, 5));
        Assert.False(Menu.deliveryWindow!.IsActive());
        Assert.True(AchievementManager.Instance.IsUnlocked("25"));
    }

    [Fact]
    public void Without_a_car_the_Upgrades_button_says_that_one_is_needed()
    {
        // The first rig has to go before the second is built: its Dispose resets state shared by
        // the whole process and would otherwise wipe the game that has just been booted.
        rig.Dispose();
        rig = new MenuRig("new-player");
        rig.TapButton("UpgradesButton");
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Main, Menu.GetCurrentPaneType());
        Popup popup = TopPopup!;
        Assert.Equal(("menu_no_car", "popup_no_car_body"), (popup.labelDisplay!.id, popup.bodyDisplay!.id));
        // It offers the dealer; "no thanks" only closes it.
        Assert.Equal(["popup_no_thanks", "menu_dealer"], UiRig.ButtonsOf(popup).Select(b => b.label!.id));
        rig.Answer("popup_no_thanks");
        Assert.Equal(0, OpenPopups);
        Assert.Equal(PaneType.Main, Menu.GetCurrentPaneType());
    }

    /// <summary>A tutorial on the upgrade side track: its step, and the events the screen reported.</summary>
    sealed class FakeTutorial : IUpgradeTutorial
    {
        /// <summary>
        /// Can be set from outside so that a test may begin at a chosen step; after that the events
        /// move it.
        /// </summary>
        public UpgradeTutorialStep UpgradeStep { get; set; }
        public readonly List<TutorialEvent> events = new();

        public void TutorialEventCompleted(TutorialEvent e)
        {
            // Recorded before the step is worked out, so an event that changes no step is still
            // counted.
            events.Add(e);
            // Entering leads to Explained and a change of kind to Changed, each from the steps
            // named; a purchase leads to Upgraded from whatever step is current. Anything else
            // keeps the step: a second UpgradeChanged, for example, leaves it at Changed.
            UpgradeStep = (UpgradeStep, e) switch
            {
                (UpgradeTutorialStep.NotStarted or UpgradeTutorialStep.Started, TutorialEvent.UpgradesEntered) => UpgradeTutorialStep.Explained,
                (UpgradeTutorialStep.Explained, TutorialEvent.UpgradeChanged) => UpgradeTutorialStep.Changed,
                (_, TutorialEvent.UpgradeBought) => UpgradeTutorialStep.Upgraded,
                _ => UpgradeStep,
            };
        }
    }

    /// <summary>
    /// The fake stands in for the tutorial, so the test sees both directions: the events the pane
    /// reports and the pointers and price it shows for the step it gets back.
    /// </summary>
    [Fact]
    public void During_the_upgrade_tutorial_the_engine_stage_is_free_and_the_pointers_follow_the_steps()
    {
        var tutorial = new FakeTutorial { UpgradeStep = UpgradeTutorialStep.Started };
        // Has to be set before the screen is opened, because opening it is what reports
        // UpgradesEntered.
        Pane.tutorial = tutorial;
        UpgradePane pane = OpenUpgrades();
        Assert.Equal([TutorialEvent.UpgradesEntered], tutorial.events);
        Assert.True(pane.upgradeChange!.ActiveSelf);
        Assert.Equal("Free", pane.priceButtonGroup!.cashButton!.display!.Text);

        // The arrows change the kind and report it; the kind buttons do not.
        rig.Tap(pane.arrowRight!.Transform);
        Assert.Equal(UpgradeTutorialStep.Changed, tutorial.UpgradeStep);
        Assert.False(pane.upgradeChange.ActiveSelf);
        // The arrow has moved on to the gearbox, so the pointer now leads back to the engine, the
        // kind that is free.
        Assert.True(pane.upgradeEngine!.ActiveSelf);
        rig.Tap(pane.buttonGroup!.buttons.Single(b => b.upgradeType == UpgradeType.Engine));
        // The two events are entering and the arrow's change; the kind button added none, although
        // it changed the kind as well.
        Assert.Equal(2, tutorial.events.Count);
        Assert.True(pane.upgradeBuy!.ActiveSelf);
        Assert.True(pane.IsUpgradeFree());

        int cash = PlayerData.Cash;
        rig.Tap(pane.priceButtonGroup.cashButton!);
        // A free stage is confirmed with a text of its own, so BuyForCash, which expects the
        // payment label, cannot be used here.
        Assert.Equal("popup_get_upgrade", TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_buy");
        Assert.Equal(cash, PlayerData.Cash);
        Assert.Equal(1, Car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.Equal(TutorialEvent.UpgradeBought, tutorial.events[^1]);
        Assert.Equal((false, true), (pane.upgradeBuy.ActiveSelf, pane.upgradeLeave!.ActiveSelf));
        // Once bought the price is the catalogue's again.
        Assert.Equal(Engine(2).price.Cash.ToString("n0", FormatHelper.numberFormatter), pane.priceButtonGroup.cashButton.display.Text);

        rig.Host.PressKey(Key.Escape);
        rig.Host.RunSeconds(0.5f);
        // The pointer to the way out has to go with the screen, or it would stay in view over the
        // main menu.
        Assert.False(pane.upgradeLeave.ActiveSelf);
    }
}
