using Dragstrip.Platform.Offerwall;

namespace Dragstrip.Tests;

/// <summary>The offerwall wrapper over the booted menu: what an offerwall's notices credit, and the desktop's stand-in,
/// which offers nothing.</summary>
public sealed class OfferwallTests : IDisposable
{
    sealed class FakeOfferwall : IOfferwall
    {
        public event Action<string, string, int>? EarnedCurrency;
        public event Action? ConnectSucceeded;
        public event Action? ConnectFailed;
        public readonly List<string> placements = new();

        public void RequestPlacement(string placementName) => placements.Add(placementName);

        public void Earn(string id, int amount) => EarnedCurrency?.Invoke(id, "gold", amount);

        public void Connect(bool ok) => (ok ? ConnectSucceeded : ConnectFailed)?.Invoke();
    }

    readonly MenuRig rig = new("first-car");
    readonly FakeOfferwall wall = new();

    public OfferwallTests()
    {
        // The wrapper of this run is replaced by one over the test's offerwall.
        EngineObject.DestroyImmediate(TapjoyManager.instance!.GameObject);
        TapjoyManager.initialized = false;
        OfferwallPlatform.Current = wall;
        TapjoyManager.Init();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Earned_gold_is_credited_once_per_transaction_with_its_popup_and_nothing_below_one_is()
    {
        int premium = PlayerData.PremiumCurrency;
        long total = ProfileData.TotalPremium;
        wall.Earn("t-1", 40);
        Assert.Equal(premium + 40, PlayerData.PremiumCurrency);
        Assert.Equal(total + 40, ProfileData.TotalPremium);
        Assert.Equal("popup_iap_label", MenuRig.TopPopup!.labelDisplay!.id);
        rig.Answer("popup_ok");

        // A notice delivered again, one without an id, and amounts of 0 or less change nothing and show nothing.
        wall.Earn("t-1", 40);
        wall.Earn("", 40);
        wall.Earn("t-2", 0);
        wall.Earn("t-3", -500);
        wall.Connect(false);
        wall.Connect(true);
        Assert.Equal(premium + 40, PlayerData.PremiumCurrency);
        Assert.Null(MenuRig.TopPopup);

        // The credit and its transaction reach the disk together: after a kill the same notice still gives nothing.
        rig.Kill();
        Assert.Equal(premium + 40, PlayerData.PremiumCurrency);
        TapjoyManager.instance!.HandleOnEarnedCurrency("t-1", "gold", 40);
        Assert.Equal(premium + 40, PlayerData.PremiumCurrency);
    }

    [Fact]
    public void Init_twice_makes_one_wrapper_and_the_wall_opens_on_its_placement()
    {
        var first = TapjoyManager.instance;
        TapjoyManager.Init();
        Assert.Same(first, TapjoyManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<TapjoyManager>());
        TapjoyManager.ShowOffers();
        Assert.Equal([TapjoyManager.PlacementName], wall.placements);
    }
}

/// <summary>The desktop's offerwall: there is none, so nothing is ever offered or credited.</summary>
[Trait("Statics", "none")]
public sealed class DesktopOfferwallTests
{
    [Fact]
    public void The_stand_in_takes_subscriptions_and_placements_and_never_reports_anything()
    {
        IOfferwall wall = new NoOfferwall();
        int heard = 0;
        wall.EarnedCurrency += (_, _, _) => heard++;
        wall.ConnectSucceeded += () => heard++;
        wall.ConnectFailed += () => heard++;
        wall.RequestPlacement(TapjoyManager.PlacementName);
        Assert.Equal(0, heard);
    }
}
