using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's versus pages: the leaderboards window on each of its tabs ("VersusLeaderboardWeek",
/// "VersusLeaderboardGlobal", "VersusLeaderboardLastWeek", the last with its tab offered) over a made-up
/// board of tier 1, the local player below the top ten, and the streak panel of tier 1 on its third step
/// ("VersusStreak"). Nothing is asked of the back end.
/// </summary>
public static class GalleryVersus
{
    public const string LeaderboardWeekPage = "VersusLeaderboardWeek";
    public const string LeaderboardGlobalPage = "VersusLeaderboardGlobal";
    public const string LeaderboardLastWeekPage = "VersusLeaderboardLastWeek";
    public const string StreakPage = "VersusStreak";

    static readonly string[] Names =
    {
        "Vex Marlowe", "Juno Kettering", "Tamsin Oakes", "Rafe Dunmore", "Ilsa Brandt", "Otto Fenwick", "Pia Castellan",
        "Bram Holloway", "Nell Ashgrove", "Cass Redfern", "Dario Voss", "Mina Sorrel", "Lev Harrow", "Quinn Talbot",
        "Rook Ellery", "Sable Winter", "Hale Corrigan",
    };

    public static VersusLeaderboardWindow BuildLeaderboard(Transform parent, VersusLeaderboardWindow.Timeframe timeframe)
    {
        Global.Init();
        Global.LateInit();
        VersusManager manager = VersusManager.Instance;
        manager.previousWeekLeaderboardEnabled = timeframe == VersusLeaderboardWindow.Timeframe.LastWeek;
        var window = VersusScreens.BuildLeaderboardWindow(parent);
        window.tier = 1;
        window.PlaceTimeframeButtons();
        window.SetActive(true);
        window.currentTimeframe = timeframe;
        window.players = Board(timeframe);
        window.Refresh();
        return window;
    }

    /// <summary>The top ten, then the three above the player, the player and the three below, as the service cuts a board.</summary>
    static List<VersusLeaderboardPlayer> Board(VersusLeaderboardWindow.Timeframe timeframe)
    {
        int scale = timeframe == VersusLeaderboardWindow.Timeframe.Global ? 9 : 2;
        int shift = (int)timeframe * 3;
        int[] places = [.. Enumerable.Range(0, 10), .. Enumerable.Range(18, 7)];
        return places.Select((place, i) => new VersusLeaderboardPlayer
        {
            pos = place,
            name = place == 21 ? PlayerData.Name is { Length: > 0 } me ? me : "You" : Names[(i + shift) % Names.Length],
            points = (40 - place) * 25 * scale + 7 * ((place * 13 + shift) % 5),
            facebookId = "gallery-racer-" + ((i + shift) % Names.Length).ToString(CultureInfo.InvariantCulture),
            isLocal = place == 21,
        }).ToList();
    }

    public static VersusStreakDisplay BuildStreak(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        VersusManager.Instance.DebugSetStreak(1, 2);
        var display = VersusScreens.BuildStreakDisplay(parent, new Vector3(0, 40f, 0));
        display.RefreshForTier(1);
        return display;
    }
}
