using Menu.PlayerInfo;
using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// A career race in the real window: a save that owns a car boots to the menu, the first rival race is
/// launched through the menu and driven hands-free, the ladder's ranking shown at the end of the show is
/// closed with its OK, and the results screen shows both times, the reward rows and continue; a click on continue leads back to the main screen with the reward in the top bar.
/// </summary>
public sealed class CareerRaceTests : IDisposable
{
    readonly MenuWalk walk = new("career", "first-car");
    readonly ITestOutputHelper output;

    public CareerRaceTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    [Fact]
    public void A_won_career_race_shows_its_results_and_continue_books_the_money_into_the_top_bar()
    {
        using var host = walk.Open();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        string resultsPath = Path.Combine(walk.Folder, "results.png"), menuPath = Path.Combine(walk.Folder, "menu.png");
        Race? race = null;
        int cashBefore = 0, settledFrames = 0, mainFrames = 0, rankingFrames = 0;
        List<Area>? resultAreas = null, menuAreas = null;
        bool resultsAsked = false, menuAsked = false;
        string? shownCash = null;
        host.Run(60 * 120, n =>
        {
            if (resultsAsked && resultAreas == null) resultAreas = ResultAreas();
            if (menuAsked && menuAreas == null) menuAreas = MenuAreas();
            if (!MenuLoaded) return;
            MenuControl menu = MenuControl.instance!;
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
                    if (++rankingFrames == 30) walk.ClickOn(Find("RankingContinueButton"));
                    return;
                }
                // The last count-ups end a moment after the show; then the screen is shot and continue is clicked.
                if (++settledFrames == 40)
                {
                    host.CaptureNextFrame(resultsPath);
                    resultsAsked = true;
                }
                if (settledFrames == 45) walk.ClickOn(Find("ContinueButton"));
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
        Check(PngImage.Load(resultsPath), resultAreas!, output);
        Assert.True(walk.Clicks > 0, "nothing was clicked");
        walk.AssertClicked();
        Assert.True(menuAreas != null, "continue did not lead back to the main screen");
        Assert.Equal(cashBefore + race.GetTotalReward().Cash, PlayerData.Cash);
        Assert.Equal(PlayerData.Cash.ToString("n0", FormatHelper.numberFormatter), shownCash);
        Check(PngImage.Load(menuPath), menuAreas!, output);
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
        var (x0, y0, x1, y1) = SpriteRect(UiCamera, face);
        areas.Add(new Area("the continue button", x0 + 20, y0 + 8, x1 - 20, y1 - 8, p => p.R > 200 && p.G is > 70 and < 170 && p.B < 90, 0.4));
        return areas;
    }

    static List<Area> MenuAreas()
    {
        var cashText = InfoBar.instance!.fundsDisplay!.cashDisplay!.display!;
        var play = Find("PlayButton").Transform.Find("Face")!.GetComponent<SpriteRenderer>()!;
        var (x0, y0, x1, y1) = SpriteRect(UiCamera, play);
        return
        [
            TextArea("the cash in the top bar", cashText, Near(UiStyle.CurrencyCashText, 60)),
            new Area("the main screen's play button", x0 + 20, y0 + 10, x1 - 20, y1 - 10, p => p.R > 200 && p.G is > 70 and < 170 && p.B < 90, 0.4),
        ];
    }

    static Area TextArea(string what, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink) => ScreenAreas.TextArea(what, UiCamera, text, ink, 0.04);
}
