using System.Text.Json;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>The legacy endpoint's actions, sent as the form field "type".</summary>
public enum PhpActionType
{
    ArchiveLeaderboards = 0,
    ArchiveLeaderboardsWebGl = 1,
    LeaderboardData = 2,
}

/// <summary>How a legacy request went; <see cref="ConnectionFailed"/> is the library's own, for a failed transfer.</summary>
public enum PhpResultType
{
    Success = 0,
    SecretKeyNotFound = 1,
    GetContentFail = 2,
    InternalError = 3,
    Playfab = 4,
    ConnectionFailed = 5,
}

/// <summary>The legacy endpoint's answer, and what the caller receives.</summary>
public record struct PhpResult(PhpResultType resultType, string? data);

/// <summary>One line of a leaderboard.</summary>
public record struct UserLeaderboardData(string playFabId, string displayName, int value, int position)
{
    public static UserLeaderboardData Copy(UserLeaderboardData data) => data with { };
}

/// <summary>Orders leaderboard lines by value, higher first; positions and names are not compared.</summary>
public sealed class UserLeaderboardDataComparer : IComparer<UserLeaderboardData>
{
    public int Compare(UserLeaderboardData x, UserLeaderboardData y) => x.value > y.value ? -1 : x.value < y.value ? 1 : 0;
}

/// <summary>One archived iteration of a leaderboard, as seen for one player.</summary>
public sealed class IterationArchive
{
    public ErrorType errorType;
    public int leaderboardeIteration;
    public string playerID = "";
    public List<UserLeaderboardData> userList = new();
}

public sealed class LeaderboardArchive
{
    public string leaderboardId = "";
    public bool unique;
    public List<IterationArchive> iterationList = new();
}

/// <summary>The reset interval of a leaderboard.</summary>
public enum IntervalType
{
    Hour = 0,
    Day = 1,
    Week = 2,
    Month = 3,
}

/// <summary>The state of a resetting leaderboard.</summary>
public record struct LeaderboardData(int currentIteration, IntervalType intervalType, DateTime nextResetDate, DateTime nextResetLocalDate);

/// <summary>One player's standing in one iteration.</summary>
public record struct PlayerLeaderboard(ErrorType errorType, int position, int score, int iteration);

/// <summary>A leaderboard entry as the service gives it.</summary>
public record struct PlayerLeaderboardEntry(string PlayFabId, string DisplayName, int StatValue, int Position);

/// <summary>The parse target of a leaderboard's entries wrapped under "players".</summary>
public sealed class PlayerLeaderboardEntries
{
    public List<PlayerLeaderboardEntry> players = new();
}

/// <summary>One version of a player statistic as the service gives it.</summary>
public sealed class PlayerStatisticVersion
{
    public string? StatisticName;
    public uint Version;
    public DateTime ActivationTime;
    public DateTime? ScheduledActivationTime;
    public DateTime? ScheduledDeactivationTime;
    public DateTime? DeactivationTime;
}

public static partial class PlayFabHelper
{
    public const string textType = "type";
    public const string textTitleID = "titleID";
    public const string textArg1 = "arg1";
    public const string textArg2 = "arg2";

    /// <summary>Largest answer the legacy endpoint may give.</summary>
    public const int MaxPhpAnswerBytes = 64 * 1024;

    /// <summary>The legacy endpoint: "/PlayFab.php" on the back-end service's own address, so it is reached only
    /// over https there (or the loopback); "" while offline.</summary>
    public static string phpLink => PlayFabPluginSettings.ServerUri is { } root ? new Uri(root, "PlayFab.php").ToString() : "";

    public static List<UserLeaderboardData> ToPlayerLeaderboardDataList(IEnumerable<PlayerLeaderboardEntry> entryList) =>
        entryList.Select(e => new UserLeaderboardData(e.PlayFabId, e.DisplayName, e.StatValue, e.Position)).ToList();

    /// <summary>The JSON text of an array of leaderboard entries as lines; an unreadable text or entry gives none of them.</summary>
    public static List<UserLeaderboardData> PlayerLeaderboardEntryJsonToUserLeaderboardDataList(string data)
    {
        var entries = new PlayerLeaderboardEntries();
        if (JsonValues.Parse(System.Text.Encoding.UTF8.GetBytes("{\"players\":" + data + "}")) is { } root &&
            JsonValues.Member(root, "players") is { ValueKind: JsonValueKind.Array } players)
        {
            foreach (JsonElement p in players.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) continue;
                entries.players.Add(new PlayerLeaderboardEntry(JsonValues.String(p, "PlayFabId") ?? "", JsonValues.String(p, "DisplayName") ?? "",
                    Int(p, "StatValue"), Int(p, "Position")));
            }
        }
        return ToPlayerLeaderboardDataList(entries.players);
    }

    private static int Int(JsonElement e, string name) =>
        JsonValues.Member(e, name) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out int n) ? n : 0;

    /// <summary>The statistic versions of an object's "StatisticVersions"; a field of another form keeps its default.</summary>
    public static PlayerStatisticVersion[] JsonObjectToPlayerStatisticVersion(JsonElement playerStatisticVersionJson)
    {
        if (JsonValues.Member(playerStatisticVersionJson, "StatisticVersions") is not { ValueKind: JsonValueKind.Array } list) return [];
        var result = new List<PlayerStatisticVersion>();
        foreach (JsonElement e in list.EnumerateArray())
        {
            var version = new PlayerStatisticVersion { StatisticName = JsonValues.String(e, "StatisticName") };
            if (JsonValues.Member(e, "Version") is { } v && JsonValues.Unsigned(v) is { } n && n <= uint.MaxValue) version.Version = (uint)n;
            if (Time(e, "ActivationTime") is { } at) version.ActivationTime = at;
            version.ScheduledActivationTime = Time(e, "ScheduledActivationTime");
            version.ScheduledDeactivationTime = Time(e, "ScheduledDeactivationTime");
            version.DeactivationTime = Time(e, "DeactivationTime");
            result.Add(version);
        }
        return result.ToArray();
    }

    private static DateTime? Time(JsonElement e, string name) =>
        JsonValues.String(e, name) is { } text && DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out DateTime t) ? t : null;

    /// <summary>
    /// Posts a form to the legacy endpoint and answers once: the endpoint's result, or <see cref="PhpResultType.ConnectionFailed"/>
    /// with "" when offline, when the transfer failed, for an HTTP error status or an answer that is not the endpoint's.
    /// </summary>
    public static void RunPhpScript(PhpActionType actionType, string arg1, string arg2, RunPhpScriptResult? onResult, object? customData)
    {
        Log("RunPhpScript: actionType - " + actionType + ", arg1 - " + arg1 + ", arg2 - " + arg2);
        string link = phpLink;
        if (link.Length == 0)
        {
            PlayFabPluginSettings.Dispatch(() => onResult?.Invoke(new PhpResult(PhpResultType.ConnectionFailed, ""), customData));
            return;
        }
        (string name, string value)[] fields =
        [
            (textType, ((int)actionType).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (textTitleID, PlayFabClient.TitleId),
            (textArg1, arg1 ?? ""),
            (textArg2, arg2 ?? ""),
        ];
        byte[] body = System.Text.Encoding.UTF8.GetBytes(string.Join('&', fields.Select(f => Uri.EscapeDataString(f.name) + "=" + Uri.EscapeDataString(f.value))));
        Log("PhpScript");
        PlayFabClient.Send(new BackendRequest(new Uri(link), null, "application/x-www-form-urlencoded", body), response =>
        {
            PhpResult result = ReadPhpResult(response);
            if (result.resultType == PhpResultType.ConnectionFailed) Log("PhpScript fail - " + (response.Failure ?? "HTTP " + response.Status));
            else Log("PhpScript success");
            onResult?.Invoke(result, customData);
        });
    }

    internal static PhpResult ReadPhpResult(BackendResponse response)
    {
        var failed = new PhpResult(PhpResultType.ConnectionFailed, "");
        if (response.Failure != null || response.Status is < 200 or > 299 || response.Body.Length > MaxPhpAnswerBytes) return failed;
        try
        {
            if (JsonValues.Parse(response.Body) is not { ValueKind: JsonValueKind.Object } root) return failed;
            var result = new PhpResult(PhpResultType.Success, null);
            if (JsonValues.Member(root, "resultType") is { } type)
            {
                if (JsonValues.Unsigned(type) is not { } n || n > (ulong)PhpResultType.Playfab) return failed;
                result.resultType = (PhpResultType)n;
            }
            if (JsonValues.Member(root, "data") is { } data)
            {
                if (data.ValueKind == JsonValueKind.String) result.data = data.GetString();
                else if (data.ValueKind != JsonValueKind.Null) return failed;
            }
            return result;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return failed;
        }
    }
}
