namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's results pages: the results screen of a won first rival race, and of a lost one with
/// the restart and the refill offer, each shown at the end of its show, and the won race's show playing. The career and the cars come
/// from the balance data; nothing is booked.
/// </summary>
public static class GalleryResults
{
    public const string LossPage = "ResultsLoss";
    public const string ShowPage = "ResultsShow";

    public static ResultsPane Build(Transform parent) => Build(parent, won: true);

    public static ResultsPane BuildLoss(Transform parent) => Build(parent, won: false);

    /// <summary>The won race's show from its start, the cars driving off (a screenshot after about three seconds catches them).</summary>
    public static ResultsPane BuildShow(Transform parent) => Build(parent, won: true, skip: false);

    static ResultsPane Build(Transform parent, bool won, bool skip = true)
    {
        Global.Init();
        RaceData race = RaceManager.Instance.GetTierData(1).influenceRaceGroup.races[0];
        var player = new CarParams { id = "6" };
        player.SetUpgrades(new UpgradeVals(2, 1, 1, 2, 0, 2, 1));
        Race.SetNew(race, player);
        Race record = Race.current!;
        record.playerResult = new Race.Result
        {
            timeMillis = won ? 11234 : 13402, perfectShifts = 4, perfectStart = won, finishSpeed = 124.37f, timeTo60Millis = 3421, timeTo100Millis = 7310,
        };
        record.opponentResult = new Race.Result { timeMillis = 12876, finishSpeed = 112.05f, timeTo60Millis = 4012, timeTo100Millis = 8930 };

        ResultsPane pane = ResultsScreen.Build(parent);
        pane.isPlayerBest = won;
        pane.Show();
        if (!skip) return pane;
        // The page shows where the show ends; the menu plays it from the start.
        pane.SkipAction();
        // The fuel offer as a player low on fuel sees it (the page leaves the real tank alone).
        if (!won) pane.buttons?.Show(ResultsBanner.Refill);
        return pane;
    }
}
