using Dragstrip.Platform;
using Dragstrip.Platform.Publisher;

namespace Dragstrip.Tests;

/// <summary>Payments through the store's orders and the desktop stand-in over the booted menu: Pay grants its
/// order once, Cancel and Fail nothing, and no plugin message, random or replayed, grants without its order.</summary>
public sealed class PublisherPaymentTests : IDisposable
{
    readonly MenuRig rig = new("first-car");
    readonly List<string> granted = new();

    public PublisherPaymentTests()
    {
        Plugin.Settings.Enabled = true;
        StoreManager.ItemPurchasedEvent += (id, _) => granted.Add(id);
    }

    public void Dispose() => rig.Dispose();

    static DesktopPublisherPlugin Plugin => PublisherSandbox.Plugin!;

    static NexoCallSDK Bridge => NexoCallSDK.Instance;

    static StoreOrder? OrderFor(string itemId) => StoreManager.Instance.Orders.LastOrDefault(o => o.itemId == itemId);

    [Fact]
    public void Pay_grants_the_tank_on_a_later_frame_once_and_cancel_or_fail_grant_nothing()
    {
        Assert.True(Bridge.ExpansionTank());
        Assert.Equal(DesktopPublisherPlugin.CardKind.Payment, Plugin.Open?.Kind);
        Assert.True(PlatformOverlay.HoldsInput);
        Plugin.Cancel();
        rig.Host.RunFrames(3);
        Assert.False(PlayerData.FuelTankExtension);
        Assert.Equal(OrderState.Pending, OrderFor(ShopData.FuelExtensionId)!.state);

        Assert.True(Bridge.ExpansionTank());
        Plugin.Cancel(failed: true);
        rig.Host.RunFrames(3);
        Assert.False(PlayerData.FuelTankExtension);

        Assert.True(Bridge.ExpansionTank());
        Plugin.Pay();
        Assert.False(PlayerData.FuelTankExtension);
        rig.Host.RunFrames(2);
        Assert.True(PlayerData.FuelTankExtension);
        Assert.Equal(15, PlayerData.MaxFuel);
        StoreOrder order = OrderFor(ShopData.FuelExtensionId)!;
        Assert.Equal(OrderState.Granted, order.state);

        // The same completion again, and completions for no order or with another code, grant nothing.
        Bridge.SDKCallNXE("4|" + order.id);
        Bridge.SDKCallNXE("4");
        Bridge.SDKCallNXE("3|" + order.id);
        Assert.Equal([ShopData.FuelExtensionId], granted);
        Assert.False(PlayerData.UnlimitedFuel);
    }

    [Fact]
    public void With_the_sandbox_off_the_order_fails_at_once_and_nothing_shows()
    {
        Plugin.Settings.Enabled = false;
        Assert.Equal(PublisherPayments.Outcome.Unavailable, PublisherPayments.Buy(ShopData.UnlimitedFuelId));
        Assert.False(Bridge.InfiniteFuel());
        Assert.Null(Plugin.Open);
        Assert.Equal(OrderState.Failed, OrderFor(ShopData.UnlimitedFuelId)!.state);
        Assert.False(PlayerData.UnlimitedFuel);
    }

    [Fact]
    public void A_thousand_random_and_replayed_plugin_messages_crash_nothing_and_grant_only_paid_orders()
    {
        var random = new Random(38);
        string[] codes = ["0", "1", "2", "3", "4", "5", "11", "16", "17", "18", "67", "72", "75", "113", "150", "151", "801", "802", "999", "", "-1", "4.0", " 4"];
        var heard = new List<(string Method, string Text)>();
        var deliver = Plugin.Send;
        Plugin.Send = (method, text) =>
        {
            heard.Add((method, text));
            deliver(method, text);
        };
        int rewards = 0, requests = 0;
        // A pending order asked for again before its payment's report arrives is the same order: it is granted once.
        var paid = new HashSet<string>();
        for (int i = 0; i < 1000; i++)
        {
            switch (random.Next(10))
            {
                case 0:
                    // A real payment now and then, paid or refused.
                    if (Plugin.Open == null && Bridge.BuyCash_45000())
                    {
                        if (random.Next(2) == 0)
                        {
                            paid.Add(Plugin.Open!.Order);
                            Plugin.Pay();
                        }
                        else Plugin.Cancel();
                    }
                    break;
                case 1:
                    if (Plugin.Open == null && Bridge.FuleNotEnoughAds(() => rewards++)) requests++;
                    if (Plugin.Open?.Kind == DesktopPublisherPlugin.CardKind.RewardedAd)
                    {
                        if (random.Next(2) == 0) Plugin.Advance(60f);
                        else Plugin.CloseAd();
                    }
                    break;
                case 2 or 3:
                    // A message the plugin sent earlier, replayed.
                    if (heard.Count > 0)
                    {
                        var (method, text) = heard[random.Next(heard.Count)];
                        Bridge.SendMessage(method, text);
                    }
                    break;
                case 4:
                    Bridge.ThreadGetState(random.Next(2) == 0 ? "{\"id\":\"104\",\"state\":\"1\",\"timeInterval\":\"x\"}" : "{oops");
                    break;
                default:
                    string code = codes[random.Next(codes.Length)];
                    string tail = random.Next(3) switch { 0 => "", 1 => "|" + random.Next(20), _ => "|o" + random.Next(5) + "-" + random.Next(99999999).ToString("x8") };
                    Bridge.SDKCallNXE(code + tail);
                    break;
            }
            if (random.Next(4) == 0) rig.Host.RunFrame();
        }
        if (Plugin.Open?.Kind == DesktopPublisherPlugin.CardKind.Payment) Plugin.Cancel();
        rig.Host.RunFrames(3);

        // Every grant is an order the player paid for, each once; every reward one that ran to its end, at most once per request.
        Assert.NotEmpty(paid);
        Assert.Equal(paid.Count, granted.Count);
        Assert.All(granted, id => Assert.Equal("cash_1", id));
        Assert.InRange(rewards, 0, requests);
        Assert.False(PlayerData.FuelTankExtension);
    }
}
