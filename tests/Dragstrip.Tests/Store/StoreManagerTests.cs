/*
 * Takes orders through StoreManager from purchase to completion or failure and compares the
 * player's goods before and after. Now takes a snapshot, After works out from the catalogue what
 * an item should add, and TestPayments holds the requests until the test settles them. MenuRig's
 * Kill stands between saving and loading again, after which the store and its payment side have to
 * be fetched anew. RecordingAnalytics shows what was reported.
 */
using System.Globalization;

namespace Dragstrip.Tests;

/// <summary>Purchases as orders: started, saved, paid once, granted once, and what they give surviving a restart.</summary>
public sealed class StoreManagerTests : IDisposable
{
    readonly MenuRig rig = new("first-car");
    /// <summary>
    /// Not readonly, because tests that kill the game attach a fresh recorder to see which orders
    /// the store asks about afterwards.
    /// </summary>
    TestPayments payments = TestPayments.Attach();
    RecordingAnalytics analytics = RecordingAnalytics.Attach();

    public void Dispose() => rig.Dispose();

    static StoreManager Store => StoreManager.Instance;

    static ShopData Shop => GameData.instance!.shopData;

    /// <summary>
    /// A record struct compares by value, so one Assert.Equal covers all the goods and also catches
    /// something granted that should not have been.
    /// </summary>
    readonly record struct Goods(int Cash, int Premium, int Versus, int Cars, bool Tank, bool Unlimited);

    static Goods Now() => new(PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.VersusCurrency, CarManager.Instance.playerCars.Count,
        PlayerData.FuelTankExtension, PlayerData.UnlimitedFuel);

    static Goods Plus(Goods g, Reward r) => g with { Cash = g.Cash + r.Cash, Premium = g.Premium + r.PremiumCurrency, Versus = g.Versus + r.VersusCurrency };

    /// <summary>What the catalogue says the item gives.</summary>
    static Goods After(Goods before, string itemId)
    {
        // The expectation follows the catalogue row, so changed amounts in the catalogue do not
        // break the tests.
        IAPData row = Shop.GetIAPData(itemId)!;
        switch (row.type)
        {
            case ShopItemType.Currency:
                var item = Shop.GetNormalItem(itemId)!;
                // The bonus amount counts as part of the purchase: both are added before the
                // balances are raised.
                return Plus(before, item.amount + item.freeAmount);
            case ShopItemType.SpecialCurrency:
                return Plus(before, Shop.GetSpecialItem(itemId)!.reward);
            case ShopItemType.BossCar:
                return before with { Cars = before.Cars + 1 };
            case ShopItemType.StarterPack:
                var pack = Shop.GetStarterPack(itemId)!;
                // A pack without unlimited fuel must not take it from a player who has it, hence
                // the "or" with the earlier value.
                var g = before with { Cars = before.Cars + (pack.HasCar ? 1 : 0), Unlimited = before.Unlimited || pack.hasUnlimitedFuel };
                if (pack.HasCurrency1) g = Plus(g, pack.currency1!.GetReward());
                if (pack.HasCurrency2) g = Plus(g, pack.currency2!.GetReward());
                return g;
            default:
                // The remaining rows are told apart by id: anything but the tank extension is
                // expected to give unlimited fuel.
                return itemId == ShopData.FuelExtensionId ? before with { Tank = true } : before with { Unlimited = true };
        }
    }

    [Theory]
    [InlineData("cash_1")]
    [InlineData("gold_3")]
    [InlineData("special_1")]
    [InlineData("bosscar_2")]
    [InlineData("starterpack_1")]
    [InlineData("ext_fuel")]
    [InlineData("unlimited_fuel")]
    public void An_order_completed_once_grants_exactly_its_goods_which_survive_a_restart_and_a_second_completion_grants_nothing(string itemId)
    {
        Goods before = Now();
        // Worked out before the purchase, so the grant cannot influence its own expectation.
        Goods expected = After(before, itemId);
        float price = Shop.GetIAPData(itemId)!.referencePrice;
        var heard = new List<string>();
        StoreManager.ItemPurchasedEvent += (id, _) => heard.Add(id);

        StoreOrder order = Store.PurchaseItem(itemId)!;
        // The false says that this is a new request and not one resumed for an older order.
        Assert.Equal((order, false), Assert.Single(payments.requests));
        // Ordering alone gives nothing; goods come with the completed payment.
        Assert.Equal(before, Now());

        Assert.Equal(GrantResult.Granted, Store.CompletePayment(order.id, null));
        Assert.Equal(expected, Now());
        Assert.Equal([itemId], heard);
        Assert.Equal(1, GameSessionInfo.iapsBought);
        Assert.True(PlayerData.PremiumMode);
        Assert.Equal(GrantResult.AlreadyGranted, Store.CompletePayment(order.id, null));
        Assert.Equal(expected, Now());
        Assert.Single(heard);

        // Killed right after: everything granted is already on disk.
        rig.Kill();
        Assert.Equal(expected, Now());
        // Nothing else was bought in this test, so the saved total equals the single price
        // exactly.
        Assert.Equal(price, StoreManager.totalPurchasedCost);
        // A granted order is not asked about again.
        payments = TestPayments.Attach();
        Assert.Empty(payments.requests);
        Assert.Equal(GrantResult.AlreadyGranted, StoreManager.Instance.CompletePayment(order.id, null));
        // An id shaped like an order's but never issued must be told apart from one that was
        // already granted.
        Assert.Equal(GrantResult.UnknownOrder, StoreManager.Instance.CompletePayment("o999-00c0ffee", null));
        Assert.Equal(expected, Now());
    }

    [Fact]
    public void A_completion_for_no_order_grants_nothing_and_counts_nothing()
    {
        Goods before = Now();
        // The first id has the form of an order id, the second is an item's id; neither may be
        // taken for an order.
        Assert.Equal(GrantResult.UnknownOrder, Store.CompletePayment("o1-00000000", null));
        Assert.Equal(GrantResult.UnknownOrder, Store.CompletePayment("cash_1", null));
        Assert.Equal(before, Now());
        Assert.Equal((0, 0f, false), (GameSessionInfo.iapsBought, StoreManager.totalPurchasedCost, PlayerData.PremiumMode));
        Assert.Empty(analytics.events);
    }

    [Fact]
    public void A_pending_order_survives_a_kill_is_asked_about_again_and_grants_once_when_paid()
    {
        Goods before = Now();
        StoreOrder order = Store.PurchaseItem("gold_1")!;
        rig.Kill();
        payments = TestPayments.Attach();

        // The recorder is new, so this one request can only come from attaching it: the store asks
        // about its pending orders as soon as it gets a payment side.
        var (resumed, again) = Assert.Single(payments.requests);
        Assert.True(again);
        // Fields are compared instead of references, because the order was loaded again after the
        // kill and is another object.
        Assert.Equal((order.id, "gold_1", OrderState.Pending), (resumed.id, resumed.itemId, resumed.state));
        Assert.Equal(before, Now());

        // The options' restore asks again about what is still being paid.
        StoreManager.RestorePurchases();
        // One request came from attaching and one from the restore.
        Assert.Equal(2, payments.requests.Count);
        Assert.Equal(GrantResult.Granted, StoreManager.Instance.CompletePayment(order.id, "receipt"));
        Assert.Equal(GrantResult.AlreadyGranted, StoreManager.Instance.CompletePayment(order.id, "receipt"));
        Assert.Equal(After(before, "gold_1"), Now());
        StoreManager.RestorePurchases();
        // Still two, since the order is granted by now and a restore has nothing pending to ask
        // about.
        Assert.Equal(2, payments.requests.Count);
    }

    [Fact]
    public void A_second_purchase_of_an_item_still_being_paid_asks_about_the_same_order_and_a_refused_payment_gives_nothing()
    {
        StoreOrder first = Store.PurchaseItem("cash_2")!;
        // A double tap must not lead to two payments: the pending order is returned again and its
        // payment requested once more.
        Assert.Same(first, Store.PurchaseItem("cash_2"));
        Assert.Equal(2, payments.requests.Count);

        Goods before = Now();
        Assert.True(Store.FailPayment(first.id));
        Assert.False(Store.FailPayment(first.id));
        // A failed order can no longer be paid; a late completion is answered as if the order did
        // not exist.
        Assert.Equal(GrantResult.UnknownOrder, Store.CompletePayment(first.id, null));
        Assert.Equal(before, Now());
        // The failed order is not reused, so the item can be bought again under a new one.
        Assert.NotSame(first, Store.PurchaseItem("cash_2"));
    }

    public static TheoryData<string, string, Action<ShopData>> RowsThatGiveNothing => new()
    {
        { "a row of type Other", "cash_1", s => s.GetIAPData("cash_1")!.type = ShopItemType.Other },
        { "a fuel row of another id", "cash_1", s => s.GetIAPData("cash_1")!.type = ShopItemType.Fuel },
        { "a row the catalogue lost", "cash_1", s => s.GetIAPData("cash_1")!.id = "cash_gone" },
        { "a currency row without its pack", "gold_2", s => s.items = s.items!.Where(i => i.id != "gold_2").ToArray() },
    };

    [Theory]
    [MemberData(nameof(RowsThatGiveNothing))]
    public void An_order_whose_item_gives_nothing_fails_and_is_never_counted_as_a_purchase(string why, string itemId, Action<ShopData> breakIt)
    {
        // The order has to be placed while the row is still whole, because CanPurchase refuses the
        // item once it is broken, as the last line checks.
        StoreOrder order = Store.PurchaseItem(itemId)!;
        breakIt(Shop);
        Goods before = Now();
        var heard = 0;
        StoreManager.ItemPurchasedEvent += (_, _) => heard++;

        Assert.Equal(GrantResult.NoGoods, Store.CompletePayment(order.id, null));
        Assert.Equal(before, Now());
        // Neither the session's count, the spend total, premium mode nor the event may react,
        // since they mark real purchases. The reason is passed as the message to name the failing
        // row.
        Assert.True((0, 0f, false, 0) == (GameSessionInfo.iapsBought, StoreManager.totalPurchasedCost, PlayerData.PremiumMode, heard), why);
        // The order ends as failed instead of staying pending, so it is closed and not waiting for
        // another payment.
        Assert.Equal(OrderState.Failed, order.state);
        Assert.Empty(analytics.transactions);
        Assert.False(StoreManager.CanPurchase(itemId), why);
    }

    [Fact]
    public void Nothing_can_be_bought_without_a_payment_side_or_for_goods_already_owned()
    {
        StoreManager.Payments = null;
        Assert.Null(Store.PurchaseItem("cash_1"));
        // A refused purchase must not leave an order behind that a later payment side would be
        // asked about.
        Assert.Empty(Store.Orders);
        StoreManager.Payments = payments;
        Assert.Null(Store.PurchaseItem("no_such_item"));
        Assert.Null(Store.PurchaseItem("bad,id|x"));
        PlayerData.SetTankExtended();
        Assert.Null(Store.PurchaseItem(ShopData.FuelExtensionId));
        // The car is given directly and not through the store, so owning it is what makes the
        // purchase fail.
        CarManager.Instance.BuyCar(Shop.GetBossCar("bosscar_1")!.carId!, true, 0, false);
        Assert.Null(Store.PurchaseItem("bosscar_1"));
        Assert.Empty(payments.requests);
    }

    [Fact]
    public void A_purchase_reports_its_transaction_and_events_with_their_keys_and_the_spend_total_is_saved_in_the_invariant_culture()
    {
        StoreOrder order = Store.PurchaseItem("cash_1")!;
        Store.CompletePayment(order.id, "r1");

        Assert.Equal(("cash_1", 0.99m, "r1"), Assert.Single(analytics.transactions));
        Assert.Equal(["shop_purchase_basic", "shop_purchase_ratio"], analytics.Names);
        var basic = analytics.Last("shop_purchase_basic");
        // Sequences are compared in order, so the keys must keep their positions as well as their
        // names.
        Assert.Equal(["purchase_id", "shop_purchase_amount", "unlocked_tier", "have_endless", "burned_fuel", "current_car_id", "last_boss"], basic.Keys);
        Assert.Equal(("cash_1", 0, "T1", false), (basic["purchase_id"], basic["shop_purchase_amount"], basic["unlocked_tier"], basic["have_endless"]));
        Assert.Equal(["wins_session", "losses_session", "winlose_session_balance", "last_race_win"], analytics.Last("shop_purchase_ratio").Keys);
        Assert.Equal("0.99", SaveManager.Instance.GetString(StoreManager.TotalPurchasedPrefsKey));

        Store.CompletePayment(Store.PurchaseItem("starterpack_1")!.id, null);
        var pack = analytics.Last("pack_purchase_basic");
        Assert.Equal(["pack_purchase_id", "pack_purchase_amount", "unlocked_tier", "have_endless", "burned_fuel", "last_boss", "buy_from_bar"], pack.Keys);
        // The pack's own effects are already in the report: its count reads 1 and unlimited fuel
        // is on, whereas the first cash purchase above was reported with 0.
        Assert.Equal(("starterpack_1", 1, true), (pack["pack_purchase_id"], pack["pack_purchase_amount"], pack["have_endless"]));
        Assert.Equal(1, AdditionalAnalyticsData.TotalStarterPacksPurchases);
        // The sum is formed with floats as the total is, because a literal 5.98 could differ from
        // it in the last digits.
        Assert.Equal((0.99f + 4.99f).ToString(CultureInfo.InvariantCulture), SaveManager.Instance.GetString(StoreManager.TotalPurchasedPrefsKey));
    }

    [Fact]
    public void A_currency_pack_marked_refill_also_fills_the_tank_and_the_menu_shows_what_was_bought()
    {
        var item = Shop.GetNormalItem("cash_1")!;
        item.extra = "refill";
        // Leaves a single unit of fuel, so a full tank afterwards can only come from the refill.
        PlayerData.TrySpendingFuel(PlayerData.Fuel - 1, false);
        // The count is taken first and compared as a difference, because the menu may already have
        // popups open.
        int popups = PopupManager.stack.Count;

        Store.CompletePayment(Store.PurchaseItem("cash_1")!.id, null);

        Assert.Equal(PlayerData.MaxFuel, PlayerData.Fuel);
        Assert.Equal(popups + 1, PopupManager.stack.Count);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("cash_1", "1元")]
    [InlineData("gold_2", "2元")]
    [InlineData("starterpack_5", "2元")]
    [InlineData("gold_6", "6元")]
    [InlineData("bosscar_1", "¥2.99")]
    [InlineData("no_such_item", "")]
    public void Price_texts_are_the_fixed_ones_and_other_items_show_their_reference_price(string? itemId, string expected) =>
        Assert.Equal(expected, StoreManager.GetPriceStringFor(itemId));
}
