using System.Diagnostics;
using System.Numerics;
using Dragstrip.Engine;
using Dragstrip.Engine.Raylib;
using Dragstrip.Game;
using Dragstrip.Tools;
using Menu.PlayerInfo;
using Xunit.Abstractions;

namespace Dragstrip.Smoke;

/// <summary>
/// A new player's first car, by clicks in the real window on a fresh save: the Dealer button, tier 1, the
/// cheapest car bought with the starting cash, the car in the top bar and in the garage, a new paint and a
/// bought decal in the customisation screen, the rivals' race started from the career map and driven in
/// those looks, and after a restart the same car, looks and money.
/// </summary>
public sealed class CarScreensSmokeTests : IDisposable
{
    const int Width = 1280, Height = 720;
    const string Title = "dragstrip-cars-check";
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-cars-").FullName;
    readonly ITestOutputHelper output;
    readonly string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");

    public CarScreensSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        RaceAutoDriver.On = false;
        Race.current = null;
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    sealed record Area(string What, int X0, int Y0, int X1, int Y1, Func<(byte R, byte G, byte B, byte A), bool> Looks, double MinShare, double MaxShare = 1.0);

    /// <summary>One step of a run: once <c>Ready</c> has held for <c>Settle</c> frames, <c>Act</c> runs; a step with
    /// <c>Done</c> acts again after each settle until <c>Done</c> holds.</summary>
    sealed record Step(string What, Func<bool> Ready, int Settle, Action Act, Func<bool>? Done = null);

    /// <summary>What the car and the wallet were when a run ended.</summary>
    sealed record Outcome(string? CarId, int ColorId, string? DecalId, int DecalColorId, int Cash, int Premium, int Owned, string TopBarName);

    static MenuControl? Menu => MenuControl.instance;

    static PlayerCar? Car => CarManager.instance.IsAlive() ? CarManager.instance!.CurrentPlayerCar : null;

    static DealerPane Dealer => (DealerPane)Menu!.dealerPane!;

    static GaragePane Garage => (GaragePane)Menu!.garagePane!;

    static CustomizeDecalsWindow Bar => ((CustomizeCarPane)Menu!.carPane!).paintAndDecalsWindow!;

    static MapPane Map => (MapPane)Menu!.mapPane!;

    static RaceMapItem Rivals() => Map.tiers[0].GetRaceItem(MapItem.Type.RaceInfluence)!;

    /// <summary>Where a map item takes clicks: the middle of its touch box.</summary>
    static Vector3 Item(RaceMapItem item) =>
        item.Transform.Position + (item.GameObject.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero) * item.Transform.LossyScale.Y;

    static string Name(string carId) => StringManager.Get(CarManager.Instance.GetCar(carId)!.displayName!);

    [Fact]
    public void A_new_player_buys_the_cheapest_car_sees_it_paints_it_gives_it_a_decal_races_it_and_keeps_it_all_after_a_restart()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // A new player who has skipped the tutorial finds every screen as it is without it.
        SaveFixtures.Write("new-player", data);

        var first = FirstRun(data);
        var second = SecondRun(data);
        Assert.Equal(first, second);
    }

    Outcome FirstRun(string data)
    {
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, Title);
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        var shots = new List<(string Path, List<Area> Areas)>();
        Process? clicker = null;
        CarData? cheapest = null;
        CarDecalData? decal = null;
        Race? race = null;
        int cashAtStart = 0, cashAfterCar = 0, paintBefore = -1;
        bool Idle() => clicker == null || clicker.HasExited;
        bool MenuUp() => Idle() && Menu != null && SceneManager.ActiveSceneName == Loader.MenuSceneName && !Loader.instance.IsAlive() && MenuControl.InputEnabled;
        bool On(PaneType type) => MenuUp() && Menu!.GetCurrentPaneType() == type && !PopupManager.HasActivePopups();
        Popup? Top() => PopupManager.HasActivePopups() && PopupManager.stack.Peek() is { willClose: false } p ? p : null;
        bool Asks(string labelId) => Idle() && Top()?.labelDisplay?.id == labelId;
        void ClickAt(Vector3 world) => clicker = Click(ScreenOf(world));
        void ClickOn(Transform target) => ClickAt(target.Position);
        void Answer(string labelId) => ClickOn(Top()!.GetComponentsInChildren<PopupButton>().Single(b => b.label!.id == labelId).Transform);
        void Shoot(string name, Func<List<Area>> areas)
        {
            string path = Path.Combine(folder, $"{name}.png");
            host.CaptureNextFrame(path);
            shots.Add((path, areas()));
        }

        var steps = new List<Step>
        {
            new("the main screen of a fresh save", () => MenuUp() && On(PaneType.Main), 30, () =>
            {
                Assert.False(CarManager.Instance.PlayerHasAnyCars());
                cashAtStart = PlayerData.Cash;
                ClickOn(Find("DealerButton"));
            }),
            // Tier 1 is the strip's selected filter, so one click opens it.
            new("the tier strip", () => On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ChooseFilter, 40, () =>
            {
                Assert.Equal("T1", Dealer.currentItemId);
                ClickOn(Dealer.filterList!.items.Select(t => t.GetComponent<ButtonListItem>()!).Single(i => i.itemId == "T1").Transform);
            }),
            new("tier 1's cars", () => On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ShowCar, 40, () =>
            {
                Assert.All(Dealer.currentCars, c => Assert.Equal(1, c.tier));
                cheapest = Dealer.currentCars.Where(c => c.price.Cash > 0).MinBy(c => c.price.Cash)!;
                Assert.True(cheapest.price.Cash <= cashAtStart, "the starting cash must buy the cheapest tier-1 car");
                Shoot("dealer", () => DealerAreas(Dealer.currentCar!));
            }),
            new("the cheapest car", () => On(PaneType.CarShop), 30, () => ClickOn(Dealer.carCycler!.nextArrow!.Transform), () => Dealer.currentCar == cheapest),
            new("the cheapest car on show", () => On(PaneType.CarShop), 30, () => ClickOn(Dealer.priceButtonGroup!.cashButton!.Transform)),
            new("the confirmation of the car", () => Asks("popup_pay_car_label"), 15, () => Answer("popup_buy")),
            new("the bought car", () => On(PaneType.CarShop) && Car != null && !Menu!.deliveryWindow!.IsActive(), 40, () =>
            {
                Assert.Equal(cheapest!.id, Car!.carId);
                Assert.False(Car.IsBeingDelivered);
                cashAfterCar = PlayerData.Cash;
                Assert.Equal(cashAtStart - cheapest.price.Cash, cashAfterCar);
                Shoot("bought", () => DealerAreas(cheapest));
            }),
            new("back to the tier strip", () => On(PaneType.CarShop), 10, () => ClickOn(Find("BackButton"))),
            new("back to the main screen", () => On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ChooseFilter, 30, () => ClickOn(Find("BackButton"))),
            new("the main screen with a car", () => On(PaneType.Main), 40, () =>
            {
                Assert.Equal(Name(cheapest!.id!), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);
                Shoot("main", TopBarAreas);
                ClickOn(Find("GarageButton"));
            }),
            new("the garage", () => On(PaneType.Garage), 40, () =>
            {
                Assert.Same(Car, Garage.currentCar);
                Assert.Equal(Name(cheapest!.id!), Garage.carCycler!.label!.Text);
                Assert.Equal(cheapest.id, Menu!.mainShowcase!.currentCarId);
                Shoot("garage", GarageAreas);
                ClickOn(Find("BackButton"));
            }),
            new("the main screen again", () => On(PaneType.Main), 30, () => ClickOn(Find("CustomizeButton"))),
            new("the customisation screen", () => On(PaneType.Customize), 40, () =>
            {
                paintBefore = Car!.currentColorId;
                ClickOn(Bar.colorPicker!.nextArrow!.Transform);
            }),
            new("the new paint", () => On(PaneType.Customize) && Car!.currentColorId != paintBefore, 20, () => ClickOn(Bar.decalCycler!.nextArrow!.Transform)),
            new("a decal tried on", () => On(PaneType.Customize) && Bar.currentDecal != null && Bar.currentDecal.decalId != Car!.GetCurrentDecalId(), 30, () =>
            {
                decal = Bar.currentDecal;
                Assert.True(decal!.price.Cash <= PlayerData.Cash, "the cash left after the first car must buy a decal");
                ClickOn(Bar.priceButtons!.cashButton!.Transform);
            }),
            new("the confirmation of the decal", () => Asks("popup_are_you_sure"), 15, () => Answer("popup_buy")),
            new("the bought decal", () => On(PaneType.Customize) && Car!.GetCurrentDecalId() == decal!.decalId, 40, () =>
            {
                Assert.Equal(cashAfterCar - decal!.price.Cash, PlayerData.Cash);
                AssertPaint(Menu!.mainShowcase!.model!);
                Shoot("customized", ShowroomAreas);
                ClickOn(Find("BackButton"));
            }),
            new("the main screen before the race", () => On(PaneType.Main), 30, () => ClickOn(Find("PlayButton"))),
            // The first click on the rivals chooses their race, the second starts it.
            new("the career map", () => On(PaneType.Map), 60, () => ClickAt(Item(Rivals()))),
            new("the rivals' race chosen", () => On(PaneType.Map) && Map.currentChosenRace == RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace(), 30,
                () => ClickAt(Item(Rivals()))),
            new("the race", () => Idle() && Race.current != null, 1, () =>
            {
                race = Race.current;
                Assert.Same(RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace(), race!.raceData);
                Assert.Equal(Car!.carId, race.playerCarParams.id);
            }),
            new("the car on the strip", () => Control() is { state: RaceControl.State.Started, player.distance: > 0.05f }, 1, () =>
            {
                var model = Control()!.player.car.model!;
                AssertPaint(model);
                Assert.Same(CarManager.Instance.GetDecal(decal!.decalId!).GetTexture(), model.colorableRenderers[0].Material.GetTexture("_Decal"));
                host.CaptureNextFrame(Path.Combine(folder, "race.png"));
            }),
            new("the booked race", () => MenuUp() && race!.booked, 30, Application.Quit),
        };

        Run(host, steps, "first run");
        Assert.True(clicker == null || (clicker.WaitForExit(10_000) && clicker.ExitCode == 0), "xdotool failed");
        foreach (var (path, areas) in shots) Check(PngImage.Load(path), areas);
        Assert.True(File.Exists(Path.Combine(folder, "race.png")), "the race was not shot");
        return Now();
    }

    Outcome SecondRun(string data)
    {
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, Title);
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        host.LoadFirstScene(Global.LoaderSceneName);

        Process? clicker = null;
        Outcome? outcome = null;
        string shot = Path.Combine(folder, "after-restart.png");
        List<Area>? areas = null;
        bool Idle() => clicker == null || clicker.HasExited;
        bool On(PaneType type) => Idle() && Menu != null && SceneManager.ActiveSceneName == Loader.MenuSceneName && !Loader.instance.IsAlive()
            && MenuControl.InputEnabled && Menu.GetCurrentPaneType() == type && !PopupManager.HasActivePopups();
        var steps = new List<Step>
        {
            new("the main screen after the restart", () => On(PaneType.Main) && Car != null, 30, () =>
            {
                outcome = Now();
                clicker = Click(ScreenOf(Find("CustomizeButton").Position));
            }),
            new("the customisation screen after the restart", () => On(PaneType.Customize), 40, () =>
            {
                var model = Menu!.mainShowcase!.model!;
                AssertPaint(model);
                Assert.Same(CarManager.Instance.GetDecal(Car!.GetCurrentDecalId()!).GetTexture(), model.colorableRenderers[0].Material.GetTexture("_Decal"));
                host.CaptureNextFrame(shot);
                areas = ShowroomAreas();
            }),
            new("the end", () => true, 5, Application.Quit),
        };
        Run(host, steps, "second run");
        Check(PngImage.Load(shot), areas!);
        return outcome!;
    }

    /// <summary>The model wears the car's saved paint (the race look may carry it through another colour space, hence the margin).</summary>
    static void AssertPaint(CarModel model)
    {
        Color want = CarManager.Instance.GetColor(Car!.currentColorId).bodyColor.ToColor(), got = model.colorableRenderers[0].Material.Color;
        Assert.True(MathF.Abs(want.R - got.R) + MathF.Abs(want.G - got.G) + MathF.Abs(want.B - got.B) < 0.02f, $"the paint is {got}, not {want}");
    }

    static Outcome Now()
    {
        var car = Car!;
        return new Outcome(car.carId, car.currentColorId, car.GetCurrentDecalId(), car.currentDecalColorId, PlayerData.Cash,
            PlayerData.PremiumCurrency, CarManager.Instance.GetPlayerCarCount(), InfoBar.instance!.carDisplay!.carNameDisplay!.Text);
    }

    static void Run(DesktopHost host, List<Step> steps, string what)
    {
        int index = 0, held = 0;
        host.Run(60 * 150, _ =>
        {
            if (index >= steps.Count) return;
            if (!steps[index].Ready())
            {
                held = 0;
                return;
            }
            if (++held < steps[index].Settle) return;
            held = 0;
            var step = steps[index];
            if (step.Done?.Invoke() == true)
            {
                index++;
                return;
            }
            step.Act();
            if (step.Done == null) index++;
        });
        Assert.True(index == steps.Count, $"the {what} stopped before {(index < steps.Count ? steps[index].What : "the end")}");
    }

    static RaceControl? Control() => SceneManager.ActiveSceneName == Loader.MenuSceneName ? null : GameObject.FindObjectOfType<RaceControl>();

    static Transform Find(string name) => (GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu")).Transform;

    static Camera UiCamera => Menu!.mainCam!;

    static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = UiCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, Height - s.Y);
    }

    Process Click(Vector2 at)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        string script = $"search --sync --name {Title} windowfocus --sync %1 mousemove --window %1 {(int)at.X} {(int)at.Y} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1";
        foreach (string a in script.Split(' ')) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>The middle of the screen, where the showroom stands the car: lit paint, not the dark back wall alone.</summary>
    static Area Showroom() => new("the car in the showroom", Width / 2 - 160, Height / 2 - 40, Width / 2 + 160, Height / 2 + 80,
        p => Math.Max(p.R, Math.Max(p.G, p.B)) > 70, 0.15);

    static List<Area> DealerAreas(CarData car) =>
    [
        Showroom(),
        TextArea("the car's name", Dealer.carCycler!.label!, Near(UiStyle.Text, 60)),
    ];

    static List<Area> TopBarAreas() => [TextArea("the car in the top bar", InfoBar.instance!.carDisplay!.carNameDisplay!, p => p.R > 150 && p.G > 150 && p.B > 150)];

    static List<Area> GarageAreas() =>
    [
        Showroom(),
        TextArea("the car's name", Garage.carCycler!.label!, Near(UiStyle.Text, 60)),
    ];

    static List<Area> ShowroomAreas() => [Showroom()];

    void Check(PngImage image, List<Area> areas)
    {
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var report = areas.Select(a =>
        {
            int x0 = Math.Clamp(a.X0, 0, Width - 1), x1 = Math.Clamp(a.X1, 0, Width - 1);
            int y0 = Math.Clamp(a.Y0, 0, Height - 1), y1 = Math.Clamp(a.Y1, 0, Height - 1);
            double share = x1 <= x0 || y1 <= y0 ? 0 : image.Share(x0, y0, x1, y1, a.Looks);
            return (a, share, ok: share >= a.MinShare && share <= a.MaxShare);
        }).ToList();
        string text = string.Join("\n", report.Select(r =>
            $"{(r.ok ? "ok  " : "BAD ")}{r.a.What} at ({r.a.X0},{r.a.Y0})-({r.a.X1},{r.a.Y1}): {r.share:P1} (wanted {r.a.MinShare:P0} to {r.a.MaxShare:P0})"));
        output.WriteLine(text);
        Assert.True(report.All(r => r.ok), text);
    }

    static Area TextArea(string what, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink)
    {
        Vector2 size = text.Size * new Vector2(text.Transform.LossyScale.X, text.Transform.LossyScale.Y);
        Vector3 centre = text.Anchor switch
        {
            TextAnchor.MiddleRight => text.Transform.Position - new Vector3(size.X / 2, 0, 0),
            TextAnchor.MiddleLeft => text.Transform.Position + new Vector3(size.X / 2, 0, 0),
            _ => text.Transform.Position,
        };
        var (x0, y0, x1, y1) = Rect(centre, size);
        return new Area(what, x0, y0, x1, y1, ink, 0.03, 0.7);
    }

    static (int, int, int, int) Rect(Vector3 centre, Vector2 size)
    {
        Vector3 a = UiCamera.WorldToScreenPoint(centre - new Vector3(size / 2, 0));
        Vector3 b = UiCamera.WorldToScreenPoint(centre + new Vector3(size / 2, 0));
        return ((int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(Height - MathF.Max(a.Y, b.Y)),
            (int)MathF.Round(MathF.Max(a.X, b.X)), (int)MathF.Round(Height - MathF.Min(a.Y, b.Y)));
    }

    static Func<(byte R, byte G, byte B, byte A), bool> Near(Color c, int tolerance)
    {
        int r = (int)(c.R * 255), g = (int)(c.G * 255), b = (int)(c.B * 255);
        return p => Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }
}
