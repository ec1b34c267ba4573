using System.Diagnostics;
using System.Numerics;
using Dragstrip.Engine;
using Dragstrip.Engine.Raylib;
using Dragstrip.Game;
using Dragstrip.Tools;
using Xunit.Abstractions;

namespace Dragstrip.Smoke;

/// <summary>
/// The career map in the real window, clicked as a player clicks: a save that owns a tier-1 car boots
/// to the menu, Play opens the map on tier 1, a click on the rivals selects them and fills the info bar,
/// a second click races them (driven hands-free), and after the results the map shows the ladder a
/// rung further; the next page, tier 2, shows itself locked.
/// </summary>
public sealed class CareerMapTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-map-").FullName;
    readonly ITestOutputHelper output;

    public CareerMapTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        RaceAutoDriver.On = false;
        Race.current = null;
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    sealed record Area(string What, int X0, int Y0, int X1, int Y1, Func<(byte R, byte G, byte B, byte A), bool> Looks, double MinShare, double MaxShare = 1.0);

    enum Step { Menu, MapShown, Selected, Racing, Results, BackOnMain, MapAgain, Locked, Done }

    [Fact]
    public void Play_opens_the_map_a_click_selects_the_rivals_a_second_races_them_and_the_map_shows_the_ladder_advanced()
    {
        string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Write("first-car", data);

        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, "dragstrip-map-check");
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        string mapPath = Path.Combine(folder, "map.png"), selectedPath = Path.Combine(folder, "selected.png");
        string advancedPath = Path.Combine(folder, "advanced.png"), lockedPath = Path.Combine(folder, "locked.png");
        var step = Step.Menu;
        int waited = 0, stepBefore = -1, stepAfter = -1, rungs = 0;
        Race? race = null;
        Process? clicker = null;
        List<Area>? mapAreas = null, selectedAreas = null, advancedAreas = null, lockedAreas = null;
        string? placeBefore = null, placeAfter = null, shownName = null;
        Step? asked = null;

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
            if (clicker is { HasExited: false }) return;
            MenuControl? menu = MenuControl.instance;
            if (menu == null || SceneManager.ActiveSceneName != Loader.MenuSceneName || Loader.instance.IsAlive()) return;
            var map = menu.mapPane as MapPane;
            switch (step)
            {
                case Step.Menu:
                    if (!MenuControl.InputEnabled || menu.GetCurrentPaneType() != PaneType.Main) return;
                    clicker = Click(xdotool, Find("PlayButton"));
                    step = Step.MapShown;
                    break;
                case Step.MapShown:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    var ladder = RaceManager.Instance.GetTierData(1).influenceRaceGroup;
                    rungs = ladder.MaxStep;
                    stepBefore = ladder.CurrentStep;
                    placeBefore = Rivals(map!).positionDisplay!.Text;
                    host.CaptureNextFrame(mapPath);
                    asked = Step.MapShown;
                    clicker = Click(xdotool, Rivals(map!).GameObject, new Vector3(0, 20f, 0));
                    step = Step.Selected;
                    break;
                case Step.Selected:
                    if (map!.lastSelectedRaceItem != Rivals(map) || ++waited < 20) return;
                    waited = 0;
                    shownName = map.raceInfoBar!.raceNameDisplay!.id;
                    host.CaptureNextFrame(selectedPath);
                    asked = Step.Selected;
                    clicker = Click(xdotool, Rivals(map).GameObject, new Vector3(0, 20f, 0));
                    step = Step.Racing;
                    break;
                case Step.Racing:
                    race ??= Race.current;
                    if (race == null || !race.booked) return;
                    step = Step.Results;
                    break;
                case Step.Results:
                    if (menu.GetCurrentPaneType() != PaneType.Results || menu.resultsPane is not ResultsPane pane || pane.skipCollider!.ActiveSelf) return;
                    // The won rival race's ranking comes over the results first; its OK gives them back.
                    if (menu.rankingWindow is { } ranking && ranking.IsActive())
                    {
                        if (++waited == 30) clicker = Click(xdotool, Find("RankingContinueButton"));
                        if (waited > 30) waited = 30;
                        return;
                    }
                    if (++waited < 45) return;
                    waited = 0;
                    clicker = Click(xdotool, Find("ContinueButton"));
                    step = Step.BackOnMain;
                    break;
                case Step.BackOnMain:
                    if (!Settled(menu, PaneType.Main, ref waited)) return;
                    clicker = Click(xdotool, Find("PlayButton"));
                    step = Step.MapAgain;
                    break;
                case Step.MapAgain:
                    if (!Settled(menu, PaneType.Map, ref waited)) return;
                    stepAfter = RaceManager.Instance.GetTierData(1).influenceRaceGroup.CurrentStep;
                    placeAfter = Rivals(map!).positionDisplay!.Text;
                    host.CaptureNextFrame(advancedPath);
                    asked = Step.MapAgain;
                    clicker = Click(xdotool, Find("NextTier"));
                    step = Step.Locked;
                    break;
                case Step.Locked:
                    if (map!.currentTierIndex != 1 || ++waited < 60) return;
                    host.CaptureNextFrame(lockedPath);
                    asked = Step.Locked;
                    step = Step.Done;
                    break;
                case Step.Done:
                    if (lockedAreas != null) Application.Quit();
                    break;
            }
        });

        Assert.True(step == Step.Done && lockedAreas != null, "the walk stopped at " + step);
        Assert.True(race!.HasPlayerWon(), "the rival race was not won: " + race);
        Assert.Equal(RaceManager.Instance.GetTierData(1).influenceRaceGroup.races[stepBefore].NameId, shownName);
        Assert.Equal(stepBefore + 1, stepAfter);
        Assert.Equal(FormatHelper.IntToOrdinal(rungs - stepBefore + 1), placeBefore);
        Assert.Equal(FormatHelper.IntToOrdinal(rungs - stepAfter + 1), placeAfter);
        Check(PngImage.Load(mapPath), mapAreas!);
        Check(PngImage.Load(selectedPath), selectedAreas!);
        Check(PngImage.Load(advancedPath), advancedAreas!);
        Check(PngImage.Load(lockedPath), lockedAreas!);
    }

    static bool Settled(MenuControl menu, PaneType pane, ref int waited)
    {
        if (menu.GetCurrentPaneType() != pane || !MenuControl.InputEnabled || ++waited < 50) return false;
        waited = 0;
        return true;
    }

    static RankingRaceMapItem Rivals(MapPane map) => (RankingRaceMapItem)map.tiers[0].GetRaceItem(MapItem.Type.RaceInfluence)!;

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu");

    static Camera UiCamera => MenuControl.instance!.mainCam!;

    Process Click(string xdotool, GameObject target, Vector3 offset = default)
    {
        Vector3 s = UiCamera.WorldToScreenPoint(target.Transform.Position + offset);
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        string script = $"search --sync --name dragstrip-map-check windowfocus --sync %1 mousemove --window %1 {(int)s.X} {(int)(Height - s.Y)} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1";
        foreach (string a in script.Split(' ')) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static MapPane Map => (MapPane)MenuControl.instance!.mapPane!;

    // The map of tier 1: its painted background, the rivals' picture and the race button.
    static List<Area> MapAreas()
    {
        var map = Map;
        var night = Near(UiStyle.Night0, 12);
        var (bx0, by0, bx1, by1) = SpriteRect(map.tiers[0].Transform.Find("Background")!.GameObject.GetComponent<SpriteRenderer>()!);
        var rivalPic = Rivals(map).pic!.Transform.Children.First().GameObject.GetComponentInChildren<SpriteRenderer>()!;
        var (px0, py0, px1, py1) = SpriteRect(rivalPic);
        var face = map.raceInfoBar!.raceButton!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (fx0, fy0, fx1, fy1) = SpriteRect(face);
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
        var (x0, y0, x1, y1) = SpriteRect(plate);
        return
        [
            new Area("the locked page's plate", x0 + 20, y0 + 20, x1 - 20, y1 - 20, Near(UiStyle.PanelRaised, 40), 0.3),
            TextArea("the locked panel's text", map.raceInfoBar!.tierLockedInfoDisplay!.display!, Near(UiStyle.Text, 60)),
        ];
    }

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
        return new Area(what, x0, y0, x1, y1, ink, 0.04, 0.7);
    }

    static (int, int, int, int) SpriteRect(SpriteRenderer sprite)
    {
        Vector3 scale = sprite.Transform.LossyScale;
        Vector2 size = sprite.Sprite!.Size * new Vector2(scale.X, scale.Y);
        Vector3 centre = sprite.Transform.TransformPoint(new Vector3(sprite.Sprite.Bounds.Center.X, sprite.Sprite.Bounds.Center.Y, 0));
        return Rect(centre, size);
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
