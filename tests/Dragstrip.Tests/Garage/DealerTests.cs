using System.Globalization;
using Menu.PlayerInfo;

namespace Dragstrip.Tests;

/// <summary>
/// The dealer in the booted menu: from the tier strip to a tier's cars, the first car bought with the
/// starting cash handed over at once as the current car, later cars delivered (window, countdown, skip,
/// use), the other currencies, the paints, the advertisement cars and the promotions when they exist.
/// </summary>
public sealed class DealerTests : IDisposable
{
    readonly MenuRig rig = new("new-player");

    // The dealer at catalogue prices; the promotions' own tests and the fakes below give it promotions.
    public DealerTests() => Pane.promotions = null;

    public void Dispose() => rig.Dispose();

    static DealerPane Pane => (DealerPane)MenuRig.Menu.dealerPane!;

    static string Name(string carId) => StringManager.Get(CarManager.Instance.GetCar(carId)!.displayName!);

    DealerPane OpenTier(int tier)
    {
        rig.TapButton("DealerButton");
        rig.Settle();
        var pane = Pane;
        Assert.Equal(PaneType.CarShop, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(DealerPane.State.ChooseFilter, pane.currentState);
        Assert.True(pane.filterGroup!.ActiveSelf && !pane.carGroup!.ActiveSelf);
        string id = "T" + tier.ToString(CultureInfo.InvariantCulture);
        var item = pane.filterList!.items.Select(t => t.GetComponent<ButtonListItem>()!).Single(i => i.itemId == id);
        // The first tap selects the tier, the second opens it (a tier selected already opens at once).
        if (pane.currentItemId != id)
        {
            rig.Tap(item);
            // The strip slides to the tier before it is tapped again.
            rig.Host.RunSeconds(3f);
            Assert.Equal(DealerPane.State.ChooseFilter, pane.currentState);
            Assert.Equal(id, pane.currentItemId);
        }
        rig.Tap(item);
        rig.Settle();
        Assert.Equal(DealerPane.State.ShowCar, pane.currentState);
        // The tap that opened the list leaves the tier as the strip's current item, not the list's first car.
        Assert.Equal(id, pane.currentItemId);
        return pane;
    }

    void BuyShownForCash()
    {
        rig.Tap(Pane.priceButtonGroup!.cashButton!);
        Assert.Equal("popup_pay_car_label", MenuRig.TopPopup!.labelDisplay!.id);
        rig.Answer("popup_buy");
        rig.Settle();
    }

    [Fact]
    public void A_cars_picture_in_the_row_of_markers_shows_that_car()
    {
        var pane = OpenTier(1);
        Assert.True(pane.currentCars.Length > 2);
        var markers = pane.carCompactList!.items;
        Assert.Equal(pane.currentCars.Length, markers.Count);
        rig.Tap(markers[2]);
        Assert.Equal((2, pane.currentCars[2].id), (pane.currentCarIndex, pane.currentCar!.id));
        Assert.Equal(Name(pane.currentCars[2].id!), pane.carCycler!.label!.Text);
        rig.Tap(markers[0]);
        Assert.Equal((0, pane.currentCars[0].id), (pane.currentCarIndex, pane.currentCar!.id));
    }

    [Fact]
    public void A_new_player_buys_the_cheapest_tier_1_car_with_the_starting_cash_and_drives_it_at_once_also_after_a_restart()
    {
        int cash = PlayerData.Cash;
        var pane = OpenTier(1);
        string[] tierOne = [.. CarManager.Instance.GetCarsByTier("1", false).Select(c => c.id!)];
        Assert.Equal(tierOne, pane.currentCars.Select(c => c.id));
        var cheapest = pane.currentCars.OrderBy(c => c.price.Cash).First();
        while (pane.currentCar != cheapest) rig.Tap(pane.carCycler!.nextArrow!);
        Assert.Equal(Name(cheapest.id!), pane.carCycler!.label!.Text);
        Assert.Equal(cheapest.id, MenuRig.Menu.mainShowcase!.currentCarId);
        Assert.True(MenuRig.Menu.mainShowcase.GameObject.ActiveSelf);
        // No import notice for the first car of the game.
        Assert.False(pane.importPic!.ActiveSelf);
        Assert.True(cash >= cheapest.price.Cash, "the starting cash must buy the cheapest car");

        BuyShownForCash();
        var owned = CarManager.Instance.GetPlayerCar(cheapest.id)!;
        Assert.False(owned.IsBeingDelivered);
        Assert.Equal(cheapest.id, CarManager.Instance.CurrentPlayerCarId);
        Assert.False(MenuRig.Menu.deliveryWindow!.IsActive());
        Assert.Equal(cash - cheapest.price.Cash, PlayerData.Cash);
        // The dealer now offers the car as the current one: its use button shows, switched off.
        Assert.False(pane.priceButtonGroup!.GameObject.ActiveSelf);
        Assert.True(pane.useCarButton!.GameObject.ActiveSelf);
        Assert.False(pane.useCarButton.buttonEnabled);

        // Back to the strip, back to the main screen: the top bar's car box shows the new car.
        rig.Back();
        Assert.Equal(DealerPane.State.ChooseFilter, pane.currentState);
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.False(MenuRig.Menu.mainShowcase.GameObject.ActiveSelf);
        var box = InfoBar.instance!.carDisplay!;
        Assert.Equal(Name(cheapest.id!), box.carNameDisplay!.Text);
        Assert.Equal(owned.GetRating().ToString(CultureInfo.InvariantCulture), box.rankDisplay!.Text);

        rig.Restart(TimeSpan.FromMinutes(3));
        Assert.Equal(cheapest.id, CarManager.Instance.CurrentPlayerCarId);
        Assert.False(CarManager.Instance.CurrentPlayerCar!.IsBeingDelivered);
        Assert.Equal(cash - cheapest.price.Cash, PlayerData.Cash);
        Assert.Equal(Name(cheapest.id!), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);
    }

    [Fact]
    public void A_car_whose_experience_reaches_a_level_shows_the_level_popup_at_once()
    {
        var pane = OpenTier(1);
        int level = PlayerData.Level;
        PlayerData.Xp = PlayerData.NextLevelXP() - pane.currentCar!.xpForBuying;
        BuyShownForCash();
        Assert.True(MenuRig.Menu.levelPopup!.IsShowing);
        Assert.Equal(level + 1, PlayerData.Level);
    }

    [Fact]
    public void A_second_cash_car_opens_the_delivery_window_counts_down_can_be_skipped_and_is_then_used()
    {
        var pane = OpenTier(1);
        BuyShownForCash();
        string first = CarManager.Instance.CurrentPlayerCarId!;
        var second = pane.currentCars[1];
        PlayerData.AddCurrency(CurrencyType.Cash, second.price.Cash);
        rig.Tap(pane.carCycler!.nextArrow!);
        Assert.Same(second, pane.currentCar);
        // Later cars come from further away: the notice says so.
        Assert.True(pane.importPic!.ActiveSelf && pane.noImportStamp!.ActiveSelf);

        BuyShownForCash();
        var window = MenuRig.Menu.deliveryWindow!;
        Assert.True(window.IsActive());
        Assert.Contains(FormatHelper.FormatSeconds(second.deliveryTime), window.descriptionDisplay!.display!.tmPro!.Text);
        Assert.Equal(second.deliverySkipCost.ToString(CultureInfo.InvariantCulture), window.skipPriceDisplay!.Text);
        rig.Tap(window.Transform.Find("Confirmation")!.Find("WaitButton")!);
        Assert.False(window.IsActive());
        // A car on its way is where a reminder helps: the player is asked once, and a "no" is kept.
        Assert.Equal(NotificationsPromptWindow.BodyId(Notifications.Place.Car), MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer(NotificationsPromptWindow.NotNowId);
        Assert.True(Notifications.AskedAboutNotifsCar);
        Assert.False(Notifications.Allowed);
        var owned = CarManager.Instance.GetPlayerCar(second.id)!;
        Assert.True(owned.IsBeingDelivered);
        Assert.Equal(first, CarManager.Instance.CurrentPlayerCarId);
        Assert.True(pane.deliveryGroup!.GameObject.ActiveSelf);
        Assert.False(pane.useCarButton!.GameObject.ActiveSelf);

        // The countdown's skip charges premium currency and ends the delivery; the car can then be used.
        int premium = PlayerData.PremiumCurrency;
        rig.Tap(pane.deliveryGroup.button!);
        Assert.Equal(premium - second.deliverySkipCost, PlayerData.PremiumCurrency);
        Assert.False(owned.IsBeingDelivered);
        Assert.True(pane.useCarButton.GameObject.ActiveSelf && pane.useCarButton.buttonEnabled);
        rig.Tap(pane.useCarButton);
        Assert.Equal(second.id, CarManager.Instance.CurrentPlayerCarId);
        Assert.False(pane.useCarButton.buttonEnabled);

        // What was paid and chosen survives a kill: the purchases are written at once.
        rig.Kill();
        Assert.Equal(second.id, CarManager.Instance.CurrentPlayerCarId);
        Assert.False(CarManager.Instance.GetPlayerCar(second.id)!.IsBeingDelivered);
    }

    [Fact]
    public void A_car_whose_delivery_ends_while_it_is_shown_switches_from_the_countdown_to_the_use_button_a_second_later()
    {
        var pane = OpenTier(1);
        BuyShownForCash();
        var second = pane.currentCars[1];
        PlayerData.AddCurrency(CurrencyType.Cash, second.price.Cash);
        rig.Tap(pane.carCycler!.nextArrow!);
        BuyShownForCash();
        rig.Tap(MenuRig.Menu.deliveryWindow!.Transform.Find("Confirmation")!.Find("WaitButton")!);
        rig.Answer(NotificationsPromptWindow.NotNowId);
        Assert.True(pane.deliveryGroup!.GameObject.ActiveSelf);
        rig.Host.RunSeconds(second.deliveryTime - 3f);
        Assert.True(pane.deliveryGroup.GameObject.ActiveSelf);
        Assert.True(CarManager.Instance.GetPlayerCar(second.id)!.IsBeingDelivered);
        rig.Host.RunSeconds(5f);
        Assert.False(CarManager.Instance.GetPlayerCar(second.id)!.IsBeingDelivered);
        Assert.False(pane.deliveryGroup.GameObject.ActiveSelf);
        Assert.True(pane.useCarButton!.GameObject.ActiveSelf && pane.useCarButton.buttonEnabled);
    }

    [Fact]
    public void Premium_hands_the_car_over_at_once_versus_currency_always_waits_for_the_delivery_and_a_shortfall_only_shows_the_toast()
    {
        var pane = OpenTier(1);
        int cash = PlayerData.Cash;

        // Too little money: the toast, no popup, nothing bought.
        pane.currentCarPrice = new Price(cash + 1, 0, 0);
        rig.Tap(pane.priceButtonGroup!.cashButton!);
        Assert.Null(MenuRig.TopPopup);
        Assert.Equal(StringManager.Get(TiShiMgr.NotEnoughFundsId), MenuRig.Toast);
        Assert.Equal(0, CarManager.Instance.GetPlayerCarCount());

        // Versus currency, even for the first car: the delivery window.
        var first = pane.currentCar!;
        PlayerData.AddCurrency(CurrencyType.Versus, 40);
        pane.currentCarPrice = new Price(0, 0, 40);
        pane.BuyWithVersusAction();
        rig.Answer("popup_buy");
        Assert.True(MenuRig.Menu.deliveryWindow!.IsActive());
        Assert.True(CarManager.Instance.GetPlayerCar(first.id)!.IsBeingDelivered);
        Assert.Equal(0, PlayerData.VersusCurrency);
        rig.Tap(MenuRig.Menu.deliveryWindow.Transform.Find("Confirmation")!.Find("WaitButton")!);
        rig.Answer(NotificationsPromptWindow.NotNowId);

        // Premium: at once, and it becomes the current car.
        rig.Tap(pane.carCycler!.nextArrow!);
        var second = pane.currentCar!;
        int premium = PlayerData.PremiumCurrency;
        pane.currentCarPrice = new Price(0, 5, 0);
        pane.BuyWithPremiumAction();
        rig.Answer("popup_buy");
        Assert.False(CarManager.Instance.GetPlayerCar(second.id)!.IsBeingDelivered);
        Assert.Equal(second.id, CarManager.Instance.CurrentPlayerCarId);
        Assert.Equal(premium - 5, PlayerData.PremiumCurrency);
        Assert.Equal(cash, PlayerData.Cash);

        // A confirmation answered after the balance fell short buys nothing and shows the toast.
        rig.Tap(pane.carCycler.nextArrow!);
        var third = pane.currentCar!;
        pane.currentCarPrice = new Price(100, 0, 0);
        pane.BuyWithCashAction();
        PlayerData.SetCurrencyAmount(CurrencyType.Cash, 50);
        rig.Answer("popup_buy");
        Assert.False(CarManager.Instance.IsCarOwned(third.id));
        Assert.Equal(50, PlayerData.Cash);
        Assert.Equal(StringManager.Get(TiShiMgr.NotEnoughFundsId), MenuRig.Toast);
    }

    [Theory]
    [InlineData("en", "Not enough funds")]
    [InlineData("ar", "الرصيد غير كافٍ")]
    [InlineData("jp", "残高が足りません")]
    [InlineData("zh", "资金不足")]
    public void A_shortfall_is_told_in_the_players_language(string lang, string toast)
    {
        StringManager.SwitchTo(lang);
        try
        {
            var pane = OpenTier(1);
            pane.currentCarPrice = new Price(PlayerData.Cash + 1, 0, 0);
            rig.Tap(pane.priceButtonGroup!.cashButton!);
            Assert.Equal(toast, MenuRig.Toast);
        }
        finally
        {
            StringManager.SwitchTo(StringManager.DefaultLangId);
        }
    }

    [Fact]
    public void A_paint_chosen_at_the_dealer_repaints_an_owned_car_for_good_and_only_shows_on_one_not_owned()
    {
        var pane = OpenTier(1);
        var car = pane.currentCar!;
        rig.Tap(pane.colorPicker!.nextArrow!);
        Assert.Equal(1, pane.currentColorIndex);
        var paint = MenuRig.Menu.mainShowcase!.model!.colorableRenderers[0].Material;
        Assert.Equal(CarManager.Instance.GetColor(car.colorIds[1]).bodyColor.ToColor(), paint.Color);
        // The car is bought in the paint on show.
        BuyShownForCash();
        Assert.Equal(car.colorIds[1], CarManager.Instance.GetPlayerCar(car.id)!.currentColorId);
        // Back from the first paint goes to the last, and an owned car keeps it.
        rig.Tap(pane.colorPicker.previousArrow!);
        rig.Tap(pane.colorPicker.previousArrow!);
        Assert.Equal(car.colorIds.Length - 1, pane.currentColorIndex);
        rig.Restart();
        Assert.Equal(car.colorIds[^1], CarManager.Instance.GetPlayerCar(car.id)!.currentColorId);
    }

    [Fact]
    public void Back_from_a_tier_opened_for_another_screen_leaves_the_dealer_and_one_opened_from_the_strip_returns_to_it()
    {
        var pane = OpenTier(2);
        // The cars given for an advertisement are on show too: the menu's dealer has the publisher's advertisements.
        Assert.Equal(CarManager.Instance.GetCarsByTier("2", false).Select(c => c.id), pane.currentCars.Select(c => c.id));
        rig.Back();
        Assert.Equal(DealerPane.State.ChooseFilter, pane.currentState);
        // Back on the strip, focused on the tier the list was opened from.
        Assert.Equal("T2", pane.currentItemId);
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());

        pane.SetForSpecificTier(3);
        MenuRig.Menu.ShowPane(PaneType.CarShop, true);
        rig.Settle();
        Assert.Equal(DealerPane.State.ShowCar, pane.currentState);
        Assert.All(pane.currentCars, c => Assert.Equal(3, c.tier));
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
    }

    /// <summary>A publisher that offers every car's advertisement and lets the test say when it was watched.</summary>
    sealed class Ads : IRewardedAds
    {
        public readonly List<(string Car, Action Reward)> shown = new();

        public void ShowForCar(string carId, Action reward) => shown.Add((carId, reward));
    }

    [Fact]
    public void The_advertisement_gives_the_car_on_show_when_it_was_asked_for_and_without_advertisements_those_cars_are_not_on_show()
    {
        ((DealerPane)MenuRig.Menu.dealerPane!).ads = null;
        var pane = OpenTier(2);
        Assert.DoesNotContain(pane.currentCars, c => c.id == "8");
        rig.Back();
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());

        var ads = new Ads();
        pane.ads = ads;
        pane = OpenTier(2);
        while (pane.currentCar!.id != "8") rig.Tap(pane.carCycler!.nextArrow!);
        Assert.False(pane.priceButtonGroup!.GameObject.ActiveSelf);
        Assert.True(pane.rewardGroup!.ActiveSelf);
        // The car is not for sale for money.
        pane.BuyWithCashAction();
        Assert.Null(MenuRig.TopPopup);

        rig.Tap(pane.rewardGroup.Transform.Find("WatchButton")!);
        Assert.Equal("8", Assert.Single(ads.shown).Car);
        // The player looks at another car while the advertisement runs; the reward is still car 8.
        rig.Tap(pane.carCycler!.nextArrow!);
        Assert.NotEqual("8", pane.currentCar!.id);
        string other = pane.currentCar.id!;
        int cash = PlayerData.Cash;
        ads.shown[0].Reward();
        Assert.True(CarManager.Instance.IsCarOwned("8"));
        Assert.False(CarManager.Instance.IsCarOwned(other));
        Assert.Equal("8", CarManager.Instance.CurrentPlayerCarId);
        Assert.Equal(cash, PlayerData.Cash);
        // A reward that comes twice gives nothing more.
        ads.shown[0].Reward();
        Assert.Equal(1, CarManager.Instance.GetPlayerCarCount());
    }

    [Theory]
    [InlineData(150, 0.25f, 112)]
    [InlineData(90, 0.25f, 68)]
    [InlineData(10000, 0.15f, 8500)]
    [InlineData(12500, 0.33f, 8375)]
    [InlineData(1, 0.5f, 0)]
    public void Discounts_are_worked_in_single_precision_and_rounded_halves_to_even(int amount, float share, int expected) =>
        Assert.Equal(expected, DealerPane.Discounted(amount, share));

    /// <summary>Promotions as the store will keep them, with one promotion car per tier and a special car.</summary>
    sealed class Promotions : ICarPromotions
    {
        public Dictionary<int, string> normal = new();
        public string? special;
        public readonly List<string> bought = new(), ignored = new();
        public int? PendingBossCarTier { get; set; }
        public int shownBossCars;

        public string? GetNormalPromoCar(int tier) => normal.TryGetValue(tier, out var id) ? id : null;
        public float GetNormalPromoDiscount(int carTier, int playerTier) => playerTier - carTier == 0 ? 0.15f : 0.25f;
        public string? GetBestNormalPromoCar() => normal.TryGetValue(2, out var id) ? id : null;
        public bool NotifiedAboutNormalPromotions { get; set; }
        public int SecondsUntilDayEnd => 3600;
        public string? GetCurrentSpecialPromoCar() => special;
        public float GetCurrentSpecialPromoDiscount() => 0.25f;
        public int GetCurrentSpecialPromoBonus() => 37500;
        public void ShownPromoCar() => IsViewingSpecialPromo = true;
        public bool IsViewingSpecialPromo { get; set; }
        public void SpecialCarIgnored(CarData car) => ignored.Add(car.id!);
        public void CarBought(CarData car) => bought.Add(car.id!);
        public void MarkBossCarShown()
        {
            PendingBossCarTier = null;
            shownBossCars++;
        }
    }

    [Fact]
    public void A_tiers_promotion_car_is_preselected_and_discounted_but_not_in_the_unlocked_tier_and_the_popup_leads_to_it()
    {
        var promotions = new Promotions { normal = { [1] = "4", [2] = "10" } };
        Pane.promotions = promotions;
        rig.TapButton("DealerButton");
        rig.Settle();
        // The advertised car's popup, once a run: "OK" opens its tier with it preselected.
        Assert.Equal("popup_normal_promotion", MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_ok");
        rig.Settle();
        var pane = Pane;
        Assert.Equal("10", pane.currentCar!.id);
        Assert.True(pane.discountGroup!.ActiveSelf);
        Assert.Equal("25", pane.discountDisplay!.Text);
        // Under the badge, the time until the promotions are drawn again.
        Assert.Equal(FormatHelper.FormatSeconds(3600), pane.promotionCountdown!.display!.Text);
        var car = pane.currentCar;
        Assert.Equal(DealerPane.Discounted(car.price.Cash, 0.25f), pane.currentCarPrice.Cash);
        Assert.Equal(pane.currentCarPrice.Cash.ToString("n0", FormatHelper.numberFormatter), pane.priceButtonGroup!.cashButton!.display!.Text);
        rig.Back();
        rig.Back();
        Assert.True(promotions.NotifiedAboutNormalPromotions);

        // Tier 1 is the player's own tier: its promotion car is preselected but sells at the catalogue price.
        pane = OpenTier(1);
        Assert.Null(MenuRig.TopPopup);
        Assert.Equal("4", pane.currentCar!.id);
        Assert.False(pane.discountGroup!.ActiveSelf);
        Assert.Equal(pane.currentCar.price.Cash, pane.currentCarPrice.Cash);
        PlayerData.AddCurrency(CurrencyType.Cash, pane.currentCar.price.Cash);
        BuyShownForCash();
        Assert.Equal(["4"], promotions.bought);
    }

    [Fact]
    public void The_special_promotion_sells_its_car_a_quarter_off_for_premium_and_leaving_it_asks_once_and_drops_it()
    {
        var promotions = new Promotions { special = "12" };
        var pane = Pane;
        pane.promotions = promotions;
        pane.SetForSpecialPromo();
        MenuRig.Menu.ShowPane(PaneType.CarShop, true);
        rig.Settle();
        var car = CarManager.Instance.GetCar("12")!;
        Assert.Same(car, pane.currentCar);
        Assert.True(pane.specialPriceButtonGroup!.GameObject.ActiveSelf);
        Assert.False(pane.priceButtonGroup!.GameObject.ActiveSelf);
        Assert.True(promotions.IsViewingSpecialPromo && GameSessionInfo.isViewingPromotion);
        // The top bar's car box does not lead away from the offer.
        InfoBar.instance!.carDisplay!.PressedAction();
        rig.Settle();
        Assert.Equal(PaneType.CarShop, MenuRig.Menu.GetCurrentPaneType());

        rig.Back();
        Assert.Equal("popup_one_time", MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("popup_no");
        Assert.Equal(PaneType.CarShop, MenuRig.Menu.GetCurrentPaneType());
        rig.Back();
        rig.Answer("popup_yes");
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(["12"], promotions.ignored);
        Assert.False(promotions.IsViewingSpecialPromo || GameSessionInfo.isViewingPromotion);
    }

    [Fact]
    public void The_special_price_is_the_premium_price_a_quarter_off()
    {
        var promotions = new Promotions { special = "12" };
        var pane = Pane;
        pane.promotions = promotions;
        var car = CarManager.Instance.GetCar("12")!;
        car.price = new Price(0, 150, 0);
        pane.SetForSpecialPromo();
        Assert.Equal(new Price(0, 112, 0).PremiumCurrency, pane.currentCarPrice.PremiumCurrency);
        Assert.Equal("150", pane.specialPriceButtonGroup!.inactivePriceDisplay!.Text);
        Assert.Equal("25", pane.specialPriceButtonGroup.discountDisplay!.Text);
        PlayerData.AddCurrency(CurrencyType.Premium, 200);
        int premium = PlayerData.PremiumCurrency;
        // The car's experience reaches a level, whose premium reward is paid as its popup shows.
        int levelReward = PlayerData.Xp + car.xpForBuying >= PlayerData.NextLevelXP() ? GameData.instance!.GetLevelData(PlayerData.Level)?.reward ?? 0 : 0;
        pane.BuyWithPremiumAction();
        rig.Answer("popup_buy");
        Assert.Equal(premium - 112 + levelReward, PlayerData.PremiumCurrency);
        Assert.Equal("12", CarManager.Instance.CurrentPlayerCarId);
        Assert.Equal(["12"], promotions.bought);
        Assert.False(pane.isSpecialPromo);
    }
}
