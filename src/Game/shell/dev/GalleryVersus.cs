using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's versus pages: the leaderboards window on each of its tabs ("VersusLeaderboardWeek",
/// "VersusLeaderboardGlobal", "VersusLeaderboardLastWeek", the last with its tab offered) over a made-up
/// board of tier 1, the local player below the top ten, and the streak panel of tier 1 on its third step
/// ("VersusStreak"). The versus screen drawn as with a versus server: its cards ("Versus"), the bet window over a
/// card ("VersusBet"), the streak's cash being paid ("VersusPayout") and the versus race's loading screen
/// ("VersusLoader"), the player owning the first car, the tier's versus car. Nothing is asked of the back end.
/// </summary>
public static class GalleryVersus
{
    public const string LeaderboardWeekPage = "VersusLeaderboardWeek";
    public const string LeaderboardGlobalPage = "VersusLeaderboardGlobal";
    public const string LeaderboardLastWeekPage = "VersusLeaderboardLastWeek";
    public const string StreakPage = "VersusStreak";
    public const string VersusPage = "Versus";
    public const string BetPage = "VersusBet";
    public const string PayoutPage = "VersusPayout";
    public const string LoaderPage = "VersusLoader";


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

    static VersusPane Screen(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        RandomSource.Current = new SeededRandom(3);
        if (!CarManager.Instance.IsCarOwned("1")) CarManager.Instance.BuyCar("1", true, 0, true);
        VersusManager.Instance.SetCarId(1, "1");
        VersusPane pane = VersusScreen.Build(parent);
        pane.onlineOverride = true;
        pane.tier = 1;
        pane.Init();
        VersusManager.Instance.GetDummyReplays(1, null);
        pane.Refresh();
        return pane;
    }

    public static VersusPane BuildVersus(Transform parent)
    {
        VersusPane pane = Screen(parent);
        if (pane.replays.Count > 1) VersusManager.Instance.MarkReplayUsed(pane.replays[1]);
        pane.Refresh();
        return pane;
    }

    public static VersusPane BuildBet(Transform parent)
    {
        VersusPane pane = Screen(parent);
        PlayerData.AddCurrency(CurrencyType.Versus, 200);
        if (pane.replays.Count > 0) pane.ReplayChosen(pane.replays[0]);
        // The rival has opened; the player's turn, with time left.
        pane.betChooseGroup?.ChangeBetByAI();
        return pane;
    }

    public static VersusPane BuildPayout(Transform parent)
    {
        Global.Init();
        VersusManager m = VersusManager.Instance;
        m.GetOrCreateProgress(1).streakStep = 2;
        m.GetOrCreateProgress(1).streakToRedeem = 2;
        VersusPane pane = Screen(parent);
        return pane;
    }

    public static VersusRaceLoader? BuildLoader(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        if (!CarManager.Instance.IsCarOwned("1")) CarManager.Instance.BuyCar("1", true, 0, true);
        VersusManager.Instance.SetCarId(1, "1");
        var replay = new VersusReplay { replay = VersusManager.Instance.GetReplaysFromContent(100, 1).FirstOrDefault()?.replay ?? new SimCarReplay(), playfabId = "" };
        replay.replay!.playerName ??= "Rook";
        Race.SetNew(VersusManager.Instance.GenerateRaceData(1, replay, 40), CarManager.Instance.GetPlayerCar("1")!.GetParams());
        if (CreationHelper.Spawn<VersusRaceLoader>(RaceLoader.VersusPrefabPath, System.Numerics.Vector3.Zero) is not { } loader) return null;
        // Shown as it stands while the race scene loads: no scene is loaded behind it.
        loader.Enabled = false;
        loader.Setup();
        return loader;
    }
}
