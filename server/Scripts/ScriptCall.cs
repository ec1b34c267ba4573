using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Scripts;

/// <summary>One run of a cloud script: the caller the session proved and the parameters it sent.</summary>
public sealed record ScriptCall(Service Service, string Caller, Params Args)
{
    /// <summary>A tier of the balance data's versus boards, else the end of the call as a wrong board.</summary>
    public int? Tier(string name = "Tier")
    {
        int tier = Args.Int(name);
        return Service.Balance.IsTier(tier) ? tier : null;
    }

    /// <summary>The player record of an answer: the account id and the social name it stored, if any.</summary>
    public static JsonObject PlayerData(Store.Profile player) => new()
    {
        ["playfabId"] = player.Id,
        ["facebookInfo"] = player.FacebookId == null ? null : new JsonObject { ["FacebookId"] = player.FacebookId, ["FullName"] = player.FacebookName ?? "" },
    };
}
