using System.Diagnostics;
using System.Numerics;
using Dragstrip.Engine;
using Dragstrip.Engine.Raylib;
using Dragstrip.Game;
using Dragstrip.Tools;
using Xunit.Abstractions;

namespace Dragstrip.Smoke;

/// <summary>
/// The mechanic and a rating-capped race in the real window, clicked as a player clicks, on a save with
/// every tier open: Play, the mechanic on the map, a boost pack bought; back on the map the capped ladder's
/// race is refused with the rating popup, adjusted by hand in the quick upgrades window and raced
/// (hands-free). After the race the car has its own levels again, one boosted race is used, and both hold
/// after a restart.
/// </summary>
public sealed class MechanicWalkTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-mech-").FullName;
    readonly ITestOutputHelper output;

    public MechanicWalkTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        RaceAutoDriver.On = false;
        Race.current = null;
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    enum Step { Menu, Map, Mechanic, BuyAsked, Bought, MapAgain, Selected, Refused, Window, Lowering, Racing, Results, Done }

    [Fact]
    public void A_boost_is_bought_and_a_capped_race_is_adjusted_by_hand_raced_and_put_back()
    {
        string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Write("all-open", data);

        display.ExportToThisProcess();
        var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, "dragstrip-mech-check");
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        string mechanicPath = Path.Combine(folder, "mechanic.png"), windowPath = Path.Combine(folder, "quick.png");
        var step = Step.Menu;
        int waited = 0, boughtRaces = 0, cap = 0, stepBefore = -1;
        UpgradeVals before = default;
        Race? race = null;
        Process? clicker = null;
        ModifiedRaceData? capped = null;
        bool portraitLit = false, buttonLit = false;
        Step? asked = null;

        host.Run(60 * 200, n =>
        {
            if (asked is { } shot)
            {
                if (shot == Step.Bought) portraitLit = Lit(PngImage.Load(mechanicPath), Mechanic.Transform.Find("Portrait")!.Position, 60);
                if (shot == Step.Racing) buttonLit = Lit(PngImage.Load(windowPath), Window.raceButton!.Transform.Position, 30);
                asked = null;
            }
            if (clicker is { HasExited: false }) return;
            MenuControl? menu = MenuControl.instance;
            if (menu == null || SceneManager.ActiveSceneName != Loader.MenuSceneName || Loader.instance.IsAlive()) return;
            switch (step)
            {
                case Step.Menu:
                    if (!MenuControl.InputEnabled || menu.GetCurrentPaneType() != PaneType.Main) return;
                    PlayerData.AddCurrency(CurrencyType.Premium, 50);
                    clicker = Click(xdotool, Find("PlayButton"));
                    step = Step.Map;
                    break;
                case Step.Map:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    clicker = Click(xdotool, Map.tiers[Map.currentTierIndex].GetItem(MapItem.Type.Mechanic)!.GameObject, new Vector3(0, 20f, 0));
                    step = Step.Mechanic;
                    break;
                case Step.Mechanic:
                    if (!Settled(menu, PaneType.Mechanic, ref waited)) return;
                    Assert.True(Mechanic.mechInactiveGroup!.ActiveSelf);
                    clicker = Click(xdotool, Mechanic.buttons[1].GameObject);
                    step = Step.BuyAsked;
                    break;
                case Step.BuyAsked:
                    if (TopPopup is not { } ask || ++waited < 20) return;
                    waited = 0;
                    clicker = Click(xdotool, Labelled(ask, "popup_buy"));
                    step = Step.Bought;
                    break;
                case Step.Bought:
                    if (PlayerData.MechanicRaces == 0 || TopPopup != null || ++waited < 30) return;
                    waited = 0;
                    boughtRaces = PlayerData.MechanicRaces;
                    host.CaptureNextFrame(mechanicPath);
                    asked = Step.Bought;
                    clicker = Click(xdotool, Find("BackButton"));
                    step = Step.MapAgain;
                    break;
                case Step.MapAgain:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    var item = Map.tiers[Map.currentTierIndex].GetRaceItem(MapItem.Type.RaceModified)!;
                    stepBefore = RaceManager.Instance.GetTierData(Map.currentTierIndex + 1).modifiedGroup.CurrentStep;
                    before = CarManager.Instance.CurrentPlayerCar!.GetUsedUpgrades();
                    clicker = Click(xdotool, item.GameObject, new Vector3(0, 20f, 0));
                    step = Step.Selected;
                    break;
                case Step.Selected:
                    if (Map.currentChosenRace is not ModifiedRaceData chosen || ++waited < 20) return;
                    waited = 0;
                    capped = chosen;
                    cap = chosen.maxRating;
                    clicker = Click(xdotool, Map.tiers[Map.currentTierIndex].GetRaceItem(MapItem.Type.RaceModified)!.GameObject, new Vector3(0, 20f, 0));
                    step = Step.Refused;
                    break;
                case Step.Refused:
                    if (TopPopup is not { } refused || ++waited < 20) return;
                    waited = 0;
                    Assert.Null(Race.current);
                    clicker = Click(xdotool, Labelled(refused, RaceRequirementResolver.ManualId));
                    step = Step.Window;
                    break;
                case Step.Window:
                    if (!Window.IsActive() || TopPopup != null || ++waited < 20) return;
                    waited = 0;
                    Assert.False(Window.raceButton!.buttonEnabled);
                    step = Step.Lowering;
                    break;
                case Step.Lowering:
                    if (++waited < 8) return;
                    waited = 0;
                    if (!Window.raceButton!.buttonEnabled)
                    {
                        // The next kind not yet at its first stage goes down to it.
                        PlayerCar car = CarManager.Instance.CurrentPlayerCar!;
                        UpgradeType kind = Window.upgradeOrder.First(k => car.GetUsedUpgradeStage(k) > 0);
                        clicker = Click(xdotool, Window.GetItem(kind, 0)!.GameObject);
                        return;
                    }
                    host.CaptureNextFrame(windowPath);
                    asked = Step.Racing;
                    clicker = Click(xdotool, Window.raceButton.GameObject);
                    step = Step.Racing;
                    break;
                case Step.Racing:
                    // A race judged out of reach asks once more.
                    if (Race.current == null && TopPopup is { } warning && ++waited > 20)
                    {
                        waited = 0;
                        clicker = Click(xdotool, Labelled(warning, "popup_race_impossible_race_anyway"));
                        return;
                    }
                    race ??= Race.current;
                    if (race == null || !race.booked) return;
                    step = Step.Results;
                    break;
                case Step.Results:
                    if (menu.GetCurrentPaneType() != PaneType.Results || menu.resultsPane is not ResultsPane pane || pane.skipCollider!.ActiveSelf || ++waited < 45) return;
                    waited = 0;
                    clicker = Click(xdotool, Find("ContinueButton"));
                    step = Step.Done;
                    break;
                case Step.Done:
                    if (asked == null) Application.Quit();
                    break;
            }
        });
        host.Dispose();

        output.WriteLine($"bought {boughtRaces}, cap {cap}, won {race?.HasPlayerWon()}");
        Assert.True(step == Step.Done, "the walk stopped at " + step);
        Assert.True(portraitLit, "the mechanic's portrait is not drawn");
        Assert.True(buttonLit, "the quick upgrades window's race button is not drawn");
        Assert.True(race!.playerCarParams.Rating <= cap, "the race was not run under the cap");
        int ladderAfter = RaceManager.Instance.GetTierData(capped!.Tier).modifiedGroup.CurrentStep;

        // A new process over the same folder: the levels are the player's own, one boosted race is used, the ladder as booked.
        using var again = new HeadlessHost(new HostOptions { DataDir = data }, 1f / 60f);
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        again.LoadFirstScene(Global.LoaderSceneName);
        Assert.True(again.RunUntil(() => !Loader.instance.IsAlive(), 900), "the second boot did not end");
        Assert.Equal(before, CarManager.Instance.CurrentPlayerCar!.GetUsedUpgrades());
        Assert.Equal(boughtRaces - 1, PlayerData.MechanicRaces);
        Assert.Equal(ladderAfter, RaceManager.Instance.GetTierData(capped.Tier).modifiedGroup.CurrentStep);
        Assert.True(ladderAfter >= stepBefore);
    }

    static MapPane Map => (MapPane)MenuControl.instance!.mapPane!;
    static MechanicPane Mechanic => (MechanicPane)MenuControl.instance!.mechanicPane!;
    static QuickUpgradesWindow Window => MenuControl.instance!.quickUpgradesWindow!;

    static Popup? TopPopup
    {
        get
        {
            PopupManager.PruneStack();
            var top = PopupManager.stack.Peek();
            return top.IsAlive() && !top!.willClose ? top : null;
        }
    }

    static GameObject Labelled(Popup popup, string id) =>
        popup.GetComponentsInChildren<PopupButton>().Single(b => b.label!.id == id).GameObject;

    static bool Settled(MenuControl menu, PaneType pane, ref int waited)
    {
        if (menu.GetCurrentPaneType() != pane || !MenuControl.InputEnabled || ++waited < 50) return false;
        waited = 0;
        return true;
    }

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu");

    static Camera UiCamera => MenuControl.instance!.mainCam!;

    /// <summary>Whether the picture around <paramref name="world"/> is mostly lit rather than the dark of the screens.</summary>
    static bool Lit(PngImage image, Vector3 world, int half)
    {
        Vector3 s = UiCamera.WorldToScreenPoint(world);
        int x = (int)s.X, y = Height - (int)s.Y;
        return image.Share(Math.Max(x - half, 0), Math.Max(y - half, 0), Math.Min(x + half, Width - 1), Math.Min(y + half, Height - 1), p => p.R + p.G + p.B > 200) > 0.3;
    }

    Process Click(string xdotool, GameObject target, Vector3 offset = default)
    {
        Vector3 s = UiCamera.WorldToScreenPoint(target.Transform.Position + offset);
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        string script = $"search --sync --name dragstrip-mech-check windowfocus --sync %1 mousemove --window %1 {(int)s.X} {(int)(Height - s.Y)} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1";
        foreach (string a in script.Split(' ')) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
