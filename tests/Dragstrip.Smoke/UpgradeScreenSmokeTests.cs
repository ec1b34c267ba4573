using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dragstrip.Engine;
using Dragstrip.Engine.Raylib;
using Dragstrip.Game;
using Dragstrip.Tools;
using Xunit.Abstractions;

namespace Dragstrip.Smoke;

/// <summary>
/// Upgrades bought by clicks in the real window, on a save that owns a tier-1 car: the main screen's
/// Upgrades button opens the screen, an engine stage is bought for cash, the next one arrives by delivery
/// (its window, then its countdown), the countdown's skip pays premium currency, and the power bar and the
/// rating grow. The game then starts again on the same data folder, keeps all of it, and does it once more.
/// </summary>
public sealed class UpgradeScreenSmokeTests : IDisposable
{
    const int Width = 1280, Height = 720;
    const string Title = "dragstrip-upgrade-check";
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-upgrades-").FullName;
    readonly ITestOutputHelper output;
    readonly string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");

    public UpgradeScreenSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    sealed record Area(string What, int X0, int Y0, int X1, int Y1, Func<(byte R, byte G, byte B, byte A), bool> Looks, double MinShare, double MaxShare = 1.0);

    /// <summary>A screenshot asked for, with what must show where and the bar and rating the objects said at that moment.</summary>
    sealed record Shot(string Path, List<Area> Areas, (int Y, int X0, int X1) PowerBar, int Rating);

    /// <summary>One step of a run: once <c>Ready</c> has held for <c>Settle</c> frames, <c>Act</c> runs.</summary>
    sealed record Step(string What, Func<bool> Ready, int Settle, Action Act);

    [Fact]
    public void An_engine_stage_bought_delivered_and_skipped_by_clicks_raises_the_bar_and_the_rating_also_after_a_restart()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Write("first-car", data);

        var first = RunOnce(data, run: 1, deliveredStage: 2);
        Assert.Equal((2, 2), (first.Fitted, first.Owned));

        var second = RunOnce(data, run: 2, deliveredStage: 3);
        // The restart kept what the first run bought and paid.
        Assert.Equal((first.Cash, first.Premium, 2), (second.CashAtStart, second.PremiumAtStart, second.FittedAtStart));
        Assert.Equal((3, 3), (second.Fitted, second.Owned));
        Assert.Equal(first.Cash - EngineStage(3).price.Cash, second.Cash);
        Assert.Equal(first.Premium - EngineStage(3).deliverySkipCost, second.Premium);
    }

    sealed record Outcome(int CashAtStart, int PremiumAtStart, int FittedAtStart, int Cash, int Premium, int Fitted, int Owned);

    static Upgrade EngineStage(int stage) => CarManager.FindCar(Car?.carId ?? "1")!.GetUpgrade(UpgradeType.Engine, stage);

    static PlayerCar? Car => CarManager.instance.IsAlive() ? CarManager.instance!.CurrentPlayerCar : null;

    static MenuControl? Menu => MenuControl.instance;

    static UpgradePane Pane => (UpgradePane)Menu!.upgradePane!;

    Outcome RunOnce(string data, int run, int deliveredStage)
    {
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = data }, Title);
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        host.LoadFirstScene(Global.LoaderSceneName);

        Process? clicker = null;
        var shots = new List<Shot>();
        var countdowns = new List<string>();
        int cashAtStart = 0, premiumAtStart = 0, fittedAtStart = -1, premiumBeforeSkip = 0;
        bool Idle() => clicker == null || clicker.HasExited;
        bool MenuUp() => Menu != null && SceneManager.ActiveSceneName == Loader.MenuSceneName && !Loader.instance.IsAlive() && MenuControl.InputEnabled;
        bool OnUpgrades() => MenuUp() && Menu!.GetCurrentPaneType() == PaneType.Upgrades && !PopupManager.HasActivePopups() && !Menu.deliveryWindow!.IsActive();
        void ClickOn(Transform target) => clicker = Click(ScreenOf(target.Position));
        Popup? Top() => PopupManager.HasActivePopups() && PopupManager.stack.Peek() is { willClose: false } p ? p : null;
        bool Asks(string bodyId) => Idle() && Top()?.bodyDisplay?.id == bodyId;
        void Answer(string labelId) => ClickOn(Top()!.GetComponentsInChildren<PopupButton>().Single(b => b.label!.id == labelId).Transform);
        void Shoot(string name, Func<List<Area>> areas)
        {
            string path = Path.Combine(folder, $"run{run}-{name}.png");
            host.CaptureNextFrame(path);
            shots.Add(new Shot(path, areas(), PowerBarRow(), Car!.GetRating()));
        }

        var steps = new List<Step>
        {
            new("the menu", () => Idle() && MenuUp() && Car != null, 30, () =>
            {
                cashAtStart = PlayerData.Cash;
                premiumAtStart = PlayerData.PremiumCurrency;
                fittedAtStart = Car!.GetUsedUpgradeStage(UpgradeType.Engine);
                ClickOn(Find("UpgradesButton"));
            }),
            new("the upgrade screen", () => Idle() && OnUpgrades(), 40, () => Shoot("before", ScreenAreas)),
        };
        // The first run buys the stage before the delivered one, which needs no delivery.
        for (int stage = FirstStageToBuy(run); stage <= deliveredStage; stage++)
        {
            int s = stage;
            steps.Add(new($"the price of stage {s}", () => Idle() && OnUpgrades() && Pane.currentUpgradeStage == s, 70, () => ClickOn(Pane.priceButtonGroup!.cashButton!.Transform)));
            // With the engine two stages ahead of the tires the screen warns first; the player buys anyway.
            steps.Add(new($"the warning or the confirmation of stage {s}", () => Asks("popup_warning_wheelspin") || Asks("popup_pay_upgrade"), 15, () =>
            {
                if (Top()!.bodyDisplay!.id == "popup_warning_wheelspin") Answer("popup_buy");
            }));
            steps.Add(new($"the confirmation of stage {s}", () => Asks("popup_pay_upgrade"), 15, () => Answer("popup_buy")));
        }
        steps.AddRange(
        [
            new("the delivery window", () => Idle() && Menu!.deliveryWindow!.IsActive() && !PopupManager.HasActivePopups(), 30, () => Shoot("window", WindowAreas)),
            new("the wait", () => Idle(), 5, () => ClickOn(Menu!.deliveryWindow!.Transform.Find("Confirmation")!.Find("WaitButton")!)),
            new("the countdown", () => Idle() && OnUpgrades() && Pane.deliveryButtonGroup!.GameObject.ActiveSelf, 40, () =>
            {
                countdowns.Add(Pane.deliveryButtonGroup!.timeDisplay!.Text);
                Shoot("countdown", CountdownAreas);
            }),
            new("the countdown a little later", () => Idle(), 130, () =>
            {
                countdowns.Add(Pane.deliveryButtonGroup!.timeDisplay!.Text);
                premiumBeforeSkip = PlayerData.PremiumCurrency;
                ClickOn(Pane.deliveryButtonGroup.button!.Transform);
            }),
            new("the skipped delivery", () => Idle() && OnUpgrades() && Car!.GetUsedUpgradeStage(UpgradeType.Engine) == deliveredStage, 90, () => Shoot("after", ScreenAreas)),
            new("the end", () => true, 5, Application.Quit),
        ]);

        int index = 0, held = 0;
        host.Run(60 * 120, _ =>
        {
            if (index >= steps.Count) return;
            if (!steps[index].Ready())
            {
                held = 0;
                return;
            }
            if (++held < steps[index].Settle) return;
            held = 0;
            steps[index++].Act();
        });

        Assert.True(index == steps.Count, $"run {run} stopped before {(index < steps.Count ? steps[index].What : "the end")}");
        Assert.True(clicker == null || (clicker.WaitForExit(10_000) && clicker.ExitCode == 0), "xdotool failed");
        Assert.Equal(premiumBeforeSkip - EngineStage(deliveredStage).deliverySkipCost, PlayerData.PremiumCurrency);

        // The countdown ran down while the screen showed it.
        Assert.Equal(2, countdowns.Count);
        output.WriteLine($"run {run}: countdown {countdowns[0]} then {countdowns[1]}");
        Assert.True(Seconds(countdowns[1]) < Seconds(countdowns[0]), $"the countdown did not run: {countdowns[0]} then {countdowns[1]}");
        Assert.True(Seconds(countdowns[0]) <= EngineStage(deliveredStage).deliveryDelay);

        foreach (var shot in shots) Check(PngImage.Load(shot.Path), shot.Areas);
        Shot before = shots.First(s => s.Path.EndsWith("before.png", StringComparison.Ordinal));
        Shot after = shots.First(s => s.Path.EndsWith("after.png", StringComparison.Ordinal));
        int barBefore = BarLength(PngImage.Load(before.Path), before.PowerBar), barAfter = BarLength(PngImage.Load(after.Path), after.PowerBar);
        output.WriteLine($"run {run}: power bar {barBefore} px then {barAfter} px, rating {before.Rating} then {after.Rating}");
        Assert.True(barAfter >= barBefore + 4, $"the power bar did not grow: {barBefore} px, then {barAfter} px");
        Assert.True(after.Rating > before.Rating, $"the rating did not rise: {before.Rating}, then {after.Rating}");

        return new Outcome(cashAtStart, premiumAtStart, fittedAtStart, PlayerData.Cash, PlayerData.PremiumCurrency,
            Car!.GetUsedUpgradeStage(UpgradeType.Engine), Car.GetMaxOwnedStage(UpgradeType.Engine, true));

        // The save of the first run starts with the stock engine; the second with the two stages the first run fitted.
        static int FirstStageToBuy(int run) => run == 1 ? 1 : 3;
    }

    static int Seconds(string countdown)
    {
        int total = 0;
        foreach (string part in countdown.Split(':')) total = total * 60 + int.Parse(part, CultureInfo.InvariantCulture);
        return total;
    }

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

    /// <summary>The pixel row through the middle of the power bar, and where its track starts and ends.</summary>
    static (int Y, int X0, int X1) PowerBarRow()
    {
        var bar = Pane.statDisplay!.power!.bar!;
        var track = bar.Transform.Parent!.Find("Track")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(track);
        return ((y0 + y1) / 2, x0, x1);
    }

    /// <summary>How many pixels of the row show the bar's main segment, which is drawn in the lighter accent.</summary>
    static int BarLength(PngImage image, (int Y, int X0, int X1) row)
    {
        var main = Near(UiStyle.AccentLight, 50);
        int n = 0;
        for (int x = row.X0; x <= row.X1; x++)
            if (main(image[x, row.Y])) n++;
        return n;
    }

    static List<Area> ScreenAreas()
    {
        var pane = Pane;
        var rating = pane.statDisplay!.ratingDisplay!;
        var pill = rating.underlay!;
        var (x0, y0, x1, y1) = SpriteRect(pill);
        var (bx0, by0, bx1, by1) = SpriteRect(pane.statDisplay.power!.bar!.Transform.Parent!.Find("Track")!.GetComponent<SpriteRenderer>()!);
        var (px0, py0, px1, py1) = SpriteRect(pane.priceButtonGroup!.cashButton!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!);
        return
        [
            new Area("the rating's pill", x0 + 14, y0 + 6, x1 - 14, y1 - 6, p => p.R > 180 && p.G is > 60 and < 190 && p.B < 120, 0.4),
            new Area("the rating's number", x0 + 20, y0 + 10, x1 - 20, y1 - 10, p => p.R < 110 && p.G < 90 && p.B < 80, 0.03, 0.6),
            new Area("the power bar", bx0, by0 + 2, bx1, by1 - 2, Near(UiStyle.AccentLight, 50), 0.02, 0.98),
            new Area("the cash price button", px0 + 20, py0 + 8, px1 - 20, py1 - 8, p => p.G > 130 && p.G > p.R + 40 && p.G > p.B + 30, 0.4),
            TextArea("the part's name", pane.upgradeNameDisplay!, Near(UiStyle.Text, 60)),
        ];
    }

    static List<Area> WindowAreas()
    {
        var window = Menu!.deliveryWindow!;
        var frame = window.Transform.Find("Frame")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(frame);
        var skip = window.Transform.Find("Confirmation")!.Find("SkipButton")!.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (sx0, sy0, sx1, sy1) = SpriteRect(skip);
        return
        [
            new Area("the window's gold rim at its left edge", x0, y0 + 40, x0 + 3, y1 - 40, Near(UiStyle.Gold, 70), 0.5),
            new Area("the window's skip button", sx0 + 20, sy0 + 8, sx1 - 20, sy1 - 8, p => p.R > 180 && p.G is > 70 and < 170 && p.B < 90, 0.4),
            TextArea("the delivery time", window.descriptionDisplay!.display!.tmPro!, Near(UiStyle.Text, 60)),
            new Area("the picture of the part", x0 + 100, y0 + 120, x0 + 220, y0 + 240, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 60, 0.3),
        ];
    }

    static List<Area> CountdownAreas()
    {
        var group = Pane.deliveryButtonGroup!;
        var skip = group.button!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (sx0, sy0, sx1, sy1) = SpriteRect(skip);
        return
        [
            TextArea("the countdown", group.timeDisplay!, Near(UiStyle.Gold, 60)),
            new Area("the skip button", sx0 + 20, sy0 + 8, sx1 - 20, sy1 - 8, p => p.R > 180 && p.G is > 70 and < 170 && p.B < 90, 0.4),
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
        var (x0, y0, x1, y1) = Rect(text.Transform.Position, size);
        return new Area(what, x0, y0, x1, y1, ink, 0.04, 0.7);
    }

    static (int, int, int, int) SpriteRect(SpriteRenderer sprite)
    {
        Vector3 scale = sprite.Transform.LossyScale;
        Vector2 size = sprite.Sprite!.Size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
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
