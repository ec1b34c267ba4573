using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace Dragstrip.Server.Legacy;

/// <summary>
/// The maker's old endpoint <c>/PlayFab.php</c>, which answers where a past week's board is archived,
/// and the archive files themselves: one line <c>{"Value":v,"PlayerId":"id"}</c> per player, highest
/// first, each ended by CR LF. A week's file is made from the board when asked for; a week that is over
/// no longer changes, so every download of it gives the same file.
/// </summary>
public static class LegacyEndpoint
{
    public const string Path = "/PlayFab.php";
    public const string ArchivePath = "/archive";

    public enum PhpResultType { Success = 0, SecretKeyNotFound = 1, GetContentFail = 2, InternalError = 3, Playfab = 4 }

    private static JsonObject Answer(PhpResultType type, string data) => new() { ["resultType"] = (int)type, ["data"] = data };

    public static async Task<JsonObject> RunAsync(Service service, HttpContext http, Action<string> note)
    {
        if (!http.Request.HasFormContentType) return Answer(PhpResultType.InternalError, "a form is expected");
        IFormCollection form = await http.Request.ReadFormAsync();
        string title = service.Settings.TitleId;
        // The endpoint looks up the title's key by its id: an unknown title has none.
        if (title.Length > 0 && form["titleID"] != title) return Answer(PhpResultType.SecretKeyNotFound, "");
        string type = form["type"].ToString();
        note("type " + type);
        if (type == "2") return await BestTimesAsync(service, form["arg1"].ToString(), form["arg2"].ToString());
        if (type is not ("0" or "1")) return Answer(PhpResultType.InternalError, "unsupported action");
        string statistic = form["arg1"].ToString();
        if (service.Balance.TierOf(statistic) is not { } tier ||
            !int.TryParse(form["arg2"], NumberStyles.None, CultureInfo.InvariantCulture, out int iteration) ||
            iteration >= service.Week || !await service.Store.AnyPointsAsync(tier, iteration))
            return Answer(PhpResultType.GetContentFail, "");
        string url = $"{BaseUrl(service, http)}{ArchivePath}/{Uri.EscapeDataString(statistic)}/{iteration}.txt";
        var urls = new JsonObject { ["urls"] = new JsonArray(new JsonObject { ["iteration"] = iteration, ["url"] = url }) };
        return Answer(PhpResultType.Success, urls.ToJsonString());
    }

    /// <summary>
    /// A tier's best-time board over one distance ("Tier_3_BestTimeHalfMile"): every player's current replay in a
    /// car of that tier, fastest first, as the service's leaderboard entries (<c>PlayFabId</c>, <c>DisplayName</c>: the
    /// replay's driver name, <c>StatValue</c>: the time in ms, <c>Position</c> from 0). The player named by arg2 gets
    /// their own line at the end when it is not among the first.
    /// </summary>
    private static async Task<JsonObject> BestTimesAsync(Service service, string board, string asking)
    {
        if (BoardOf(board) is not var (tier, distance)) return Answer(PhpResultType.GetContentFail, "");
        string[] cars = [.. (service.Balance.Data.cars ?? []).Where(c => c?.tier == tier && c.id != null).Select(c => c.id!)];
        var rows = await service.Store.BestTimesAsync(cars, distance, int.MaxValue);
        var lines = new JsonArray();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i >= service.Settings.BestTimesMaxRows && rows[i].id != asking) continue;
            lines.Add(new JsonObject
            {
                ["PlayFabId"] = rows[i].id,
                ["DisplayName"] = SimCarReplay.FromJson(rows[i].game)?.playerName ?? "",
                ["StatValue"] = rows[i].timeMs,
                ["Position"] = i,
            });
        }
        return Answer(PhpResultType.Success, lines.ToJsonString());
    }

    /// <summary>The tier and distance of a best-time board's name, or none for any other name.</summary>
    public static (int tier, int distance)? BoardOf(string board)
    {
        const string prefix = "Tier_";
        if (!board.StartsWith(prefix, StringComparison.Ordinal) || board.Length < prefix.Length + 2 || board[prefix.Length + 1] != '_') return null;
        int tier = board[prefix.Length] - '0';
        string rest = board[(prefix.Length + 2)..];
        int distance = rest switch { "BestTimeQuarterMile" => 0, "BestTimeHalfMile" => 1, _ => -1 };
        return tier is >= 1 and <= 5 && distance >= 0 ? (tier, distance) : null;
    }

    private static string BaseUrl(Service service, HttpContext http) =>
        service.Settings.PublicUrl.Length > 0 ? service.Settings.PublicUrl.TrimEnd('/') : $"{http.Request.Scheme}://{http.Request.Host}";

    /// <summary>The archive of a past week of a tier's statistic, or none when there is no such week.</summary>
    public static async Task<string?> ArchiveAsync(Service service, string statistic, string file)
    {
        if (service.Balance.TierOf(statistic) is not { } tier || !file.EndsWith(".txt", StringComparison.Ordinal) ||
            !int.TryParse(file[..^4], NumberStyles.None, CultureInfo.InvariantCulture, out int iteration) || iteration >= service.Week)
            return null;
        var text = new StringBuilder();
        foreach (var (id, points) in await service.Store.ArchiveAsync(tier, iteration, service.Settings.ArchiveMaxRows))
            text.Append(new JsonObject { ["Value"] = points, ["PlayerId"] = id }.ToJsonString()).Append("\r\n");
        return text.ToString();
    }
}
