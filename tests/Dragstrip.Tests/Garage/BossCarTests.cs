/*
 * Drives the boss-car offer through the booted menu, from a pending tier to the offer pane and on
 * to leaving or buying. Each test puts a Promotions fake, and mostly a Store fake, into the pane,
 * calls ShowPendingBossCar and lets the rig settle before it looks at the current pane. Promotions
 * holds the pending tier and counts how often it was used up; Store records purchases and reports
 * payment only when the test calls Paid. The last test uses the game's own store with test
 * payments instead. Fakes must be in place before the offer is requested, and the network state is
 * static, so Dispose puts it back.
 */
using System.Globalization;

namespace Dragstrip.Tests;

/// <summary>
/// The boss-car offer in the booted menu: shown only with a store that takes payments and a pending offer,
/// used up unseen when the store has no boss car for the tier, asked about once when left, and, when the store
/// reports the payment, the boss car made the current car with the garage opened on it.
/// </summary>
public sealed class BossCarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one boots its own menu from
    /// this save.
    /// </summary>
    readonly MenuRig rig = new("mid-tier2");

    public void Dispose()
    {
        // The reachability is static and two tests switch it on. Left on, it would break the test
        // that expects its first tap on the buy button to fail offline.
        Application.InternetReachability = NetworkReachability.NotReachable;
        rig.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the menu the rig currently runs.
    /// </summary>
    static BossCarPane Pane => (BossCarPane)MenuRig.Menu.bossCarPane!;

    /// <summary>Only the offer's part of the promotions.</summary>
    sealed class Promotions : ICarPromotions
    {
        public int? PendingBossCarTier { get; set; }
        public int shown;
        /// <summary>
        /// Clears the tier as well as counting. A second ShowPendingBossCar therefore finds nothing
        /// to offer, and the count tells being used up once from being used up twice.
        /// </summary>
        public void MarkBossCarShown()
        {
            PendingBossCarTier = null;
            shown++;
        }
        /// <summary>
        /// The normal and special promotions answer that there is no car, which keeps them out of
        /// the menu while the boss-car offer is tested.
        /// </summary>
        public string? GetNormalPromoCar(int tier) => null;
        public float GetNormalPromoDiscount(int carTier, int playerTier) => 0f;
        public string? GetBestNormalPromoCar() => null;
        public bool NotifiedAboutNormalPromotions { get; set; }
        public int SecondsUntilDayEnd => 3600;
        public string? GetCurrentSpecialPromoCar() => null;
        public float GetCurrentSpecialPromoDiscount() => 0.25f;
        public int GetCurrentSpecialPromoBonus() => 0;
        public void ShownPromoCar() { }
        public bool IsViewingSpecialPromo { get; set; }
        public void SpecialCarIgnored(CarData car) { }
        public void CarBought(CarData car) { }
    }

    /// <summary>A store whose payments the test completes: it grants the boss car, then says so.</summary>
    sealed class Store : IStorePurchases
    {
        public readonly List<string> started = new();
        public bool IsInitialized => true;
        public bool CanTakePayments => true;
        public event Action? Initialized;
        public event Action<string, int>? ItemPurchased;
        /// <summary>
        /// Only boss-car ids get a price, so the price seen on the pane also shows that it asked
        /// for an item of that kind.
        /// </summary>
        public string GetPriceStringFor(string itemId) => itemId.StartsWith("bosscar_", StringComparison.Ordinal) ? "¥ 30" : "";
        /// <summary>
        /// Only notes the id. Nothing is granted here, which lets a test look at the state between
        /// the order and the payment.
        /// </summary>
        public void PurchaseItem(string itemId) => started.Add(itemId);

        public void Paid(string itemId)
        {
            // An id that is no boss car, such as gold_1, finds no item: no car is granted, but the
            // event is still raised with that id.
            var item = GameData.instance!.shopData!.GetBossCar(itemId);
            if (item?.carId != null) CarManager.Instance.BuyCar(item.carId, true, 0, false);
            // Raised after the car is granted, so a listener that makes the car current finds it
            // owned already.
            ItemPurchased?.Invoke(itemId, 0);
        }

        /// <summary>
        /// An event without subscribers is null, which counts as 0. The tests use this to see that
        /// the pane has let go of the store once it is left.
        /// </summary>
        public int Listeners => ItemPurchased?.GetInvocationList().Length ?? 0;

        public void Ready() => Initialized?.Invoke();
    }

    [Fact]
    public void Without_a_store_that_takes_payments_or_without_a_pending_offer_nothing_is_shown()
    {
        // A platform without a payment side: the desktop's publisher plugin is taken away.
        StoreManager.Payments = null;
        var promotions = new Promotions { PendingBossCarTier = 1 };
        Pane.promotions = promotions;
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        // The tier is still pending: an offer that could not be paid for is not used up and can
        // come later.
        Assert.Equal(1, promotions.PendingBossCarTier);

        // The other half: now the store takes payments but no tier is pending.
        Pane.store = new Store();
        promotions.PendingBossCarTier = null;
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
    }

    [Fact]
    public void A_tier_the_store_has_no_boss_car_for_shows_no_offer_and_the_offer_counts_as_shown()
    {
        // Tier 9 has no boss car in the shop data. Unlike a missing payment side, this uses the
        // offer up, so it does not stay pending.
        var promotions = new Promotions { PendingBossCarTier = 9 };
        Pane.promotions = promotions;
        Pane.store = new Store();
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.Null(promotions.PendingBossCarTier);
        Assert.Equal(1, promotions.shown);
    }

    [Fact]
    public void The_offer_shows_the_fully_upgraded_rating_and_asks_once_when_left_and_is_then_used_up()
    {
        var promotions = new Promotions { PendingBossCarTier = 1 };
        var store = new Store();
        Pane.promotions = promotions;
        Pane.store = store;
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.BossCar, MenuRig.Menu.GetCurrentPaneType());
        var item = GameData.instance!.shopData!.GetBossCar(1)!;
        var car = CarManager.Instance.GetCar(item.carId)!;
        Assert.Equal(item.carId, MenuRig.Menu.specialShowcase!.currentCarId);
        Assert.True(MenuRig.Menu.specialShowcase.GameObject.ActiveSelf);
        Assert.Equal(car.GetUpgradedRating(UpgradeVals.GetMax()).ToString(CultureInfo.InvariantCulture), Pane.overallDisplay!.Text);
        // Makes sure that the fully upgraded and the base rating differ, or the line above could
        // not tell which of them is shown.
        Assert.NotEqual(car.ratingBase.ToString(CultureInfo.InvariantCulture), Pane.overallDisplay.Text);
        Assert.Equal("¥ 30", Pane.priceDisplay!.Text);

        // Going back only opens the question. Answering no keeps the pane open and the offer
        // unused, and the next attempt to leave asks again.
        rig.Back();
        Assert.Equal("popup_one_time", MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_no");
        Assert.Equal(PaneType.BossCar, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(0, promotions.shown);
        rig.Back();
        rig.Answer("popup_yes");
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(1, promotions.shown);
        Assert.Null(promotions.PendingBossCarTier);
        Assert.False(MenuRig.Menu.specialShowcase.GameObject.ActiveSelf);
        // A listener left behind would still react to a payment reported after the pane is gone.
        Assert.Equal(0, store.Listeners);
        Assert.False(CarManager.Instance.IsCarOwned(item.carId));
        // The tier was cleared on leaving, so asking for the offer again stays on the main screen.
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
    }

    [Fact]
    public void A_paid_boss_car_becomes_the_current_car_and_the_garage_opens_on_it_past_the_offer()
    {
        var promotions = new Promotions { PendingBossCarTier = 1 };
        var store = new Store();
        Pane.promotions = promotions;
        Pane.store = store;
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        var item = GameData.instance!.shopData!.GetBossCar(1)!;

        // Offline, the purchase does not start.
        rig.TapButton("BuyButton");
        // The rig starts offline here, so the tap ends in the network message, and the empty list
        // below shows that the store was not even asked.
        Assert.Equal("network_conn_error_vs", MenuRig.TopPopup!.labelDisplay!.id);
        rig.Answer("popup_ok");
        Assert.Empty(store.started);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.TapButton("BuyButton");
        // Exactly one entry: the offline tap was not kept and sent later.
        Assert.Equal([item.id!], store.started);
        // Nothing is granted before the payment is reported; another item's purchase is not this one.
        Assert.False(CarManager.Instance.IsCarOwned(item.carId));
        // Raises the store's event with a foreign id. The pane has to compare ids, or it would
        // leave the offer for a car that nobody paid for.
        store.Paid("gold_1");
        Assert.Equal(PaneType.BossCar, MenuRig.Menu.GetCurrentPaneType());

        store.Paid(item.id!);
        rig.Settle();
        Assert.Equal(item.carId, CarManager.Instance.CurrentPlayerCarId);
        Assert.Equal(PaneType.Garage, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(item.carId, ((GaragePane)MenuRig.Menu.garagePane!).currentCar!.carId);
        Assert.Equal(1, promotions.shown);
        // Back from the garage leads to the main screen, not to the offer, which has been used up
        // by the purchase.
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
    }

    [Fact]
    public void The_game_s_own_store_shows_the_offer_once_it_can_take_payments_and_grants_the_car_when_the_order_is_paid()
    {
        // A platform without a payment side: the desktop's publisher plugin is taken away.
        StoreManager.Payments = null;
        var promotions = new Promotions { PendingBossCarTier = 1 };
        Pane.promotions = promotions;
        // No store is set in this test, so the pane must be using the game's own by default.
        Assert.Same(StoreManager.Instance, Pane.store);
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());

        // The first call left the offer pending, so attaching payments and asking again is enough
        // to show it.
        var payments = TestPayments.Attach();
        MenuRig.Menu.ShowPendingBossCar();
        rig.Settle();
        Assert.Equal(PaneType.BossCar, MenuRig.Menu.GetCurrentPaneType());
        var item = GameData.instance!.shopData!.GetBossCar(1)!;
        Assert.Equal(StoreManager.GetPriceStringFor(item.id), Pane.priceDisplay!.Text);
        // Without this, two empty prices would count as equal above.
        Assert.NotEqual("", Pane.priceDisplay.Text);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.TapButton("BuyButton");
        StoreOrder order = Assert.Single(payments.requests).order;
        Assert.Equal(item.id, order.itemId);
        Assert.False(CarManager.Instance.IsCarOwned(item.carId));

        // Completing the order by its id is what grants the car; up to here only a request
        // existed. The pane then moves on to the garage just as it does with the fake store.
        Assert.Equal(GrantResult.Granted, StoreManager.Instance.CompletePayment(order.id, null));
        rig.Settle();
        Assert.Equal(item.carId, CarManager.Instance.CurrentPlayerCarId);
        Assert.Equal(PaneType.Garage, MenuRig.Menu.GetCurrentPaneType());
    }
}
