using System.Globalization;
using System.Reflection;
using Menu.PlayerInfo;

namespace Dragstrip.Tests;

/// <summary>
/// The garage in the booted menu: the owned cars tier by tier, the markers or the count, the use button and
/// the delivery countdown, what other screens may ask of it (a tier, a car, limited tiers, their own current
/// car), and the top bar's car box.
/// </summary>
public sealed class GarageTests : IDisposable
{
    readonly MenuRig rig = new("mid-tier2");

    public void Dispose() => rig.Dispose();

    static GaragePane Pane => (GaragePane)MenuRig.Menu.garagePane!;

    static string Name(PlayerCar car) => StringManager.Get(car.Data.displayName!);

    GaragePane Open()
    {
        rig.TapButton("GarageButton");
        rig.Settle();
        Assert.Equal(PaneType.Garage, MenuRig.Menu.GetCurrentPaneType());
        return Pane;
    }

    [Fact]
    public void The_garage_opens_on_the_current_cars_tier_and_a_car_chosen_there_becomes_the_current_one_in_the_top_bar_and_the_save()
    {
        var current = CarManager.Instance.CurrentPlayerCar!;
        var pane = Open();
        Assert.Equal(current.Data.tier, pane.shownTier);
        Assert.Same(current, pane.currentCar);
        Assert.Equal(Name(current), pane.carCycler!.label!.Text);
        // The one car of its tier: no markers, no count, the arrows off; its own use button shown but off.
        Assert.False(pane.carList!.GameObject.ActiveSelf || pane.carCountDisplay!.GameObject.ActiveSelf);
        Assert.Equal((false, false), (pane.carCycler.prevEnabled, pane.carCycler.nextEnabled));
        Assert.True(pane.useButton!.GameObject.ActiveSelf);
        Assert.False(pane.useButton.buttonEnabled);
        Assert.Equal(current.GetRating().ToString(CultureInfo.InvariantCulture), pane.statDisplay!.ratingDisplay!.display!.Text);
        Assert.Equal(current.carId, MenuRig.Menu.mainShowcase!.currentCarId);

        // Tier 1 holds the first car: tapping its tile shows it, "use" makes it the current car.
        rig.Tap(pane.tierFilterList!.items.Single(i => i.itemId == "1"));
        Assert.Equal(1, pane.shownTier);
        var first = pane.currentCar!;
        Assert.Equal(1, first.Data.tier);
        Assert.True(pane.useButton.buttonEnabled);
        rig.Tap(pane.useButton);
        Assert.Equal(first.carId, CarManager.Instance.CurrentPlayerCarId);
        Assert.False(pane.useButton.buttonEnabled);
        Assert.Equal(Name(first), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);

        // A tier without cars: the note, an empty selector, no stats and no buttons.
        rig.Tap(pane.tierFilterList.items.Single(i => i.itemId == "4"));
        Assert.True(pane.noCars!.ActiveSelf);
        Assert.Equal("", pane.carCycler.label.Text);
        Assert.False(pane.statDisplay.GameObject.ActiveSelf || pane.useButton.GameObject.ActiveSelf || pane.deliveryButton!.GameObject.ActiveSelf);
        Assert.Null(MenuRig.Menu.mainShowcase.model);

        rig.Kill();
        Assert.Equal(first.carId, CarManager.Instance.CurrentPlayerCarId);
    }

    [Fact]
    public void The_top_bars_car_box_opens_the_garage_and_keeps_an_owned_cars_rating_when_the_dealer_shows_its_catalogue_entry()
    {
        var box = InfoBar.instance!.carDisplay!;
        var car = CarManager.Instance.CurrentPlayerCar!;
        Assert.Equal(car.GetRating().ToString(CultureInfo.InvariantCulture), box.rankDisplay!.Text);
        rig.Tap(box);
        rig.Settle();
        Assert.Equal(PaneType.Garage, MenuRig.Menu.GetCurrentPaneType());
        // The same catalogue car again keeps what the box shows.
        box.SetCar(car.Data);
        Assert.Equal(car.GetRating().ToString(CultureInfo.InvariantCulture), box.rankDisplay.Text);
        box.SetCar(CarManager.Instance.GetCar("1")!);
        Assert.Equal(CarManager.Instance.GetCar("1")!.ratingBase.ToString(CultureInfo.InvariantCulture), box.rankDisplay.Text);
    }

    [Fact]
    public void A_car_in_delivery_shows_its_countdown_with_the_skip_and_the_skip_charges_premium_or_only_shows_the_toast()
    {
        var third = CarManager.Instance.GetCarsByTier("2", false).First(c => !CarManager.Instance.IsCarOwned(c.id));
        CarManager.Instance.BuyCar(third.id!, false, third.colorIds[0], true);
        var pane = Open();
        while (pane.currentCar!.carId != third.id) rig.Tap(pane.carCycler!.nextArrow!);
        Assert.True(pane.deliveryButton!.GameObject.ActiveSelf);
        Assert.False(pane.useButton!.GameObject.ActiveSelf);
        // Two cars: markers, with their pictures on the way.
        Assert.True(pane.carList!.GameObject.ActiveSelf);
        Assert.Equal(2, pane.carList.items.Count);
        rig.Host.RunFrames(12);
        Assert.Equal(2, pane.carPictures!.PictureCount);

        PlayerData.SetCurrencyAmount(CurrencyType.Premium, third.deliverySkipCost - 1);
        rig.Tap(pane.deliveryButton.button!);
        Assert.Equal(StringManager.Get(TiShiMgr.NotEnoughFundsId), MenuRig.Toast);
        Assert.True(CarManager.Instance.GetPlayerCar(third.id)!.IsBeingDelivered);

        PlayerData.SetCurrencyAmount(CurrencyType.Premium, third.deliverySkipCost);
        rig.Tap(pane.deliveryButton.button!);
        Assert.Equal(0, PlayerData.PremiumCurrency);
        Assert.False(CarManager.Instance.GetPlayerCar(third.id)!.IsBeingDelivered);
        Assert.True(pane.useButton.GameObject.ActiveSelf && pane.useButton.buttonEnabled);
        rig.Kill();
        Assert.False(CarManager.Instance.GetPlayerCar(third.id)!.IsBeingDelivered);
        Assert.Equal(0, PlayerData.PremiumCurrency);
    }

    [Fact]
    public void Another_screen_can_limit_the_tiers_and_choose_a_car_for_itself_until_the_garage_hides()
    {
        var pane = Pane;
        var current = CarManager.Instance.CurrentPlayerCar!;
        PlayerCar? chosen = null;
        pane.SetAllowedTiers([1, 3]);
        pane.SetCurrentCarOverrides(() => chosen, car => chosen = car);
        MenuRig.Menu.ShowGarage();
        rig.Settle();
        // Nothing chosen yet: the first allowed tier; tier 2 is not allowed and a tap on it does nothing.
        Assert.Equal(1, pane.shownTier);
        rig.Tap(pane.tierFilterList!.items.Single(i => i.itemId == "2"));
        Assert.Equal(1, pane.shownTier);
        var tierOne = pane.currentCar!;
        Assert.True(pane.useButton!.buttonEnabled);
        rig.Tap(pane.useButton);
        // "Use" chose the car for the borrowing screen: the manager's current car stays, the top bar shows the chosen one.
        Assert.Same(tierOne, chosen);
        Assert.Equal(current.carId, CarManager.Instance.CurrentPlayerCarId);
        Assert.False(pane.useButton.buttonEnabled);
        Assert.Equal(Name(tierOne), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);

        rig.Back();
        Assert.Empty(pane.allowedTiers);
        Assert.Null(pane.currentCarGetterOverride);
        Assert.Null(pane.currentCarSetterOverride);
        Assert.Equal(Name(current), InfoBar.instance.carDisplay.carNameDisplay.Text);
    }

    [Fact]
    public void A_forced_car_the_player_does_not_own_opens_the_first_tier_and_a_forced_tier_opens_that_tier()
    {
        var pane = Pane;
        pane.ForceCar("30");
        MenuRig.Menu.ShowGarage();
        rig.Settle();
        Assert.Equal(1, pane.shownTier);
        Assert.Null(pane.forcedCar);
        rig.Back();
        pane.ForceTier(3);
        MenuRig.Menu.ShowGarage();
        rig.Settle();
        Assert.Equal(3, pane.shownTier);
        Assert.True(pane.noCars!.ActiveSelf);
        rig.Back();
        Assert.Null(pane.forcedTier);
    }

    static CarData Copy(CarData car, string id)
    {
        var copy = (CarData)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(car, null)!;
        copy.id = id;
        return copy;
    }

    [Theory]
    [InlineData(20, true, false, "")]
    [InlineData(25, false, true, "1 / 25")]
    public void Up_to_20_cars_of_a_tier_show_a_marker_each_and_more_show_their_place_in_the_count(int count, bool markers, bool label, string text)
    {
        var template = CarManager.Instance.GetCar("7")!;
        int owned = CarManager.Instance.GetPlayerCarsByTier(2, true).Length;
        for (int i = 0; owned + i < count; i++)
        {
            string id = "copy" + i.ToString(CultureInfo.InvariantCulture);
            CarManager.Instance.cars[id] = Copy(template, id);
            CarManager.Instance.BuyCar(id, true, template.colorIds[0], false);
        }
        var pane = Open();
        Assert.Equal(count, pane.playerCars.Length);
        Assert.Equal(0, pane.currentCarIndex);
        Assert.Equal((markers, label), (pane.carList!.GameObject.ActiveSelf, pane.carCountDisplay!.GameObject.ActiveSelf));
        if (label) Assert.Equal(text, pane.carCountDisplay.Text);
        // Back from the first car goes to the last.
        rig.Tap(pane.carCycler!.previousArrow!);
        Assert.Equal(count - 1, pane.currentCarIndex);
        if (label) Assert.Equal(count.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture), pane.carCountDisplay.Text);
    }
}
