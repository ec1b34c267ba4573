/*
 * Plays the customisation screen through the real menu by taps and typing, then compares three
 * things: the saved car, the player's money and the material, kit or plate on the showroom model.
 * Most tests start with Open, which enters the screen and returns its paint and decal bar. The
 * second class covers the same menu for a player who owns no car. Car, money and menu are reached
 * through static state, which the rig sets up from a named save for each test. After a Kill or
 * Restart the screen has to be opened again and its bar fetched anew, while the short properties
 * look up the current objects themselves.
 */
namespace Dragstrip.Tests;

/// <summary>
/// The customisation screen in the booted menu on the first tier-1 car: paints and decal colours saved as
/// chosen, decals and body kits tried on, bought and fitted, what only was tried gone when the screen hides,
/// and the plate text typed, cut to 8 characters, paid for, saved with the car and drawn on its plate.
/// </summary>
public sealed class CustomizeTests : IDisposable
{
    readonly MenuRig rig = new("first-car");

    public void Dispose() => rig.Dispose();

    static CustomizeCarPane Pane => (CustomizeCarPane)MenuRig.Menu.carPane!;

    static CustomizeDecalsWindow Bar => Pane.paintAndDecalsWindow!;

    static PlayerCar Car => CarManager.Instance.CurrentPlayerCar!;

    /// <summary>
    /// The model in the main showroom, which shows what is tried on as well as what is saved. Car
    /// above holds only the saved choice, so comparing the two tells trying from owning.
    /// </summary>
    static CarModel Model => MenuRig.Menu.mainShowcase!.model!;

    static Material Paint => Model.colorableRenderers[0].Material;

    /// <summary>
    /// Settles before checking, since the pane is reached through a transition, and also makes sure
    /// that the screen starts on paints and decals with its bar visible.
    /// </summary>
    CustomizeDecalsWindow Open()
    {
        rig.TapButton("CustomizeButton");
        rig.Settle();
        Assert.Equal(PaneType.Customize, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(CustomizeCarPane.State.PaintDecals, Pane.currentState);
        Assert.True(Pane.decalsBar!.ActiveSelf);
        return Bar;
    }

    static Texture? DecalTexture(string id) => CarManager.Instance.GetDecal(id).GetTexture();

    [Fact]
    public void A_decal_is_tried_on_in_the_stock_colour_bought_for_its_price_and_then_worn_in_the_cars_decal_colour_also_after_a_restart()
    {
        var bar = Open();
        var data = Car.Data;
        // The steps below rely on the save wearing the first decal, so that one tap on the next
        // arrow lands on decals[1].
        Assert.Equal(data.decals[0].decalId, Car.GetCurrentDecalId());
        // The plain look is the current one: nothing to buy, its use button off, no decal colour to choose.
        Assert.False(bar.priceButtons!.GameObject.ActiveSelf);
        Assert.True(bar.button!.GameObject.ActiveSelf);
        Assert.False(bar.button.buttonEnabled);
        Assert.False(bar.decalColorPicker!.GameObject.ActiveSelf);
        Assert.Equal(data.decals.Length, bar.decalCompactList!.items.Count);

        rig.Tap(bar.decalCycler!.nextArrow!);
        var decal = data.decals[1];
        Assert.Same(decal, bar.currentDecal);
        Assert.True(bar.priceButtons.GameObject.ActiveSelf);
        Assert.Equal(decal.price.Cash.ToString("n0", FormatHelper.numberFormatter), bar.priceButtons.cashButton!.display!.Text);
        // The model wears the decal before it is bought; ownership is checked only after the
        // purchase.
        Assert.Same(DecalTexture(decal.decalId!), Paint.GetTexture("_Decal"));
        // Colour 0 is used while trying on, whatever colour is picked later.
        Assert.Equal(CarManager.Instance.GetDecalColor(0).ToColor(), Paint.GetColor("_DecalColor"));
        Assert.True(bar.decalColorPicker.GameObject.ActiveSelf);
        // The decal pays a bonus for every win, written with group separators.
        Assert.True(bar.bonusDisplay!.GameObject.ActiveSelf);
        Assert.Contains(decal.cashBonus.ToString("n0", FormatHelper.numberFormatter), bar.bonusDisplay.bonusDisplay!.display!.tmPro!.Text);

        // Read before the purchase, as the price is checked as a difference and again after the
        // kill.
        int cash = PlayerData.Cash;
        rig.Tap(bar.priceButtons.cashButton);
        Assert.Equal("popup_are_you_sure", MenuRig.TopPopup!.labelDisplay!.id);
        rig.Answer("popup_buy");
        Assert.Equal(cash - decal.price.Cash, PlayerData.Cash);
        Assert.True(Car.IsDecalOwned(decal.decalId));
        Assert.Equal(decal.decalId, Car.GetCurrentDecalId());
        Assert.False(bar.priceButtons.GameObject.ActiveSelf);

        // Paid for, the decal survives even a killed game.
        rig.Kill();
        // The game was ended without a regular close, so this holds only if the purchase itself
        // was saved.
        Assert.Equal(decal.decalId, Car.GetCurrentDecalId());
        Assert.Equal(cash - decal.price.Cash, PlayerData.Cash);

        // The old bar belongs to the menu from before the kill and must not be used any more.
        bar = Open();
        // One step on from colour 0 gives colour 1. Choosing a colour costs nothing, and it is
        // checked across a restart rather than a kill.
        rig.Tap(bar.decalColorPicker!.nextArrow!);
        int decalColor = Car.currentDecalColorId;
        Assert.Equal(1, decalColor);
        Assert.Equal(CarManager.Instance.GetDecalColor(decalColor).ToColor(), Paint.GetColor("_DecalColor"));
        rig.Restart();
        Assert.Equal(decalColor, Car.currentDecalColorId);
    }

    [Fact]
    public void Next_from_the_last_paint_goes_to_the_first_and_every_paint_is_kept_at_once()
    {
        var bar = Open();
        int[] paints = Car.Data.colorIds;
        // Starts at 1 because the save wears paints[0], so the first tap must give paints[1]. Each
        // paint is saved with the tap, without a buy step.
        for (int i = 1; i < paints.Length; i++)
        {
            rig.Tap(bar.colorPicker!.nextArrow!);
            Assert.Equal(paints[i], Car.currentColorId);
            Assert.Equal(CarManager.Instance.GetColor(paints[i]).bodyColor.ToColor(), Paint.Color);
        }
        rig.Tap(bar.colorPicker!.nextArrow!);
        Assert.Equal(paints[0], Car.currentColorId);
        // Previous from the first paint wraps round to the last. Ending there leaves a paint other
        // than the starting one for the restart to bring back.
        rig.Tap(bar.colorPicker.previousArrow!);
        Assert.Equal(paints[^1], Car.currentColorId);
        rig.Restart();
        Assert.Equal(paints[^1], Car.currentColorId);
    }

    [Fact]
    public void A_swatch_clicked_in_the_paint_strip_is_the_paint_chosen_and_the_strip_centres_on_it()
    {
        var bar = Open();
        int[] paints = Car.Data.colorIds;
        Assert.True(paints.Length > 2);
        var swatches = bar.paintStrip!.scrollList!.items;
        Assert.Equal(paints.Length, swatches.Count);
        int chosen = Array.IndexOf(paints, Car.currentColorId);
        // The remainder keeps the index in range when the last paint is worn: with 5 paints, 4
        // leads to 0. With more than two paints the result differs from the current one, so the
        // tap has to change something.
        int next = (chosen + 1) % paints.Length;
        rig.Tap(swatches[next]);
        Assert.Equal(paints[next], Car.currentColorId);
        Assert.Equal(CarManager.Instance.GetColor(paints[next]).bodyColor.ToColor(), Paint.Color);
        Assert.Equal(next, bar.paintStrip.scrollList.currentElementIndex);
    }

    [Fact]
    public void The_kits_tab_sells_and_fits_body_kits_and_a_kit_too_dear_shows_the_toast_and_the_shortfall_of_its_currency()
    {
        var bar = Open();
        var data = Car.Data;
        // The mark is only a part of the tab, so the tap goes to its parent.
        rig.Tap(bar.kitsTabMark!.Transform.Parent!);
        Assert.True(bar.showPartGroups);
        Assert.True(bar.partGroupCycler!.GameObject.ActiveSelf);
        Assert.False(bar.decalCycler!.GameObject.ActiveSelf || bar.decalColorPicker!.GameObject.ActiveSelf);
        // The same list serves both tabs, so its ids show whether it was refilled with kits, in
        // the order of the car's data.
        Assert.Equal(data.partGroups.Select(p => p.id), bar.decalCompactList!.items.Select(i => i.itemId));
        Assert.Equal(StringManager.Get(data.partGroups[0].displayName!), bar.partGroupCycler.label!.Text);

        rig.Tap(bar.partGroupCycler.nextArrow!);
        var street = data.partGroups[1];
        Assert.NotNull(Model.currentPartGroup);
        // Instantiating a prefab adds "(Clone)" to its name, which is removed before comparing.
        Assert.Equal("Kit_" + street.id, Model.currentPartGroup!.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        // Exactly the price: the purchase must go through when the money just suffices, and it
        // leaves 0.
        PlayerData.SetCurrencyAmount(CurrencyType.Cash, street.price.Cash);
        rig.Tap(bar.priceButtons!.cashButton!);
        rig.Answer("popup_buy");
        Assert.Equal(street.id, Car.GetCurrentPartGroupId());
        Assert.Equal(0, PlayerData.Cash);

        rig.Tap(bar.partGroupCycler.nextArrow!);
        var track = data.partGroups[2];
        // One short of the price, the smallest shortfall that must be refused. The popup asks for
        // gold because the premium button was tapped, though cash is at 0 as well.
        PlayerData.SetCurrencyAmount(CurrencyType.Premium, track.price.PremiumCurrency - 1);
        rig.Tap(bar.priceButtons.premiumButton!);
        Assert.Equal(StringManager.Get(TiShiMgr.NotEnoughFundsId), MenuRig.Toast);
        Assert.Equal("popup_not_enough_gold_label", MenuRig.TopPopup!.labelDisplay!.id);
        rig.Answer("popup_no_thanks");
        Assert.False(Car.IsPartGroupOwned(track.id));

        // The stock kit is owned: fitting it again is free.
        rig.Tap(bar.partGroupCycler.nextArrow!);
        Assert.True(bar.button!.buttonEnabled);
        // Cash is 0 at this point, so fitting the kit could not succeed if it asked for cash.
        rig.Tap(bar.button);
        Assert.Equal(data.partGroups[0].id, Car.GetCurrentPartGroupId());

        // Back on the decals tab the decals are offered again.
        rig.Tap(bar.decalsTabMark!.Transform.Parent!);
        Assert.False(bar.showPartGroups);
        Assert.True(bar.decalCycler.GameObject.ActiveSelf);
        Assert.Equal(data.decals.Select(d => d.decalId), bar.decalCompactList.items.Select(i => i.itemId));
    }

    [Fact]
    public void What_was_only_tried_on_is_gone_when_the_screen_hides_and_the_car_shows_as_saved()
    {
        var bar = Open();
        // Kept before anything is tried on, to compare with both the saved car and the model
        // afterwards.
        string saved = Car.GetCurrentDecalId()!;
        rig.Tap(bar.decalCycler!.nextArrow!);
        rig.Tap(bar.kitsTabMark!.Transform.Parent!);
        // Previous from the first kit wraps to the last one, so a kit is tried on in addition to
        // the decal and both have to be undone.
        rig.Tap(bar.partGroupCycler!.previousArrow!);
        rig.Back();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal(saved, Car.GetCurrentDecalId());
        // The saved id alone would not show a decal left on the model, so the material is checked
        // too.
        Assert.Same(DecalTexture(saved), Paint.GetTexture("_Decal"));
        Assert.Equal("Kit_" + Car.GetCurrentPartGroupId(), Model.currentPartGroup!.Name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_double_click_on_the_plates_done_asks_for_the_price_and_spends_nothing_on_the_buy_button_it_opens()
    {
        Open();
        rig.TapButton("PlateButton");
        var window = Pane.plateWindow!;
        rig.Type("DRAG");
        int premium = PlayerData.PremiumCurrency;
        Assert.True(premium >= PlateWindow.Price);
        Transform done = window.editGroup!.Transform.Find("DoneButton")!;
        // Taken before the first tap, because both clicks must hit the same point even after Done
        // has given way to the confirmation.
        System.Numerics.Vector3 at = done.Position;
        // The buy button of the confirmation opens where Done was.
        rig.TapAt(at);
        Assert.True(window.confirmationWindow!.ActiveSelf);
        // The second click falls within the guard time that follows the first, so it lands on the
        // buy button without effect. Without that guard a quick double click would spend premium
        // currency.
        rig.TapAt(at);
        Assert.Equal(premium, PlayerData.PremiumCurrency);
        Assert.Null(Car.customPlateText);
        Assert.True(window.confirmationWindow.ActiveSelf);
        // Clicked on its own, it buys.
        rig.Host.RunSeconds(STouchSCamController.GuardSeconds);
        rig.TapAt(at);
        Assert.Equal((premium - PlateWindow.Price, "DRAG"), (PlayerData.PremiumCurrency, Car.customPlateText));
    }

    [Fact]
    public void A_plate_text_is_cut_to_8_characters_paid_for_once_kept_with_the_car_and_drawn_on_its_plate()
    {
        Open();
        rig.TapButton("PlateButton");
        var window = Pane.plateWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        Assert.NotNull(window.tsk);
        rig.Type("QUARTER MILE");
        // The first 8 of the 12 typed characters are kept, and the eighth is the space. The editor
        // shows it as typed.
        Assert.Equal("QUARTER ", window.plateText);
        Assert.Equal("QUARTER ", window.plateTextDisplay!.Text);
        // Enter ends the typing, after which tsk is null, and opens the confirmation in the same
        // step.
        rig.Press(Key.Enter);
        Assert.Null(window.tsk);
        Assert.True(window.confirmationWindow!.ActiveSelf);

        // Too little premium currency: the toast, the editor stays.
        PlayerData.SetCurrencyAmount(CurrencyType.Premium, PlateWindow.Price - 1);
        rig.Tap(window.confirmationWindow.Transform.Find("BuyButton")!);
        Assert.Equal(StringManager.Get(TiShiMgr.NotEnoughFundsId), MenuRig.Toast);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Null(Car.customPlateText);

        PlayerData.SetCurrencyAmount(CurrencyType.Premium, PlateWindow.Price);
        rig.Tap(window.confirmationWindow.Transform.Find("BuyButton")!);
        Assert.Equal(0, PlayerData.PremiumCurrency);
        // The trailing space is gone in the saved text: 8 characters in the editor, 7 on the car.
        Assert.Equal("QUARTER", Car.customPlateText);
        Assert.False(window.GameObject.ActiveSelf);
        // A finished purchase closes the plate window and returns the pane to its main state, not
        // to the paint and decal bar.
        Assert.Equal(CustomizeCarPane.State.Main, Pane.currentState);
        Assert.Equal("QUARTER", Model.GetPlateText());

        // Paid for, it survives a kill and is on the plate of every showroom and picture of the car.
        rig.Kill();
        Assert.Equal("QUARTER", Car.customPlateText);
        Assert.Equal(0, PlayerData.PremiumCurrency);
        rig.TapButton("GarageButton");
        rig.Settle();
        // The garage shows the car after a fresh start, so this plate was drawn from the save and
        // not left over from the editor.
        Assert.Equal("QUARTER", Model.GetPlateText());
    }
}

/// <summary>The car screens of the main menu for a player without a car.</summary>
public sealed class NoCarTests : IDisposable
{
    readonly MenuRig rig = new("new-player");

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("CustomizeButton")]
    [InlineData("UpgradesButton")]
    public void Without_a_car_the_player_is_told_so_and_offered_the_dealer(string button)
    {
        // Both buttons need a car. The tap leaves the main screen in place and opens a popup,
        // whose answer leads to the dealer.
        rig.TapButton(button);
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.Equal("popup_no_car_body", MenuRig.TopPopup!.bodyDisplay!.id);
        rig.Answer("menu_dealer");
        rig.Settle();
        Assert.Equal(PaneType.CarShop, MenuRig.Menu.GetCurrentPaneType());
        // The dealer opens at the choice of a filter, not on a particular car.
        Assert.Equal(DealerPane.State.ChooseFilter, ((DealerPane)MenuRig.Menu.dealerPane!).currentState);
    }

    [Fact]
    public void The_garage_without_a_car_says_so_and_leads_to_the_dealer()
    {
        rig.TapButton("GarageButton");
        rig.Settle();
        var pane = (GaragePane)MenuRig.Menu.garagePane!;
        // Unlike the two buttons above, the garage does open without a car and shows a notice with
        // its own way to the dealer.
        Assert.True(pane.noCars!.ActiveSelf);
        rig.Tap(pane.noCars.Transform.Find("DealerButton")!);
        rig.Settle();
        Assert.Equal(PaneType.CarShop, MenuRig.Menu.GetCurrentPaneType());
        // Entered as from the main screen, the dealer first tells of its promotions.
        Assert.Equal(DealerPane.NormalPromotionBodyId, MenuRig.TopPopup!.bodyDisplay!.id);
        // The popup has to be answered first, so that Back then acts on the dealer.
        rig.Answer("popup_no_thanks");
        rig.Back();
        // Back returns to the garage the player came from, not to the main screen.
        Assert.Equal(PaneType.Garage, MenuRig.Menu.GetCurrentPaneType());
    }
}
