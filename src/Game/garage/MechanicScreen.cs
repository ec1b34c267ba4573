/*
 * Constructs the mechanic's object tree and wires it to a MechanicPane, which does the work
 * afterwards. Build makes the root and the backdrop, then RaceGroup and FuelGroup create their
 * widgets, store references in the pane's public fields and name the pane's methods as button
 * actions. Both groups sit on the same spot, and the pane's Refresh shows one of them according to
 * its mode. Amounts and prices start as "0" or empty here and get their values only when the pane
 * is shown and refreshed. The class itself keeps nothing but layout constants.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the mechanic in the menu's look: the mechanic's portrait on the left; on the right in race
/// mode the boost offers (or, while boosted races are left, their count), in fuel mode the full refill
/// and the countdown to the next free unit.
/// </summary>
public static class MechanicScreen
{
    /// <summary>
    /// Base of the layering: the shade is at 20, the frames at 30, buttons at 32, price wells at
    /// 34, and button texts and icons at 35. A new element needs a value that fits between its
    /// neighbours.
    /// </summary>
    const int Order = 30;
    /// <summary>
    /// Centres of the two columns. With frames 360 and 560 wide, the portrait spans -470 to -110
    /// and the content -90 to 470, which leaves a gap of 20; changing a width means moving a centre
    /// too.
    /// </summary>
    static readonly Vector3 PortraitAt = new(-290f, 0f, 0), ContentAt = new(190f, 0f, 0);
    const float ContentWidth = 560f, ButtonWidth = 460f, ButtonHeight = 92f;

    public static MechanicPane Build(Transform parent)
    {
        var root = Child(parent, "MechanicPane", Vector3.Zero);
        var pane = root.AddComponent<MechanicPane>();
        pane.type = PaneType.Mechanic;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;

        Block(t, "Shade", new Vector3(0, 0, 40f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.88f), Order - 10);
        Portrait(t);
        Panel(t, "ContentFrame", ContentAt + new Vector3(0, -30f, 4f), ContentWidth, 560f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order);

        // The groups need the pane already created, because they fill its fields and hand it to
        // the buttons as the target of their actions.
        pane.mainGroup = RaceGroup(t, pane);
        pane.fuelGroup = FuelGroup(t, pane);
        // Matches the pane's default mode, Race, until the first Refresh sets both groups by the
        // current mode.
        pane.fuelGroup.SetActive(false);
        return pane;
    }

    static void Portrait(Transform parent)
    {
        Panel(parent, "PortraitFrame", PortraitAt + new Vector3(0, -30f, 4f), 360f, 560f, UiStyle.RadiusLarge, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, Order);
        var holder = Child(parent, "Portrait", PortraitAt + new Vector3(0, 10f, 0));
        MapPictures.Place(holder.Transform, MenuSprites.GetBigCharacterGameObject(GameConstants.CharMechanic), new Vector3(0, -40f, 0), 1.7f, Order + 2);
        Label(parent, "Name", PortraitAt + new Vector3(0, -270f, 0), "map_mechanic", UiStyle.HeadingSize, UiStyle.Gold, Order + 3, 320f);
    }

    static GameObject RaceGroup(Transform parent, MechanicPane pane)
    {
        // Placed at the content's centre, so positions below are offsets from it: the offers' x of
        // 0 is 190 on the pane.
        var group = Child(parent, "RaceGroup", ContentAt);
        var t = group.Transform;
        Label(t, "Title", new Vector3(0, 200f, 0), "mech_boost_title", UiStyle.HeadingSize, UiStyle.Text, Order + 3, ContentWidth - 40f);
        var body = Label(t, "Body", new Vector3(0, 130f, 0), "mech_boost_body", UiStyle.BodySize - 2f, UiStyle.TextDim, Order + 3, ContentWidth - 60f, 3);
        // Read once while building, so a later change of the game data does not reach this text.
        // The text gets only the gain over normal power: 105 percent is shown as 5. The fallback
        // equals MechanicData's default.
        int percent = GameData.instance?.mechanic.helpPowerMultiplierPercent ?? 105;
        body.RefreshWithParams([(percent - 100).ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        // Shares its place with InactiveGroup; RefreshRace shows this one while races are left and
        // the other at zero, so their contents may overlap.
        var active = Child(t, "ActiveGroup", Vector3.Zero);
        pane.mechActiveGroup = active;
        Label(active.Transform, "Caption", new Vector3(0, 20f, 0), "mech_boost_left", UiStyle.BodySize, UiStyle.Text, Order + 3, ContentWidth - 60f);
        Panel(active.Transform, "Badge", new Vector3(0, -80f, 1f), 150f, 110f, 30f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Gold, Order + 2, 3f);
        pane.racesLeftDisplay = Text(active.Transform, "RacesLeft", new Vector3(0, -78f, 0), "0", 64f, UiStyle.TextOnAccent, Order + 4);
        active.SetActive(false);

        var inactive = Child(t, "InactiveGroup", Vector3.Zero);
        pane.mechInactiveGroup = inactive;
        // The order matters: button i must lead to TryBuyingMechanic(i), because RefreshRace fills
        // button i from boosts[i]. Swapped names would sell a different pack from the one
        // displayed.
        string[] actions = [nameof(MechanicPane.MechanicHelp1Action), nameof(MechanicPane.MechanicHelp2Action), nameof(MechanicPane.MechanicHelp3Action)];
        // This fixes the number of offers that can be shown. With fewer boosts in the data
        // RefreshRace hides the spare buttons; a fourth boost would get no button.
        pane.buttons = new MechanicButton[actions.Length];
        // Rows are 110 apart, at y 30, -80 and -190; a height of 92 leaves 18 between them.
        for (int i = 0; i < actions.Length; i++)
            pane.buttons[i] = OfferButton(inactive.Transform, "Offer" + (i + 1), new Vector3(0, 30f - i * 110f, 0), pane, actions[i], i);
        // The tutorial's pointers: from the gap beside the portrait at the free first pack, then at the top bar's back button.
        pane.mechanicBuy = CarScreenParts.Pointer(pane.buttons[0].Transform, "TutorialMechanicBuy", new Vector3(-ButtonWidth / 2f - 34f, 0, -6f), right: true);
        // Hangs on the pane's root, not in the inactive group: BuyMechanic shows it at the moment
        // the bought races hide that group. WillHide switches it off.
        pane.mechanicLeave = CarScreenParts.BackPointer(parent, "TutorialMechanicLeave", -6f);
        return group;
    }

    static MechanicButton OfferButton(Transform parent, string name, Vector3 pos, MechanicPane pane, string action, int index)
    {
        // The third offer takes colour set 2, the same as the full refill button; the others take
        // set 1.
        var button = GarageWidgets.ButtonOf<MechanicButton>(parent, name, pos, ButtonWidth, ButtonHeight, UiStyle.ButtonColors(index == 2 ? 2 : 1), pane, action, Order + 2);
        var t = button.Transform;
        var countText = Text(t, "Races", new Vector3(-ButtonWidth / 2f + 24f, 1f, -1f), "", UiStyle.ButtonTextSize, UiStyle.Text, Order + 5, TextAnchor.MiddleLeft);
        MapTexts.Fit(countText, 270f);
        // Only the text id is fixed here; the race count is passed in by SetData or SetFree
        // through RefreshWithParams.
        var count = countText.GameObject.AddComponent<StringLabel>();
        count.display = countText;
        count.SetId("mech_boost_races");
        button.raceCountDisplay = count;
        // Icon and cost are children of this group, so the X values MechanicButton sets are
        // relative to it, not to the button.
        var price = Child(t, "Price", new Vector3(ButtonWidth / 2f - 110f, 0, -1f));
        Panel(price.Transform, "Well", new Vector3(10f, 0, 1f), 150f, 56f, 20f, UiStyle.Night1, UiStyle.Night0, UiStyle.Line, Order + 4);
        button.icon = UiBuild.Picture(price.Transform, "Icon", MenuSprites.GetCurrencySprite(CurrencyType.Premium) ?? CurrencyIcons.Sprites[1], 30f, 30f, new Vector3(-38f, 0, -1f), Order + 5);
        // Starts at the X that SetData restores, so a button that was never free and one that was
        // look the same.
        button.costDisplay = Text(price.Transform, "Cost", new Vector3(MechanicButton.CostWithIconX, 1f, -1f), "0", 28f, UiStyle.CurrencyPremiumText, Order + 5);
        return button;
    }

    static GameObject FuelGroup(Transform parent, MechanicPane pane)
    {
        var group = Child(parent, "FuelGroup", ContentAt);
        var t = group.Transform;
        Label(t, "Title", new Vector3(0, 200f, 0), "mech_fuel_title", UiStyle.HeadingSize, UiStyle.Text, Order + 3, ContentWidth - 40f);
        Label(t, "Body", new Vector3(0, 130f, 0), "mech_fuel_body", UiStyle.BodySize - 2f, UiStyle.TextDim, Order + 3, ContentWidth - 60f, 3);

        // This type can be disabled, which RefreshFuel does while the tank is full.
        var refill = GarageWidgets.ButtonOf<DisableableMenuButton>(t, "FullRefillButton", new Vector3(0, 45f, 0), ButtonWidth, ButtonHeight, UiStyle.ButtonColors(2), pane,
            nameof(MechanicPane.FullRefillAction), Order + 2);
        refill.canChangeAlpha = true;
        pane.fullRefillButton = refill;
        var label = Label(refill.Transform, "Label", new Vector3(-ButtonWidth / 2f + 24f, 1f, -1f), "mech_refill", UiStyle.ButtonTextSize, UiStyle.TextOnAccent, Order + 5, 260f);
        // The label is re-anchored so that its x, 24 inside the button's left edge, is where the
        // text begins. The label's object must carry a TextMesh, or the next line throws.
        var labelText = label.GetComponent<TextMesh>()!;
        labelText.Anchor = TextAnchor.MiddleLeft;
        labelText.Alignment = TextAlignment.Left;
        var price = Child(refill.Transform, "Price", new Vector3(ButtonWidth / 2f - 110f, 0, -1f));
        Panel(price.Transform, "Well", new Vector3(10f, 0, 1f), 150f, 56f, 20f, UiStyle.Night1, UiStyle.Night0, UiStyle.Line, Order + 4);
        UiBuild.Picture(price.Transform, "Icon", MenuSprites.GetCurrencySprite(CurrencyType.Premium) ?? CurrencyIcons.Sprites[1], 30f, 30f, new Vector3(-38f, 0, -1f), Order + 5);
        pane.refillCostDisplay = Text(price.Transform, "Cost", new Vector3(MechanicButton.CostWithIconX, 1f, -1f), "0", 28f, UiStyle.CurrencyPremiumText, Order + 5);

        // A unit of fuel for an advertisement watched to its end.
        var watch = GarageWidgets.ButtonOf<MenuButton>(t, "WatchButton", new Vector3(0, -52f, 0), ButtonWidth, 70f, UiStyle.ButtonColors(0), pane,
            nameof(MechanicPane.WatchAction), Order + 2);
        pane.watchLabel = Label(watch.Transform, "Label", new Vector3(0, 2f, -1f), "mech_watch_video", UiStyle.ButtonTextSize - 4f, UiStyle.Text, Order + 5, ButtonWidth - 24f);

        // Occupies the same place as FullTank below. RefreshFuel shows FullTank for a full tank
        // and the countdown otherwise; with unlimited fuel and a tank that is not full, both stay
        // hidden.
        var countdown = Child(t, "Countdown", new Vector3(0, -130f, 0));
        var countdownLabel = Label(countdown.Transform, "Text", Vector3.Zero, "mech_next_fuel", UiStyle.BodySize, UiStyle.Text, Order + 3, ContentWidth - 60f);
        var display = countdown.AddComponent<FuelCountdownDisplay>();
        display.display = countdownLabel;
        pane.fuelCountdownDisplay = display;
        pane.fullTankDisplay = Label(t, "FullTank", new Vector3(0, -130f, 0), "mech_full_refill", UiStyle.BodySize, UiStyle.GoLight, Order + 3, ContentWidth - 60f).GameObject;

        // The store's fuel items, side by side under the countdown; shown only while the store takes payments.
        const float half = ButtonWidth / 2f - 8f;
        // Each button is 222 wide with its centre 119 from the middle, so the pair spans -230 to
        // -8 and 8 to 230: flush with the wide buttons above, with a gap of 16. The out argument
        // stores the price text straight in the pane.
        var tank = StoreButton(t, "UpgradeTankButton", new Vector3(-ButtonWidth / 4f - 4f, -222f, 0), half, pane, nameof(MechanicPane.UpgradeTankAction), "mech_bigger_tank", out pane.tankUpgradePriceDisplay);
        // Only the object is kept, since this button is hidden once the tank is extended; the
        // unlimited one is kept as a button because it stays visible and is disabled when owned.
        pane.upgradeTankButton = tank.GameObject;
        pane.unlimitedTankButton = StoreButton(t, "UnlimitedTankButton", new Vector3(ButtonWidth / 4f + 4f, -222f, 0), half, pane, nameof(MechanicPane.UnlimitedTankAction), "mech_unlimited_fuel", out pane.unlimitedFuelPriceDisplay);
        return group;
    }

    static DisableableMenuButton StoreButton(Transform parent, string name, Vector3 pos, float width, MechanicPane pane, string action, string textId, out TextMesh price)
    {
        var button = GarageWidgets.ButtonOf<DisableableMenuButton>(parent, name, pos, width, ButtonHeight, UiStyle.ButtonColors(1), pane, action, Order + 2);
        button.canChangeAlpha = true;
        Label(button.Transform, "Label", new Vector3(0, 16f, -1f), textId, UiStyle.ButtonTextSize - 4f, UiStyle.TextOnAccent, Order + 5, width - 24f);
        // Empty until the pane's WillShow calls RefreshIAPPrices.
        price = Text(button.Transform, "Price", new Vector3(0, -20f, -1f), "", 26f, UiStyle.Gold, Order + 5);
        return button;
    }
}
