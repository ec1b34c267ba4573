/*
 * Checks what the results screen offers after a race and how its show, banner and prompts follow
 * each other. The theory calls ResultsButtonGroup.ChooseBanner alone with each input given. The
 * other tests use ComeBackFrom to plant a finished race and load the menu scene, which books it
 * and opens the results pane. They then run the host for set times, or skip, and read Pane.
 * Outcome, fuel and GameSessionInfo.totalGameCount together pick the banner, so they have to be
 * set before the menu loads.
 */
namespace Dragstrip.Tests;

/// <summary>The results screen's offer banner and its follow-up prompts.</summary>
public sealed class ResultsOffersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts from its
    /// own rig on the same save and disposes it.
    /// </summary>
    readonly MenuRig rig = new("first-car");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use, because ComeBackFrom loads the menu scene again and a pane kept from
    /// before would belong to the old menu.
    /// </summary>
    static ResultsPane Pane => (ResultsPane)MenuControl.instance!.resultsPane!;

    static RaceData Street() => RaceManager.Instance.GetTierData(1).zoneRaceGroup.GetCurrentRace();

    /// <summary>
    /// Bypasses GoRace, so no launch check runs and no fuel is charged. Against the opponent's
    /// 13000 ms, 12000 wins and 14000 loses, each by one second. The results must be in
    /// Race.current before the scene loads, since the menu reads them as it starts; the single
    /// frame lets that happen.
    /// </summary>
    void ComeBackFrom(RaceData data, bool won)
    {
        Race.SetNew(data, CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race race = Race.current!;
        race.playerResult = new Race.Result { timeMillis = won ? 12000 : 14000, finishSpeed = 101.5f };
        race.opponentResult = new Race.Result { timeMillis = 13000, finishSpeed = 99f };
        SceneManager.LoadScene(Loader.MenuSceneName);
        rig.Host.RunFrame();
    }

    // Wins with fuel and a car to upgrade rotate pack, tank, upgrades, pack; low fuel alternates the refill
    // and the tank; a tank already extended (or unlimited fuel) is never offered the tank again.
    [Theory]
    [InlineData(true, RaceVariant.Zone, 1, true, false, false, false, ResultsBanner.Pack)]
    [InlineData(true, RaceVariant.Zone, 2, true, false, false, false, ResultsBanner.Extend)]
    [InlineData(true, RaceVariant.Zone, 3, true, false, false, false, ResultsBanner.Upgrades)]
    [InlineData(true, RaceVariant.Zone, 4, true, false, false, false, ResultsBanner.Pack)]
    [InlineData(true, RaceVariant.Zone, 2, true, true, false, false, ResultsBanner.Pack)]
    [InlineData(true, RaceVariant.Zone, 2, true, false, true, false, ResultsBanner.Pack)]
    [InlineData(true, RaceVariant.Zone, 3, true, false, false, true, ResultsBanner.Pack)]
    [InlineData(false, RaceVariant.Zone, 5, false, false, false, false, ResultsBanner.Refill)]
    [InlineData(false, RaceVariant.Zone, 6, false, false, false, false, ResultsBanner.Extend)]
    [InlineData(false, RaceVariant.Zone, 6, false, true, false, false, ResultsBanner.Pack)]
    [InlineData(false, RaceVariant.Zone, 7, true, false, false, false, ResultsBanner.Mechanic)]
    [InlineData(false, RaceVariant.Zone, 7, true, false, false, true, ResultsBanner.Mechanic)]
    // A lost daily chase was driven in a lent police car: no upgrades of the player's own.
    [InlineData(false, RaceVariant.Daily, 7, true, false, false, false, ResultsBanner.Pack)]
    [InlineData(false, RaceVariant.Daily, 7, true, false, false, true, ResultsBanner.Pack)]
    public void The_banner_follows_the_outcome_the_fuel_and_the_race_count(bool won, RaceVariant variant, int gameCount, bool fuelOk,
        bool tankExtended, bool unlimited, bool maxed, ResultsBanner expected) =>
        Assert.Equal(expected, ResultsButtonGroup.ChooseBanner(won, variant, 14000, 13000, gameCount, fuelOk, tankExtended, unlimited, maxed));

    [Fact]
    public void With_the_publisher_s_payments_the_larger_tank_and_the_tier_s_pack_are_offered()
    {
        Assert.True(StoreManager.CanTakePayments);
        Assert.True(ResultsButtonGroup.CanOffer(ResultsBanner.Extend));
        // The race count is 1 after this race: a win offers the tier's pack.
        ComeBackFrom(Street(), won: true);
        // By 7.5 seconds the show of the two cars is over and the bottom bar with its banner is
        // up. Other tests here wait the same time for the same reason.
        rig.Host.RunSeconds(7.5f);
        Assert.True(Pane.bottomBar!.GameObject.ActiveSelf);
        Assert.Equal(ResultsBanner.Pack, Pane.buttons!.banner);
        Assert.True(Pane.buttons.middleGroup!.ActiveSelf);
        Assert.Equal(nameof(ResultsPane.IAPAction), Pane.buttons.middleButton!.methodToCall);
    }

    [Fact]
    public void Low_on_fuel_the_banner_refills_for_premium_currency_once_asked_and_a_short_wallet_changes_nothing()
    {
        ResultsButtonGroup buttons = ComeBackLowOnFuel();
        int cost = ResultsButtonGroup.RefillCost;
        Assert.True(cost > 0);

        // One unit short: the call neither spends nor asks, and the offer stays on screen for a
        // later try.
        PlayerData.SetCurrencyAmount(CurrencyType.Premium, cost - 1);
        Pane.RefillAction();
        Assert.Equal((2, cost - 1), (PlayerData.Fuel, PlayerData.PremiumCurrency));
        Assert.True(buttons.middleGroup!.ActiveSelf);
        Assert.Null(MenuRig.TopPopup);

        // Five above the price, so a purchase that charges exactly once leaves 5.
        PlayerData.SetCurrencyAmount(CurrencyType.Premium, cost + 5);
        Pane.RefillAction();
        rig.Host.RunFrames(2);
        // Nothing is spent before the player says yes.
        Assert.Equal((2, cost + 5), (PlayerData.Fuel, PlayerData.PremiumCurrency));
        Assert.Equal("popup_pay_refill", MenuRig.TopPopup!.bodyDisplay!.id);
        // Refusing leaves the offer standing, which is what lets the next RefillAction ask again.
        rig.Answer("popup_no_thanks");
        Assert.Equal((2, cost + 5), (PlayerData.Fuel, PlayerData.PremiumCurrency));

        Pane.RefillAction();
        rig.Host.RunFrames(2);
        rig.Answer("popup_buy");
        Assert.Equal((PlayerData.MaxFuel, 5), (PlayerData.Fuel, PlayerData.PremiumCurrency));
        Assert.False(buttons.middleGroup.ActiveSelf);
    }

    [Fact]
    public void A_tank_filled_while_the_refill_is_on_offer_takes_the_offer_away_and_costs_nothing()
    {
        ResultsButtonGroup buttons = ComeBackLowOnFuel();
        int premium = ResultsButtonGroup.RefillCost + 5;
        PlayerData.SetCurrencyAmount(CurrencyType.Premium, premium);
        // A level reached on this screen fills the tank.
        PlayerData.RefillFuel();
        // Checked with no frame run in between, so the refill itself must withdraw the banner at
        // once.
        Assert.False(buttons.middleGroup!.ActiveSelf);
        Assert.Equal(ResultsBanner.None, buttons.banner);

        // A press that arrives after the offer is gone must not open the payment prompt; the
        // wallet keeps its full amount.
        Pane.RefillAction();
        rig.Host.RunFrames(2);
        Assert.Null(MenuRig.TopPopup);
        Assert.Equal(premium, PlayerData.PremiumCurrency);
    }

    ResultsButtonGroup ComeBackLowOnFuel()
    {
        // The returning race raises the count from 4 to 5, and an odd count on low fuel picks the
        // refill; 6 would pick the larger tank.
        GameSessionInfo.totalGameCount = 4;
        // Leaves 2 units in the tank, the amount the refill test compares against.
        PlayerData.TrySpendingFuel(PlayerData.Fuel - 2, false);
        ComeBackFrom(Street(), won: false);
        rig.Host.RunSeconds(7.5f);
        ResultsButtonGroup buttons = Pane.buttons!;
        Assert.Equal(ResultsBanner.Refill, buttons.banner);
        Assert.True(buttons.middleGroup!.ActiveSelf);
        Assert.Equal(nameof(ResultsPane.RefillAction), buttons.middleButton!.methodToCall);
        return buttons;
    }

    [Fact]
    public void The_third_loss_of_the_same_race_offers_the_upgrades_and_a_pending_level_waits_for_no_prompt()
    {
        RaceData street = Street();
        PlayerCar car = CarManager.Instance.CurrentPlayerCar!;
        Assert.False(car.IsUpgradedToMax());
        // The decal prompt is not due on these rolls.
        car.decalPromptCounter = 10;
        for (int i = 1; i <= 3; i++)
        {
            // The same race is passed each time, because the loss counter belongs to the last race
            // driven: it reads 1, 2 and 3 over the loop.
            ComeBackFrom(street, won: false);
            rig.Host.RunSeconds(7.5f);
            Assert.Equal(i, GameSessionInfo.timesLostLastRace);
            // Null when no popup is open. The first loss must give null and the third the upgrade
            // prompt, while the second is left unchecked.
            string? body = PopupManager.stack.Peek()?.bodyDisplay?.id;
            // The second loss is the mechanic's turn, where the menu has a mechanic.
            if (i == 1) Assert.Null(body);
            if (i == 3) Assert.Equal("popup_consecutive_losses", body);
            while (PopupManager.stack.Count > 0) PopupManager.stack.Peek()!.Close();
            // Popups are closed first, so that the pane can be left and the next round starts with
            // an empty stack.
            Pane.NextAction();
            rig.Host.RunSeconds(0.5f);
        }
    }

    [Fact]
    public void Both_cars_drive_off_during_the_show_and_the_view_is_off_before_any_popup_can_come()
    {
        ComeBackFrom(Street(), won: true);
        ResultsCarAnim anim = Pane.carAnim!;
        rig.Host.RunSeconds(0.5f);
        Assert.True(anim.IsDrawing);
        Assert.True(anim.playerCarModel.IsAlive() && anim.opponentCarModel.IsAlive());
        Assert.Equal(ResultsCarAnim.Layer, anim.playerCarModel!.GameObject.Layer);
        // Taken half a second in, while the car still stands at its starting point; the exact end
        // position checked below depends on that.
        float start = anim.playerBox!.LocalPosition.Z;
        rig.Host.RunSeconds(5f);
        Assert.True(anim.playerBox.LocalPosition.Z > start + 10f);
        rig.Host.RunSeconds(2f);
        // In all 7.5 seconds have run, the point at which the other tests expect banners and
        // popups, so the view must be off by now.
        Assert.False(anim.IsDrawing);
        Assert.False(anim.viewFrame!.ActiveSelf);
        Assert.Equal(start + ResultsCarAnim.DriveOff, anim.playerBox.LocalPosition.Z, 2);

        // Leaving the results takes the models away.
        Pane.NextAction();
        rig.Host.RunSeconds(0.5f);
        Assert.False(anim.playerCarModel.IsAlive());
    }

    // A won daily race leads on to the daily screen and asks it for the stamp of the day just won; a lost one
    // leads there too, with no stamp.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_daily_race_leads_to_the_daily_screen_which_stamps_only_a_win(bool won)
    {
        // The daily race is planted directly and not launched, so the result alone decides the
        // stamp.
        ComeBackFrom(DailyManager.Instance.GetCurrentRace(), won);
        var daily = (DailyPane)MenuControl.instance!.dailyPane!;
        // Skipping sets both the next pane and the stamp flag immediately, so no frames are run
        // before the asserts.
        Pane.SkipAction();
        Assert.Equal(PaneType.Daily, MenuControl.instance.forceNextPane);
        Assert.Equal(won, daily.animateBusted);
    }

    [Fact]
    public void A_skip_puts_the_cars_at_the_end_of_their_drive_and_turns_the_view_off()
    {
        ComeBackFrom(Street(), won: false);
        rig.Host.RunSeconds(1f);
        ResultsCarAnim anim = Pane.carAnim!;
        // Read one second in, when the car may already have rolled a little. The check after the
        // skip therefore allows one unit less than the full DriveOff.
        float start = anim.opponentBox!.LocalPosition.Z;
        Pane.SkipAction();
        Assert.False(anim.IsDrawing);
        Assert.True(anim.opponentBox.LocalPosition.Z > start + ResultsCarAnim.DriveOff - 1f);
        // Runs past the normal end of the show, so nothing left over from it can turn the view on
        // again after a skip.
        rig.Host.RunSeconds(7f);
        Assert.False(anim.IsDrawing);
    }

    [Fact]
    public void A_slower_loss_offers_the_mechanics_boost_which_opens_the_mechanic_on_its_races()
    {
        // The first race of the session, lost by a second with enough fuel and a car that can
        // still be upgraded, is the case where the banner is the mechanic's.
        ComeBackFrom(Street(), won: false);
        MenuControl menu = MenuControl.instance!;
        ((MechanicPane)menu.mechanicPane!).SetMode(MechanicPane.Mode.Fuel);
        // The mechanic's pane was put in Fuel mode just before, so finding Race mode at the end
        // proves that MechanicAction switched it.
        rig.Host.RunSeconds(7.5f);
        ResultsButtonGroup buttons = Pane.buttons!;
        Assert.Equal(ResultsBanner.Mechanic, buttons.banner);
        Assert.Equal(nameof(ResultsPane.MechanicAction), buttons.middleButton!.methodToCall);
        while (PopupManager.stack.Count > 0) PopupManager.stack.Peek()!.Close();
        Pane.MechanicAction();
        rig.Host.RunSeconds(1f);
        Assert.Equal(PaneType.Mechanic, menu.GetCurrentPaneType());
        Assert.Equal(MechanicPane.Mode.Race, ((MechanicPane)menu.mechanicPane!).currentMode);
    }
}
