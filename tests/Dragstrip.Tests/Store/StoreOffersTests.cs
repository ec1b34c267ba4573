/*
 * Checks that paid offers appear on the results screen and in the mechanic's fuel view while the
 * store can sell them, and go away once bought. ComeBackFrom stages a finished race and loads the
 * menu scene, which leads to the results; the mechanic test opens its pane directly. The panes'
 * actions are called as their buttons would, and TestPayments holds the order until the test
 * completes it. Payment side and network reachability are static state that the tests switch on
 * and off.
 */
namespace Dragstrip.Tests;

/// <summary>The paid offers of the results screen and the pause window, sold through the game's store.</summary>
public sealed class StoreOffersTests : IDisposable
{
    readonly MenuRig rig = new("first-car");

    public void Dispose()
    {
        // Reachability is static and would carry over into other tests, so it is put back to
        // offline.
        Application.InternetReachability = NetworkReachability.NotReachable;
        rig.Dispose();
    }

    static ResultsPane Pane => (ResultsPane)MenuControl.instance!.resultsPane!;

    void ComeBackFrom(bool won)
    {
        // The lower time wins: 12000 ms beats the opponent's 13000, and 14000 loses to it.
        RaceData street = RaceManager.Instance.GetTierData(1).zoneRaceGroup.GetCurrentRace();
        Race.SetNew(street, CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race race = Race.current!;
        race.playerResult = new Race.Result { timeMillis = won ? 12000 : 14000, finishSpeed = 101.5f };
        race.opponentResult = new Race.Result { timeMillis = 13000, finishSpeed = 99f };
        // The scene change needs a frame to take effect, and the seconds after it let the results
        // play through until their buttons are set up.
        SceneManager.LoadScene(Loader.MenuSceneName);
        rig.Host.RunFrame();
        rig.Host.RunSeconds(7.5f);
    }

    [Fact]
    public void Once_the_store_takes_payments_the_results_offer_the_tier_s_pack_and_a_paid_pack_is_granted_and_leaves_the_bar()
    {
        var payments = TestPayments.Attach();
        var analytics = RecordingAnalytics.Attach();
        // This race is the first: a win offers the pack.
        ComeBackFrom(won: true);
        ResultsButtonGroup buttons = Pane.buttons!;
        Assert.Equal(ResultsBanner.Pack, buttons.banner);
        Assert.True(buttons.middleGroup!.ActiveSelf);
        // The button stores the name of the method it calls. Checking that name ties the button to
        // the action which the test then invokes itself.
        Assert.Equal(nameof(ResultsPane.IAPAction), buttons.middleButton!.methodToCall);
        var offer = ResultsButtonGroup.PackOffer()!;
        Assert.Equal(offer.id, buttons.currentIAPId);
        Assert.StartsWith("results_banner_iap", buttons.description!.id);

        // Offline the payment does not start.
        Pane.IAPAction();
        Assert.Empty(payments.requests);
        while (PopupManager.stack.Count > 0) PopupManager.stack.Peek()!.Close();

        // From here the same action must go through, which shows that the missing network was what
        // stopped it before.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        int cash = PlayerData.Cash, premium = PlayerData.PremiumCurrency;
        Pane.IAPAction();
        StoreOrder order = Assert.Single(payments.requests).order;
        Assert.Equal(offer.id, order.itemId);
        // A started payment is not a purchase yet, so the offer stays until the order is granted.
        Assert.True(buttons.middleGroup.ActiveSelf);
        Assert.Equal(offer.id, analytics.Last("result_bar")["result_bar_id"]);
        Assert.Equal(true, analytics.Last("result_bar")["purchase_clicked"]);

        Assert.Equal(GrantResult.Granted, StoreManager.Instance.CompletePayment(order.id, null));
        Assert.Equal((cash + offer.reward.Cash, premium + offer.reward.PremiumCurrency), (PlayerData.Cash, PlayerData.PremiumCurrency));
        // The bar goes away with the grant itself, with no further frames run in between.
        Assert.False(buttons.middleGroup.ActiveSelf);
    }

    [Fact]
    public void The_results_offer_the_larger_tank_only_while_it_can_be_bought_and_the_paid_tank_ends_the_offer()
    {
        var payments = TestPayments.Attach();
        // One game already counted makes the coming race the second, which moves the banner from
        // the pack to the tank.
        GameSessionInfo.totalGameCount = 1;
        // The second race won: the tank's turn.
        ComeBackFrom(won: true);
        ResultsButtonGroup buttons = Pane.buttons!;
        Assert.Equal(ResultsBanner.Extend, buttons.banner);
        Assert.Equal(nameof(ResultsPane.ExtendAction), buttons.middleButton!.methodToCall);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Pane.ExtendAction();
        StoreOrder order = Assert.Single(payments.requests).order;
        Assert.Equal(ShopData.FuelExtensionId, order.itemId);
        Assert.False(PlayerData.FuelTankExtension);
        StoreManager.Instance.CompletePayment(order.id, null);
        Assert.True(PlayerData.FuelTankExtension);
        Assert.False(buttons.middleGroup!.ActiveSelf);
        // The hidden bar could be a matter of display; this asks the rule itself, which must
        // refuse a tank the player owns.
        Assert.False(ResultsButtonGroup.CanOffer(ResultsBanner.Extend));

        // The pack is still unbought here, so its refusal can only come from the missing payment
        // side.
        StoreManager.Payments = null;
        Assert.False(ResultsButtonGroup.CanOffer(ResultsBanner.Pack));
    }

    [Fact]
    public void The_mechanic_sells_the_larger_tank_and_unlimited_fuel_only_while_the_store_takes_payments()
    {
        // A platform without a payment side: the desktop's publisher plugin is taken away.
        StoreManager.Payments = null;
        var menu = MenuControl.instance!;
        var pane = (MechanicPane)menu.mechanicPane!;
        menu.ShowMechanic(MechanicPane.Mode.Fuel);
        rig.Host.RunSeconds(0.5f);
        Assert.False(pane.upgradeTankButton!.ActiveSelf);
        Assert.False(pane.unlimitedTankButton!.GameObject.ActiveSelf);
        // The pane is left and opened again, so that its buttons are set up with the payment side
        // attached below.
        menu.GoBack();
        rig.Host.RunSeconds(0.5f);

        var payments = TestPayments.Attach();
        menu.ShowMechanic(MechanicPane.Mode.Fuel);
        rig.Host.RunSeconds(0.5f);
        Assert.True(pane.upgradeTankButton.ActiveSelf);
        Assert.True(pane.unlimitedTankButton.GameObject.ActiveSelf);
        Assert.Equal(StoreManager.GetPriceStringFor(ShopData.UnlimitedFuelId), pane.unlimitedFuelPriceDisplay!.Text);
        Assert.NotEqual("", pane.tankUpgradePriceDisplay!.Text);

        pane.UnlimitedTankAction();
        StoreOrder order = Assert.Single(payments.requests).order;
        Assert.Equal(ShopData.UnlimitedFuelId, order.itemId);
        // The request alone must not unlock the fuel.
        Assert.False(PlayerData.UnlimitedFuel);
        StoreManager.Instance.CompletePayment(order.id, null);
        rig.Host.RunSeconds(0.5f);
        Assert.True(PlayerData.UnlimitedFuel);
        // With unlimited fuel granted the fuel view has nothing left to sell, and the menu must
        // have moved off the mechanic.
        Assert.NotEqual(PaneType.Mechanic, menu.GetCurrentPaneType());
        Assert.Null(StoreManager.Instance.PurchaseItem(ShopData.UnlimitedFuelId));
    }
}
