using System.Text;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The best-time boards of the older multiplayer, per board in memory and in the preference store, the
/// players already raced, the opponents drawn from the boards and the grid of ranking rivals per tier.
/// Every line, stored or handed over, is checked (<see cref="PlatformScore.Checked"/>) before it is kept.
/// </summary>
public static class MultiplayerPlayerData
{
    public const int RankingRows = 6;
    public const int RankingColumns = 24;
    /// <summary>The prefix of the key that holds the player's own line of a board.</summary>
    public const string PlayerKeyPrefix = "PL";

    public static Dictionary<LeaderboardID, List<PlatformScore>> playerData = new();
    public static List<PlatformScore> allPlayerData = new();
    public static List<PlatformScore> usedPlayersData = new();
    public static Dictionary<LeaderboardID, PlatformScore> currentPlayerData = new();
    public static Opponent?[,] rankingOpponents = new Opponent?[RankingRows, RankingColumns];
    public static bool initialized;

    [ProcessReset]
    static void ResetForProcess()
    {
        playerData = new();
        allPlayerData = new();
        usedPlayersData = new();
        currentPlayerData = new();
        rankingOpponents = new Opponent?[RankingRows, RankingColumns];
        initialized = false;
    }

    public static void Init()
    {
        playerData = new();
        allPlayerData = new();
        usedPlayersData = new();
        currentPlayerData = new();
        rankingOpponents = new Opponent?[RankingRows, RankingColumns];
        initialized = true;
        CheckSavedData();
    }

    static IEnumerable<LeaderboardID> Boards() => Enum.GetValues<LeaderboardID>();

    public static bool HasSavedData() => HasSavedData(LeaderboardID.empty_id);

    public static bool HasSavedData(LeaderboardID board) =>
        board == LeaderboardID.empty_id ? Boards().Any(b => b != LeaderboardID.empty_id && Prefs.HasKey(b.ToString())) : Prefs.HasKey(board.ToString());

    /// <summary>Reads back every board an earlier run stored, with the player's own line on it.</summary>
    public static void CheckSavedData()
    {
        if (!HasSavedData()) return;
        foreach (LeaderboardID board in Boards())
        {
            if (board == LeaderboardID.empty_id || !Prefs.HasKey(board.ToString())) continue;
            MultiplayerController.currentLoadingLeaderboardId = board;
            var own = new PlatformScore();
            string ownText = Prefs.GetString(PlayerKeyPrefix + board, "");
            if (ownText.Length > 0 && ReadStored(ownText, board).FirstOrDefault() is { } stored) own = stored;
            MultiplayerController.playerScore = own;
            AddCurrentPlayerData(board, own);
            List<PlatformScore> list = ReadStored(Prefs.GetString(board.ToString(), ""), board);
            list.Sort((a, b) => a.rank.CompareTo(b.rank));
            AddData(board, list);
            MultiplayerController.instance?.InitLoadedScores(list, true);
        }
    }

    /// <summary>
    /// The lines of a stored value, four fields each ending in '|'. A value that does not end in '|' or
    /// whose fields do not come in fours is read as far as whole lines go, with one log line; a line that
    /// fails the checks is left out with one.
    /// </summary>
    public static List<PlatformScore> ReadStored(string text, LeaderboardID board)
    {
        var list = new List<PlatformScore>();
        if (text.Length == 0) return list;
        // The field after the last '|' is empty in a whole value and cut short in a damaged one: neither is read.
        string[] all = text.Split('|');
        string[] fields = all[..^1];
        if (text[^1] != '|' || fields.Length % 4 != 0)
            Log.Warning($"The stored board {board} is cut short; only its whole lines were read");
        for (int i = 0; i + 3 < fields.Length; i += 4)
        {
            PlatformScore read = PlatformScore.FromFields(fields[i], fields[i + 1], fields[i + 2], fields[i + 3]);
            if (PlatformScore.Checked(read, out string why) is { } line) list.Add(line);
            else Log.Warning($"A stored line of the board {board} was skipped: {why}");
        }
        return list;
    }

    public static void AddData(LeaderboardID board, List<PlatformScore> list)
    {
        var kept = new List<PlatformScore>(list.Count);
        foreach (PlatformScore entry in list)
        {
            if (PlatformScore.Checked(entry, out string why) is { } line) kept.Add(line);
            else Log.Warning($"A line of the board {board} was skipped: {why}");
        }
        playerData[board] = kept;
        foreach (PlatformScore entry in kept)
            if (!WasPlayerUsed(entry, allPlayerData)) allPlayerData.Add(entry);
        SavePlayerData(board, kept);
    }

    public static void AddCurrentPlayerData(LeaderboardID board, PlatformScore entry)
    {
        if (string.IsNullOrEmpty(entry.displayName) || string.IsNullOrEmpty(entry.formattedScore)) return;
        if (PlatformScore.Checked(entry, out string why) is not { } line)
        {
            Log.Warning($"The player's own line of the board {board} was skipped: {why}");
            return;
        }
        currentPlayerData[board] = line;
        SaveCurrentPlayerData(board, line);
        MarkOpponentAsUsed(line);
    }

    public static void SavePlayerData(LeaderboardID board, List<PlatformScore> list)
    {
        var text = new StringBuilder();
        foreach (PlatformScore entry in list) entry.AppendStored(text);
        Prefs.SetString(board.ToString(), text.ToString());
        Prefs.Save();
    }

    public static void SaveCurrentPlayerData(LeaderboardID board, PlatformScore entry)
    {
        var text = new StringBuilder();
        entry.AppendStored(text);
        Prefs.SetString(PlayerKeyPrefix + board, text.ToString());
        Prefs.Save();
    }

    static PlatformScore Entry(Opponent opponent) => new() { displayName = opponent.Name ?? "", playerId = opponent.multiPlayerId ?? "" };

    public static void MarkOpponentAsUsed(Opponent opponent) => MarkOpponentAsUsed(Entry(opponent));

    public static void MarkOpponentAsUsed(PlatformScore entry)
    {
        if (string.IsNullOrEmpty(entry.displayName)) return;
        if (!WasPlayerUsed(entry)) usedPlayersData.Add(entry);
        // Nearly everyone known has been raced: ask for fresh boards.
        if (allPlayerData.Count > 0 && usedPlayersData.Count >= allPlayerData.Count - 10)
            MultiplayerController.GetAllDataForTier(true, false);
    }

    public static bool WasPlayerUsed(Opponent opponent, List<PlatformScore>? list) => WasPlayerUsed(Entry(opponent), list);

    public static bool WasPlayerUsed(PlatformScore entry, List<PlatformScore>? list = null)
    {
        foreach (PlatformScore other in list ?? usedPlayersData)
        {
            if (ReferenceEquals(other, entry)) return true;
            if (other.playerId.Length > 0 && other.playerId == entry.playerId) return true;
            if (other.displayName.Length > 0 && other.displayName == entry.displayName) return true;
        }
        return false;
    }

    /// <summary>
    /// The opponent at <paramref name="positionIndex"/> of the board, or a random known player when the board
    /// has no such line. Outside the ranking a player already raced is replaced by a random one not yet raced;
    /// when every known player was raced, the one found stays (a repeat rather than an endless draw).
    /// </summary>
    public static Opponent? OpponentFromScorePosition(int positionIndex, LeaderboardID board, bool forRanking)
    {
        PlatformScore? entry;
        if (playerData.TryGetValue(board, out var list))
            entry = positionIndex >= 0 && positionIndex < list.Count ? list[positionIndex] : RandomKnown();
        else
            entry = RandomKnown();
        if (entry == null) return null;
        if (!forRanking && WasPlayerUsed(entry))
        {
            var fresh = allPlayerData.Where(p => !WasPlayerUsed(p)).ToList();
            if (fresh.Count > 0) entry = fresh[RandomSource.Range(0, fresh.Count)];
        }
        return new Opponent { name = entry.displayName, multiplayerAvatarUrl = entry.pictureUrl, multiPlayerId = entry.playerId };
    }

    static PlatformScore? RandomKnown() => allPlayerData.Count == 0 ? null : allPlayerData[RandomSource.Range(0, allPlayerData.Count)];

    public static Opponent OpponentCurrentPlayerFromScorePosition(LeaderboardID board)
    {
        if (currentPlayerData.TryGetValue(board, out PlatformScore? own))
            return new Opponent { name = own.displayName, multiplayerAvatarUrl = own.pictureUrl, multiPlayerId = own.playerId };
        return new Opponent { name = PlayerData.Name, multiplayerAvatarUrl = MultiplayerController.debugMpOpponentAvatarUrl };
    }
}
