/*
 * Plays the tutorial in a window opened by this process, with a state machine called back by
 * host.Run. Each value of Step names the next picture to take; its case first presses whatever
 * leads there, then calls Shoot and moves on. Shoot only requests the capture, and the following
 * callback measures the areas and stores them in shots. After the run each picture is loaded and
 * its areas are checked by colour share. The helpers Settled, GuideShown and RaceShowing share the
 * counter waited, so a reset in one affects the others.
 */
using Dragstrip.Engine.Raylib;
using Xunit.Abstractions;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// The tutorial's guide steps in the real window on a fresh save, each screenshot checked for the guide
/// (its portrait and its button, or the race prompt's band) and the pointer at the control it asks for:
/// the name entry, the greeting, both scripted races, the dealer step and its car-switch hint, the purchase
/// through the dealer, the first street race (no pointer left under the back button) and the
/// first daily race on the map and on the daily screen. The way between the steps is taken by the guide's own buttons and the hands-free
/// driver; the free races between the street step and the daily step are left out by the developer's
/// step switch, which the headless session test plays in full.
/// </summary>
public sealed class TutorialSmokeTests : IDisposable
{
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-tutorial-").FullName;
    readonly ITestOutputHelper output;

    public TutorialSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // The driver switch and the current race are static and would otherwise carry over into
        // later tests of the same process.
        RaceAutoDriver.On = false;
        Race.current = null;
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The declaration order is the order of the walk, and the comparison step &gt; Step.Solo
    /// depends on it.
    /// </summary>
    enum Step { Name, Greeting, Solo, Duel, Dealer, Street, StreetPointer, Daily, DailyPointer, DailyScreen, Done }

    static MenuControl? Menu => MenuControl.instance;

    static TutorialManager Tutorial => TutorialManager.Instance;

    static TutorialPaneScripts Scripts => TutorialPaneScripts.Instance;

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not on screen");

    static readonly Func<(byte R, byte G, byte B, byte A), bool> Gold = Near(UiStyle.Gold, 50);
    /// <summary>
    /// Green must be strong while red and blue stay lower: (90, 200, 80) passes, white fails on its
    /// red.
    /// </summary>
    static readonly Func<(byte R, byte G, byte B, byte A), bool> GreenButton = p => p.G > 150 && p.R < 140 && p.B < 160;
    /// <summary>
    /// Tells a drawn control from a nearly black background: (30, 30, 30) sums to exactly 90 and
    /// fails, (31, 30, 30) passes.
    /// </summary>
    static readonly Func<(byte R, byte G, byte B, byte A), bool> Drawn = p => p.R + p.G + p.B > 90;

    [Fact]
    public void Each_guide_step_of_a_fresh_save_draws_the_guide_and_the_pointer_at_its_button()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The window opens in this process and not in a child, so the display has to be exported
        // here, before the host is opened.
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, "dragstrip-tutorial-check");
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        var step = Step.Name;
        // Counts callbacks in which the awaited state held. It is not cleared when that state is
        // interrupted, only on a success or an answer, so it is a total and not an unbroken run.
        int waited = 0;
        // The dealer's pointer is shot in the middle of the Street step, which does not advance
        // then; this flag keeps it to one picture.
        bool dealerShot = false;
        var shots = new List<(string Path, List<Area> Areas)>();
        (string Path, Func<List<Area>> Areas)? asked = null;

        // The areas come as a function because they are measured one callback later: rectangles of
        // moving arrows must belong to the captured frame, not to the one in which the shot was
        // requested.
        void Shoot(string name, Func<List<Area>> areas)
        {
            string path = Path.Combine(folder, name + ".png");
            host.CaptureNextFrame(path);
            asked = (path, areas);
        }

        // True once the pane is up, the loader is gone and input is on for the 40th counted
        // callback; the count then starts again, so a second call waits anew.
        bool Settled(PaneType pane)
        {
            if (Menu == null || SceneManager.ActiveSceneName != Loader.MenuSceneName || Loader.instance.IsAlive()
                || Menu.GetCurrentPaneType() != pane || !MenuControl.InputEnabled || ++waited < 40) return false;
            waited = 0;
            return true;
        }

        // True from the 31st counted callback on while the popup with this text is open. The count
        // is deliberately left standing here: the step after a shot may find it already past 30
        // and answer the same popup at once.
        bool GuideShown(string bodyId) => Scripts.activePopup is { } p && p.IsAlive() && !p.willClose && p.bodyDisplay?.id == bodyId && ++waited > 30;

        bool RaceShowing(GameObject prompt)
        {
            // Shot a moment after the controls come on: the start prompts stay up while the engine revs.
            RaceControl? control = GameObject.FindObjectOfType<RaceControl>();
            // Needs the race's input and the prompt both active, and succeeds on the second
            // counted callback.
            if (control?.ui is not { inputActive: true } || !prompt.ActiveInHierarchy || ++waited < 2) return false;
            waited = 0;
            return true;
        }

        void Answer()
        {
            // Cleared before the press, so the popup or pane that follows gets its full waiting
            // time.
            waited = 0;
            Scripts.activePopup!.ButtonAction(0);
        }

        // At most 9000 callbacks, 150 seconds at 60 a second; the Done step ends the run sooner.
        host.Run(60 * 150, n =>
        {
            // A pending shot is finished before anything else and the callback ends there, so no
            // step presses a button while a picture is outstanding.
            if (asked is { } shot)
            {
                shots.Add((shot.Path, shot.Areas()));
                asked = null;
                return;
            }
            // The hands-free driver shifts and fires the nitro; the notices that wait for a tap are tapped here.
            if (step > Step.Solo && FindUi() is { tutorialElements: { } prompts } hud && hud.inputActive)
            {
                if (prompts.tooFastTap.ActiveSelf) hud.TutorialEarlyNoticeHide();
                if (prompts.tutorialRestartPopup.ActiveSelf) hud.TutorialRestartAction();
            }
            switch (step)
            {
                case Step.Name:
                    if (!Settled(PaneType.Main) || Menu!.initialNameWindow is not { } window || !window.GameObject.ActiveSelf) return;
                    Shoot("name", () => NameAreas(window));
                    step = Step.Greeting;
                    break;
                case Step.Greeting:
                    // The name is confirmed without typing, and again on each callback until the
                    // tutorial leaves this step.
                    if (TutorialManager.instance?.Step == TutorialStep.ChooseName)
                    {
                        Menu!.initialNameWindow!.ConfirmAction();
                        return;
                    }
                    if (!GuideShown("tutorial_agent_youre_new")) return;
                    Shoot("greeting", GuideAreas);
                    step = Step.Solo;
                    break;
                case Step.Solo:
                    // Still in the menu, the greeting already shot is answered; that leads to the
                    // race, where the rev prompt is awaited.
                    if (SceneManager.ActiveSceneName == Loader.MenuSceneName)
                    {
                        if (GuideShown("tutorial_agent_youre_new")) Answer();
                        return;
                    }
                    if (FindUi() is not { } solo || !RaceShowing(solo.tutorialElements!.rev)) return;
                    Shoot("solo", () => PromptAreas(solo, solo.tutorialElements!.rev));
                    // Advances while the solo race is still running, which also lets the notice
                    // handling above work for the rest of that race.
                    step = Step.Duel;
                    break;
                case Step.Duel:
                    if (SceneManager.ActiveSceneName == Loader.MenuSceneName)
                    {
                        // The guide tells the solo run's time, with praise or the hint to shift on the green.
                        if (Tutorial.Step == TutorialStep.InitialOpponentRace && (GuideShown("tutorial_agent_solo_good") || GuideShown("tutorial_agent_solo_slow"))) Answer();
                        return;
                    }
                    // The tutorial step is checked too, because right after the solo shot the solo
                    // race is still on screen and must not pass for the duel.
                    if (Tutorial.Step != TutorialStep.InitialOpponentRace || FindUi() is not { } duel || !RaceShowing(duel.tutorialElements!.perfectEssential)) return;
                    Shoot("duel", () => PromptAreas(duel, duel.tutorialElements!.perfectEssential));
                    step = Step.Dealer;
                    break;
                case Step.Dealer:
                    // The duel may end either way. After a loss this popup is answered and the one
                    // about buying a car is shot; after a win the popup with the praise is shot
                    // instead.
                    if (Tutorial.Step == TutorialStep.InitialOpponentRaceLost && GuideShown("tutorial_agent_duel_lost"))
                    {
                        Answer();
                        return;
                    }
                    if (!GuideShown("tutorial_agent_buy_car") && !GuideShown("tutorial_agent_duel_won")) return;
                    Shoot("dealer", GuideAreas);
                    step = Step.Street;
                    break;
                case Step.Street:
                    // This step covers several tutorial steps in turn: answer the guide, buy a car
                    // at the dealer, leave for the main pane, open the map. Each branch returns
                    // until the street race's introduction appears.
                    if (Tutorial.Step == TutorialStep.BuyCar)
                    {
                        Answer();
                        return;
                    }
                    if (Tutorial.Step == TutorialStep.BuyCarReceivedMoney)
                    {
                        var dealer = (DealerPane)Menu!.dealerPane!;
                        if (!dealerShot)
                        {
                            if (!Settled(PaneType.CarShop)) return;
                            // The hint at the name bar's next arrow, clear of the top bar's wallet.
                            var next = dealer.carCycler!.nextArrow!.GetComponentInParent<MenuButton>()!.GameObject;
                            Shoot("dealer-pointer", () => PointerAreas(dealer.dealerCarSwitch!, next));
                            dealerShot = true;
                            return;
                        }
                        // The purchase through the dealer's own buy and its confirmation.
                        if (!PopupManager.HasActivePopups())
                        {
                            // Buys only with no popup open, so a confirmation that is already up
                            // is not requested twice.
                            if (Settled(PaneType.CarShop)) dealer.BuyWithCashAction();
                            return;
                        }
                        if (PopupManager.stack.Peek() is { willClose: false } confirm && ++waited > 20)
                        {
                            waited = 0;
                            // Presses the last button, which here confirms: of two buttons that is
                            // index 1.
                            confirm.ButtonAction(confirm.GetComponentsInChildren<PopupButton>().Length - 1);
                        }
                        return;
                    }
                    if (Tutorial.Step == TutorialStep.ZoneRace && Menu!.GetCurrentPaneType() == PaneType.CarShop)
                    {
                        // A notice left over from the purchase is closed before going back to the
                        // main pane.
                        if (PopupManager.HasActivePopups() && PopupManager.stack.Peek() is { willClose: false } notice) notice.ButtonAction(0);
                        else if (Settled(PaneType.CarShop)) Menu.GoBackTo(PaneType.Main);
                        return;
                    }
                    if (Tutorial.Step == TutorialStep.ZoneRace && Menu!.GetCurrentPaneType() == PaneType.Main && MenuControl.InputEnabled && ++waited > 30)
                    {
                        waited = 0;
                        Menu.ShowPane(PaneType.Map, true);
                        return;
                    }
                    if (!GuideShown("tutorial_agent_zone_race_intro")) return;
                    Shoot("street", GuideAreas);
                    step = Step.StreetPointer;
                    break;
                case Step.StreetPointer:
                    // The guide's popup has to be closed first; the pointer is shot on the bare
                    // map.
                    if (Scripts.activePopup.IsAlive() && !Scripts.activePopup.willClose)
                    {
                        Answer();
                        return;
                    }
                    if (!Settled(PaneType.Map)) return;
                    Shoot("street-pointer", () => [.. PointerAreas(MenuTutorialItems.instance!.goRace!, Map.raceInfoBar!.raceButton!.GameObject), NoPointerUnderBack()]);
                    step = Step.Daily;
                    break;
                case Step.Daily:
                    // Sets the tutorial to the daily race and returns to the main pane, where the
                    // next branch opens the map again.
                    if (Tutorial.Step == TutorialStep.ZoneRaceExplained)
                    {
                        // The developer's step switch past the free races.
                        Tutorial.DebugSetStep(TutorialStep.DailyRace);
                        Menu!.GoBackTo(PaneType.Main);
                        return;
                    }
                    if (Tutorial.Step == TutorialStep.DailyRace && Menu!.GetCurrentPaneType() == PaneType.Main && MenuControl.InputEnabled && ++waited > 30)
                    {
                        waited = 0;
                        Menu.ShowPane(PaneType.Map, true);
                        return;
                    }
                    if (!GuideShown("tutorial_agent_daily_race_intro")) return;
                    Shoot("daily", GuideAreas);
                    step = Step.DailyPointer;
                    break;
                case Step.DailyPointer:
                    if (Scripts.activePopup.IsAlive() && !Scripts.activePopup.willClose)
                    {
                        Answer();
                        return;
                    }
                    if (!Settled(PaneType.Map)) return;
                    // Checked before the shot, since the pointer would look the same over the
                    // button of another kind of race.
                    Assert.Equal(RaceVariant.Daily, Map.currentChosenRace!.Variant);
                    Shoot("daily-pointer", () => PointerAreas(MenuTutorialItems.instance!.goRace!, Map.raceInfoBar!.raceButton!.GameObject));
                    step = Step.DailyScreen;
                    break;
                case Step.DailyScreen:
                    // While the map stays up the race button is pressed again after every 11
                    // counted callbacks, until the pane changes.
                    if (Menu!.GetCurrentPaneType() == PaneType.Map)
                    {
                        if (MenuControl.InputEnabled && ++waited > 10)
                        {
                            waited = 0;
                            // The button's own call, as a press lets it through.
                            RaceButton race = Map.raceInfoBar!.raceButton!;
                            race.control!.Invoke(race.methodToCall, 0f);
                        }
                        return;
                    }
                    if (!Settled(PaneType.Daily)) return;
                    var daily = (DailyPane)Menu.dailyPane!;
                    Shoot("daily-screen", () => PointerAreas(MenuTutorialItems.instance!.dailyRace!, daily.raceButton!.GameObject));
                    step = Step.Done;
                    break;
                // Reached only after the last shot has been stored, because a pending shot takes
                // its callback for itself.
                case Step.Done:
                    Application.Quit();
                    break;
            }
        });

        Assert.True(step == Step.Done, "the walk stopped at " + step + " with the tutorial at " + TutorialManager.instance?.Step);
        // One picture for each of the ten steps before Done, and the dealer's pointer as the
        // eleventh.
        Assert.Equal(11, shots.Count);
        foreach (var (path, areas) in shots)
        {
            output.WriteLine(Path.GetFileName(path));
            Check(PngImage.Load(path), areas, output);
        }
    }

    /// <summary>
    /// Null outside a race, which the callers use to keep waiting.
    /// </summary>
    static RaceUI? FindUi() => GameObject.FindObjectOfType<RaceControl>()?.ui;

    static MapPane Map => (MapPane)Menu!.mapPane!;

    static Camera MenuCamera => Menu!.mainCam!;

    static List<Area> NameAreas(InitialNameWindow window)
    {
        var confirm = window.Transform.Find("ConfirmButton")!.GetComponentInChildren<SpriteRenderer>()!;
        // The area is drawn in from the sprite's edges, so that rounded corners and the
        // surroundings do not count: x from 100 to 300 is checked from 110 to 290.
        var (x0, y0, x1, y1) = SpriteRect(MenuCamera, confirm);
        return [new Area("the confirm button", x0 + 10, y0 + 8, x1 - 10, y1 - 8, Drawn, 0.5)];
    }

    // The guide popup on top: the guide's portrait and the popup's first button.
    static List<Area> GuideAreas()
    {
        var popup = (CharacterPopup)Scripts.activePopup!;
        var portrait = popup.pic!.Transform.Children.First().GameObject.GetComponentInChildren<SpriteRenderer>()!;
        var (px0, py0, px1, py1) = SpriteRect(MenuCamera, portrait);
        // The first button is also the one that Answer presses.
        var button = popup.GetComponentsInChildren<PopupButton>()[0].GetComponentInChildren<SpriteRenderer>()!;
        var (bx0, by0, bx1, by1) = SpriteRect(MenuCamera, button);
        return
        [
            new Area("the guide's portrait", px0 + 20, py0 + 20, px1 - 20, py1 - 20, Drawn, 0.3),
            new Area("the guide's button", bx0 + 20, by0 + 10, bx1 - 20, by1 - 10, GreenButton, 0.4),
        ];
    }

    // A race prompt: its band and its arrow over the throttle pad.
    static List<Area> PromptAreas(RaceUI ui, GameObject prompt)
    {
        Camera camera = ui.uiCamera!;
        var band = prompt.Transform.Find("Band")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(camera, band);
        var arrow = prompt.Transform.Find("Arrow")!.GetComponent<SpriteRenderer>()!;
        var (ax0, ay0, ax1, ay1) = SpriteRect(camera, arrow);
        var pad = SpriteRect(camera, ui.throttle.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!);
        // Band and text share one rectangle: the dark share is capped at 0.95 and the light share
        // must reach 0.02, so an empty band fails.
        return
        [
            new Area("the prompt's band", x0 + 4, y0 + 4, x1 - 4, y1 - 4, p => p.R < 60 && p.G < 60 && p.B < 70, 0.2, 0.95),
            new Area("the prompt's text", x0 + 4, y0 + 4, x1 - 4, y1 - 4, p => p.R > 200 && p.G > 200 && p.B > 200, 0.02, 0.6),
            new Area("the prompt's arrow", ax0 - 6, ay0 - 14, ax1 + 6, ay1 + 14, Gold, 0.06),
            new Area("the throttle pad it points at", pad.Item1 + 10, pad.Item2 + 10, pad.Item3 - 10, pad.Item4 - 10, Drawn, 0.5),
        ];
    }

    // The dealer's way back is the dealer's: on the map nothing gold lies under the top bar's back button.
    static Area NoPointerUnderBack()
    {
        var face = Menu!.oldBar!.backButton!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        // Only the lower edge matters: the strip runs from 4 to 70 pixels below the button, and
        // its gold share may be 0.01 at most.
        var (x0, _, x1, y1) = SpriteRect(MenuCamera, face);
        return new Area("no pointer under the back button", x0, y1 + 4, x1, y1 + 70, Gold, 0, 0.01);
    }

    // A menu pointer's bouncing arrow, and the button under it.
    static List<Area> PointerAreas(GameObject pointer, GameObject? button)
    {
        var arrow = pointer.GetComponentInChildren<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(MenuCamera, arrow);
        // The box reaches 16 pixels beyond the sprite above and below, because the arrow may have
        // moved; the gold share asked for is therefore small.
        var areas = new List<Area> { new("the pointer's arrow", x0 - 4, y0 - 16, x1 + 4, y1 + 16, Gold, 0.06) };
        // A missing button, or one without a Face sprite, adds no second area and only the arrow
        // is checked.
        if (button?.Transform.Find("Face")?.GetComponent<SpriteRenderer>() is { } face)
        {
            var (fx0, fy0, fx1, fy1) = SpriteRect(MenuCamera, face);
            areas.Add(new Area("the button it points at", fx0 + 20, fy0 + 8, fx1 - 20, fy1 - 8, Drawn, 0.5));
        }
        return areas;
    }
}
