using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Api;

/// <summary>
/// The logins. A custom id or a device id is a bearer secret: whoever holds it is the player, so it
/// is looked up by its hash. A user name or e-mail address signs in with a password. The kinds that
/// need an outside service to vouch for a credential (Facebook, Game Center, Google, Kongregate,
/// Steam, Twitch) cannot be checked from here and are refused rather than believed.
/// </summary>
public static class Logins
{
    public const int MaxIdLength = 100;

    /// <summary>Identity kinds that sign in by a bearer id, by their login call and the request member holding the id.</summary>
    public static readonly Dictionary<string, (string kind, string member)> BearerLogins = new()
    {
        ["LoginWithCustomID"] = ("custom", "CustomId"),
        ["LoginWithAndroidDeviceID"] = ("android", "AndroidDeviceId"),
        ["LoginWithIOSDeviceID"] = ("ios", "DeviceId"),
    };

    public static readonly string[] UnverifiableLogins =
    [
        "LoginWithFacebook", "LoginWithGameCenter", "LoginWithGoogleAccount", "LoginWithKongregate", "LoginWithSteam", "LoginWithTwitch",
    ];

    public static async Task<JsonNode?> BearerAsync(ApiCall call, string kind, string member)
    {
        await CheckTitleAndRateAsync(call);
        string id = call.Body.String(member, MaxIdLength);
        if (id.Length == 0) throw ApiError.InvalidParams($"{member} must not be empty", member);
        bool create = call.Body.OptionalBool("CreateAccount") ?? false;
        Service s = call.Service;
        var account = await s.Store.LoginAsync(kind, Secrets.Hash(kind, id), create, Secrets.NewPlayFabId(), s.NowMs);
        if (account == null) throw ApiError.AccountNotFound();
        call.Note = account.Value.created ? "created" : "existing";
        return await SessionAsync(call, account.Value.id, account.Value.created, kind == "custom" ? id : null);
    }

    public static async Task<JsonNode?> PasswordAsync(ApiCall call, bool byEmail)
    {
        await CheckTitleAndRateAsync(call);
        string key = byEmail ? call.Body.String("Email", AccountServices.MaxEmailLength) : call.Body.String("Username", AccountServices.MaxUsernameLength);
        string password = call.Body.String("Password", AccountServices.MaxPasswordLength);
        var login = await call.Service.Store.FindPasswordLoginAsync(byEmail, key);
        if (login == null) throw ApiError.AccountNotFound();
        if (!Secrets.VerifyPassword(password, login.Value.passwordHash)) throw ApiError.InvalidUsernameOrPassword();
        return await SessionAsync(call, login.Value.id, false, null);
    }

    public static Task<JsonNode?> UnverifiableAsync(ApiCall call) =>
        throw ApiError.NotAuthorized($"{call.Api} is not offered: this server cannot verify the credential with its provider");

    internal static async Task CheckTitleAndRateAsync(ApiCall call)
    {
        string title = call.Service.Settings.TitleId;
        if (title.Length > 0 && call.Body.OptionalString("TitleId", 64) != title) throw ApiError.InvalidTitleId();
        // Logins are counted by the address they come from: they are the calls that create accounts.
        string address = call.Http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        int hits = await call.Service.Store.HitAsync("login:" + Secrets.Hash("address", address)[..16], call.Service.Window);
        if (hits > call.Service.Settings.LoginsPerMinute) throw ApiError.RequestRateLimitExceeded();
    }

    /// <summary>A new session of the account and the login result the client reads.</summary>
    private static async Task<JsonNode?> SessionAsync(ApiCall call, string id, bool created, string? customId)
    {
        Service s = call.Service;
        call.SignedIn(id);
        string ticket = Secrets.NewTicket();
        await s.Store.CreateSessionAsync(Secrets.Hash("ticket", ticket), id, (s.Now + s.Settings.TicketLifetime).ToUnixTimeMilliseconds());
        var result = new JsonObject
        {
            ["SessionTicket"] = ticket,
            ["PlayFabId"] = id,
            ["NewlyCreated"] = created,
            ["SettingsForUser"] = new JsonObject { ["NeedsAttribution"] = false },
        };
        JsonObject? info = call.Body.OptionalObject("InfoRequestParameters");
        if (info != null && info["GetUserAccountInfo"]?.GetValueKind() == System.Text.Json.JsonValueKind.True)
        {
            Store.AccountRow account = await s.Store.GetAccountAsync(id) ?? throw ApiError.AccountNotFound();
            result["InfoResultPayload"] = new JsonObject { ["AccountInfo"] = AccountServices.AccountInfo(account, customId) };
        }
        return result;
    }
}
