using System.Text.Json;
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Scripts;

/// <summary>
/// Versus points and the boards per tier: the board that never resets and one per week. A change of
/// points is bounded and, given a change id, counted once however often it is sent.
/// </summary>
public static class BoardScripts
{
    public const int TopRows = 10;
    public const int RowsAround = 3;
    public const int MaxChangeIdLength = 64;
    public const int MaxWindowRows = 50;

    private static ScriptOutcome WrongBoard() => ScriptOutcome.Result(ScriptOutcome.WrongLeaderboardId, "no such tier");

    public static async Task<ScriptOutcome> UpdateScoreAsync(ScriptCall call)
    {
        int score = call.Args.Int("Score");
        if (call.Tier() is not { } tier) return WrongBoard();
        string? changeId = call.Args.OptionalString("ChangeId", MaxChangeIdLength);
        if (changeId != null && (changeId.Length == 0 || !changeId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')))
            throw ApiError.InvalidParams("ChangeId must be 1 to 64 letters, digits or - _ . :", "ChangeId");
        Service s = call.Service;
        int max = s.Settings.MaxScoreChange;
        if (score < -max || score > max) return ScriptOutcome.Refused($"a change of points is at most {max} either way");
        switch (await s.Store.ApplyScoreAsync(call.Caller, tier, s.Week, score, changeId, s.NowMs, s.Window, s.Settings.UpdatesPerMinute))
        {
            case Store.ScoreResult.RateLimited: throw ApiError.DataUpdateRateExceeded();
            case Store.ScoreResult.ChangeIdReused: return ScriptOutcome.Refused("this change id was used for another change");
            case Store.ScoreResult.Duplicate: return ScriptOutcome.Ok("duplicate");
            default: return ScriptOutcome.Ok("applied");
        }
    }

    private static JsonArray Lines(IEnumerable<Store.BoardRow> rows)
    {
        var list = new JsonArray();
        foreach (Store.BoardRow r in rows)
            list.Add(new JsonObject { ["playerData"] = ScriptCall.PlayerData(r.Player), ["position"] = r.Position, ["score"] = r.Points });
        return list;
    }

    /// <summary>The top of the tier's board and the rows around the caller: this week's, or the one that never resets.</summary>
    public static async Task<ScriptOutcome> GetLeaderboadAsync(ScriptCall call)
    {
        if (call.Tier() is not { } tier) return WrongBoard();
        bool weekly = call.Args.Bool("Resettable");
        var rows = await call.Service.Store.BoardAsync(tier, weekly ? call.Service.Week : 0, call.Caller, TopRows, RowsAround);
        return ScriptOutcome.Ok(Lines(rows), $"{rows.Count} rows");
    }

    /// <summary>Last week's statistic of the tier, its iteration (the week's number) and the caller's points in it.</summary>
    public static async Task<ScriptOutcome> GetPreviousStatisticDataAsync(ScriptCall call)
    {
        if (call.Tier() is not { } tier) return WrongBoard();
        Service s = call.Service;
        int week = s.Week - 1;
        // A week that nobody scored in has no board to look back at.
        if (!await s.Store.AnyPointsAsync(tier, week))
            return ScriptOutcome.Ok(new JsonObject { ["statistic"] = "", ["iteration"] = 0, ["value"] = null }, "no previous week");
        int? points = await s.Store.PointsAsync(call.Caller, tier, week);
        return ScriptOutcome.Ok(new JsonObject { ["statistic"] = s.Balance.StatisticOf(tier), ["iteration"] = week, ["value"] = points }, "previous week");
    }

    /// <summary>The players of a window cut from an archive, with their player data filled in, in the order sent.</summary>
    public static async Task<ScriptOutcome> GetPlayersLeaderboardDataAsync(ScriptCall call)
    {
        string text = call.Args.String("Players", 64 * 1024);
        var window = new List<(string id, int position, int score)>();
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array || array.Count > MaxWindowRows) throw new JsonException();
            foreach (JsonNode? line in array)
            {
                string id = line?["playerData"]?["playfabId"]?.GetValue<string>() ?? throw new JsonException();
                if (id.Length > 64) throw new JsonException();
                window.Add((id, line["position"]?.GetValue<int>() ?? 0, line["score"]?.GetValue<int>() ?? 0));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw ApiError.InvalidParams($"Players must be the JSON text of at most {MaxWindowRows} leaderboard lines", "Players");
        }
        var profiles = await call.Service.Store.ProfilesAsync(window.Select(w => w.id).Distinct().ToList());
        return ScriptOutcome.Ok(Lines(window.Select(w => new Store.BoardRow(profiles.GetValueOrDefault(w.id) ?? new Store.Profile(w.id, null, null), w.position, w.score))),
            $"{window.Count} rows");
    }

    public static async Task<ScriptOutcome> GetPreviousScoreAsync(ScriptCall call)
    {
        if (call.Tier() is not { } tier) return WrongBoard();
        int points = await call.Service.Store.PointsAsync(call.Caller, tier, call.Service.Week - 1) ?? 0;
        return ScriptOutcome.Ok(JsonValue.Create(points));
    }
}
