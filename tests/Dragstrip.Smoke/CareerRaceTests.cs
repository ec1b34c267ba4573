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
/// A career race in the real window: a save that owns a car boots to the menu, the first rival race is
/// launched through the menu and driven hands-free, the ladder's ranking shown at the end of the show is
/// closed with its OK, and the results screen shows both times, the reward rows and continue; a click on continue leads back to the main screen with the reward in the top bar.
/// </summary>
public sealed class CareerRaceTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-career-").FullName;
    readonly ITestOutputHelper output;

    public CareerRaceTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        RaceAutoDriver.On = false;
        Race.current = null;
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    sealed record Area(string What, int X0, int Y0, int X1, int Y1, Func<(byte R, byte G, byte B, byte A), bool> Looks, double MinShare, double MaxShare = 1.0);

    [Fact]
    public void A_won_career_race_shows_its_results_and_continue_books_the_money_into_the_top_bar()
    {
        string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Write("first-car", data);

        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, "dragstrip-career-check");
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        string resultsPath = Path.Combine(folder, "results.png"), menuPath = Path.Combine(folder, "menu.png");
        Race? race = null;
        int cashBefore = 0, settledFrames = 0, mainFrames = 0, rankingFrames = 0;
        List<Area>? resultAreas = null, menuAreas = null;
        bool resultsAsked = false, menuAsked = false;
        Process? clicker = null;
        string? shownCash = null;
        host.Run(60 * 120, n =>
        {
            if (resultsAsked && resultAreas == null) resultAreas = ResultAreas();
            if (menuAsked && menuAreas == null) menuAreas = MenuAreas();
            MenuControl? menu = MenuControl.instance;
            if (menu == null || SceneManager.ActiveSceneName != Loader.MenuSceneName || Loader.instance.IsAlive()) return;
            if (race == null)
            {
                if (!MenuControl.InputEnabled) return;
                cashBefore = PlayerData.Cash;
                Assert.True(menu.GoRace(RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace()), "the menu refused the race");
                race = Race.current;
                return;
            }
            if (!race.booked) return;
            if (menu.GetCurrentPaneType() == PaneType.Results && menu.resultsPane is ResultsPane pane && !pane.skipCollider!.ActiveSelf)
            {
                // A won rival race first shows the ladder's ranking over the results; its OK gives them back.
                if (menu.rankingWindow is { } ranking && ranking.IsActive())
                {
                    // Clicked once the window has settled in.
                    if (++rankingFrames == 30) clicker = Click(xdotool, ScreenOf(Find("RankingContinueButton").Transform.Position));
                    return;
                }
                // The last count-ups end a moment after the show; then the screen is shot and continue is clicked.
                if (++settledFrames == 40)
                {
                    host.CaptureNextFrame(resultsPath);
                    resultsAsked = true;
                }
                if (settledFrames == 45) clicker = Click(xdotool, ScreenOf(Find("ContinueButton").Transform.Position));
                return;
            }
            if (resultsAsked && menu.GetCurrentPaneType() == PaneType.Main && ++mainFrames == 90)
            {
                shownCash = InfoBar.instance!.fundsDisplay!.cashDisplay!.display!.Text;
                host.CaptureNextFrame(menuPath);
                menuAsked = true;
            }
            if (menuAreas != null) Application.Quit();
        });

        Assert.True(race != null, "the menu never became interactive");
        Assert.True(race!.booked && race.HasPlayerWon(), "the race was not won and booked: " + race);
        Assert.True(resultAreas != null, "the results screen never settled");
        Check(PngImage.Load(resultsPath), resultAreas!);
        Assert.NotNull(clicker);
        Assert.True(clicker!.WaitForExit(10_000) && clicker.ExitCode == 0, "xdotool failed: " + clicker.StandardError.ReadToEnd());
        Assert.True(menuAreas != null, "continue did not lead back to the main screen");
        Assert.Equal(cashBefore + race.GetTotalReward().Cash, PlayerData.Cash);
        Assert.Equal(PlayerData.Cash.ToString("n0", FormatHelper.numberFormatter), shownCash);
        Check(PngImage.Load(menuPath), menuAreas!);
    }

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu");

    static Camera UiCamera => MenuControl.instance!.mainCam!;

    static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = UiCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, Height - s.Y);
    }

    Process Click(string xdotool, Vector2 at)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        string script = $"search --sync --name dragstrip-career-check windowfocus --sync %1 mousemove --window %1 {(int)at.X} {(int)at.Y} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1";
        foreach (string a in script.Split(' ')) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static List<Area> ResultAreas()
    {
        var pane = (ResultsPane)MenuControl.instance!.resultsPane!;
        var light = Near(UiStyle.Text, 60);
        var cash = Near(UiStyle.CurrencyCashText, 60);
        var areas = new List<Area>
        {
            TextArea("the player's time", pane.playerDisplay!.totalTimeDisplay!, light),
            TextArea("the rival's time", pane.opponentDisplay!.totalTimeDisplay!, light),
            TextArea("the race reward", pane.rewardDisplays!.raceFinish!.amountDisplay!, cash),
            TextArea("the perfect-shift bonus", pane.rewardDisplays.idealShifts!.amountDisplay!, cash),
            TextArea("the cash total", pane.rewardDisplays.totalCash!.amountDisplay!, cash),
        };
        var face = Find("ContinueButton").Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(face);
        areas.Add(new Area("the continue button", x0 + 20, y0 + 8, x1 - 20, y1 - 8, p => p.R > 200 && p.G is > 70 and < 170 && p.B < 90, 0.4));
        return areas;
    }

    static List<Area> MenuAreas()
    {
        var cashText = InfoBar.instance!.fundsDisplay!.cashDisplay!.display!;
        var play = Find("PlayButton").Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(play);
        return
        [
            TextArea("the cash in the top bar", cashText, Near(UiStyle.CurrencyCashText, 60)),
            new Area("the main screen's play button", x0 + 20, y0 + 10, x1 - 20, y1 - 10, p => p.R > 200 && p.G is > 70 and < 170 && p.B < 90, 0.4),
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
        // The text's box from its anchor: centred, or reaching left from a right-hand anchor.
        Vector3 centre = text.Anchor == TextAnchor.MiddleRight ? text.Transform.Position - new Vector3(size.X / 2, 0, 0) : text.Transform.Position;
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
