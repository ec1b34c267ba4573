using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Replays;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Scripts;

/// <summary>
/// The players' replays: the upload after every race, the replay of one player, and the opponent
/// search. A replay is stored only once the game's simulation has re-run it to the time it claims.
/// </summary>
public static class ReplayScripts
{
    /// <summary>Most replays one draw of a search returns.</summary>
    public const int MaxDraw = 20;

    /// <summary>Longest upload id; the game sends 32 hex digits.</summary>
    public const int MaxUploadIdLength = 64;

    /// <summary>
    /// The upload after a race. With an "UploadId", an upload resent after its answer was lost is answered
    /// as a duplicate and stored once.
    /// </summary>
    public static Task<ScriptOutcome> UpdatePowerAndGameAsync(ScriptCall call) =>
        StoreAsync(call, call.Args.Int("Power"), call.Args.String("Game", int.MaxValue), UploadId(call));

    /// <summary>A replay without a rating beside it: the replay's own rating is the one stored.</summary>
    public static Task<ScriptOutcome> UpdateGameAsync(ScriptCall call) =>
        StoreAsync(call, null, call.Args.String("GameJson", int.MaxValue), UploadId(call));

    private static string? UploadId(ScriptCall call)
    {
        string? id = call.Args.OptionalString("UploadId", MaxUploadIdLength);
        if (id != null && (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')))
            throw ApiError.InvalidParams("UploadId must be 1 to 64 letters, digits or - _ . :", "UploadId");
        return id;
    }

    private static async Task<ScriptOutcome> StoreAsync(ScriptCall call, int? power, string game, string? uploadId)
    {
        Service s = call.Service;
        if (uploadId != null && (await s.Store.GetReplayAsync(call.Caller))?.UploadId == uploadId) return ScriptOutcome.Ok("duplicate");
        ReplayCheck.Verdict verdict = ReplayCheck.Check(game, power, s.Settings.ReplayMaxChars);
        if (!verdict.Accepted) return ScriptOutcome.Refused("replay refused: " + verdict.Refusal);
        SimCarReplay replay = verdict.Replay!;
        // What others download is the replay as the game writes it, whatever else the upload carried.
        var row = new Store.ReplayRow(call.Caller, replay.rating, replay.ToJson(false), replay.time, (int)replay.raceDistance,
            replay.carDescriptor!.id!, Secrets.NewPick(), s.NowMs, uploadId);
        if (!await s.Store.PutReplayAsync(row, s.Window, s.Settings.UpdatesPerMinute)) throw ApiError.DataUpdateRateExceeded();
        return ScriptOutcome.Ok("accepted");
    }

    /// <summary>The rating goes with its replay: it can only be confirmed, never set apart from one.</summary>
    public static async Task<ScriptOutcome> UpdatePowerAsync(ScriptCall call)
    {
        int power = call.Args.Int("Power");
        Store.ReplayRow? stored = await call.Service.Store.GetReplayAsync(call.Caller);
        if (stored == null || stored.Power != power) return ScriptOutcome.Refused("a rating is stored only with the replay it belongs to");
        return ScriptOutcome.Ok("unchanged");
    }

    public static async Task<ScriptOutcome> GetGameAsync(ScriptCall call)
    {
        Store.ReplayRow? stored = await call.Service.Store.GetReplayAsync(call.Args.String("PlayerId", 64));
        return stored == null ? ScriptOutcome.Ok("none") : ScriptOutcome.Ok(JsonValue.Create(stored.Game), "found");
    }

    /// <summary>
    /// Two draws of other players' replays. The ranges are offsets from a rating, as the game's search
    /// rows give them: the "Power" sent with the search, else the rating of the caller's own replay;
    /// with neither they are read as ratings themselves. The second draw never repeats the first.
    /// </summary>
    public static async Task<ScriptOutcome> GetPlayersAsync(ScriptCall call)
    {
        Params a = call.Args;
        int? rating = a.OptionalInt("Power") ?? (await call.Service.Store.GetReplayAsync(call.Caller))?.Power;
        int baseRating = rating ?? 0;
        var draws = new[]
        {
            (lo: a.Int("PowerMin1"), hi: a.Int("PowerMax1"), count: a.Int("Count1")),
            (lo: a.Int("PowerMin2"), hi: a.Int("PowerMax2"), count: a.Int("Count2")),
        };
        var found = new List<Store.Opponent>();
        var ids = new HashSet<string>();
        foreach (var (lo, hi, count) in draws)
        {
            int n = Math.Clamp(count, 0, MaxDraw);
            long from = (long)baseRating + lo, to = (long)baseRating + hi;
            if (n == 0 || from > to) continue;
            int min = (int)Math.Clamp(from, int.MinValue, int.MaxValue), max = (int)Math.Clamp(to, int.MinValue, int.MaxValue);
            int pivot = (int)(min + (long)(Random.Shared.NextDouble() * ((long)max - min + 1)));
            var drawn = await call.Service.Store.DrawReplaysAsync(min, max, n + found.Count, call.Caller, pivot, Secrets.NewPick());
            foreach (Store.Opponent o in drawn.Where(o => ids.Add(o.Player.Id)).Take(n)) found.Add(o);
        }
        var list = new JsonArray();
        foreach (Store.Opponent o in found)
            list.Add(new JsonObject { ["playerData"] = ScriptCall.PlayerData(o.Player), ["power"] = o.Power, ["game"] = o.Game });
        return ScriptOutcome.Ok(list, $"{found.Count} found");
    }
}
