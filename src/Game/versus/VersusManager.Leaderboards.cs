namespace Dragstrip.Game.Versus;

// The leaderboard lookups: a tier's display row, its boards through the back-end facade (all time, this week,
// last week) and a made-up board for developers.
public sealed partial class VersusManager
{
    public const int DebugLeaderboardPlayers = 20;

    /// <summary>The first display row of the tier, or null.</summary>
    public VersusLeaderboardData? GetLeaderboardData(int tier) => leaderboards.FirstOrDefault(l => l != null && l.tier == tier);

    public void GetGlobalLeaderboardPlayers(int tier, Action<bool, List<VersusLeaderboardPlayer>>? callback) =>
        PlayFabManager.Instance.GetLeaderboard(tier, false, callback);

    public void GetResettableLeaderboardPlayers(int tier, bool currentWeek, Action<bool, List<VersusLeaderboardPlayer>>? callback)
    {
        if (currentWeek) PlayFabManager.Instance.GetLeaderboard(tier, true, callback);
        else PlayFabManager.Instance.GetPreviousLeaderboard(tier, callback);
    }

    /// <summary>
    /// The local player among twenty made-up ones with 1 to 999 points, ranked from 1, cut as the tier's row shows a board:
    /// the top, and the lines around the player's when the player is below it.
    /// </summary>
    public void GenerateDebugLeaderboardPlayers(int tier, Action<bool, List<VersusLeaderboardPlayer>>? callback)
    {
        if (callback == null) return;
        VersusLeaderboardData? row = GetLeaderboardData(tier);
        if (row == null)
        {
            callback(true, new List<VersusLeaderboardPlayer>());
            return;
        }
        var local = new VersusLeaderboardPlayer
        {
            id = localPlayerId, points = GetVersusPoints(tier), name = PlayerData.Name, isLocal = true,
        };
        var lines = new List<VersusLeaderboardPlayer> { local };
        for (int i = 0; i < DebugLeaderboardPlayers; i++)
        {
            string name = "Player" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            lines.Add(new VersusLeaderboardPlayer { id = name, name = name, points = RandomSource.Range(1, 1000) });
        }
        lines = lines.OrderByDescending(l => l.points).ToList();
        for (int i = 0; i < lines.Count; i++) lines[i].pos = i + 1;
        int top = row.displayPlayersTopCount;
        if (top < local.pos)
            lines.RemoveAll(l => l.pos >= top && (l.pos < local.pos - row.displayPlayersAboveCount || l.pos > local.pos + row.displayPlayersBelowCount));
        else if (lines.Count > top + row.displayPlayersAboveCount + row.displayPlayersBelowCount)
            lines.RemoveRange(top + row.displayPlayersAboveCount + row.displayPlayersBelowCount,
                lines.Count - (top + row.displayPlayersAboveCount + row.displayPlayersBelowCount));
        callback(true, lines);
    }
}
