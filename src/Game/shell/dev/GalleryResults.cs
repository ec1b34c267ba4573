using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The gallery's results page: the results screen of a won first rival race, shown at the end of its
/// show. The career and the cars come from the balance data; nothing is booked.
/// </summary>
public static class GalleryResults
{
    public static ResultsPane Build(Transform parent)
    {
        Global.Init();
        RaceData race = RaceManager.Instance.GetTierData(1).influenceRaceGroup.races[0];
        var player = new CarParams { id = "6" };
        player.SetUpgrades(new UpgradeVals(2, 1, 1, 2, 0, 2, 1));
        Race.SetNew(race, player);
        Race record = Race.current!;
        record.playerResult = new Race.Result
        {
            timeMillis = 11234, perfectShifts = 4, perfectStart = true, finishSpeed = 124.37f, timeTo60Millis = 3421, timeTo100Millis = 7310,
        };
        record.opponentResult = new Race.Result { timeMillis = 12876, finishSpeed = 112.05f, timeTo60Millis = 4012, timeTo100Millis = 8930 };

        ResultsPane pane = ResultsScreen.Build(parent);
        pane.isPlayerBest = true;
        pane.Show();
        // The page shows where the show ends; the menu plays it from the start.
        pane.SkipAction();
        return pane;
    }
}
