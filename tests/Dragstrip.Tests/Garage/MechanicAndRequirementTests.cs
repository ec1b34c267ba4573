using static Dragstrip.Tests.MenuRig;

namespace Dragstrip.Tests;

/// <summary>
/// In the booted menu: the requirement checks of a race the current car may not enter, the quick upgrades
/// window of a rating-capped race with the levels it keeps, and the mechanic's boosts and refill.
/// </summary>
public sealed class MechanicAndRequirementTests : IDisposable
{
    MenuRig? rig;

    HeadlessHost Host => rig!.Host;

    public void Dispose() => rig?.Dispose();

    void Boot(string? fixture) => rig = new MenuRig(fixture, frameTime: 1f / 60f);

    static MenuControl Menu => MenuControl.instance!;
    static CarManager Cars => CarManager.Instance;
    static QuickUpgradesWindow Window => Menu.quickUpgradesWindow!;
    static MechanicPane Mechanic => (MechanicPane)Menu.mechanicPane!;

    /// <summary>The first rung of tier 1's rating-capped ladder, which the fixture's fully upgraded tier-1 car is rated over.</summary>
    static ModifiedRaceData CappedRace()
    {
        ModifiedRaceData race = RaceManager.Instance.GetTierData(1).modifiedGroup.races[0];
        Assert.True(Cars.CurrentPlayerCar!.GetRating() > race.maxRating, "the fixture's car is not over the cap");
        return race;
    }

    [Fact]
    public void The_requirement_rules_pick_the_step_that_helps()
    {
        Boot("all-open");
        PlayerCar current = Cars.CurrentPlayerCar!;
        CarData data = current.Data;
        string other = Cars.cars.Values.First(c => c.tier == 2 && !Cars.IsCarOwned(c.id)).id!;
        string owned = Cars.GetPlayerCarsByTier(3, true)[0].carId;
        RaceRequirementResolver.Outcome Decide(RaceData race) => RaceRequirementResolver.Decide(new RaceRequirementGroup(race, current.GetParams(), data), data);

        Assert.Equal(RaceRequirementResolver.Outcome.SelectRequiredCar, Decide(new LimitedRaceData { requiredCarId = owned }));
        Assert.Equal(RaceRequirementResolver.Outcome.BuyRequiredCar, Decide(new LimitedRaceData { requiredCarId = other }));
        // Owned but still on its way: it cannot race yet, so the dealer shows it.
        Cars.BuyCar(other, false, 0, false);
        Assert.True(Cars.GetPlayerCar(other)!.IsBeingDelivered);
        Assert.Equal(RaceRequirementResolver.Outcome.BuyRequiredCar, Decide(new LimitedRaceData { requiredCarId = other }));

        // A cap one over the car's base rating can be reached by fitting lower stages; one at the base cannot.
        Assert.Equal(RaceRequirementResolver.Outcome.AdjustRating, Decide(new ModifiedRaceData { maxRating = data.ratingBase + 1, allowedTiers = "1" }));
        Assert.Equal(RaceRequirementResolver.Outcome.BuyCarUnderRating, Decide(new ModifiedRaceData { maxRating = data.ratingBase, allowedTiers = "1" }));
        // A tier the car is not of: the rating does not matter; an owned car of the tier is chosen, else one is bought.
        Assert.Equal(RaceRequirementResolver.Outcome.SelectTierCar, Decide(new ModifiedRaceData { maxRating = 9999, allowedTiers = "3" }));
        Assert.Equal(RaceRequirementResolver.Outcome.SelectTierCar, Decide(new RaceData { allowedTiers = "3;2" }));
        Cars.playerCars.Remove(owned);
        Assert.Equal(RaceRequirementResolver.Outcome.BuyTierCar, Decide(new RaceData { allowedTiers = "3" }));

        // The dealer's tier is the list's last entry; a list with a part that is not a number opens every tier.
        Assert.Equal(1, new RaceRequirementGroup(new RaceData { allowedTiers = "3;1" }, null, null).GetHighestAllowedTier());
        var damaged = new RaceRequirementGroup(new RaceData { allowedTiers = "1;x" }, null, null);
        Assert.True(damaged.IsTierAllowed(4));
        Assert.Equal(5, damaged.GetHighestAllowedTier());
    }

    [Fact]
    public void A_race_the_car_may_not_enter_is_explained_and_selecting_makes_the_right_car_current()
    {
        Boot("all-open");
        string tier3 = Cars.GetPlayerCarsByTier(3, true)[0].carId;
        var race = new LimitedRaceData { Tier = 1, requiredCarId = tier3, fuelCost = 1, opponent = Race.DebugStreetRace().opponent };
        Assert.False(Menu.GoRace(race));
        Assert.Null(Race.current);
        Assert.Equal(RaceRequirementResolver.InvalidLabelId, TopPopup!.labelDisplay!.id);
        Assert.Equal(RaceRequirementResolver.InvalidOwnedId, TopPopup!.bodyDisplay!.id);
        rig!.Answer(RaceRequirementResolver.SelectId);
        Assert.Equal(tier3, Cars.CurrentPlayerCarId);

        // Capped: the rating popup offers the two ways under the cap.
        Cars.CurrentPlayerCarId = Cars.GetPlayerCarsByTier(1, true)[0].carId;
        Assert.False(Menu.GoRace(CappedRace()));
        Assert.Contains(RaceRequirementResolver.CapColorTag, TopPopup!.bodyDisplay!.display!.tmPro!.Text);
        rig!.Answer(RaceRequirementResolver.ManualId);
        Assert.True(Window.IsActive());
        Assert.Equal(CappedRace().maxRating, Window.reqRating);
        Assert.False(Window.raceButton!.buttonEnabled);
    }

    [Fact]
    public void Buying_leads_to_the_dealer_on_the_car_or_the_tier_and_choosing_to_the_garage_with_the_best_car()
    {
        Boot("all-open");
        string wanted = Cars.cars.Values.First(c => c.tier == 2 && !Cars.IsCarOwned(c.id)).id!;
        var limited = new LimitedRaceData { Tier = 2, requiredCarId = wanted, fuelCost = 1, opponent = Race.DebugStreetRace().opponent };
        Assert.False(Menu.GoRace(limited));
        Assert.Equal(RaceRequirementResolver.InvalidBuyId, TopPopup!.bodyDisplay!.id);
        rig!.Answer(RaceRequirementResolver.BuyId);
        Host.RunSeconds(0.6f);
        var dealer = (DealerPane)Menu.dealerPane!;
        Assert.Equal(PaneType.CarShop, Menu.GetCurrentPaneType());
        Assert.Equal(wanted, dealer.currentCar?.id);

        // A race for tiers 3 and 1 listed in that order: the dealer shows the last one listed.
        Menu.GoBack();
        Host.RunSeconds(0.6f);
        Menu.raceReqResolver.currentRaceRequirements = new RaceRequirementGroup(new RaceData { allowedTiers = "3;1" }, null, null);
        Menu.raceReqResolver.BuyTierCar();
        Host.RunSeconds(0.6f);
        Assert.Equal(1, dealer.currentCar?.tier);

        // Choosing for a tier-3 race makes the best tier-3 car current and shows it in the garage.
        Menu.GoBack();
        Host.RunSeconds(0.6f);
        var tier3 = new RaceData { Tier = 3, allowedTiers = "3", fuelCost = 1, opponent = Race.DebugStreetRace().opponent };
        Assert.False(Menu.GoRace(tier3));
        rig!.Answer(RaceRequirementResolver.SelectId);
        Host.RunSeconds(0.6f);
        Assert.Equal(PaneType.Garage, Menu.GetCurrentPaneType());
        Assert.Equal(3, Cars.CurrentPlayerCarTier);
    }

    [Fact]
    public void Only_delivered_stages_can_be_fitted_and_closing_restores_the_levels_and_automatic_fitting()
    {
        Boot("all-open");
        PlayerCar car = Cars.CurrentPlayerCar!;
        // The fifth engine stage is still on its way; the fourth has arrived.
        car.upgradeStatuses[UpgradeType.Engine].usedLevel = 4;
        car.upgradeStatuses[UpgradeType.Engine].deliveryDate = DateTimeStore.Now.AddHours(1);
        UpgradeVals before = car.GetUsedUpgrades();
        ModifiedRaceData race = CappedRace();
        Menu.currentRaceData = race;
        Menu.ShowQuickUpgrades(race.maxRating, race.targetTime, race.Tier);
        Assert.True(Cars.suppressAutomaticFitting);

        QuickUpgradesWindowItem undelivered = Window.GetItem(UpgradeType.Engine, 5)!;
        Assert.False(undelivered.clickable);
        undelivered.ClickAction();
        Assert.Equal(4, car.GetUsedUpgradeStage(UpgradeType.Engine));

        rig!.Tap(Window.GetItem(UpgradeType.Engine, 0)!.Transform);
        rig!.Tap(Window.GetItem(UpgradeType.Turbo, 1)!.Transform);
        Assert.Equal((0, 1), (car.GetUsedUpgradeStage(UpgradeType.Engine), car.GetUsedUpgradeStage(UpgradeType.Turbo)));
        Assert.Equal(car.GetRating() <= race.maxRating, Window.raceButton!.buttonEnabled);

        Host.ScriptKey(Host.NextFrame, Key.Escape);
        Host.RunFrames(3);
        Assert.False(Window.IsActive());
        Assert.Equal(before, car.GetUsedUpgrades());
        Assert.False(Cars.suppressAutomaticFitting);
        Assert.Null(Cars.preRacePlayerUpgrades);
    }

    [Fact]
    public void A_race_from_the_window_lets_deliveries_fit_again_and_a_stopped_race_leaves_no_lowered_levels()
    {
        Boot("all-open");
        PlayerCar car = Cars.CurrentPlayerCar!;
        UpgradeVals before = car.GetUsedUpgrades();
        ModifiedRaceData race = CappedRace();
        Menu.currentRaceData = race;
        Menu.ShowQuickUpgrades(race.maxRating, race.targetTime, race.Tier);
        foreach (UpgradeType kind in Window.upgradeOrder) Window.ItemClicked(kind, 0);
        Assert.True(Window.raceButton!.buttonEnabled);
        rig!.Tap(Window.raceButton.Transform);
        Assert.NotNull(Race.current);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName.StartsWith("Game_", StringComparison.Ordinal), 400), "the race did not load");
        // The menu is gone, and with it the window's hold on automatic fitting.
        Assert.False(Cars.suppressAutomaticFitting);
        Assert.Equal(0, Cars.CurrentPlayerCar!.GetUsedUpgradeStage(UpgradeType.Engine));

        // The game stops in the race: its lowered levels are in the save, and so is the record of the player's own.
        rig!.Restart();
        Assert.Equal(before, Cars.CurrentPlayerCar!.GetUsedUpgrades());
        Assert.Null(Cars.preRacePlayerUpgrades);
    }

    [Fact]
    public void A_delivery_that_ends_while_levels_are_kept_for_a_race_stays_fitted_after_they_are_put_back()
    {
        Boot("first-car");
        PlayerCar car = Cars.CurrentPlayerCar!;
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, false);
        Cars.RefreshPendingDeliveries();
        Cars.RecordPreRaceUpgrades();
        car.SetUsedUpgradeStage(UpgradeType.Tires, 0);
        car.upgradeStatuses[UpgradeType.Engine].deliveryDate = DateTimeStore.Now;
        Cars.FitPendingUpgrades();
        Cars.RestorePreRaceUpgrades();
        Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Engine));
    }

    [Fact]
    public void A_boost_is_counted_when_it_is_bought_not_when_its_popup_opens()
    {
        Boot("first-car");
        PlayerData.AddCurrency(CurrencyType.Premium, 100);
        Menu.ShowMechanic(MechanicPane.Mode.Race);
        Host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Mechanic, Menu.GetCurrentPaneType());
        MechanicHelpData offer = Mechanic.mechanicData!.boosts[1];

        rig!.Tap(Mechanic.buttons[1].Transform);
        Assert.Equal("popup_pay_mech_label", TopPopup!.labelDisplay!.id);
        Assert.Equal(0, Prefs.GetInt("AADMech2"));
        rig!.Answer("popup_no_thanks");
        Assert.Equal((0, 0), (Prefs.GetInt("AADMech2"), PlayerData.MechanicRaces));

        int premium = PlayerData.PremiumCurrency;
        rig!.Tap(Mechanic.buttons[1].Transform);
        rig!.Answer("popup_buy");
        Assert.Equal((1, offer.raceCount, premium - offer.premiumCost), (Prefs.GetInt("AADMech2"), PlayerData.MechanicRaces, PlayerData.PremiumCurrency));
        // With boosted races left the pane shows their count, no offers.
        Assert.True(Mechanic.mechActiveGroup!.ActiveSelf);
        Assert.False(Mechanic.mechInactiveGroup!.ActiveSelf);
        Assert.Equal(offer.raceCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Mechanic.racesLeftDisplay!.Text);

        // Not enough premium: told so, and nothing counted.
        PlayerData.SetMechanicRaces(0);
        Mechanic.Refresh();
        PlayerData.TrySpendingCurrency(CurrencyType.Premium, PlayerData.PremiumCurrency);
        rig!.Tap(Mechanic.buttons[2].Transform);
        Assert.Equal(MechanicPane.NotEnoughPremiumBodyId, TopPopup!.bodyDisplay!.id);
        Assert.Equal(0, Prefs.GetInt("AADMech3"));
    }

    [Fact]
    public void The_tutorials_first_pack_is_free_and_taking_it_moves_the_pointer_to_the_way_out()
    {
        Boot("first-car");
        TutorialManager.Instance.DebugStartMechTut();
        int premium = PlayerData.PremiumCurrency;
        MechanicHelpData offer = Mechanic.mechanicData!.boosts[0];
        Menu.ShowMechanic(MechanicPane.Mode.Race);
        Host.RunSeconds(0.5f);
        Assert.Equal("tutorial_mechanic_intro", TopPopup!.bodyDisplay!.id);
        rig!.Answer(TutorialPaneScripts.OkId);
        Assert.Equal(MechanicTutorialStep.Explained, TutorialManager.Instance.MechanicStep);
        Assert.True(Mechanic.mechanicBuy!.ActiveInHierarchy, "no pointer at the free pack");
        Assert.False(Mechanic.mechanicLeave!.ActiveInHierarchy);

        rig!.Tap(Mechanic.buttons[0].Transform);
        rig!.Answer("popup_buy");
        Assert.Equal((premium, offer.raceCount, 0), (PlayerData.PremiumCurrency, PlayerData.MechanicRaces, Prefs.GetInt("AADMech1")));
        Assert.Equal(MechanicTutorialStep.Finished, TutorialManager.Instance.MechanicStep);
        Assert.False(Mechanic.mechanicBuy.ActiveInHierarchy);
        Assert.True(Mechanic.mechanicLeave.ActiveInHierarchy, "no pointer at the way out");

        // Once the pack is used up, the first pack costs what it says again.
        PlayerData.SetMechanicRaces(0);
        Mechanic.Refresh();
        Assert.False(Mechanic.mechanicBuy.ActiveInHierarchy);
        rig!.Tap(Mechanic.buttons[0].Transform);
        Assert.NotEqual(0, Mechanic.currentOptionCost);
    }

    [Fact]
    public void A_full_refill_fills_the_tank_for_premium_and_steps_back()
    {
        Boot("first-car");
        PlayerData.AddCurrency(CurrencyType.Premium, 100);
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        Menu.ShowPane(PaneType.Map, true);
        Host.RunSeconds(0.5f);
        // The top bar's fuel gauge opens the mechanic on its fuel.
        Mechanic.SetMode(MechanicPane.Mode.Race);
        rig!.Tap(GameObject.Find("FuelGroup")!.Transform);
        Host.RunSeconds(0.5f);
        Assert.Equal((PaneType.Mechanic, MechanicPane.Mode.Fuel), (Menu.GetCurrentPaneType(), Mechanic.currentMode));
        Assert.True(Mechanic.fuelGroup!.ActiveSelf);
        Assert.True(Mechanic.fuelCountdownDisplay!.GameObject.ActiveSelf);
        int premium = PlayerData.PremiumCurrency;
        rig!.Tap(Mechanic.fullRefillButton!.Transform);
        Host.RunSeconds(0.5f);
        Assert.True(PlayerData.IsFuelFull());
        Assert.Equal(premium - Mechanic.mechanicData!.fullRefillCost, PlayerData.PremiumCurrency);
        Assert.Equal(1, Prefs.GetInt(MechanicPane.RefillCounterKey));
        Assert.Equal(PaneType.Map, Menu.GetCurrentPaneType());
    }
}
