/*
 * Drives one long scripted walk through the real window and then checks what it left in the save.
 * The frame callback is a state machine: each frame it acts on the current step at most once,
 * queues a click, and moves on when that step's condition has held long enough. Screenshots are
 * requested in one frame and judged in the next, while numbers needed later are kept in locals
 * outside the callback. Once the window is closed, the assertions run over those locals, and a
 * headless second boot on the same data folder checks what was stored.
 */
using System.Numerics;
using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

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
    readonly MenuWalk walk = new("mech", "all-open");
    readonly ITestOutputHelper output;

    public MechanicWalkTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    /// <summary>
    /// A value names what the walk is waiting for, not what it has done. The final assertion prints
    /// it, so a stuck walk reports where it stopped.
    /// </summary>
    enum Step { Menu, Map, Mechanic, BuyAsked, Bought, MapAgain, Selected, Refused, Window, Lowering, Racing, Results, Done }

    [Fact]
    public void A_boost_is_bought_and_a_capped_race_is_adjusted_by_hand_raced_and_put_back()
    {
        using var host = walk.Open();
        // Set after Open, because Open resets the statics.
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        string mechanicPath = Path.Combine(walk.Folder, "mechanic.png"), windowPath = Path.Combine(walk.Folder, "quick.png");
        var step = Step.Menu;
        // One frame counter serves all steps in turn, so a step must leave it at zero before
        // handing over, or the next one would settle too early.
        int waited = 0, boughtRaces = 0, cap = 0, stepBefore = -1;
        UpgradeVals before = default;
        Race? race = null;
        ModifiedRaceData? capped = null;
        bool portraitLit = false, buttonLit = false;
        // The step whose screenshot was requested in the previous frame, or null when none is
        // waiting to be checked.
        Step? asked = null;

        // The budget is 12,000 frames, or 200 seconds at 60 frames a second. Running out is not an
        // error here; the step assertion after the run catches it.
        host.Run(60 * 200, n =>
        {
            // Comes before the idle check on purpose: the picture is compared with object
            // positions one frame after the capture, not after the click queued with it has played
            // out.
            if (asked is { } shot)
            {
                if (shot == Step.Bought) portraitLit = Lit(PngImage.Load(mechanicPath), Mechanic.Transform.Find("Portrait")!.Position, 60);
                if (shot == Step.Racing) buttonLit = Lit(PngImage.Load(windowPath), Window.raceButton!.Transform.Position, 30);
                asked = null;
            }
            if (!walk.Idle() || !MenuLoaded) return;
            MenuControl menu = MenuControl.instance!;
            switch (step)
            {
                case Step.Menu:
                    if (!MenuControl.InputEnabled || menu.GetCurrentPaneType() != PaneType.Main) return;
                    PlayerData.AddCurrency(CurrencyType.Premium, 50);
                    walk.ClickOn(Find("PlayButton"));
                    step = Step.Map;
                    break;
                case Step.Map:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    walk.ClickOn(Map.tiers[Map.currentTierIndex].GetItem(MapItem.Type.Mechanic)!.GameObject, new Vector3(0, 20f, 0));
                    step = Step.Mechanic;
                    break;
                case Step.Mechanic:
                    if (!Settled(menu, PaneType.Mechanic, ref waited)) return;
                    Assert.True(Mechanic.mechInactiveGroup!.ActiveSelf);
                    walk.ClickOn(Mechanic.buttons[1].GameObject);
                    step = Step.BuyAsked;
                    break;
                case Step.BuyAsked:
                    if (TopPopup is not { } ask || ++waited < 20) return;
                    waited = 0;
                    walk.ClickOn(Labelled(ask, "popup_buy"));
                    step = Step.Bought;
                    break;
                case Step.Bought:
                    // A non-zero race count shows that the purchase went through. The popup must
                    // also be gone, so that it does not cover the portrait in the screenshot.
                    if (PlayerData.MechanicRaces == 0 || TopPopup != null || ++waited < 30) return;
                    waited = 0;
                    boughtRaces = PlayerData.MechanicRaces;
                    host.CaptureNextFrame(mechanicPath);
                    asked = Step.Bought;
                    walk.ClickOn(Find("BackButton"));
                    step = Step.MapAgain;
                    break;
                case Step.MapAgain:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    var item = Map.tiers[Map.currentTierIndex].GetRaceItem(MapItem.Type.RaceModified)!;
                    // The map counts tiers from 0 and the race manager from 1, so map index 0 is
                    // tier 1.
                    stepBefore = RaceManager.Instance.GetTierData(Map.currentTierIndex + 1).modifiedGroup.CurrentStep;
                    // Taken before the quick upgrades window changes any stage; the second boot
                    // must give the same levels back.
                    before = CarManager.Instance.CurrentPlayerCar!.GetUsedUpgrades();
                    walk.ClickOn(item.GameObject, new Vector3(0, 20f, 0));
                    step = Step.Selected;
                    break;
                case Step.Selected:
                    if (Map.currentChosenRace is not ModifiedRaceData chosen || ++waited < 20) return;
                    waited = 0;
                    capped = chosen;
                    cap = chosen.maxRating;
                    // The first click only selected the race. This second click on the same item
                    // tries to start it, and that is what brings up the refusal.
                    walk.ClickOn(Map.tiers[Map.currentTierIndex].GetRaceItem(MapItem.Type.RaceModified)!.GameObject, new Vector3(0, 20f, 0));
                    step = Step.Refused;
                    break;
                case Step.Refused:
                    if (TopPopup is not { } refused || ++waited < 20) return;
                    waited = 0;
                    Assert.Null(Race.current);
                    walk.ClickOn(Labelled(refused, RaceRequirementResolver.ManualId));
                    step = Step.Window;
                    break;
                case Step.Window:
                    if (!Window.IsActive() || TopPopup != null || ++waited < 20) return;
                    waited = 0;
                    // The car is still over the cap when the window opens, so racing must be
                    // blocked until stages are lowered.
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
                        // One kind is lowered per pass, with 8 frames between passes for the
                        // button to catch up. With stages 3, 0, 2 the first pass lowers the first
                        // kind, and the next skips to the third. If every kind is at 0 and the
                        // button is still disabled, First throws.
                        UpgradeType kind = Window.upgradeOrder.First(k => car.GetUsedUpgradeStage(k) > 0);
                        walk.ClickOn(Window.GetItem(kind, 0)!.GameObject);
                        return;
                    }
                    host.CaptureNextFrame(windowPath);
                    asked = Step.Racing;
                    walk.ClickOn(Window.raceButton.GameObject);
                    step = Step.Racing;
                    break;
                case Step.Racing:
                    // A race judged out of reach asks once more.
                    if (Race.current == null && TopPopup is { } warning && ++waited > 20)
                    {
                        waited = 0;
                        walk.ClickOn(Labelled(warning, "popup_race_impossible_race_anyway"));
                        return;
                    }
                    // The reference is kept because the assertions read the race after the run.
                    // While another scene is active the callback returns at the MenuLoaded check,
                    // so booking is noticed only in the menu.
                    race ??= Race.current;
                    if (race == null || !race.booked) return;
                    step = Step.Results;
                    break;
                case Step.Results:
                    if (menu.GetCurrentPaneType() != PaneType.Results || menu.resultsPane is not ResultsPane pane || pane.skipCollider!.ActiveSelf || ++waited < 45) return;
                    waited = 0;
                    walk.ClickOn(Find("ContinueButton"));
                    step = Step.Done;
                    break;
                case Step.Done:
                    if (asked == null) Application.Quit();
                    break;
            }
        });
        // Closed ahead of its using, so the second host does not open beside it on the same data
        // folder.
        host.Dispose();

        output.WriteLine($"bought {boughtRaces}, cap {cap}, won {race?.HasPlayerWon()}");
        Assert.True(step == Step.Done, "the walk stopped at " + step);
        Assert.True(portraitLit, "the mechanic's portrait is not drawn");
        Assert.True(buttonLit, "the quick upgrades window's race button is not drawn");
        Assert.True(race!.playerCarParams.Rating <= cap, "the race was not run under the cap");
        // Read before the reset below, while the statics still hold the first boot's ladder.
        int ladderAfter = RaceManager.Instance.GetTierData(capped!.Tier).modifiedGroup.CurrentStep;

        // A new process over the same folder: the levels are the player's own, one boosted race is used, the ladder as booked.
        using var again = new HeadlessHost(new HostOptions { DataDir = walk.DataDir }, 1f / 60f);
        // The second boot happens in this same process, so the statics are dropped first;
        // otherwise the checks could pass on values left in memory.
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        again.LoadFirstScene(Global.LoaderSceneName);
        Assert.True(again.RunUntil(() => !Loader.instance.IsAlive(), 900), "the second boot did not end");
        Assert.Equal(before, CarManager.Instance.CurrentPlayerCar!.GetUsedUpgrades());
        Assert.Equal(boughtRaces - 1, PlayerData.MechanicRaces);
        Assert.Equal(ladderAfter, RaceManager.Instance.GetTierData(capped.Tier).modifiedGroup.CurrentStep);
        // A win is not required: a ladder that stayed on its step passes, one that fell back does
        // not.
        Assert.True(ladderAfter >= stepBefore);
    }

    /// <summary>
    /// These look the menu up on each use, so they follow a menu that was loaded again after the
    /// race. They need a live menu instance.
    /// </summary>
    static MapPane Map => (MapPane)MenuControl.instance!.mapPane!;
    static MechanicPane Mechanic => (MechanicPane)MenuControl.instance!.mechanicPane!;
    static QuickUpgradesWindow Window => MenuControl.instance!.quickUpgradesWindow!;

    static Popup? TopPopup
    {
        // A closing popup counts as none, so a step cannot answer a popup that has already been
        // answered.
        get
        {
            PopupManager.PruneStack();
            var top = PopupManager.stack.Peek();
            return top.IsAlive() && !top!.willClose ? top : null;
        }
    }

    /// <summary>
    /// Matches the label's id, not its shown text. Single throws when no button, or more than one,
    /// carries the id.
    /// </summary>
    static GameObject Labelled(Popup popup, string id) =>
        popup.GetComponentsInChildren<PopupButton>().Single(b => b.label!.id == id).GameObject;

    /// <summary>Whether the picture around <paramref name="world"/> is mostly lit rather than the dark of the screens.</summary>
    static bool Lit(PngImage image, Vector3 world, int half)
    {
        Vector3 s = UiCamera.WorldToScreenPoint(world);
        // Screen points have y up and image rows run down, hence the flip.
        int x = (int)s.X, y = Height - (int)s.Y;
        // The box is clamped to the window. A pixel is lit when its channels sum to over 200: (70,
        // 70, 70) gives 210 and counts, (60, 60, 60) gives 180 and does not. More than 30% must be
        // lit.
        return image.Share(Math.Max(x - half, 0), Math.Max(y - half, 0), Math.Min(x + half, Width - 1), Math.Min(y + half, Height - 1), p => p.R + p.G + p.B > 200) > 0.3;
    }
}
