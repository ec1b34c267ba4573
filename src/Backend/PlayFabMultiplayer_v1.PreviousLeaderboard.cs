using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>One row of a week's archive file: the points and the account.</summary>
public struct ArchivePlayer
{
    public int Value;
    public string PlayerId;
}

public sealed class ArchivePlayers
{
    public List<ArchivePlayer> players = new();
}

public struct ArchiveUrl
{
    public int iteration;
    public string url;
}

public sealed class ArchiveUrls
{
    public List<ArchiveUrl> urls = new();
}

/// <summary>
/// Last week's board of a tier: the service names last week's statistic and the player's points in it, the
/// legacy endpoint names the week's archive file, the archive is downloaded and a window of it (the top ten,
/// or seven rows around the player) is cut out, and the service fills in the players of that window. Boards
/// are cached per account, tier and week, a few at most, so a week is downloaded once.
/// </summary>
public static partial class PlayFabMultiplayer_v1
{
    public const string PreviousLeaderboardKey = PlayFabHelper.prefixPlayerPref + "previousLeaderboard";

    /// <summary>Most boards the cache keeps; the oldest goes first.</summary>
    public const int MaxCachedBoards = 8;

    /// <summary>Most rows read from an archive file; the rest is not looked at.</summary>
    public const int MaxArchiveRows = 100_000;

    /// <summary>
    /// Hosts besides the service's own from which an archive may be downloaded, over https only. Empty by default:
    /// an archive address elsewhere is not fetched.
    /// </summary>
    public static IReadOnlyList<string> ArchiveHosts { get; set; } = [];

    public struct StatisticData
    {
        public string statistic;
        public int iteration;
        public int? value;
    }

    public sealed class PreviousLeaderboard
    {
        public string playfabId = "";
        public int tier;
        public int iteration;
        public List<PlayerLeaderboardData> players = new();
    }

    /// <summary>Rows from the most points to the fewest.</summary>
    public sealed class ArchivePlayerComparer : IComparer<ArchivePlayer>
    {
        public static readonly ArchivePlayerComparer Instance = new();

        public int Compare(ArchivePlayer x, ArchivePlayer y) => x.Value > y.Value ? -1 : x.Value < y.Value ? 1 : 0;
    }

    private sealed record Chain(int Tier, PlayerLeaderboardDataListResult? OnSuccess, Error? OnFail);

    public static void GetPreviousLeaderboad(int tier, PlayerLeaderboardDataListResult? OnSuccess, Error? OnFail)
    {
        Log("GetPreviousLeaderboad: tier - " + tier);
        if (Refuse(OnFail)) return;
        var chain = new Chain(tier, OnSuccess, OnFail);
        PlayFabHelper.ExecuteCloudScript("GetPreviousStatisticData", new Dictionary<string, object?> { ["Tier"] = tier },
            (value, _) => GetPreviousStatisticDataSuccess(value, chain),
            (error, msg, _) =>
            {
                Log("GetPreviousStatisticDataFail - " + error + (msg.Length > 0 ? ", " + msg : ""));
                OnFail?.Invoke(error, msg);
            }, null, Revision);
    }

    private static void GetPreviousStatisticDataSuccess(object? value, Chain chain)
    {
        Log("GetPreviousStatisticDataSuccess");
        JsonObject? o = ValueNode(value) as JsonObject;
        var data = new StatisticData
        {
            statistic = GameData2.Text(o?["statistic"]) ?? "",
            iteration = GameData2.Int(o?["iteration"]),
            value = o?["value"] is JsonValue ? GameData2.Int(o["value"]) : null,
        };
        if (data.statistic.Length == 0)
        {
            chain.OnFail?.Invoke(ErrorType.IterationNotFound, "");
            return;
        }
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, data.statistic, data.iteration.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (result, _) => GetPlayersPhpRsult(result, data.value ?? -1, chain), null);
    }

    private static void GetPlayersPhpRsult(PhpResult result, int value, Chain chain)
    {
        Log("GetPlayersPhpRsult - " + result.resultType);
        if (result.resultType != PhpResultType.Success)
        {
            chain.OnFail?.Invoke(ErrorType.PhpScript, result.resultType + (string.IsNullOrEmpty(result.data) ? "" : ", " + result.data));
            return;
        }
        ArchiveUrls urls = ReadUrls(result.data);
        if (urls.urls.Count == 0)
        {
            chain.OnFail?.Invoke(ErrorType.PreviousIterationDoesntExist, "");
            return;
        }
        if (CachedBoard(chain.Tier, urls.urls[0].iteration) is { } cached)
        {
            chain.OnSuccess?.Invoke(cached.players);
            return;
        }
        GetArchivePlayersFromUrl(value, urls, chain);
    }

    private static ArchiveUrls ReadUrls(string? data)
    {
        var urls = new ArchiveUrls();
        try
        {
            if (data != null && JsonNode.Parse(data)?["urls"] is JsonArray list)
                foreach (JsonNode? item in list)
                    if (item is JsonObject o && GameData2.Text(o["url"]) is { } url)
                        urls.urls.Add(new ArchiveUrl { iteration = GameData2.Int(o["iteration"]), url = url });
        }
        catch (JsonException)
        {
        }
        return urls;
    }

    /// <summary>Whether an archive address may be fetched: the service's own address, or https on an allowed host.</summary>
    internal static Uri? AllowedArchiveUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.UserInfo.Length > 0) return null;
        if (PlayFabPluginSettings.ServerUri is { } own && Uri.Compare(uri, own, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0)
            return uri;
        return uri.Scheme == Uri.UriSchemeHttps && ArchiveHosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase) ? uri : null;
    }

    private static void GetArchivePlayersFromUrl(int value, ArchiveUrls archiveUrls, Chain chain)
    {
        ArchiveUrl first = archiveUrls.urls[0];
        Log("Get users from archive url: iteration - " + first.iteration);
        if (AllowedArchiveUrl(first.url) is not { } uri)
        {
            Dragstrip.Engine.Hosts.Log.Warning("An archive address that is neither the back end's nor an allowed https host was not fetched");
            chain.OnFail?.Invoke(ErrorType.Other, "www fail");
            return;
        }
        PlayFabClient.Send(new BackendRequest(uri, null, "", [], Get: true), response =>
        {
            if (response.Failure != null || response.Status is < 200 or > 299)
            {
                chain.OnFail?.Invoke(ErrorType.Other, "www fail");
                return;
            }
            if (GetArchivePlayers(response.Body) is not { } rows)
            {
                chain.OnSuccess?.Invoke(new List<PlayerLeaderboardData>());
                return;
            }
            (int start, int count) = ChooseWindow(value, rows.players);
            List<PlayerLeaderboardData> window = GetPlayers(start, count, value, rows);
            string text = new JsonArray([.. window.Select(w => (JsonNode)w.ToJson())]).ToJsonString();
            PlayFabHelper.ExecuteCloudScript("GetPlayersLeaderboardData", new Dictionary<string, object?> { ["Players"] = text },
                (filled, _) =>
                {
                    Log("GetPreviousLeaderboadSuccess");
                    List<PlayerLeaderboardData> list = ReadList(filled, PlayerLeaderboardData.Read);
                    CacheBoard(new PreviousLeaderboard { playfabId = PlayFabAuthentication.PlayFabId ?? "", tier = chain.Tier, iteration = first.iteration, players = list });
                    chain.OnSuccess?.Invoke(list);
                },
                (error, msg, _) =>
                {
                    Log("GetPreviousLeaderboadFail - " + error + (msg.Length > 0 ? ", " + msg : ""));
                    chain.OnFail?.Invoke(error, msg);
                }, null, Revision);
        });
    }

    /// <summary>
    /// The archive's rows, read line by line (a last line without its line end counts too); lines that are not a
    /// row are skipped. None for an empty file.
    /// </summary>
    public static ArchivePlayers? GetArchivePlayers(byte[] download)
    {
        if (download.Length == 0) return null;
        var rows = new ArchivePlayers();
        foreach (string line in Encoding.UTF8.GetString(download).Split('\n'))
        {
            if (rows.players.Count >= MaxArchiveRows) break;
            string trimmed = line.TrimEnd('\r');
            if (trimmed.Length == 0) continue;
            try
            {
                if (JsonNode.Parse(trimmed) is JsonObject o && GameData2.Text(o["PlayerId"]) is { } id && o["Value"] is JsonValue)
                    rows.players.Add(new ArchivePlayer { Value = GameData2.Int(o["Value"]), PlayerId = id });
            }
            catch (JsonException)
            {
            }
        }
        return rows;
    }

    /// <summary>
    /// The rows to show: seven around the player when the player has points, the archive more than ten rows and
    /// the player is below the seventh; else the top ten. A value the archive does not hold stands where it would be.
    /// </summary>
    public static (int start, int count) ChooseWindow(int v, List<ArchivePlayer> rows)
    {
        int n = rows.Count;
        if (v <= 0 || n <= 10 || v >= rows[6].Value) return (0, 10);
        int lower = 0, upper = n - 1, found = -1;
        while (lower <= upper)
        {
            int middle = lower + (upper - lower) / 2;
            int c = ArchivePlayerComparer.Instance.Compare(rows[middle], new ArchivePlayer { Value = v });
            if (c == 0)
            {
                found = middle;
                break;
            }
            if (c < 0) lower = middle + 1;
            else upper = middle - 1;
        }
        int i = found >= 0 ? found : Math.Min(lower, n - 1);
        int start = i < n - 3 ? i - 3 : n - 7;
        return (Math.Max(0, start), 7);
    }

    /// <summary>The window's lines, with the logged-in player first among those of its points.</summary>
    public static List<PlayerLeaderboardData> GetPlayers(int startIndex, int count, int value, ArchivePlayers archivePlayers)
    {
        List<ArchivePlayer> rows = archivePlayers.players;
        string me = PlayFabAuthentication.PlayFabId ?? "";
        var list = new List<PlayerLeaderboardData>();
        int k = 0, p = startIndex;
        bool placed = false;
        PlayerLeaderboardData Line(string id, int position, int score) =>
            new() { playerData = new PlayerData2 { playfabId = id }, position = position, score = score };
        while (k < count && startIndex + k < rows.Count)
        {
            ArchivePlayer r = rows[startIndex + k];
            if (r.Value == value && !placed)
            {
                placed = true;
                list.Add(Line(me, p++, r.Value));
                if (r.PlayerId == me) k++;
            }
            else if (placed && r.PlayerId == me)
                k++;
            else
            {
                list.Add(Line(r.PlayerId, p++, r.Value));
                k++;
            }
        }
        return list;
    }

    // ---- the cache ----

    private static List<PreviousLeaderboard> ReadCache()
    {
        var boards = new List<PreviousLeaderboard>();
        try
        {
            if (JsonNode.Parse(Prefs.GetString(PreviousLeaderboardKey, "") is { Length: > 0 } t ? t : "[]") is JsonArray array)
                foreach (JsonNode? item in array)
                    if (item is JsonObject o)
                        boards.Add(new PreviousLeaderboard
                        {
                            playfabId = GameData2.Text(o["playfabId"]) ?? "",
                            tier = GameData2.Int(o["tier"]),
                            iteration = GameData2.Int(o["iteration"]),
                            players = o["players"] is JsonArray players ? [.. players.Select(PlayerLeaderboardData.Read).OfType<PlayerLeaderboardData>()] : [],
                        });
        }
        catch (JsonException)
        {
            // A cache that cannot be read is fetched again.
        }
        return boards;
    }

    private static PreviousLeaderboard? CachedBoard(int tier, int iteration) =>
        ReadCache().Find(b => b.tier == tier && b.iteration == iteration && b.playfabId == PlayFabAuthentication.PlayFabId);

    private static void CacheBoard(PreviousLeaderboard board)
    {
        List<PreviousLeaderboard> boards = ReadCache();
        boards.RemoveAll(b => b.tier == board.tier && b.iteration == board.iteration && b.playfabId == board.playfabId);
        boards.Insert(0, board);
        if (boards.Count > MaxCachedBoards) boards.RemoveRange(MaxCachedBoards, boards.Count - MaxCachedBoards);
        var array = new JsonArray();
        foreach (PreviousLeaderboard b in boards)
            array.Add(new JsonObject
            {
                ["playfabId"] = b.playfabId,
                ["tier"] = b.tier,
                ["iteration"] = b.iteration,
                ["players"] = new JsonArray([.. b.players.Take(BoardWindowCap).Select(l => (JsonNode)l.ToJson())]),
            });
        Prefs.SetString(PreviousLeaderboardKey, array.ToJsonString());
        Prefs.Save();
    }

    /// <summary>More lines than any window: what a cached board keeps at most.</summary>
    private const int BoardWindowCap = 20;
}
