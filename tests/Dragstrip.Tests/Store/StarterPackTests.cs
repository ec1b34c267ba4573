/*
 * Boots the menu through MenuRig on the "first-car" state and plays the starter pack offer the way
 * a player meets it, by restarts, button taps and popup answers. PromotionManager holds the
 * current pack, its remaining time and the prompt counter; the window and the main pane are read
 * to see that they follow it. OfferAfterFirstBoss brings three of the tests to the open offer.
 * Payments go to a TestPayments recorder, so an order stays unpaid until the test completes or
 * fails it.
 */
using System.Globalization;
using Dragstrip.Platform.Notifications;

namespace Dragstrip.Tests;

/// <summary>
/// The starter pack in the booted menu: which packs may be offered, the offer two menu starts after the
/// first boss race with its countdown on the main screen, the purchase through the store's orders (a
/// refused or failed payment grants nothing, a paid one grants once and ends the offer), the exit question
/// once the time is over, and the reminder before the end.
/// </summary>
public sealed class StarterPackTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the menu is booted before the recorder below
    /// becomes the store's payment side.
    /// </summary>
    readonly MenuRig rig = new("first-car");
    /// <summary>
    /// Attach matters here for its side effect: it sets the static StoreManager.Payments.
    /// </summary>
    readonly TestPayments payments = TestPayments.Attach();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Like the accessors below, this is looked up at every use instead of being stored, so code
    /// after a restart gets the object that is current then.
    /// </summary>
    static PromotionManager Promotions => PromotionManager.Instance;

    static StarterPackWindow Window => MenuRig.Menu.starterPackWindow!;

    static MainPane Main => MenuRig.Menu.mainPane!;

    static StarterPackData Pack(string id) => GameData.instance!.shopData.GetStarterPack(id)!;

    /// <summary>A tier-1 pack for a player who owns a car of the tier, has not paid and has no unlimited fuel, with one rule changed.</summary>
    public static TheoryData<string, Action<StarterPackData>, bool> Rules => new()
    {
        { "as in the catalogue", _ => { }, true },
        { "an id that is never offered", p => p.id = "starterpack_1", false },
        { "for players who spent more", p => p.needsCashSpent = true, false },
        { "for players without a car of the tier", p => p.needsCarFromCurrentTier = false, false },
        { "with a car the player owns", p => p.carId = CarManager.Instance.CurrentPlayerCarId, false },
        { "a tier above without that tier's car", p => p.tier = 2, false },
        { "for players with unlimited fuel", p => p.playerHasEndlessEnergy = true, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_pack_is_offered_only_when_every_rule_holds(string why, Action<StarterPackData> change, bool valid)
    {
        // The baseline satisfies the rules, and each data row but the first breaks one of them, so
        // a wrong result points at that rule.
        var pack = new StarterPackData { id = "starterpack_7", tier = 1, needsCarFromCurrentTier = true, needsCashSpentMoreThanAmount = 1, time = 3600 };
        // The change runs here and not when the rows are listed, because one of them reads the
        // player's current car, which needs the booted rig.
        change(pack);
        Assert.True(valid == (Promotions.GetValidStarterPacks([pack]).Count == 1), why);
    }

    [Fact]
    public void Without_a_valid_pack_nothing_changes_not_even_the_counter()
    {
        // The first half is the control: an unpaid player does get a pack, so the empty result
        // later can come only from the money spent in between.
        var p = Promotions;
        p.MarkStarterPackPending(0);
        p.GetNewStarterPack(true, false);
        Assert.True(p.HasStarterPackActive());
        p.ClearStarterPack();
        StoreManager.AddPurchaseCost(10f);
        p.MarkStarterPackPending(0);
        p.GetNewStarterPack(true, false);
        Assert.False(p.HasStarterPackActive());
        // An opened offer leaves the counter at -1; here it must still hold the pending 0, so the
        // chance is not used up.
        Assert.Equal(0, p.starterPackPromptCounter);
    }

    [Fact]
    public void The_same_pack_chosen_again_past_a_replacement_restarts_its_time()
    {
        var p = Promotions;
        p.GetNewStarterPack(true, false);
        // Sixty seconds marks the running offer: a countdown still at or under 60 was left alone,
        // one near the pack's full time was started again.
        p.SecondsUntilCurrentPackEnd = 60;
        p.GetNewStarterPack(false, false);
        Assert.InRange(p.SecondsUntilCurrentPackEnd, 0, 60);
        p.GetNewStarterPack(true, true);
        // The clock goes on running during the test, hence the five seconds of tolerance below the
        // full time.
        Assert.InRange(p.SecondsUntilCurrentPackEnd, Pack("starterpack_7").time - 5, Pack("starterpack_7").time);
    }

    /// <summary>The first boss race, then menu starts until the offer opens.</summary>
    void OfferAfterFirstBoss()
    {
        // The race alone shows nothing. The first restart brings the counter to 1 with the window
        // still closed, and the second one opens the offer.
        Promotions.FirstBossRaced();
        rig.Restart();
        Assert.Equal(1, Promotions.starterPackPromptCounter);
        Assert.False(Window.IsActive());
        rig.Restart();
        // Attached after the last restart, so the calling test goes on with a payment side that
        // has no requests yet.
        TestPayments.Attach();
    }

    [Fact]
    public void Two_menu_starts_after_the_first_boss_race_the_offer_opens_with_its_countdown_and_a_paid_pack_is_granted_once()
    {
        OfferAfterFirstBoss();
        // This replaces the recorder the helper attached and hides the field of the same name;
        // requests now arrive in this one.
        var payments = TestPayments.Attach();
        Assert.True(Window.IsActive());
        Assert.Equal("starterpack_7", Promotions.currentStarterPackId);
        Assert.Equal(-1, Promotions.starterPackPromptCounter);
        var pack = Pack("starterpack_7");
        Assert.Equal("-" + pack.discountPercent.ToString(CultureInfo.InvariantCulture) + "%", Window.discountDisplay!.Text);
        Assert.Equal(StoreManager.GetPriceStringFor("starterpack_7"), Window.priceDisplay!.Text);
        // This is the worth before the discount, not the price: 3.00 at 70 percent off is 3 / 0.3
        // = 10.00, as in the WorthText case below.
        Assert.Equal("10.00¥", Window.totalWorthDisplay!.Text);
        Assert.True(Window.unlimitedFuelPack!.ActiveSelf && Window.currencyGroup1.group!.ActiveSelf && Window.currencyGroup2.group!.ActiveSelf);
        Assert.InRange(Window.countdown!.currentSeconds, pack.time - 5, pack.time);
        Assert.Equal(FormatHelper.FormatSeconds(Window.countdown.currentSeconds), Window.countdown.display!.Text);
        Assert.True(Main.starterPackCountdown!.GameObject.ActiveSelf);

        // Balances are taken before the first tap, so the same two numbers serve both the failed
        // and the paid attempt.
        int cash = PlayerData.Cash, premium = PlayerData.PremiumCurrency;
        rig.TapButton("BuyButton");
        StoreOrder order = Assert.Single(payments.requests).order;
        Assert.Equal("starterpack_7", order.itemId);
        // A payment that fails gives nothing and leaves the offer open.
        Assert.True(StoreManager.Instance.FailPayment(order.id));
        Assert.Equal((cash, premium, false), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.UnlimitedFuel));
        Assert.True(Window.IsActive() && Promotions.HasStarterPackActive());

        rig.TapButton("BuyButton");
        // The failed order is closed, so the second tap makes another request, and the last entry
        // is the one to pay.
        order = payments.requests[^1].order;
        Assert.Equal(GrantResult.Granted, StoreManager.Instance.CompletePayment(order.id, null));
        // The menu gets time to react to the grant before its window and button are checked.
        rig.Settle();
        Assert.Equal(cash + pack.currency1!.amount, PlayerData.Cash);
        Assert.Equal(premium + pack.currency2!.amount, PlayerData.PremiumCurrency);
        Assert.True(PlayerData.UnlimitedFuel);
        Assert.False(Window.IsActive());
        Assert.False(Promotions.HasStarterPackActive());
        Assert.False(Main.starterPackButton!.ActiveSelf);
        // Completing the same order again must be recognised by its state; the cash check after it
        // proves that nothing was added twice.
        Assert.Equal(GrantResult.AlreadyGranted, StoreManager.Instance.CompletePayment(order.id, null));
        Assert.Equal(cash + pack.currency1.amount, PlayerData.Cash);

        // Bought once: after the next tier the counter comes round again, but no pack fits a paying player any more.
        Promotions.MarkStarterPackPending(0);
        rig.Restart();
        Assert.False(Promotions.HasStarterPackActive());
        Assert.Equal(1, AdditionalAnalyticsData.TotalStarterPacksPurchases);
    }

    [Fact]
    public void Without_a_payment_side_buying_says_payments_are_unavailable_and_grants_nothing()
    {
        OfferAfterFirstBoss();
        // Must come after the helper, which attaches a payment side of its own.
        StoreManager.Payments = null;
        int cash = PlayerData.Cash;
        rig.TapButton("BuyButton");
        Assert.Equal(NexoCallSDK.NoPaymentId, MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_ok");
        Assert.Equal(cash, PlayerData.Cash);
        Assert.True(Promotions.HasStarterPackActive());
    }

    [Fact]
    public void An_offer_whose_time_is_over_points_at_its_last_chance_and_closing_it_asks_whether_to_let_it_go()
    {
        OfferAfterFirstBoss();
        rig.TapButton("CloseButton");
        Assert.False(Window.IsActive());
        // With time left, closing asks nothing and the main screen keeps the button and countdown
        // as the way back to the offer.
        Assert.True(Main.starterPackButton!.ActiveSelf && Main.starterPackCountdown!.GameObject.ActiveSelf);

        // A negative rest stands for an offer that ran out a few seconds ago. Going to the options
        // and back makes the main screen appear anew, where the last chance popup is raised.
        Promotions.SecondsUntilCurrentPackEnd = -5;
        rig.TapButton("OptionsButton");
        rig.Settle();
        rig.Back();
        rig.Settle();
        Assert.Equal(MainPane.StarterPackLastChanceId, MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_ok");
        Assert.True(Window.IsActive());
        // The rest was set to -5, yet the display must read as zero.
        Assert.Equal(FormatHelper.FormatSeconds(0), Window.countdown!.display!.Text);

        rig.TapButton("CloseButton");
        Assert.Equal(StarterPackWindow.ExitPromptId, MenuRig.TopPopup!.bodyDisplay!.id);
        // Answering no keeps the offer open, so the question can be asked a second time and
        // answered with yes, which drops the pack for good.
        rig.Answer("popup_no");
        Assert.True(Window.IsActive());
        rig.TapButton("CloseButton");
        rig.Answer("popup_yes");
        Assert.False(Window.IsActive());
        Assert.False(Promotions.HasStarterPackActive());
        Assert.False(Main.starterPackButton.ActiveSelf);
    }

    [Fact]
    public void The_reminder_comes_an_hour_before_the_end_and_not_at_all_with_an_hour_or_less_left()
    {
        // The recorder keeps scheduled notices in memory, so the test can read their fire time and
        // text.
        var scheduler = new RecordingNotificationService();
        Notifications.Service = scheduler;
        Notifications.Allowed = true;
        // Exactly one hour left is the boundary: the reminder would be due at once, so none is
        // scheduled.
        Promotions.MarkStarterPackStarted("starterpack_7", 3600);
        Promotions.SetNotifications();
        Assert.Empty(scheduler.waiting);

        Promotions.MarkStarterPackStarted("starterpack_7", 7200);
        Promotions.SetNotifications();
        LocalNotice reminder = Assert.Single(scheduler.waiting.Values);
        Assert.Equal("not_promo", reminder.Icon);
        // 7200 seconds left minus the hour gives a notice 3600 seconds from now; the lower bound
        // allows for time passing during the test.
        Assert.InRange((reminder.FireTime - DateTimeStore.Now).TotalSeconds, 3590, 3600);
        Assert.Equal(StringManager.Get("notif_starter_pack_1", [StringManager.Get("starter_pack_label"), "70"]), reminder.Title);
    }

    [Theory]
    [InlineData(3, 70, "10.00¥")]
    [InlineData(3, 100, "3.00¥")]
    [InlineData(3, 0, "3.00¥")]
    public void The_worth_before_the_discount_never_divides_by_zero(double reference, int discount, string expected) =>
        Assert.Equal(expected, StarterPackWindow.WorthText((decimal)reference, discount));

    [Fact]
    public void The_countdown_stops_at_zero()
    {
        var countdown = Main.starterPackCountdown!;
        // The first tick takes 1 to 0, and the second would give -1 if the countdown did not stop.
        countdown.Set(1);
        countdown.Tick();
        countdown.Tick();
        Assert.Equal(0, countdown.currentSeconds);
        Assert.Equal(FormatHelper.FormatSeconds(0), countdown.display!.Text);
    }
}
