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
