/*
 * Drives the menu as a state machine inside the callback given to host.Run: step holds what the
 * walk waits for, and a case returns early until its condition is met, then records, clicks and
 * moves on. A screenshot is requested in one callback and its areas are measured in the next, with
 * asked carrying the request across. The assertions wait until the loop has ended and read the
 * locals the callback filled. The area helpers read live scene objects, so they are called from
 * inside the loop, while the pane they measure is still there.
 */
using System.Numerics;
using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// The career map in the real window, clicked as a player clicks: a save that owns a tier-1 car boots
/// to the menu, Play opens the map on tier 1, a click on the rivals selects them and fills the info bar,
/// a second click races them (driven hands-free), and after the results the map shows the ladder a
/// rung further; the next page, tier 2, shows itself locked.
/// </summary>
public sealed class CareerMapTests : IDisposable
{
    readonly MenuWalk walk = new("map", "first-car");
    readonly ITestOutputHelper output;

    public CareerMapTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    /// <summary>
    /// A value names what is awaited, not the click that led to it: the Menu case clicks Play and
    /// sets MapShown, whose case then waits for the map. Four values also serve as keys for the
    /// screenshots in asked.
    /// </summary>
    enum Step { Menu, MapShown, Selected, Racing, Results, BackOnMain, MapAgain, Locked, Done }

    [Fact]
    public void Play_opens_the_map_a_click_selects_the_rivals_a_second_races_them_and_the_map_shows_the_ladder_advanced()
    {
        using var host = walk.Open();
        // Set before the first scene loads, because the walk itself gives no driving input once
        // the race has started.
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        string mapPath = Path.Combine(walk.Folder, "map.png"), selectedPath = Path.Combine(walk.Folder, "selected.png");
        string advancedPath = Path.Combine(walk.Folder, "advanced.png"), lockedPath = Path.Combine(walk.Folder, "locked.png");
        var step = Step.Menu;
        // The frame counter waited is shared by several steps, so a step that counts in it must
        // not leave a stale value for the next one.
        int waited = 0, stepBefore = -1, stepAfter = -1, rungs = 0;
        Race? race = null;
        List<Area>? mapAreas = null, selectedAreas = null, advancedAreas = null, lockedAreas = null;
        string? placeBefore = null, placeAfter = null, shownName = null;
        Step? asked = null;

        // The walk normally ends through Application.Quit in the Done case. If a condition is
        // never met, step stays where it was, and the first assertion after the loop reports it.
        host.Run(60 * 150, n =>
        {
            // The areas of a screenshot are taken on the frame after it was asked for, with the screen as drawn.
            if (asked is { } shot)
            {
                switch (shot)
                {
                    case Step.MapShown: mapAreas = MapAreas(); break;
                    case Step.Selected: selectedAreas = SelectedAreas(); break;
                    case Step.MapAgain: advancedAreas = MapAreas(); break;
                    case Step.Locked: lockedAreas = LockedAreas(); break;
                }
                asked = null;
            }
            // This gate stands below the measuring on purpose: a capture and a click are often
            // asked for in the same callback, and the areas must be taken on the next frame even
            // if the click is still under way.
            if (!walk.Idle() || !MenuLoaded) return;
            MenuControl menu = MenuControl.instance!;
            // Null while the map pane is not a MapPane; the steps that use it first wait for the
            // map to be the current pane or follow one that did.
            var map = menu.mapPane as MapPane;
            switch (step)
            {
                case Step.Menu:
                    if (!MenuControl.InputEnabled || menu.GetCurrentPaneType() != PaneType.Main) return;
                    walk.ClickOn(Find("PlayButton"));
                    step = Step.MapShown;
                    break;
                case Step.MapShown:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    // The ladder's state has to be read before the race, since winning moves
                    // CurrentStep and the old value can't be read afterwards.
                    var ladder = RaceManager.Instance.GetTierData(1).influenceRaceGroup;
                    rungs = ladder.MaxStep;
                    stepBefore = ladder.CurrentStep;
                    placeBefore = Rivals(map!).positionDisplay!.Text;
                    host.CaptureNextFrame(mapPath);
                    asked = Step.MapShown;
                    // Clicked in the same callback as the capture, so the next step begins by
                    // waiting for the selection this click causes.
                    walk.ClickOn(Rivals(map!).GameObject, new Vector3(0, 20f, 0));
                    step = Step.Selected;
                    break;
                case Step.Selected:
                    // The order of the two tests matters: waited only counts once the rivals are
                    // the selected item, so the 20 frames run from the selection and not from the
                    // click.
                    if (map!.lastSelectedRaceItem != Rivals(map) || ++waited < 20) return;
                    waited = 0;
                    // The id is kept rather than the drawn text, because it is compared with the
                    // race's NameId after the loop.
                    shownName = map.raceInfoBar!.raceNameDisplay!.id;
                    host.CaptureNextFrame(selectedPath);
                    asked = Step.Selected;
                    walk.ClickOn(Rivals(map).GameObject, new Vector3(0, 20f, 0));
                    step = Step.Racing;
                    break;
                case Step.Racing:
                    // The first race seen is held on to, so that its result can still be asked for
                    // after the loop, whatever Race.current is by then.
                    race ??= Race.current;
                    if (race == null || !race.booked) return;
                    step = Step.Results;
                    break;
                case Step.Results:
                    if (menu.GetCurrentPaneType() != PaneType.Results || menu.resultsPane is not ResultsPane pane || pane.skipCollider!.ActiveSelf) return;
                    // The won rival race's ranking comes over the results first; its OK gives them back.
                    if (menu.rankingWindow is { } ranking && ranking.IsActive())
                    {
                        // The test for exactly 30 makes this a single click. While the window
                        // stays open the counter goes to 31 and is set back to 30, so it never
                        // equals 30 here again. Once the window has gone, counting resumes from 30
                        // and continue is clicked 15 frames later, at 45.
                        if (++waited == 30) walk.ClickOn(Find("RankingContinueButton"));
                        if (waited > 30) waited = 30;
                        return;
                    }
                    if (++waited < 45) return;
                    waited = 0;
                    walk.ClickOn(Find("ContinueButton"));
                    step = Step.BackOnMain;
                    break;
                case Step.BackOnMain:
                    if (!Settled(menu, PaneType.Main, ref waited)) return;
                    walk.ClickOn(Find("PlayButton"));
                    step = Step.MapAgain;
                    break;
                case Step.MapAgain:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    // Fetched anew from the RaceManager, in the same way as before the race, so
                    // that the two steps are comparable.
                    stepAfter = RaceManager.Instance.GetTierData(1).influenceRaceGroup.CurrentStep;
                    placeAfter = Rivals(map!).positionDisplay!.Text;
                    host.CaptureNextFrame(advancedPath);
                    asked = Step.MapAgain;
                    walk.ClickOn(Find("NextTier"));
                    step = Step.Locked;
                    break;
                case Step.Locked:
                    // Tier indexes on the map count from 0, so 1 is tier 2. The 60 frames start
                    // only when that page has become the current one.
                    if (map!.currentTierIndex != 1 || ++waited < 60) return;
                    host.CaptureNextFrame(lockedPath);
                    asked = Step.Locked;
                    step = Step.Done;
                    break;
                case Step.Done:
                    // The areas are measured at the top of the callback after the capture;
                    // quitting before that would leave lockedAreas null and fail the test.
                    if (lockedAreas != null) Application.Quit();
                    break;
            }
        });

        Assert.True(step == Step.Done && lockedAreas != null, "the walk stopped at " + step);
        Assert.True(race!.HasPlayerWon(), "the rival race was not won: " + race);
        // CurrentStep doubles as the index into races, so the value from before the win still
        // finds the race that was driven.
        Assert.Equal(RaceManager.Instance.GetTierData(1).influenceRaceGroup.races[stepBefore].NameId, shownName);
        Assert.Equal(stepBefore + 1, stepAfter);
        // Places count down as steps go up. With a MaxStep of 5, step 0 is place 6 and step 1 is
        // place 5; only at step 5 is the player first.
        Assert.Equal(FormatHelper.IntToOrdinal(rungs - stepBefore + 1), placeBefore);
        Assert.Equal(FormatHelper.IntToOrdinal(rungs - stepAfter + 1), placeAfter);
        Check(PngImage.Load(mapPath), mapAreas!, output);
        Check(PngImage.Load(selectedPath), selectedAreas!, output);
        Check(PngImage.Load(advancedPath), advancedAreas!, output);
        Check(PngImage.Load(lockedPath), lockedAreas!, output);
    }

    /// <summary>
    /// The map's tiers list counts from 0 while GetTierData counts from 1, so tiers[0] here and
    /// GetTierData(1) above mean the same tier.
    /// </summary>
    static RankingRaceMapItem Rivals(MapPane map) => (RankingRaceMapItem)map.tiers[0].GetRaceItem(MapItem.Type.RaceInfluence)!;

    static MapPane Map => (MapPane)MenuControl.instance!.mapPane!;

    // The map of tier 1: its painted background, the rivals' picture and the race button.
    static List<Area> MapAreas()
    {
        var map = Map;
        var night = Near(UiStyle.Night0, 12);
        // The background may reach beyond the window, so its rectangle is clamped to the screen
        // before the margins come off: with a Width of 1280, edges at -100 and 1400 give 10 to
        // 1270. Pixels are counted when they differ from the plain night colour, which shows that
        // a picture was drawn there.
        var (bx0, by0, bx1, by1) = SpriteRect(UiCamera, map.tiers[0].Transform.Find("Background")!.GameObject.GetComponent<SpriteRenderer>()!);
        var rivalPic = Rivals(map).pic!.Transform.Children.First().GameObject.GetComponentInChildren<SpriteRenderer>()!;
        var (px0, py0, px1, py1) = SpriteRect(UiCamera, rivalPic);
        var face = map.raceInfoBar!.raceButton!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (fx0, fy0, fx1, fy1) = SpriteRect(UiCamera, face);
        return
        [
            new Area("the tier's painted background", Math.Max(bx0, 0) + 10, Math.Max(by0, 0) + 60, Math.Min(bx1, Width) - 10, Math.Min(by1, Height) - 10, p => !night(p), 0.85),
            new Area("the rivals' picture", px0 + 10, py0 + 10, px1 - 10, py1 - 40, p => p.R + p.G + p.B > 120, 0.3),
            new Area("the race button", fx0 + 20, fy0 + 8, fx1 - 20, fy1 - 8, p => p.R > 200 && p.G is > 70 and < 170 && p.B < 90, 0.4),
        ];
    }

    // The info bar filled with the rivals' race.
    static List<Area> SelectedAreas()
    {
        var bar = Map.raceInfoBar!;
        return
        [
            TextArea("the race's name", bar.raceNameDisplay!.display!.tmPro!, Near(UiStyle.Text, 60)),
            TextArea("the fuel cost", bar.fuelCostDisplay!, Near(UiStyle.CashGreen, 60)),
        ];
    }

    // Tier 2 locked: its padlock plate on the page and the locked panel's text in the info bar.
    static List<Area> LockedAreas()
    {
        var map = Map;
        var plate = map.tiers[1].lockedOverlay!.Transform.Find("Plate")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(UiCamera, plate);
        return
        [
            new Area("the locked page's plate", x0 + 20, y0 + 20, x1 - 20, y1 - 20, Near(UiStyle.PanelRaised, 40), 0.3),
            TextArea("the locked panel's text", map.raceInfoBar!.tierLockedInfoDisplay!.display!, Near(UiStyle.Text, 60)),
        ];
    }

    /// <summary>
    /// Hides the imported method of the same name to fix the camera and the share of ink. The share
    /// is low, 0.04, because thin letters cover little of their rectangle.
    /// </summary>
    static Area TextArea(string what, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink) => ScreenAreas.TextArea(what, UiCamera, text, ink, 0.04);
}
