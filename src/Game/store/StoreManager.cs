using System.Globalization;
using EventExtensions;

namespace Dragstrip.Game.Store;

/// <summary>
/// Turns a paid item into goods. A purchase the game starts becomes an order with its own id, saved
/// before the payment side is asked to take the money; only the completion of a pending order grants,
/// and it grants once: the goods and the order's new state reach the disk in one write, and only then
/// are the player and the listeners told. A completion for an order already granted, for no order, or
/// after a restart for one granted earlier gives nothing; an order still pending at start is asked
/// about again, never granted on its own. Without a payment side attached nothing can be bought.
/// </summary>
public class StoreManager : MonoSingleton<StoreManager>, IStorePurchases, IPaymentResults
{
    public const string TotalPurchasedPrefsKey = "iaptotal";
    public const string OrdersPrefsKey = "Orders";
    public const string ExtraRefillId = "refill";
    /// <summary>Closed orders kept so that a late or repeated completion is recognised as already granted.</summary>
    public const int KeptClosedOrders = 32;

    /// <summary>Raised after every grant, once the grant is saved, with the item id and 0.</summary>
    public static event Action<string, int>? ItemPurchasedEvent;

    /// <summary>Never raised: the store has no start-up of its own to wait for.</summary>
    public static event EventDelegate? Initd = static () => { };

    /// <summary>Lifetime sum of the reference prices of granted items.</summary>
    public static float totalPurchasedCost;

    static IPaymentService? payments;

    [ProcessReset]
    static void ResetForProcess()
    {
        ItemPurchasedEvent = null;
        Initd = static () => { };
        totalPurchasedCost = 0f;
        payments = null;
    }

    long nextOrderNumber = 1;
    readonly List<StoreOrder> orders = [];

    /// <summary>
    /// The payment side. Attaching one asks it again about every order still pending, so that a payment
    /// whose end an earlier run never heard can still complete.
    /// </summary>
    public static IPaymentService? Payments
    {
        get => payments;
        set
        {
            payments = value;
            if (value != null && HasInstance()) instance!.ResumePending();
        }
    }

    public static bool CanTakePayments => payments != null;

    bool IStorePurchases.CanTakePayments => CanTakePayments;

    public IReadOnlyList<StoreOrder> Orders => orders;

    public override void Init()
    {
        base.Init();
        SetParent(PersistentAnchor.Get());
        Load();
        ResumePending();
    }

    // ---- saved state ----

    /// <summary>Reads the spend total and the orders from the save bundle.</summary>
    public static void Load()
    {
        string? text = SaveManager.Instance.GetString(TotalPurchasedPrefsKey);
        totalPurchasedCost = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float total) && float.IsFinite(total) ? total : 0f;
        if (!HasInstance()) return;
        (long next, List<StoreOrder> read) = StoreOrder.Read(SaveManager.Instance.GetString(OrdersPrefsKey));
        instance!.nextOrderNumber = next;
        instance.orders.Clear();
        instance.orders.AddRange(read);
    }

    public static void Save() => SaveManager.Instance.SetString(TotalPurchasedPrefsKey, totalPurchasedCost.ToString(CultureInfo.InvariantCulture));

    public static void AddPurchaseCost(float cost)
    {
        totalPurchasedCost += cost;
        Save();
    }

    void SaveOrders() => SaveManager.Instance.SetString(OrdersPrefsKey, StoreOrder.Write(nextOrderNumber, orders));

    public StoreOrder? GetOrder(string orderId) => orders.Find(o => o.id == orderId);

    // ---- starting a purchase ----

    /// <summary>
    /// Starts the purchase of an item: a new order, saved, whose payment the payment side is asked to take
    /// (an order already pending for the item is asked about again instead of paying twice). Null when
    /// nothing can be bought: no payment side, or an item that would give nothing.
    /// </summary>
    public StoreOrder? PurchaseItem(string itemId)
    {
        if (payments == null || !CanPurchase(itemId)) return null;
        StoreOrder? order = orders.Find(o => o.itemId == itemId && o.state == OrderState.Pending);
        if (order == null)
        {
            string id = "o" + nextOrderNumber.ToString(CultureInfo.InvariantCulture) + "-" + RandomSource.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture);
            nextOrderNumber++;
            order = new StoreOrder(id, itemId, OrderState.Pending);
            orders.Add(order);
            SaveOrders();
            // The order is on disk before any money can move.
            SaveManager.Instance.ForceSave();
        }
        payments.RequestPayment(order, false);
        return order;
    }

    void IStorePurchases.PurchaseItem(string itemId) => PurchaseItem(itemId);

    /// <summary>Whether buying the item now would give the player something.</summary>
    public static bool CanPurchase(string itemId)
    {
        if (!StoreOrder.IdPattern().IsMatch(itemId ?? "")) return false;
        ShopData? shop = GameData.instance?.shopData;
        IAPData? row = shop?.GetIAPData(itemId!);
        if (shop == null || row == null || !HasGoods(shop, row)) return false;
        return row.type switch
        {
            ShopItemType.Fuel => itemId == ShopData.FuelExtensionId ? !PlayerData.FuelTankExtension : !PlayerData.UnlimitedFuel,
            ShopItemType.BossCar => !CarManager.Instance.IsCarOwned(shop.GetBossCar(itemId!)!.carId),
            _ => true,
        };
    }

    /// <summary>Whether a catalogue row names goods the store can give.</summary>
    public static bool HasGoods(ShopData shop, IAPData row)
    {
        string id = row.id ?? "";
        return row.type switch
        {
            ShopItemType.Currency => shop.GetNormalItem(id) != null,
            ShopItemType.SpecialCurrency => shop.GetSpecialItem(id) != null,
            ShopItemType.BossCar => shop.GetBossCar(id)?.carId is { } car && CarManager.Instance.GetCar(car) != null,
            ShopItemType.StarterPack => shop.GetStarterPack(id) is { } pack && (!pack.HasCar || CarManager.Instance.GetCar(pack.carId) != null),
            ShopItemType.Fuel => id is ShopData.FuelExtensionId or ShopData.UnlimitedFuelId,
            _ => false,
        };
    }

    void ResumePending()
    {
        if (payments == null) return;
        foreach (var order in orders.ToArray())
            if (order.state == OrderState.Pending) payments.RequestPayment(order, true);
    }

    // ---- the end of a payment ----

    public bool FailPayment(string orderId)
    {
        StoreOrder? order = GetOrder(orderId);
        if (order == null || order.state != OrderState.Pending) return false;
        Close(order, OrderState.Failed);
        SaveManager.Instance.ForceSave();
        return true;
    }

    public GrantResult CompletePayment(string orderId, string? receipt)
    {
        StoreOrder? order = GetOrder(orderId);
        if (order == null || order.state == OrderState.Failed) return GrantResult.UnknownOrder;
        if (order.state == OrderState.Granted) return GrantResult.AlreadyGranted;
        ShopData? shop = GameData.instance?.shopData;
        IAPData? row = shop?.GetIAPData(order.itemId);
        if (shop == null || row == null || !HasGoods(shop, row))
        {
            Log.Info(GetTag() + "order " + order.id + " pays for \"" + order.itemId + "\", which gives nothing; it fails");
            Close(order, OrderState.Failed);
            SaveManager.Instance.ForceSave();
            return GrantResult.NoGoods;
        }

        Grant grant;
        // Goods, counters, the spend total and the order's state: one write, all or nothing.
        using (Prefs.DeferSaves())
        {
            Close(order, OrderState.Granted);
            grant = AwardItem(shop, row);
            GameSessionInfo.iapsBought += 1;
            AddPurchaseCost(row.referencePrice);
            PlayerData.SetPremium();
            SaveManager.Instance.ForceSave();
            DistributedPrefs.Save();
        }

        Analytics.ReportTransaction(row.id!, (decimal)row.referencePrice, receipt);
        foreach (var (name, parameters) in grant.events) Analytics.ReportStoreEvent(name, parameters);
        if (CanShowPopup())
        {
            if (grant.popupReward is { } reward) PopupManager.CreateIAPSuccessPopup(reward);
            if (grant.tankPopup) PopupManager.CreateIAPTankSuccessPopup();
        }
        ItemPurchasedEvent?.Invoke(row.id!, 0);
        return GrantResult.Granted;
    }

    void Close(StoreOrder order, OrderState state)
    {
        order.state = state;
        int closed = orders.Count(o => o.state != OrderState.Pending);
        for (int i = 0; i < orders.Count && closed > KeptClosedOrders; i++)
        {
            if (orders[i].state == OrderState.Pending || orders[i] == order) continue;
            orders.RemoveAt(i--);
            closed--;
        }
        SaveOrders();
    }

    /// <summary>What a grant gave that the player is shown, and the purchase events built for it.</summary>
    sealed class Grant
    {
        public Reward? popupReward;
        public bool tankPopup;
        public readonly List<(string, Dictionary<string, object?>)> events = [];
    }

    /// <summary>Gives the goods of a row that has them (<see cref="HasGoods"/>), by its type.</summary>
    static Grant AwardItem(ShopData shop, IAPData row)
    {
        var grant = new Grant();
        string id = row.id!;
        switch (row.type)
        {
            case ShopItemType.Currency:
                var item = shop.GetNormalItem(id)!;
                grant.popupReward = GiveCurrency(item.amount + item.freeAmount, item.extra);
                ShopPurchaseEvents(grant, id);
                break;
            case ShopItemType.SpecialCurrency:
                var variant = shop.GetSpecialItem(id)!;
                grant.popupReward = GiveCurrency(variant.reward, variant.extra);
                ShopPurchaseEvents(grant, id);
                break;
            case ShopItemType.BossCar:
                CarManager.Instance.BuyCar(shop.GetBossCar(id)!.carId!, true, 0, true);
                ShopPurchaseEvents(grant, id);
                break;
            case ShopItemType.StarterPack:
                var pack = shop.GetStarterPack(id)!;
                if (pack.HasCar) CarManager.Instance.BuyCar(pack.carId!, true, 0, true);
                if (pack.hasUnlimitedFuel) PlayerData.SetUnlimitedFuel();
                if (pack.HasCurrency1) GiveReward(pack.currency1!.GetReward());
                if (pack.HasCurrency2) GiveReward(pack.currency2!.GetReward());
                AdditionalAnalyticsData.TotalStarterPacksPurchases += 1;
                PackPurchaseEvents(grant, id);
                break;
            case ShopItemType.Fuel when id == ShopData.FuelExtensionId:
                PlayerData.SetTankExtended();
                grant.tankPopup = true;
                ShopPurchaseEvents(grant, id);
                break;
            case ShopItemType.Fuel:
                PlayerData.SetUnlimitedFuel();
                ShopPurchaseEvents(grant, id);
                break;
        }
        return grant;
    }

    static Reward GiveCurrency(Reward reward, string? extra)
    {
        GiveReward(reward);
        if (!string.IsNullOrEmpty(extra) && extra.Contains(ExtraRefillId, StringComparison.Ordinal)) PlayerData.RefillFuel();
        return reward;
    }

    static void GiveReward(Reward reward)
    {
        PlayerData.AddReward(reward, true);
        ProfileData.AddReward(reward);
    }

    // ---- purchase analytics ----

    static void ShopPurchaseEvents(Grant grant, string id)
    {
        if (Analytics.Sink == null) return;
        var basic = new Dictionary<string, object?>
        {
            ["purchase_id"] = id,
            // Read before this purchase is counted.
            ["shop_purchase_amount"] = GameSessionInfo.iapsBought,
            ["unlocked_tier"] = "T" + RaceManager.Instance.UnlockedTier.ToString(CultureInfo.InvariantCulture),
            ["have_endless"] = PlayerData.UnlimitedFuel,
            ["burned_fuel"] = ProfileData.TotalUsedFuel,
            ["current_car_id"] = CarManager.Instance.CurrentPlayerCarId,
            ["last_boss"] = RaceManager.Instance.GetLastBossAnalyticsId(),
        };
        grant.events.Add(("shop_purchase_basic", basic));
        grant.events.Add(("shop_purchase_ratio", RatioEvent()));
    }

    static void PackPurchaseEvents(Grant grant, string id)
    {
        if (Analytics.Sink == null) return;
        var basic = new Dictionary<string, object?>
        {
            ["pack_purchase_id"] = id,
            ["pack_purchase_amount"] = AdditionalAnalyticsData.TotalStarterPacksPurchases,
            ["unlocked_tier"] = "T" + RaceManager.Instance.UnlockedTier.ToString(CultureInfo.InvariantCulture),
            ["have_endless"] = PlayerData.UnlimitedFuel,
            ["burned_fuel"] = ProfileData.TotalUsedFuel,
            ["last_boss"] = RaceManager.Instance.GetLastBossAnalyticsId(),
            ["buy_from_bar"] = GameSessionInfo.manuallyEnteredIntoStarter,
        };
        grant.events.Add(("pack_purchase_basic", basic));
        grant.events.Add(("pack_purchase_ratio", RatioEvent()));
    }

    static Dictionary<string, object?> RatioEvent() => new()
    {
        ["wins_session"] = GameSessionInfo.totalWinCount,
        ["losses_session"] = GameSessionInfo.totalLoseCount,
        ["winlose_session_balance"] = GameSessionInfo.totalWinCount - GameSessionInfo.totalLoseCount,
        ["last_race_win"] = GameSessionInfo.IsLastRaceWon(),
    };

    // ---- prices and the rest of the store's face ----

    /// <summary>
    /// The price text of an item: the fixed texts of the currency packs and the listed starter packs;
    /// any other item of the catalogue shows its reference price after the currency sign (a sign every
    /// language's font draws); an unknown id shows nothing.
    /// </summary>
    public static string GetPriceStringFor(string? itemId) => itemId switch
    {
        null => "",
        "cash_1" or "gold_1" => "1元",
        "cash_2" or "gold_2" or "starterpack_5" => "2元",
        "cash_3" or "gold_3" or "starterpack_7" or "starterpack_8" => "3元",
        "cash_4" or "gold_4" => "4元",
        "cash_5" or "gold_5" => "5元",
        "cash_6" or "gold_6" => "6元",
        _ => GameData.instance?.shopData?.GetIAPData(itemId) is { referencePrice: > 0f } row
            ? GetCurrencyCodeFor(itemId) + row.referencePrice.ToString("0.00", CultureInfo.InvariantCulture)
            : "",
    };

    string IStorePurchases.GetPriceStringFor(string itemId) => GetPriceStringFor(itemId);

    public static string GetCurrencyCodeFor(string itemId) => "¥";

    public static decimal GetReferencePriceFor(string itemId) =>
        GameData.instance?.shopData?.GetIAPData(itemId) is { } row ? (decimal)row.referencePrice : 0m;

    public static decimal GetPriceFor(string itemId) => GetReferencePriceFor(itemId);

    /// <summary>Always false: nothing in the store starts up late, and <see cref="Initd"/> is never raised.</summary>
    public bool IsInitialized => false;

    event Action? IStorePurchases.Initialized
    {
        add { }
        remove { }
    }

    event Action<string, int>? IStorePurchases.ItemPurchased
    {
        add => ItemPurchasedEvent += value;
        remove => ItemPurchasedEvent -= value;
    }

    /// <summary>
    /// Purchases are consumed when granted, so nothing granted is restored; an order still being paid is
    /// asked about again, so that a payment whose end was missed can still complete.
    /// </summary>
    public static void RestorePurchases()
    {
        if (HasInstance()) instance!.ResumePending();
    }

    public static void ReportIAPAttemptToAnalytics(string itemId) { }

    /// <summary>Grants show their popups only over the menu.</summary>
    public static bool CanShowPopup() => SceneManager.ActiveSceneName == "Menu";
}
