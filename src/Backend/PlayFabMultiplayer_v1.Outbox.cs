using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// The uploads that must reach the service: each account's latest replay and its changes of versus points,
/// kept in the preference store ("gameDataToSend", "scoreDataToSend", maps keyed by account id) from before
/// the first send until the service confirms them. Every entry carries an id of its own that the service
/// applies once, so a resend after a lost answer does no harm. A failure waits before the next try, longer
/// each time; an entry the service refuses for good stays stored and is tried again at the next login.
/// </summary>
public static partial class PlayFabMultiplayer_v1
{
    public const string GameDataKey = "gameDataToSend";
    public const string ScoreDataKey = "scoreDataToSend";

    /// <summary>The first wait before a retry; each failure doubles it up to <see cref="MaxRetryWait"/>.</summary>
    public const float FirstRetryWait = 3f;
    public const float MaxRetryWait = 300f;

    private static Dictionary<string, GameData2> gameDataToSend = new();
    private static Dictionary<string, List<ScoreData>> scoreDataToSend = new();
    private static bool loaded;
    // Per entry id: tries that failed since its last success, the entries in flight or waiting, and those refused for good.
    private static Dictionary<string, int> failures = new();
    private static HashSet<string> busy = new();
    private static HashSet<string> refused = new();

    [ProcessReset]
    static void ResetOutbox()
    {
        gameDataToSend = new Dictionary<string, GameData2>();
        scoreDataToSend = new Dictionary<string, List<ScoreData>>();
        loaded = false;
        failures = new Dictionary<string, int>();
        busy = new HashSet<string>();
        refused = new HashSet<string>();
        ArchiveHosts = [];
    }

    private static void Log(string text) => PlayFabHelper.Log(text, ScriptType.PlayFabMultiplayer_v1);

    /// <summary>A new upload id: 128 random bits in hex.</summary>
    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The logged-in account's pending replay, or none.</summary>
    public static GameData2? GameDataToSend
    {
        get
        {
            EnsureLoaded();
            return PlayFabAuthentication.PlayFabId is { } id && gameDataToSend.TryGetValue(id, out GameData2 g) ? g : null;
        }
    }

    /// <summary>The logged-in account's pending changes of points, or none.</summary>
    public static IReadOnlyList<ScoreData>? ScoreDataToSend
    {
        get
        {
            EnsureLoaded();
            return PlayFabAuthentication.PlayFabId is { } id && scoreDataToSend.TryGetValue(id, out List<ScoreData>? list) ? list : null;
        }
    }

    /// <summary>Stores the replay as the logged-in account's pending one (replacing an older one) and sends it.</summary>
    public static void UpdatePower(int power, string game)
    {
        Log("UpdatePower: power - " + power + ", game - " + game.Length + " characters");
        if (PlayFabAuthentication.PlayFabId is not { } account)
        {
            Log("UpdatePower: nobody logged in, not stored");
            return;
        }
        var entry = new GameData2(power, game, NewKey());
        UpdateGameDataToSend(account, entry);
        SendPower(entry, account);
    }

    /// <summary>Stores one change of the logged-in account's points and sends it.</summary>
    public static void UpdateScore(int score, int tier)
    {
        Log("UpdateScore: score - " + score + ", tier - " + tier);
        if (PlayFabAuthentication.PlayFabId is not { } account)
        {
            Log("UpdateScore: nobody logged in, not stored");
            return;
        }
        var entry = new ScoreData(score, tier, NewKey());
        AddScoreData(entry, account);
        SendScore(entry, account);
    }

    /// <summary>
    /// At every login: reads both maps back from the store and sends what the logged-in account still has pending,
    /// those refused before included. Changes of points go one by one, each under its own id: merging them would
    /// give the service a change it never saw beside ones it may already have applied.
    /// </summary>
    public static void Restore()
    {
        Log("Restore");
        loaded = false;
        EnsureLoaded();
        refused.Clear();
        if (PlayFabAuthentication.PlayFabId is not { } account) return;
        if (gameDataToSend.TryGetValue(account, out GameData2 game) && !busy.Contains(game.key)) SendPower(game, account);
        if (scoreDataToSend.TryGetValue(account, out List<ScoreData>? list))
            foreach (ScoreData change in list.ToArray())
                if (!busy.Contains(change.key)) SendScore(change, account);
    }

    // ---- the replay ----

    private static void SendPower(GameData2 entry, string account)
    {
        if (!IsPendingReplay(entry, account)) return;
        busy.Add(entry.key);
        if (PlayFabHelper.CheckAccess() != ErrorType.None)
        {
            UpdatePowerAfterTime(entry, account, NextWait(entry.key));
            return;
        }
        PlayFabHelper.ExecuteCloudScript("UpdatePowerAndGame",
            new Dictionary<string, object?> { ["Power"] = entry.power, ["Game"] = entry.game, ["UploadId"] = entry.key },
            UpdatePowerAndGameSuccess, UpdatePowerAndGameFail, (entry, account));
    }

    private static bool IsPendingReplay(GameData2 entry, string account) =>
        account == PlayFabAuthentication.PlayFabId && gameDataToSend.TryGetValue(account, out GameData2 pending) && pending.key == entry.key;

    /// <summary>Tries the replay again if it is still the pending one of the logged-in account.</summary>
    public static void UpdatePowerAgain(GameData2 gameData, string playfabId)
    {
        Log("UpdatePowerAgain: gameData - " + gameData.key + ", playfabId - " + playfabId);
        busy.Remove(gameData.key);
        SendPower(gameData, playfabId);
    }

    public static void UpdatePowerAfterTime(GameData2 gameData, string playfabId, float time)
    {
        Log("UpdatePowerAfterTime: gameData - " + gameData.key + ", time - " + time);
        PlayFabPluginSettings.Scheduler.After(time, waited =>
        {
            if (waited) UpdatePowerAgain(gameData, playfabId);
            else busy.Remove(gameData.key);
        });
    }

    private static void UpdatePowerAndGameSuccess(object? value, object? customData)
    {
        if (customData is not (GameData2 entry, string account)) return;
        Log("UpdatePowerAndGameSuccess");
        busy.Remove(entry.key);
        failures.Remove(entry.key);
        // A newer replay stored meanwhile stays pending: it has its own request.
        if (gameDataToSend.TryGetValue(account, out GameData2 pending) && pending.key == entry.key)
        {
            gameDataToSend.Remove(account);
            WriteGameData();
        }
    }

    private static void UpdatePowerAndGameFail(ErrorType errorType, string msg, object? customData)
    {
        if (customData is not (GameData2 entry, string account)) return;
        Log("UpdatePowerAndGameFail - " + errorType + (msg.Length > 0 ? ", " + msg : ""));
        if (IsRefusedForGood(errorType, msg))
        {
            busy.Remove(entry.key);
            Refused("replay", entry.key, errorType, msg);
            return;
        }
        UpdatePowerAfterTime(entry, account, NextWait(entry.key));
    }

    /// <summary>Stores the replay as that account's pending one, or with none removes it, and writes the map.</summary>
    public static void UpdateGameDataToSend(string playfabId, GameData2? gameData)
    {
        EnsureLoaded();
        Log("UpdateGameDataToSend: gameData - " + (gameData is { } g ? g.key : "null"));
        if (gameData is { } entry) gameDataToSend[playfabId] = entry;
        else gameDataToSend.Remove(playfabId);
        WriteGameData();
    }

    // ---- changes of points ----

    private static void SendScore(ScoreData entry, string account)
    {
        if (!IsPendingScore(entry, account)) return;
        busy.Add(entry.key);
        if (PlayFabHelper.CheckAccess() != ErrorType.None)
        {
            UpdateScoreAfterTime(entry, account, NextWait(entry.key));
            return;
        }
        PlayFabHelper.ExecuteCloudScript("UpdateScore",
            new Dictionary<string, object?> { ["Score"] = entry.score, ["Tier"] = entry.tier, ["ChangeId"] = entry.key },
            UpdateScoreSuccess, UpdateScoreFail, (entry, account));
    }

    private static bool IsPendingScore(ScoreData entry, string account) =>
        account == PlayFabAuthentication.PlayFabId && scoreDataToSend.TryGetValue(account, out List<ScoreData>? list) &&
        list.Exists(s => s.key == entry.key);

    /// <summary>Tries the change again if the logged-in account still has it pending; access is checked again first.</summary>
    public static void UpdateScoreAgain(ScoreData scoreData, string playfabId)
    {
        Log("UpdateScoreAgain: scoreData - " + scoreData.key + ", playfabId - " + playfabId);
        busy.Remove(scoreData.key);
        SendScore(scoreData, playfabId);
    }

    public static void UpdateScoreAfterTime(ScoreData scoreData, string playfabId, float time)
    {
        Log("UpdateUpdateScoreTime: scoreData - " + scoreData.key + ", time - " + time);
        PlayFabPluginSettings.Scheduler.After(time, waited =>
        {
            if (waited) UpdateScoreAgain(scoreData, playfabId);
            else busy.Remove(scoreData.key);
        });
    }

    private static void UpdateScoreSuccess(object? value, object? customData)
    {
        if (customData is not (ScoreData entry, string account)) return;
        Log("UpdateScoreSuccess");
        busy.Remove(entry.key);
        failures.Remove(entry.key);
        RemoveScoreData(entry, account);
    }

    private static void UpdateScoreFail(ErrorType errorType, string msg, object? customData)
    {
        if (customData is not (ScoreData entry, string account)) return;
        Log("UpdateScoreFail - " + errorType + (msg.Length > 0 ? ", " + msg : ""));
        if (IsRefusedForGood(errorType, msg))
        {
            busy.Remove(entry.key);
            Refused("change of points", entry.key, errorType, msg);
            return;
        }
        UpdateScoreAfterTime(entry, account, NextWait(entry.key));
    }

    /// <summary>Appends the change to that account's list and writes the map.</summary>
    public static void AddScoreData(ScoreData scoreData, string playfabId)
    {
        EnsureLoaded();
        Log("AddScoreData: scoreData - " + scoreData.key + ", playfabId - " + playfabId);
        if (!scoreDataToSend.TryGetValue(playfabId, out List<ScoreData>? list)) scoreDataToSend[playfabId] = list = new List<ScoreData>();
        list.Add(scoreData);
        WriteScoreData();
    }

    /// <summary>Removes that account's entry of the change's id, if it has one, and writes the map.</summary>
    public static void RemoveScoreData(ScoreData scoreData, string playfabId)
    {
        EnsureLoaded();
        Log("RemoveScoreData: scoreData - " + scoreData.key + ", playfabId - " + playfabId);
        if (!scoreDataToSend.TryGetValue(playfabId, out List<ScoreData>? list)) return;
        int at = list.FindIndex(s => s.key == scoreData.key);
        if (at < 0) return;
        list.RemoveAt(at);
        WriteScoreData();
    }

    // ---- retries ----

    /// <summary>The wait before the next try of an entry: 3 s after its first failure, doubling to 5 minutes.</summary>
    internal static float NextWait(string key)
    {
        failures.TryGetValue(key, out int n);
        failures[key] = n + 1;
        return MathF.Min(MaxRetryWait, FirstRetryWait * MathF.Pow(2, Math.Min(n, 16)));
    }

    /// <summary>Answers that a resend would get again: the script refused the data, or the parameters are wrong.</summary>
    internal static bool IsRefusedForGood(ErrorType errorType, string msg) =>
        errorType is ErrorType.InvalidParams or ErrorType.WrongLeaderboardID ||
        (errorType == ErrorType.ServerScript && msg != PlayFabHelper.WrongResultTypeMessage);

    private static void Refused(string what, string key, ErrorType errorType, string msg)
    {
        if (!refused.Add(key)) return;
        Dragstrip.Engine.Hosts.Log.Warning($"The back end refused a {what} ({errorType}{(msg.Length > 0 ? ": " + msg : "")}); it stays stored and is sent again at the next login");
    }

    // ---- the store ----

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        gameDataToSend = new Dictionary<string, GameData2>();
        scoreDataToSend = new Dictionary<string, List<ScoreData>>();
        if (ReadMap(GameDataKey) is { } games)
            foreach (var (id, node) in games)
                if (GameData2.Read(node) is { } g) gameDataToSend[id] = g;
        if (ReadMap(ScoreDataKey) is { } scores)
            foreach (var (id, node) in scores)
            {
                var list = new List<ScoreData>();
                if (node is JsonArray array)
                    foreach (JsonNode? item in array)
                        if (ScoreData.Read(item) is { } s) list.Add(s);
                scoreDataToSend[id] = list;
            }
    }

    /// <summary>A stored map, or none; a text that is not one is kept aside under "…_unreadable" with a log line.</summary>
    private static JsonObject? ReadMap(string key)
    {
        string text = Prefs.GetString(key, "");
        if (text.Length == 0) return null;
        try
        {
            if (JsonNode.Parse(text) is JsonObject map) return map;
        }
        catch (JsonException)
        {
        }
        Dragstrip.Engine.Hosts.Log.Warning($"The stored uploads under \"{key}\" could not be read; kept aside as \"{key}_unreadable\"");
        Prefs.SetString(key + "_unreadable", text);
        Prefs.DeleteKey(key);
        Prefs.Save();
        return null;
    }

    private static void WriteGameData()
    {
        var map = new JsonObject();
        foreach (var (id, entry) in gameDataToSend) map[id] = entry.ToJson();
        Prefs.SetString(GameDataKey, map.ToJsonString());
        Prefs.Save();
    }

    private static void WriteScoreData()
    {
        var map = new JsonObject();
        foreach (var (id, list) in scoreDataToSend) map[id] = new JsonArray([.. list.Select(s => (JsonNode)s.ToJson())]);
        Prefs.SetString(ScoreDataKey, map.ToJsonString());
        Prefs.Save();
    }
}
