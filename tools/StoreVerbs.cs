namespace Dragstrip.Tools;

/// <summary>Console verbs that exercise the store's grants against a real data folder.</summary>
public static class StoreVerbs
{
    /// <summary>
    /// A catalogue of three items: 100 cash, 1 premium currency, and a starter pack of unlimited fuel with
    /// 50 cash and 1 premium currency (whose grant writes the player at once, half way); priced 1, 2 and 4,
    /// so that sums stay exact.
    /// </summary>
    public static GameData StressCatalogue() => new()
    {
        startingCurrency = new StartingCurrencyData { cashAmount = 1000, premiumAmount = 10, versusAmount = 5 },
        levels = [new(100, 0, false)],
        shopData = new ShopData
        {
            items =
            [
                new ShopData.Item { id = "cash_1", type = CurrencyType.Cash, amount = Reward.WithCash(100) },
                new ShopData.Item { id = "gold_1", type = CurrencyType.Premium, amount = Reward.WithPremium(1) },
            ],
            iaps =
            [
                new IAPData { id = "cash_1", type = ShopItemType.Currency, referencePrice = 1f },
                new IAPData { id = "gold_1", type = ShopItemType.Currency, referencePrice = 2f },
                new IAPData { id = "pack_1", type = ShopItemType.StarterPack, referencePrice = 4f },
            ],
            starterPacks =
            [
                new StarterPackData
                {
                    id = "pack_1",
                    hasUnlimitedFuel = true,
                    currency1 = new StarterPackData.CurrencyPack { picId = "pack_cash", type = CurrencyType.Cash, amount = 50 },
                    currency2 = new StarterPackData.CurrencyPack { picId = "pack_gold", type = CurrencyType.Premium, amount = 1 },
                },
            ],
        },
    };

    /// <summary>The data folder's game as far as the store needs it: the save, the catalogue, the player and the store.</summary>
    public static HeadlessHost OpenStore(string dataDir)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = dataDir });
        DistributedPrefs.Init();
        SaveManager.Create();
        GameData.instance = StressCatalogue();
        PlayerData.Load();
        ProfileData.Load();
        StoreManager.Create();
        return host;
    }

    sealed class NoPayment : IPaymentService
    {
        public void RequestPayment(StoreOrder order, bool resumed) { }
    }

    public static readonly string[] StressItems = ["cash_1", "gold_1", "pack_1"];

    /// <summary>
    /// grant-stress DIR [SECONDS]: buys the three items in turn, each an order started and then completed,
    /// printing "ordered ID ITEM" once the order is saved and "granted ID" once its grant is. Meant to be
    /// killed at any moment; it stops by itself after SECONDS (30).
    /// </summary>
    public static int GrantStress(string[] args, TextWriter output, TextWriter error)
    {
        double seconds = 30;
        if (args.Length < 1 || (args.Length > 1 && !double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out seconds)))
        {
            error.WriteLine("usage: Dragstrip.Tools grant-stress DIR [SECONDS]");
            return 2;
        }
        using var host = OpenStore(args[0]);
        StoreManager.Payments = new NoPayment();
        var store = StoreManager.Instance;
        var end = DateTime.UtcNow.AddSeconds(seconds);
        // The turn goes on from the last run's orders, so that every item is bought across short runs.
        long first = store.Orders.Count == 0 ? 0 : StoreOrder.NumberOf(store.Orders[^1].id);
        for (long i = first; DateTime.UtcNow < end; i++)
        {
            string item = StressItems[i % StressItems.Length];
            StoreOrder order = store.PurchaseItem(item) ?? throw new InvalidOperationException("the store refused " + item);
            output.WriteLine("ordered " + order.id + " " + item);
            output.Flush();
            if (store.CompletePayment(order.id, null) != GrantResult.Granted) throw new InvalidOperationException("order " + order.id + " was not granted");
            output.WriteLine("granted " + order.id);
            output.Flush();
        }
        return 0;
    }
}
