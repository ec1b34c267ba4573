using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Scripts;

/// <summary>
/// The social data of the versus screens: the Facebook id and name a player shows on boards and cards,
/// and the scripts of the Facebook flows. No Facebook identity can be verified from here, so those
/// flows never have another account to read from: each script reads the caller's own account only.
/// </summary>
public static class ProfileScripts
{
    public const int MaxFacebookText = 64;

    public static async Task<ScriptOutcome> GetFacebookDataAsync(ScriptCall call)
    {
        Store.AccountRow? account = await call.Service.Store.GetAccountAsync(call.Caller);
        if (account?.FacebookId == null) return ScriptOutcome.Ok("none");
        return ScriptOutcome.Ok(new JsonObject { ["FacebookId"] = account.FacebookId, ["FullName"] = account.FacebookName ?? "" }, "found");
    }

    public static async Task<ScriptOutcome> UpdateFacebookDataAsync(ScriptCall call)
    {
        string id = call.Args.String("FacebookId", MaxFacebookText);
        string name = call.Args.String("FacebookName", MaxFacebookText);
        if (id.Length == 0 || id.Any(char.IsControl) || name.Any(char.IsControl))
            throw ApiError.InvalidParams("FacebookId and FacebookName must be printable text", "FacebookId");
        Service s = call.Service;
        if (await s.Store.HitAsync("upd:" + call.Caller, s.Window) > s.Settings.UpdatesPerMinute) throw ApiError.DataUpdateRateExceeded();
        await s.Store.SetFacebookAsync(call.Caller, id, name);
        return ScriptOutcome.Ok("stored");
    }

    private static void OnlySelf(ScriptCall call)
    {
        if (call.Args.OptionalString("User", 64) is { } user && user != call.Caller)
            throw ApiError.NotAuthorized("A script reads the data of the calling account only");
    }

    /// <summary>The caller's user data of the asked keys; this server keeps none, so the map is empty.</summary>
    public static Task<ScriptOutcome> GetUserData(ScriptCall call)
    {
        OnlySelf(call);
        call.Args.StringList("Keys", 100, 100);
        return Task.FromResult(ScriptOutcome.Ok(new JsonObject { ["playfabID"] = call.Caller, ["data"] = new JsonObject() }, "own data"));
    }

    public static Task<ScriptOutcome> GetPokerUserData(ScriptCall call)
    {
        OnlySelf(call);
        return Task.FromResult(ScriptOutcome.Ok(new JsonObject
        {
            ["playfabID"] = call.Caller,
            ["facebookID"] = "",
            ["soft"] = "",
            ["avatarId"] = "",
            ["bestTrophie"] = "",
            ["hard"] = "",
            ["lv"] = 0,
        }, "own data"));
    }

    /// <summary>Copying another account's data would need proof that the caller took its Facebook identity over.</summary>
    public static Task<ScriptOutcome> OverrideFacebook(ScriptCall call) =>
        Task.FromResult(ScriptOutcome.Refused("no Facebook identity can be verified here, so no account's data is copied"));

    /// <summary>Friends come from Facebook, which this server does not reach: the lists are empty.</summary>
    public static Task<ScriptOutcome> GetFacebookFriends(ScriptCall call) =>
        Task.FromResult(ScriptOutcome.Ok(new JsonObject { ["userList"] = new JsonArray(), ["userWithoutDataList"] = new JsonArray() }, "no friends"));
}
