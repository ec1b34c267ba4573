using System.Globalization;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's career map pages: the map on one tier's page ("MapTier1" to "MapTier5") and the rival
/// ranking window of tier 1. They show the save of the data folder (`--data-dir`, for instance a save
/// fixture that opens every tier); without one, a new player's career, where only tier 1 is open.
/// </summary>
public static class GalleryMap
{
    public const string TierPagePrefix = "MapTier";
    public const string RankingPage = "Ranking";

    public static string TierPage(int tier) => TierPagePrefix + tier.ToString(CultureInfo.InvariantCulture);

    public static MapPane BuildTier(Transform parent, int tier)
    {
        Global.Init();
        Global.LateInit();
        var pane = MapScreen.Build(parent);
        MapPane.lastChosenTier = tier;
        MapPane.lastChosenType = null;
        pane.Show();
        return pane;
    }

    public static RankingWindow BuildRanking(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        var window = RankingScreen.Build(parent);
        window.SetForTier(1, false);
        window.Show();
        return window;
    }
}
