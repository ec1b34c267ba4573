using System.Globalization;
using System.Net.Mail;
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Api;

/// <summary>
/// The account calls of a logged-in player: account info, display name, a user name with password,
/// device ids linked and unlinked, the server's time, title data and the inventory. Each acts on the
/// caller's own account only.
/// </summary>
public static class AccountServices
{
    public const int MaxUsernameLength = 20;
    public const int MaxEmailLength = 254;
    public const int MaxPasswordLength = 100;
    public const int MaxDisplayNameLength = 25;

    /// <summary>Device links, by their link call, unlink call, identity kind and the request member holding the id.</summary>
    public static readonly (string link, string unlink, string kind, string member)[] DeviceLinks =
    [
        ("LinkAndroidDeviceID", "UnlinkAndroidDeviceID", "android", "AndroidDeviceId"),
        ("LinkIOSDeviceID", "UnlinkIOSDeviceID", "ios", "DeviceId"),
    ];

    public static readonly string[] UnverifiableLinks =
    [
        "LinkFacebookAccount", "UnlinkFacebookAccount", "LinkGameCenterAccount", "UnlinkGameCenterAccount",
        "LinkGoogleAccount", "UnlinkGoogleAccount", "LinkKongregate", "UnlinkKongregate", "LinkSteamAccount", "UnlinkSteamAccount",
    ];

    /// <summary>The account record of the service: ids, names and the kinds of identity linked (never their secrets).</summary>
    public static JsonObject AccountInfo(Store.AccountRow account, string? customId)
    {
        string created = DateTimeOffset.FromUnixTimeMilliseconds(account.CreatedMs).UtcDateTime.ToString("o", CultureInfo.InvariantCulture);
        var info = new JsonObject
        {
            ["PlayFabId"] = account.Id,
            ["Created"] = created,
            ["TitleInfo"] = new JsonObject { ["DisplayName"] = account.DisplayName, ["Created"] = created },
        };
        if (account.Username != null) info["Username"] = account.Username;
        if (account.Email != null) info["PrivateInfo"] = new JsonObject { ["Email"] = account.Email };
        // Only the login that just presented the custom id gets it back: the store keeps its hash alone.
        if (account.Identities.Contains("custom")) info["CustomIdInfo"] = customId == null ? new JsonObject() : new JsonObject { ["CustomId"] = customId };
        if (account.Identities.Contains("android")) info["AndroidDeviceInfo"] = new JsonObject();
        if (account.Identities.Contains("ios")) info["IosDeviceInfo"] = new JsonObject();
        return info;
    }

    public static async Task<JsonNode?> GetAccountInfoAsync(ApiCall call)
    {
        string me = await call.AuthenticateAsync();
        // The service can look up other players by id, name or e-mail; here an account reads itself alone.
        if (call.Body.OptionalString("PlayFabId", 64) is { } asked && asked != me) throw ApiError.NotAuthorized("An account can read only its own account info");
        if (call.Body.Has("Username") || call.Body.Has("Email") || call.Body.Has("TitleDisplayName"))
            throw ApiError.NotAuthorized("An account can read only its own account info");
        Store.AccountRow account = await call.Service.Store.GetAccountAsync(me) ?? throw ApiError.AccountNotFound();
        return new JsonObject { ["AccountInfo"] = AccountInfo(account, null) };
    }

    public static async Task<JsonNode?> UpdateDisplayNameAsync(ApiCall call)
    {
        string me = await call.AuthenticateAsync();
        string name = call.Body.String("DisplayName", MaxDisplayNameLength).Trim();
        if (name.Length < 3 || name.Any(char.IsControl)) throw ApiError.InvalidParams("DisplayName must be 3 to 25 printable characters", "DisplayName");
        if (!await call.Service.Store.SetDisplayNameAsync(me, name)) throw ApiError.UsernameNotAvailable("Display name");
        return new JsonObject { ["DisplayName"] = name };
    }

    public static async Task<JsonNode?> AddUsernamePasswordAsync(ApiCall call)
    {
        string me = await call.AuthenticateAsync();
        string username = call.Body.String("Username", MaxUsernameLength);
        string email = call.Body.String("Email", MaxEmailLength);
        string password = call.Body.String("Password", MaxPasswordLength);
        if (username.Length < 3 || !username.All(char.IsLetterOrDigit)) throw ApiError.InvalidUsername();
        if (!MailAddress.TryCreate(email, out MailAddress? parsed) || parsed.Address != email) throw ApiError.InvalidEmailAddress();
        if (password.Length < 6) throw ApiError.InvalidPassword();
        switch (await call.Service.Store.AddUsernamePasswordAsync(me, username, email, Secrets.HashPassword(password)))
        {
            case Store.AddLoginResult.UsernameTaken: throw ApiError.UsernameNotAvailable("Username");
            case Store.AddLoginResult.EmailTaken: throw ApiError.EmailAddressNotAvailable();
            case Store.AddLoginResult.AlreadyHasOne: throw ApiError.AccountAlreadyLinked();
        }
        return new JsonObject { ["Username"] = username };
    }

    public static async Task<JsonNode?> LinkDeviceAsync(ApiCall call, string kind, string member)
    {
        string me = await call.AuthenticateAsync();
        string device = call.Body.String(member, Logins.MaxIdLength);
        if (device.Length == 0) throw ApiError.InvalidParams($"{member} must not be empty", member);
        switch (await call.Service.Store.LinkIdentityAsync(me, kind, Secrets.Hash(kind, device)))
        {
            case Store.LinkResult.AlreadyLinked: throw ApiError.AccountAlreadyLinked();
            case Store.LinkResult.Claimed: throw ApiError.LinkedAccountAlreadyClaimed();
        }
        return new JsonObject();
    }

    public static async Task<JsonNode?> UnlinkDeviceAsync(ApiCall call, string kind)
    {
        string me = await call.AuthenticateAsync();
        if (!await call.Service.Store.UnlinkIdentityAsync(me, kind)) throw ApiError.AccountNotLinked();
        return new JsonObject();
    }

    public static async Task<JsonNode?> UnverifiableLinkAsync(ApiCall call)
    {
        await call.AuthenticateAsync();
        throw ApiError.NotAuthorized($"{call.Api} is not offered: this server cannot verify the credential with its provider");
    }

    /// <summary>
    /// The account-recovery request. This server sends no e-mail: it answers as the service does once a mail is on
    /// its way, and the request log notes the request against the account the address belongs to. An address that
    /// belongs to nobody gets the same answer, so the call cannot tell who has an account.
    /// </summary>
    public static async Task<JsonNode?> SendAccountRecoveryEmailAsync(ApiCall call)
    {
        await Logins.CheckTitleAndRateAsync(call);
        string email = call.Body.String("Email", MaxEmailLength);
        if (!MailAddress.TryCreate(email, out MailAddress? parsed) || parsed.Address != email) throw ApiError.InvalidEmailAddress();
        var login = await call.Service.Store.FindPasswordLoginAsync(true, email);
        if (login != null) call.SignedIn(login.Value.id);
        call.Note = login != null ? "recovery asked, no e-mail sent" : "recovery asked for an unknown address";
        return new JsonObject();
    }

    public static async Task<JsonNode?> GetTimeAsync(ApiCall call)
    {
        await call.AuthenticateAsync();
        return new JsonObject { ["Time"] = call.Service.Now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) };
    }

    /// <summary>No title data is kept: in particular no pinned script revisions, so the live scripts run.</summary>
    public static async Task<JsonNode?> GetTitleDataAsync(ApiCall call)
    {
        await call.AuthenticateAsync();
        return new JsonObject { ["Data"] = new JsonObject() };
    }

    /// <summary>The game keeps its wallet itself; this server holds no items and no virtual currency.</summary>
    public static async Task<JsonNode?> GetUserInventoryAsync(ApiCall call)
    {
        await call.AuthenticateAsync();
        return new JsonObject { ["Inventory"] = new JsonArray(), ["VirtualCurrency"] = new JsonObject(), ["VirtualCurrencyRechargeTimes"] = new JsonObject() };
    }

    public static async Task<JsonNode?> VirtualCurrencyAsync(ApiCall call)
    {
        await call.AuthenticateAsync();
        throw ApiError.NotAuthorized("This server keeps no virtual currency, and a client may not grant itself any");
    }
}
