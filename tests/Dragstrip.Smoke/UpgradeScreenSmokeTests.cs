using System.Globalization;
using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// Upgrades bought by clicks in the real window, on a save that owns a tier-1 car: the main screen's
/// Upgrades button opens the screen, an engine stage is bought for cash, the next one arrives by delivery
/// (its window, then its countdown), the countdown's skip pays premium currency, and the power bar and the
/// rating grow. The game then starts again on the same data folder, keeps all of it, and does it once more.
/// </summary>
public sealed class UpgradeScreenSmokeTests : IDisposable
{
    readonly MenuWalk walk = new("upgrade", "first-car");
    readonly ITestOutputHelper output;

    public UpgradeScreenSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    /// <summary>A screenshot asked for, with what must show where and the bar and rating the objects said at that moment.</summary>
    sealed record Shot(string Path, List<Area> Areas, (int Y, int X0, int X1) PowerBar, int Rating);

    [Fact]
    public void An_engine_stage_bought_delivered_and_skipped_by_clicks_raises_the_bar_and_the_rating_also_after_a_restart()
    {
        var first = RunOnce(run: 1, deliveredStage: 2);
        Assert.Equal((2, 2), (first.Fitted, first.Owned));

        var second = RunOnce(run: 2, deliveredStage: 3);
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

    Outcome RunOnce(int run, int deliveredStage)
    {
        using var host = walk.Open();
        host.LoadFirstScene(Global.LoaderSceneName);

        var shots = new List<Shot>();
        var countdowns = new List<string>();
        int cashAtStart = 0, premiumAtStart = 0, fittedAtStart = -1, premiumBeforeSkip = 0;
        bool OnUpgrades() => walk.On(PaneType.Upgrades) && !Menu!.deliveryWindow!.IsActive();
        // This screen's popups are told apart by their text, not their title.
        bool Asks(string bodyId) => walk.Idle() && Top()?.bodyDisplay?.id == bodyId;
        void Shoot(string name, Func<List<Area>> areas)
        {
            string path = Path.Combine(walk.Folder, $"run{run}-{name}.png");
            host.CaptureNextFrame(path);
            shots.Add(new Shot(path, areas(), PowerBarRow(), Car!.GetRating()));
        }

        var steps = new List<Step>
        {
            new("the menu", () => walk.Idle() && walk.MenuUp() && Car != null, 30, () =>
            {
                cashAtStart = PlayerData.Cash;
                premiumAtStart = PlayerData.PremiumCurrency;
                fittedAtStart = Car!.GetUsedUpgradeStage(UpgradeType.Engine);
                walk.ClickOn(Find("UpgradesButton"));
            }),
            new("the upgrade screen", () => walk.Idle() && OnUpgrades(), 40, () => Shoot("before", ScreenAreas)),
        };
        // The first run buys the stage before the delivered one, which needs no delivery.
        for (int stage = FirstStageToBuy(run); stage <= deliveredStage; stage++)
        {
            int s = stage;
            steps.Add(new($"the price of stage {s}", () => walk.Idle() && OnUpgrades() && Pane.currentUpgradeStage == s, 70, () => walk.ClickOn(Pane.priceButtonGroup!.cashButton!.Transform)));
            // With the engine two stages ahead of the tires the screen warns first; the player buys anyway.
            steps.Add(new($"the warning or the confirmation of stage {s}", () => Asks("popup_warning_wheelspin") || Asks("popup_pay_upgrade"), 15, () =>
            {
                if (Top()!.bodyDisplay!.id == "popup_warning_wheelspin") walk.Answer("popup_buy");
            }));
            steps.Add(new($"the confirmation of stage {s}", () => Asks("popup_pay_upgrade"), 15, () => walk.Answer("popup_buy")));
        }
        steps.AddRange(
        [
            new("the delivery window", () => walk.Idle() && Menu!.deliveryWindow!.IsActive() && !PopupManager.HasActivePopups(), 30, () => Shoot("window", WindowAreas)),
            new("the wait", () => walk.Idle(), 5, () => walk.ClickOn(Menu!.deliveryWindow!.Transform.Find("Confirmation")!.Find("WaitButton")!)),
            // The first wait of a save asks about reminders; the save keeps the "no", so a later run is not asked.
            new("the reminder question", () => walk.Idle() && (Top() != null || OnUpgrades() && Pane.deliveryButtonGroup!.GameObject.ActiveSelf), 30, () =>
            {
                if (Top()?.bodyDisplay?.id == NotificationsPromptWindow.BodyId(Notifications.Place.Upgrade)) walk.Answer(NotificationsPromptWindow.NotNowId);
            }),
            new("the countdown", () => walk.Idle() && OnUpgrades() && Pane.deliveryButtonGroup!.GameObject.ActiveSelf, 40, () =>
            {
                countdowns.Add(Pane.deliveryButtonGroup!.timeDisplay!.Text);
                Shoot("countdown", CountdownAreas);
            }),
            new("the countdown a little later", () => walk.Idle(), 130, () =>
            {
                countdowns.Add(Pane.deliveryButtonGroup!.timeDisplay!.Text);
                premiumBeforeSkip = PlayerData.PremiumCurrency;
                walk.ClickOn(Pane.deliveryButtonGroup.button!.Transform);
            }),
            new("the skipped delivery", () => walk.Idle() && OnUpgrades() && Car!.GetUsedUpgradeStage(UpgradeType.Engine) == deliveredStage, 90, () => Shoot("after", ScreenAreas)),
            new("the end", () => true, 5, Application.Quit),
        ]);

        string? stopped = Run(host, steps, 60 * 120);
        Assert.True(stopped == null, $"run {run} stopped before {stopped}");
        walk.AssertClicked();
        Assert.Equal(premiumBeforeSkip - EngineStage(deliveredStage).deliverySkipCost, PlayerData.PremiumCurrency);

        // The countdown ran down while the screen showed it.
        Assert.Equal(2, countdowns.Count);
        output.WriteLine($"run {run}: countdown {countdowns[0]} then {countdowns[1]}");
        Assert.True(Seconds(countdowns[1]) < Seconds(countdowns[0]), $"the countdown did not run: {countdowns[0]} then {countdowns[1]}");
        Assert.True(Seconds(countdowns[0]) <= EngineStage(deliveredStage).deliveryDelay);

        foreach (var shot in shots) Check(PngImage.Load(shot.Path), shot.Areas, output);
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

    /// <summary>The pixel row through the middle of the power bar, and where its track starts and ends.</summary>
    static (int Y, int X0, int X1) PowerBarRow()
    {
        var bar = Pane.statDisplay!.power!.bar!;
        var track = bar.Transform.Parent!.Find("Track")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(UiCamera, track);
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
        var (x0, y0, x1, y1) = SpriteRect(UiCamera, pill);
        var (bx0, by0, bx1, by1) = SpriteRect(UiCamera, pane.statDisplay.power!.bar!.Transform.Parent!.Find("Track")!.GetComponent<SpriteRenderer>()!);
        var (px0, py0, px1, py1) = SpriteRect(UiCamera, pane.priceButtonGroup!.cashButton!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!);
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
        var (x0, y0, x1, y1) = SpriteRect(UiCamera, frame);
        var skip = window.Transform.Find("Confirmation")!.Find("SkipButton")!.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (sx0, sy0, sx1, sy1) = SpriteRect(UiCamera, skip);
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
        var (sx0, sy0, sx1, sy1) = SpriteRect(UiCamera, skip);
        return
        [
            TextArea("the countdown", group.timeDisplay!, Near(UiStyle.Gold, 60)),
            new Area("the skip button", sx0 + 20, sy0 + 8, sx1 - 20, sy1 - 8, p => p.R > 180 && p.G is > 70 and < 170 && p.B < 90, 0.4),
        ];
    }

    static Area TextArea(string what, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink) => Dragstrip.Smoke.ScreenAreas.TextArea(what, UiCamera, text, ink, 0.04);
}
