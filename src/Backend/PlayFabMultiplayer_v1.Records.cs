using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>A pending replay upload: the car's rating and the replay's JSON text, with the id the service applies it once by.</summary>
public struct GameData2
{
    public int power;
    public string game;
    public string key;

    public GameData2(int power, string game, string key)
    {
        this.power = power;
        this.game = game;
        this.key = key;
    }

    internal readonly JsonObject ToJson() => new() { ["power"] = power, ["game"] = game, ["key"] = key };

    internal static GameData2? Read(JsonNode? node)
    {
        if (node is not JsonObject o || Text(o["game"]) is not { } game) return null;
        return new GameData2(Int(o["power"]), game, Text(o["key"]) ?? PlayFabMultiplayer_v1.NewKey());
    }

    /// <summary>A whole number of 32 bits however the value holds it; anything else is 0.</summary>
    internal static int Int(JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out long l)) return l is >= int.MinValue and <= int.MaxValue ? (int)l : 0;
        if (v.TryGetValue(out ulong u)) return u <= int.MaxValue ? (int)u : 0;
        if (v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n)) return n;
        return 0;
    }

    internal static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}

/// <summary>A pending change of versus points in one tier, with the id the service counts it once by.</summary>
public struct ScoreData
{
    public int score;
    public int tier;
    public string key;

    public ScoreData(int score, int tier, string key)
    {
        this.score = score;
        this.tier = tier;
        this.key = key;
    }

    internal readonly JsonObject ToJson() => new() { ["score"] = score, ["tier"] = tier, ["key"] = key };

    internal static ScoreData? Read(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        return new ScoreData(GameData2.Int(o["score"]), GameData2.Int(o["tier"]), GameData2.Text(o["key"]) ?? PlayFabMultiplayer_v1.NewKey());
    }
}

/// <summary>The Facebook identity the service keeps for a player.</summary>
public sealed class UserFacebookInfo
{
    public string? FacebookId;
    public string? FullName;

    internal static UserFacebookInfo? Read(JsonNode? node) =>
        node is JsonObject o ? new UserFacebookInfo { FacebookId = GameData2.Text(o["FacebookId"]), FullName = GameData2.Text(o["FullName"]) } : null;

    internal JsonObject ToJson() => new() { ["FacebookId"] = FacebookId, ["FullName"] = FullName };
}

/// <summary>A player as the service names one: the account id and, when linked, the Facebook identity.</summary>
public struct PlayerData2
{
    public string? playfabId;
    public UserFacebookInfo? facebookInfo;

    internal static PlayerData2 Read(JsonNode? node) =>
        node is JsonObject o ? new PlayerData2 { playfabId = GameData2.Text(o["playfabId"]), facebookInfo = UserFacebookInfo.Read(o["facebookInfo"]) } : default;

    internal readonly JsonObject ToJson() => new() { ["playfabId"] = playfabId, ["facebookInfo"] = facebookInfo?.ToJson() };
}

/// <summary>Another player's stored replay and its rating.</summary>
public struct PlayerGameData
{
    public PlayerData2 playerData;
    public int power;
    public string? game;

    internal static PlayerGameData? Read(JsonNode? node) =>
        node is JsonObject o ? new PlayerGameData { playerData = PlayerData2.Read(o["playerData"]), power = GameData2.Int(o["power"]), game = GameData2.Text(o["game"]) } : null;
}

/// <summary>One line of a board: the player, the place (0 for the first) and the points.</summary>
public struct PlayerLeaderboardData
{
    public PlayerData2 playerData;
    public int position;
    public int score;

    internal static PlayerLeaderboardData? Read(JsonNode? node) =>
        node is JsonObject o ? new PlayerLeaderboardData { playerData = PlayerData2.Read(o["playerData"]), position = GameData2.Int(o["position"]), score = GameData2.Int(o["score"]) } : null;

    internal readonly JsonObject ToJson() => new() { ["playerData"] = playerData.ToJson(), ["position"] = position, ["score"] = score };
}

public delegate void UserFacebookInfoResult(UserFacebookInfo? info);
public delegate void PlayerGameDataListResult(List<PlayerGameData> list);
public delegate void PlayerLeaderboardDataListResult(List<PlayerLeaderboardData> list);
