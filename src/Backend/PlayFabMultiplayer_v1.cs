/*
 * Sends the versus mode's requests as cloud-script calls and turns the replies into typed results.
 * Each public method logs its call, lets Refuse check access, and then passes its parameters to
 * Run, which executes the script and routes the outcome. Replies that hold records pass through
 * ValueNode to become JSON, which the record types' Read methods unpack. Callers get nothing back
 * directly: results and failures arrive through the delegates, which may be null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// The versus mode's calls to the service, one cloud script each. Every operation checks access first
/// (a refusal answers at once and sends nothing) and then answers through exactly one of its callbacks.
/// </summary>
public static partial class PlayFabMultiplayer_v1
{
    /// <summary>
    /// Null when no revision is pinned for this script. It is looked up again for each call, so a
    /// changed pin counts from the next request.
    /// </summary>
    private static int? Revision => PlayFabHelper.cloudScriptVersions.TryGetValue(ScriptType.PlayFabMultiplayer_v1, out int r) ? r : null;

    /// <summary>
    /// True tells the caller to stop: OnFail has then already run, before the public method
    /// returns, with an empty message.
    /// </summary>
    private static bool Refuse(Error? OnFail)
    {
        ErrorType access = PlayFabHelper.CheckAccess();
        if (access == ErrorType.None) return false;
        OnFail?.Invoke(access, "");
        return true;
    }

    /// <summary>
    /// The handler text only labels the log lines, while function names the script to execute.
    /// </summary>
    private static void Run(string function, Dictionary<string, object?> parameters, string handler, Action<object?> onValue, Error? OnFail) =>
        PlayFabHelper.ExecuteCloudScript(function, parameters,
            (value, _) =>
            {
                Log(handler + "Success");
                onValue(value);
            },
            (error, msg, _) =>
            {
                Log(handler + "Fail - " + error + (msg.Length > 0 ? ", " + msg : ""));
                OnFail?.Invoke(error, msg);
            }, null, Revision);

    /// <summary>A script's value as JSON: a string is read as the JSON text it holds, anything else as it came.</summary>
    internal static JsonNode? ValueNode(object? value)
    {
        if (value is not string text) return JsonValues.ToNode(value);
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            // Text that is not JSON is still a value: hello becomes a JSON string, where [1,2]
            // would have been parsed into an array.
            return JsonValue.Create(text);
        }
    }

    /// <summary>
    /// Items that read turns down, such as a number among objects, are dropped, so the list can be
    /// shorter than the reply. A reply that is no array gives an empty list, not null.
    /// </summary>
    private static List<T> ReadList<T>(object? value, Func<JsonNode?, T?> read) where T : struct
    {
        var list = new List<T>();
        if (ValueNode(value) is JsonArray array)
            foreach (JsonNode? item in array)
                if (read(item) is { } r) list.Add(r);
        return list;
    }

    public static void UpdateFacebookData(string facebookId, string facebookName, EmptyResult? OnSuccess, Error? OnFail)
    {
        Log("UpdateFacebookData");
        if (Refuse(OnFail)) return;
        Run("UpdateFacebookData", new Dictionary<string, object?> { ["FacebookId"] = facebookId, ["FacebookName"] = facebookName },
            "UpdateFacebookData", _ => OnSuccess?.Invoke(), OnFail);
    }

    /// <summary>The Facebook identity the service keeps for the player; none is a success without a record.</summary>
    public static void GetFacebookData(UserFacebookInfoResult? OnSuccess, Error? OnFail)
    {
        Log("GetFacebookData");
        if (Refuse(OnFail)) return;
        Run("GetFacebookData", new Dictionary<string, object?>(), "GetFacebookData", v => OnSuccess?.Invoke(UserFacebookInfo.Read(ValueNode(v))), OnFail);
    }

    public static void GetGame(string playerId, StringResult? OnSuccess, Error? OnFail)
    {
        Log("GetGame: playerId - " + playerId);
        if (Refuse(OnFail)) return;
        Run("GetGame", new Dictionary<string, object?> { ["PlayerId"] = playerId }, "GetGame", v =>
        {
            // The replay goes out as raw text, because ValueNode would parse the JSON it holds. A
            // reply that is no string ends in OnFail, although Run has already logged
            // GetGameSuccess.
            if (v is string game) OnSuccess?.Invoke(game);
            else OnFail?.Invoke(ErrorType.WrongUserId, "");
        }, OnFail);
    }

    public static void GetPlayers(int powerMin1, int powerMax1, int count1, int powerMin2, int powerMax2, int count2,
        PlayerGameDataListResult? OnSuccess, Error? OnFail)
    {
        Log("GetPlayers");
        if (Refuse(OnFail)) return;
        var parameters = new Dictionary<string, object?>
        {
            ["PowerMin1"] = powerMin1, ["PowerMax1"] = powerMax1, ["Count1"] = count1,
            ["PowerMin2"] = powerMin2, ["PowerMax2"] = powerMax2, ["Count2"] = count2,
        };
        Run("GetPlayers", parameters, "GetPlayer", v => OnSuccess?.Invoke(ReadList(v, PlayerGameData.Read)), OnFail);
    }

    public static void GetLeaderboad(int tier, bool resettable, PlayerLeaderboardDataListResult? OnSuccess, Error? OnFail)
    {
        Log("GetLeaderboad: tier - " + tier + ", resettable - " + resettable);
        if (Refuse(OnFail)) return;
        Run("GetLeaderboad", new Dictionary<string, object?> { ["Tier"] = tier, ["Resettable"] = resettable }, "GetLeaderboad",
            v => OnSuccess?.Invoke(ReadList(v, PlayerLeaderboardData.Read)), OnFail);
    }
}
