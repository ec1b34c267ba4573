/*
 * Drives the game through a list of steps, each a name, a condition to wait for, a number and an
 * action, and most actions click something that brings about the next step's condition. Values
 * noted by one step, such as the starting cash, the cheapest car and the decal, are compared in
 * later ones, so the steps only work in this order. The second run opens the game again through
 * the same walk and must yield an equal outcome. Screenshots are asked for during a run and
 * examined once it has ended.
 */
using System.Numerics;
using Menu.PlayerInfo;
using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// A new player's first car, by clicks in the real window on a fresh save: the Dealer button, tier 1, the
/// cheapest car bought with the starting cash, the car in the top bar and in the garage, a new paint and a
/// bought decal in the customisation screen, the rivals' race started from the career map and driven in
/// those looks, and after a restart the same car, looks and money.
/// </summary>
public sealed class CarScreensSmokeTests : IDisposable
{
    // A new player who has skipped the tutorial finds every screen as it is without it.
    readonly MenuWalk walk = new("cars", "new-player");
    readonly ITestOutputHelper output;

    public CarScreensSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    /// <summary>What the car and the wallet were when a run ended.</summary>
    sealed record Outcome(string? CarId, int ColorId, string? DecalId, int DecalColorId, int Cash, int Premium, int Owned, string TopBarName);

    /// <summary>
    /// This and the pane properties below look the objects up on each access, so they follow the
    /// menu when it is loaded again after the race or in the second run. The pane properties need a
    /// living menu, which is why step conditions test for the pane before they touch one.
    /// </summary>
    static MenuControl? Menu => MenuControl.instance;

    /// <summary>
    /// Null while there is no living car manager as well as while the player owns no car, so a step
    /// can wait on Car != null from the first frame.
    /// </summary>
    static PlayerCar? Car => CarManager.instance.IsAlive() ? CarManager.instance!.CurrentPlayerCar : null;

    static DealerPane Dealer => (DealerPane)Menu!.dealerPane!;

    static GaragePane Garage => (GaragePane)Menu!.garagePane!;

    static CustomizeDecalsWindow Bar => ((CustomizeCarPane)Menu!.carPane!).paintAndDecalsWindow!;

    static MapPane Map => (MapPane)Menu!.mapPane!;

    /// <summary>
    /// The map's tier list counts from zero while RaceManager takes the tier's number: tiers[0]
    /// here and GetTierData(1) in the steps are the same tier.
    /// </summary>
    static RaceMapItem Rivals() => Map.tiers[0].GetRaceItem(MapItem.Type.RaceInfluence)!;

    /// <summary>Where a map item takes clicks: the middle of its touch box.</summary>
    static Vector3 Item(RaceMapItem item) =>
        item.Transform.Position + (item.GameObject.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero) * item.Transform.LossyScale.Y;

    static string Name(string carId) => StringManager.Get(CarManager.Instance.GetCar(carId)!.displayName!);

    [Fact]
    public void A_new_player_buys_the_cheapest_car_sees_it_paints_it_gives_it_a_decal_races_it_and_keeps_it_all_after_a_restart()
    {
        // The runs must come in this order, because the second one reads what the first one saved.
        // Outcome is a record, so the comparison goes field by field, and a lost decal or a
        // different sum of money is enough to fail it.
        var first = FirstRun();
        var second = SecondRun();
        Assert.Equal(first, second);
    }

    Outcome FirstRun()
    {
        using var host = walk.Open();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        var shots = new List<(string Path, List<Area> Areas)>();
        CarData? cheapest = null;
        CarDecalData? decal = null;
        Race? race = null;
        int cashAtStart = 0, cashAfterCar = 0, paintBefore = -1;
        // The areas are worked out at once, while the labels they are measured from are still on
        // screen. The picture itself comes with the next frame, so only its path is kept here and
        // the pixels are examined after the run.
        void Shoot(string name, Func<List<Area>> areas)
        {
            string path = Path.Combine(walk.Folder, $"{name}.png");
            host.CaptureNextFrame(path);
            shots.Add((path, areas()));
        }

        var steps = new List<Step>
        {
            new("the main screen of a fresh save", () => walk.MenuUp() && walk.On(PaneType.Main), 30, () =>
            {
                // Proves that the save starts without a car, so that the car found later can only
                // be the one bought here.
                Assert.False(CarManager.Instance.PlayerHasAnyCars());
                cashAtStart = PlayerData.Cash;
                walk.ClickOn(Find("DealerButton"));
            }),
            // Once a run the dealer tells of its promotions: the new player says no thanks.
            new("the dealer's promotion news", () => walk.Asks("popup_boss_hello_label") && MenuWalk.Top()!.bodyDisplay?.id == DealerPane.NormalPromotionBodyId, 20,
                () => walk.Answer("popup_no_thanks")),
            // Tier 1 is the strip's selected filter, so one click opens it.
            new("the tier strip", () => walk.On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ChooseFilter, 40, () =>
            {
                Assert.Equal("T1", Dealer.currentItemId);
                walk.ClickOn(Dealer.filterList!.items.Select(t => t.GetComponent<ButtonListItem>()!).Single(i => i.itemId == "T1").Transform);
            }),
            new("tier 1's cars", () => walk.On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ShowCar, 40, () =>
            {
                Assert.All(Dealer.currentCars, c => Assert.Equal(1, c.tier));
                // Cars without a cash price are left out, as they would otherwise win with a price
                // of 0. If two cars cost the same, MinBy takes the first in the dealer's order.
                cheapest = Dealer.currentCars.Where(c => c.price.Cash > 0).MinBy(c => c.price.Cash)!;
                Assert.True(cheapest.price.Cash <= cashAtStart, "the starting cash must buy the cheapest tier-1 car");
                Shoot("dealer", () => DealerAreas(Dealer.currentCar!));
            }),
            new("the cheapest car", () => walk.On(PaneType.CarShop), 30, () => walk.ClickOn(Dealer.carCycler!.nextArrow!.Transform), () => Dealer.currentCar == cheapest),
            new("the cheapest car on show", () => walk.On(PaneType.CarShop), 30, () => walk.ClickOn(Dealer.priceButtonGroup!.cashButton!.Transform)),
            new("the confirmation of the car", () => walk.Asks("popup_pay_car_label"), 15, () => walk.Answer("popup_buy")),
            new("the bought car", () => walk.On(PaneType.CarShop) && Car != null && !Menu!.deliveryWindow!.IsActive(), 40, () =>
            {
                // The step waits for the delivery window to close, and the car must then be ready
                // to use. The wallet must have fallen by exactly the listed price, and what is
                // left becomes the base for the decal's price check.
                Assert.Equal(cheapest!.id, Car!.carId);
                Assert.False(Car.IsBeingDelivered);
                cashAfterCar = PlayerData.Cash;
                Assert.Equal(cashAtStart - cheapest.price.Cash, cashAfterCar);
                Shoot("bought", () => DealerAreas(cheapest));
            }),
            new("back to the tier strip", () => walk.On(PaneType.CarShop), 10, () => walk.ClickOn(Find("BackButton"))),
            new("back to the main screen", () => walk.On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ChooseFilter, 30, () => walk.ClickOn(Find("BackButton"))),
            new("the main screen with a car", () => walk.On(PaneType.Main), 40, () =>
            {
                Assert.Equal(Name(cheapest!.id!), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);
                Shoot("main", TopBarAreas);
                walk.ClickOn(Find("GarageButton"));
            }),
            new("the garage", () => walk.On(PaneType.Garage), 40, () =>
            {
                // The garage must hold the very object the car manager calls current, not merely a
                // car with the same id. The label and the showroom are then checked separately,
                // since each could still show another car.
                Assert.Same(Car, Garage.currentCar);
                Assert.Equal(Name(cheapest!.id!), Garage.carCycler!.label!.Text);
                Assert.Equal(cheapest.id, Menu!.mainShowcase!.currentCarId);
                Shoot("garage", GarageAreas);
                walk.ClickOn(Find("BackButton"));
            }),
            new("the main screen again", () => walk.On(PaneType.Main), 30, () => walk.ClickOn(Find("CustomizeButton"))),
            new("the customisation screen", () => walk.On(PaneType.Customize), 40, () =>
            {
                // The old paint is noted before the click, because the next step recognises the
                // new paint only by its id being different.
                paintBefore = Car!.currentColorId;
                walk.ClickOn(Bar.colorPicker!.nextArrow!.Transform);
            }),
            new("the new paint", () => walk.On(PaneType.Customize) && Car!.currentColorId != paintBefore, 20, () => walk.ClickOn(Bar.decalCycler!.nextArrow!.Transform)),
            new("a decal tried on", () => walk.On(PaneType.Customize) && Bar.currentDecal != null && Bar.currentDecal.decalId != Car!.GetCurrentDecalId(), 30, () =>
            {
                // At this point the decal is only tried on: the bar shows it, but the car's own
                // decal id is still another one. It becomes the car's after the purchase, which a
                // later step waits for.
                decal = Bar.currentDecal;
                Assert.True(decal!.price.Cash <= PlayerData.Cash, "the cash left after the first car must buy a decal");
                walk.ClickOn(Bar.priceButtons!.cashButton!.Transform);
            }),
            new("the confirmation of the decal", () => walk.Asks("popup_are_you_sure"), 15, () => walk.Answer("popup_buy")),
            new("the bought decal", () => walk.On(PaneType.Customize) && Car!.GetCurrentDecalId() == decal!.decalId, 40, () =>
            {
                // Counted from the cash left after the car, so this also shows that the change of
                // paint in between took no cash.
                Assert.Equal(cashAfterCar - decal!.price.Cash, PlayerData.Cash);
                AssertPaint(Menu!.mainShowcase!.model!);
                Shoot("customized", ShowroomAreas);
                walk.ClickOn(Find("BackButton"));
            }),
            new("the main screen before the race", () => walk.On(PaneType.Main), 30, () => walk.ClickOn(Find("PlayButton"))),
            // The first click on the rivals chooses their race, the second starts it.
            new("the career map", () => walk.On(PaneType.Map), 60, () => walk.ClickAt(Item(Rivals()))),
            new("the rivals' race chosen", () => walk.On(PaneType.Map) && Map.currentChosenRace == RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace(), 30,
                () => walk.ClickAt(Item(Rivals()))),
            new("the race", () => walk.Idle() && Race.current != null, 1, () =>
            {
                // Kept in a local because the last step asks this same race whether it was booked,
                // when the menu is already back.
                race = Race.current;
                Assert.Same(RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace(), race!.raceData);
                Assert.Equal(Car!.carId, race.playerCarParams.id);
            }),
            new("the car on the strip", () => Control() is { state: RaceControl.State.Started, player.distance: > 0.05f }, 1, () =>
            {
                // The step waits until the car has moved off the line, so the looks are read from
                // a car that is really racing. The model here belongs to the race scene, not the
                // showroom, so paint and decal must have been carried over to it.
                var model = Control()!.player.car.model!;
                AssertPaint(model);
                Assert.Same(CarManager.Instance.GetDecal(decal!.decalId!).GetTexture(), model.colorableRenderers[0].Material.GetTexture("_Decal"));
                host.CaptureNextFrame(Path.Combine(walk.Folder, "race.png"));
            }),
            new("the booked race", () => walk.MenuUp() && race!.booked, 30, Application.Quit),
        };

        // Run gives null when it got through the whole list, otherwise a description of where it
        // stopped, which goes into the failure message.
        string? stopped = Run(host, steps, 60 * 150);
        Assert.True(stopped == null, $"the first run stopped before {stopped}");
        walk.AssertClicked();
        foreach (var (path, areas) in shots) Check(PngImage.Load(path), areas, output);
        Assert.True(File.Exists(Path.Combine(walk.Folder, "race.png")), "the race was not shot");
        // The outcome is read before the host is disposed, since the using declaration closes it
        // only after the return value has been worked out.
        return Now();
    }

    /// <summary>
    /// Opens the game on the data the first run left behind and buys nothing, so whatever it finds
    /// comes from the save.
    /// </summary>
    Outcome SecondRun()
    {
        using var host = walk.Open();
        host.LoadFirstScene(Global.LoaderSceneName);

        Outcome? outcome = null;
        string shot = Path.Combine(walk.Folder, "after-restart.png");
        List<Area>? areas = null;
        var steps = new List<Step>
        {
            new("the main screen after the restart", () => walk.On(PaneType.Main) && Car != null, 30, () =>
            {
                // Taken on the main screen before anything else is clicked, so the outcome is the
                // state as loaded.
                outcome = Now();
                walk.ClickOn(Find("CustomizeButton"));
            }),
            new("the customisation screen after the restart", () => walk.On(PaneType.Customize), 40, () =>
            {
                var model = Menu!.mainShowcase!.model!;
                AssertPaint(model);
                // The texture must be the same object the car manager hands out for the saved
                // decal id, which shows that the model was dressed from the save and not just that
                // an id survived.
                Assert.Same(CarManager.Instance.GetDecal(Car!.GetCurrentDecalId()!).GetTexture(), model.colorableRenderers[0].Material.GetTexture("_Decal"));
                host.CaptureNextFrame(shot);
                // Measured in the same step as the capture, as the screen is gone by the time the
                // picture is checked.
                areas = ShowroomAreas();
            }),
            new("the end", () => true, 5, Application.Quit),
        };
        string? stopped = Run(host, steps, 60 * 150);
        Assert.True(stopped == null, $"the second run stopped before {stopped}");
        Check(PngImage.Load(shot), areas!, output);
        return outcome!;
    }

    /// <summary>The model wears the car's saved paint (the race look may carry it through another colour space, hence the margin).</summary>
    static void AssertPaint(CarModel model)
    {
        // The margin applies to the three channel differences added up, not to each one: 0.005 off
        // in every channel gives 0.015 and passes, 0.01 off in every channel gives 0.03 and fails.
        // Alpha is not compared.
        Color want = CarManager.Instance.GetColor(Car!.currentColorId).bodyColor.ToColor(), got = model.colorableRenderers[0].Material.Color;
        Assert.True(MathF.Abs(want.R - got.R) + MathF.Abs(want.G - got.G) + MathF.Abs(want.B - got.B) < 0.02f, $"the paint is {got}, not {want}");
    }

    /// <summary>
    /// Needs a current car and a built top bar, so it is called only where a step has already
    /// waited for both.
    /// </summary>
    static Outcome Now()
    {
        var car = Car!;
        return new Outcome(car.carId, car.currentColorId, car.GetCurrentDecalId(), car.currentDecalColorId, PlayerData.Cash,
            PlayerData.PremiumCurrency, CarManager.Instance.GetPlayerCarCount(), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);
    }

    /// <summary>
    /// Null in the menu scene without searching it, and null elsewhere until a race control exists.
    /// The step that waits for the strip matches it with a property pattern, which simply fails on
    /// null.
    /// </summary>
    static RaceControl? Control() => SceneManager.ActiveSceneName == Loader.MenuSceneName ? null : GameObject.FindObjectOfType<RaceControl>();

    /// <summary>The middle of the screen, where the showroom stands the car: lit paint, not the dark back wall alone.</summary>
    static Area Showroom() => new("the car in the showroom", Width / 2 - 160, Height / 2 - 40, Width / 2 + 160, Height / 2 + 80,
        p => Math.Max(p.R, Math.Max(p.G, p.B)) > 70, 0.15);

    static List<Area> DealerAreas(CarData car) =>
    [
        Showroom(),
        TextArea("the car's name", Dealer.carCycler!.label!, Near(UiStyle.Text, 60)),
    ];

    /// <summary>
    /// Counts only bright pixels, with all three channels above 150: (200, 200, 200) is ink, (200,
    /// 200, 90) is not.
    /// </summary>
    static List<Area> TopBarAreas() => [TextArea("the car in the top bar", InfoBar.instance!.carDisplay!.carNameDisplay!, p => p.R > 150 && p.G > 150 && p.B > 150)];

    static List<Area> GarageAreas() =>
    [
        Showroom(),
        TextArea("the car's name", Garage.carCycler!.label!, Near(UiStyle.Text, 60)),
    ];

    static List<Area> ShowroomAreas() => [Showroom()];

    /// <summary>
    /// Fixes the UI camera and the 0.03 share for the text checks of this class. The call names
    /// ScreenAreas because this method hides the statically imported one of the same name.
    /// </summary>
    static Area TextArea(string what, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink) => ScreenAreas.TextArea(what, UiCamera, text, ink, 0.03);
}
