/*
 * Sends requests for the logged-in account and turns the JSON answers into plain result objects.
 * The public requests first ask AccessRefused, which answers a refusal itself and lets nothing be
 * sent. They then go through Service for a direct API call or Script for a cloud script; both log
 * the outcome and pass failures on. Reading the account info and setting the display name first
 * confirm the session, and the friends' list may need several follow-up scripts. The Read methods
 * fill gaps in an answer with empty texts, zeros or nulls instead of failing.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>One identity linked to the account, as the account info lists it.</summary>
public interface AccountInfo
{
    AccountType Type { get; }
}

public readonly record struct AndroidDeviceInfo(string deviceID) : AccountInfo
{
    public AccountType Type => AccountType.AndroidDeviceID;

    // A device id signs in on its own: never in a log through a record's text.
    public override string ToString() => "AndroidDeviceInfo { deviceID = " + PlayFabHelper.MaskSecret(deviceID) + " }";
}

public readonly record struct CustomIdInfo(string customID) : AccountInfo
{
    public AccountType Type => AccountType.CustomID;

    /// <summary>
    /// Replaces the generated record text, which would print the id in full.
    /// </summary>
    public override string ToString() => "CustomIdInfo { customID = " + PlayFabHelper.MaskSecret(customID) + " }";
}

public readonly record struct EmailInfo(string email) : AccountInfo
{
    public AccountType Type => AccountType.EmailAddress;

    public override string ToString() => "EmailInfo { email = " + PlayFabHelper.MaskEmail(email) + " }";
}

public readonly record struct GameCenterInfo(string gameCenterID) : AccountInfo
{
    public AccountType Type => AccountType.GameCenter;
}

public readonly record struct GoogleInfo(string googleID, string mail) : AccountInfo
{
    public AccountType Type => AccountType.GoogleAccount;

    /// <summary>
    /// Only the mail is masked; the Google id is printed as it is.
    /// </summary>
    public override string ToString() => "GoogleInfo { googleID = " + googleID + ", mail = " + PlayFabHelper.MaskEmail(mail) + " }";
}

public readonly record struct IosDeviceInfo(string iosDeviceInfoID) : AccountInfo
{
    public AccountType Type => AccountType.IOSDeviceID;

    public override string ToString() => "IosDeviceInfo { iosDeviceInfoID = " + PlayFabHelper.MaskSecret(iosDeviceInfoID) + " }";
}

/// <summary>A Kongregate identity; <see cref="iosDeviceInfoID"/> holds its Kongregate id.</summary>
public readonly record struct KongregateInfo(string iosDeviceInfoID, string name) : AccountInfo
{
    public AccountType Type => AccountType.Kongregate;
}

public readonly record struct PlayfabInfo(string username) : AccountInfo
{
    public AccountType Type => AccountType.PlayFab;
}

public readonly record struct SteamInfo(string steamId) : AccountInfo
{
    public AccountType Type => AccountType.Steam;
}

/// <summary>The account's title display name and the identities linked to it.</summary>
public sealed class UserData
{
    /// <summary>
    /// Stays empty when the answer has no TitleInfo object or no name in it.
    /// </summary>
    public string displayName = "";
    /// <summary>
    /// ReadUserData adds at most one entry of a kind, in the fixed order of its tests.
    /// </summary>
    public List<AccountInfo> accountInfoList = new();
}

/// <summary>The friends' poker profiles, and the ids of friends whose profile is still to be fetched.</summary>
public sealed class FacebookUserPokerDataList
{
    /// <summary>Most friends read from one answer; the rest of a longer list is left out.</summary>
    public const int MaxEntries = 1000;

    public List<FacebookUserPokerData> userList = new();
    /// <summary>
    /// GetFacebookFriends sends these ids back as the Users of its next follow-up request.
    /// </summary>
    public List<string> userWithoutDataList = new();

    /// <summary>
    /// Gives a list object even when the node is null or not an object, so an answer of the wrong
    /// shape reads as "no friends, none missing" and not as an error.
    /// </summary>
    internal static FacebookUserPokerDataList Read(JsonNode? node)
    {
        var list = new FacebookUserPokerDataList();
        if (node is not JsonObject o) return list;
        // The limit counts entries before they are checked: of 1200 entries the first 1000 are
        // looked at, and if 10 of those are not objects, 990 profiles result.
        if (o["userList"] is JsonArray users)
            foreach (JsonNode? entry in users.Take(MaxEntries))
                if (FacebookUserPokerData.Read(entry) is { } user) list.userList.Add(user);
        // The same limit applies to the ids on their own; an id that reads as null or empty is
        // dropped, so it is not asked for again.
        if (o["userWithoutDataList"] is JsonArray ids)
            foreach (JsonNode? id in ids.Take(MaxEntries))
                if (GameData2.Text(id) is { Length: > 0 } text) list.userWithoutDataList.Add(text);
        return list;
    }
}

/// <summary>One item the account holds.</summary>
public sealed class ItemInstance
{
    public string ItemId = "";
    public string ItemInstanceId = "";
    public string ItemClass = "";
    public string CatalogVersion = "";
    public string DisplayName = "";
    /// <summary>
    /// Null when the answer has no whole number here that fits an int, which keeps "not given"
    /// apart from 0 uses left.
    /// </summary>
    public int? RemainingUses;
}

/// <summary>When a recharging currency next grows, and up to what.</summary>
public sealed class VirtualCurrencyRechargeTime
{
    public int SecondsToRecharge;
    /// <summary>
    /// In UTC; DateTime.MinValue when the service's text could not be parsed.
    /// </summary>
    public DateTime RechargeTime;
    public int RechargeMax;
}

/// <summary>The service's answer to the inventory request.</summary>
public sealed class GetUserInventoryResult
{
    public List<ItemInstance> Inventory = new();
    /// <summary>
    /// Keyed by the property names of the answer. A currency whose amount is not an int has no
    /// entry, so look it up with TryGetValue.
    /// </summary>
    public Dictionary<string, int> VirtualCurrency = new();
    public Dictionary<string, VirtualCurrencyRechargeTime> VirtualCurrencyRechargeTimes = new();
}

/// <summary>The service's answer to adding to or subtracting from a virtual currency.</summary>
public sealed class ModifyUserVirtualCurrencyResult
{
    public string PlayFabId = "";
    public string VirtualCurrency = "";
    public int BalanceChange;
    /// <summary>
    /// Also 0 when the answer has no readable balance; see Int.
    /// </summary>
    public int Balance;
}

/// <summary>
/// Single requests and short chains against the logged-in account: the session checks, the account info, the
/// display name, the Facebook friends' profiles, the service's time, the inventory and the virtual currencies.
/// </summary>
public static partial class PlayFabAuthentication
{
    /// <summary>Most follow-up requests for friends' profiles; the list read so far is the answer after them.</summary>
    public const int MaxFriendDataRounds = 5;

    /// <summary>
    /// Put before the message only when a follow-up request fails. A failure of the first friends
    /// request reaches the caller with its plain message, so the two can be told apart.
    /// </summary>
    public const string FriendsDataFailPrefix = "GetFacebookFriendsUserDataFail fail: ";

    /// <summary>
    /// The error code that SetDisplayName reports as NameNotAvailable; its other refusals are
    /// passed on as PlayFab with the service's message.
    /// </summary>
    private const int UsernameNotAvailableCode = 1009;

    /// <summary>
    /// True means the caller must return at once: the error is already on its way to OnFail, and
    /// going on would send the request and answer a second time. The callback is handed to Later
    /// and not called here.
    /// </summary>
    private static bool AccessRefused(Error? OnFail)
    {
        ErrorType access = PlayFabHelper.CheckAccess();
        if (access == ErrorType.None) return false;
        Later(() => OnFail?.Invoke(access, ""));
        return true;
    }

    /// <summary>
    /// Runs a cloud script and hands its return value to onValue. Unlike Service, it passes the
    /// script's error type on unchanged. The success and failure texts go only to the log.
    /// </summary>
    private static void Script(string function, Dictionary<string, object?> parameters, string success, string failure, Action<object?> onValue, Error? OnFail) =>
        PlayFabHelper.ExecuteCloudScript(function, parameters,
            (value, _) =>
            {
                Log(success);
                onValue(value);
            },
            (error, msg, _) =>
            {
                Log(FailText(failure, error, msg));
                OnFail?.Invoke(error, msg);
            }, null);

    /// <summary>A plain service call on the account; a refusal is <see cref="ErrorType.PlayFab"/> with the service's message.</summary>
    private static void Service(string api, JsonObject body, string success, string failure, Action<JsonElement> onData, Error? OnFail) =>
        PlayFabClient.Call(api, body, PlayFabClient.SessionTicket, reply =>
        {
            if (!reply.Ok)
            {
                Log(failure + " - " + reply.ErrorMessage);
                OnFail?.Invoke(ErrorType.PlayFab, reply.ErrorMessage);
                // Without this return a refused reply would go on to the success log and the read
                // of its data.
                return;
            }
            // Says only that the service accepted the call; onData can still report a failure, as
            // GetTime does for a time it cannot read.
            Log(success);
            onData(reply.Data!.Value);
        });

    /// <summary>Asks the service whether the session ticket is still valid.</summary>
    public static void CheckSessionTicket(EmptyResult? OnSuccess, Error? OnFail)
    {
        Log("CheckSessionTicket");
        if (AccessRefused(OnFail)) return;
        // The script's return value is ignored: that it ran without an error is the whole answer.
        Script("CheckSessionTicket", new Dictionary<string, object?>(), "CheckSessionTicketSuccess", "CheckSessionTicketFail", _ => OnSuccess?.Invoke(), OnFail);
    }

    /// <summary>Registers the session with the service again.</summary>
    public static void SetSessionTicket(EmptyResult? OnSuccess, Error? OnFail)
    {
        Log("SheckSessionTicket");
        if (AccessRefused(OnFail)) return;
        // Here too the return value is ignored. VisitClaimedAccount runs the same script itself
        // after logging back in to the player's account.
        Script("SetSessionTicket", new Dictionary<string, object?>(), "SetSessionTicketSuccess", "SetSessionTicketFail", _ => OnSuccess?.Invoke(), OnFail);
    }

    /// <summary>Runs <paramref name="then"/> once the service has confirmed the session; a failed check goes to <paramref name="OnFail"/>.</summary>
    private static void AfterSessionCheck(string success, string failure, Action then, Error? OnFail) =>
        PlayFabHelper.CheckSessionTicket(_ =>
        {
            // This logs the outcome of the check alone; the request started by the next call logs
            // its own.
            Log(success);
            // Runs inside the check's callback, so a request made here reads
            // PlayFabClient.SessionTicket at this moment and not when the public method was
            // called.
            then();
        }, (error, msg, _) =>
        {
            Log(FailText(failure, error, msg));
            OnFail?.Invoke(error, msg);
        }, null);

    /// <summary>The account's display name and its linked identities, always in the same order.</summary>
    public static void GetAccountInfo(UserDataResult? OnSuccess, Error? OnFail)
    {
        Log("GetAccountInfo");
        if (AccessRefused(OnFail)) return;
        // OnFail is given to both steps, yet only one can use it: the account request starts only
        // after the check has succeeded. An answer without a usable AccountInfo still counts as
        // success and gives an empty UserData.
        AfterSessionCheck("GetAccountInfoSessionSuccess", "CheckSessionTicketFail", () =>
            Service("GetAccountInfo", new JsonObject(), "GetAccountInfoSuccess", "GetAccountInfoFail",
                data => OnSuccess?.Invoke(ReadUserData(JsonValues.Member(data, "AccountInfo"))), OnFail), OnFail);
    }

    /// <summary>
    /// An identity counts as linked when its object is present, even if the id inside is missing:
    /// an empty SteamInfo object gives a SteamInfo with an empty id. User name and email follow
    /// stricter tests below. The order of the tests is the order callers see, so a new kind shifts
    /// the entries after it.
    /// </summary>
    internal static UserData ReadUserData(JsonElement? account)
    {
        var user = new UserData();
        if (account is not { ValueKind: JsonValueKind.Object } a) return user;
        // Null for a member that is missing, JSON null or not an object, so one pattern test at
        // each use covers all three.
        JsonElement? Part(string name) => JsonValues.Member(a, name) is { ValueKind: JsonValueKind.Object } p ? p : null;
        // Accepts a null part and gives an empty text, which lets the display name be read without
        // testing TitleInfo first.
        string Text(JsonElement? part, string name) => part is { } p ? JsonValues.String(p, name) ?? "" : "";
        user.displayName = Text(Part("TitleInfo"), "DisplayName");
        List<AccountInfo> list = user.accountInfoList;
        if (Part("AndroidDeviceInfo") is { } android) list.Add(new AndroidDeviceInfo(Text(android, "AndroidDeviceId")));
        if (Part("CustomIdInfo") is { } custom) list.Add(new CustomIdInfo(Text(custom, "CustomId")));
        if (Part("FacebookInfo") is { } facebook) list.Add(new FacebookInfo(Text(facebook, "FacebookId"), Text(facebook, "FullName")));
        if (Part("GameCenterInfo") is { } gameCenter) list.Add(new GameCenterInfo(Text(gameCenter, "GameCenterId")));
        if (Part("GoogleInfo") is { } google) list.Add(new GoogleInfo(Text(google, "GoogleId"), Text(google, "GoogleEmail")));
        if (Part("IosDeviceInfo") is { } ios) list.Add(new IosDeviceInfo(Text(ios, "IosDeviceId")));
        if (Part("KongregateInfo") is { } kongregate) list.Add(new KongregateInfo(Text(kongregate, "KongregateId"), Text(kongregate, "KongregateName")));
        // The user name lies directly on the account and not in an object of its own, so a
        // non-empty text is what shows that this identity exists.
        if (JsonValues.String(a, "Username") is { Length: > 0 } username) list.Add(new PlayfabInfo(username));
        // PrivateInfo alone proves nothing; the entry is added only if an Email text can be read
        // from it.
        if (Part("PrivateInfo") is { } privateInfo && JsonValues.String(privateInfo, "Email") is { } email) list.Add(new EmailInfo(email));
        if (Part("SteamInfo") is { } steam) list.Add(new SteamInfo(Text(steam, "SteamId")));
        return user;
    }

    /// <summary>Sets the account's title display name; a name another player has is <see cref="ErrorType.NameNotAvailable"/>.</summary>
    public static void SetDisplayName(string? newName, EmptyResult? OnSuccess, Error? OnFail)
    {
        Log("SetDisplayName");
        // Access is tested before the name, so a caller without access who passes an empty name
        // hears the access error and not InvalidParams.
        if (AccessRefused(OnFail)) return;
        if (string.IsNullOrEmpty(newName))
        {
            // Handed to Later in the same way as an access refusal, so both early failures reach
            // the caller by the same route.
            Later(() => OnFail?.Invoke(ErrorType.InvalidParams, ""));
            return;
        }
        // Service would pass on only the message, and the test below needs the error code, so the
        // client is called directly. The first log text belongs to the session check: it is
        // written before the name is sent.
        AfterSessionCheck("SetDisplayNameSuccess", "SetDisplayNameFail", () =>
            PlayFabClient.Call("UpdateUserTitleDisplayName", new JsonObject { ["DisplayName"] = newName }, PlayFabClient.SessionTicket, reply =>
            {
                if (!reply.Ok)
                {
                    Log("UpdateUserTitleDisplayNameFail - " + reply.ErrorMessage);
                    if (reply.ErrorCode == UsernameNotAvailableCode) OnFail?.Invoke(ErrorType.NameNotAvailable, "");
                    else OnFail?.Invoke(ErrorType.PlayFab, reply.ErrorMessage);
                    return;
                }
                Log("UpdateUserTitleDisplayNameSuccess");
                // The service's form of the name wins over the requested one, which is used if the
                // answer gives none. The shared field is set before OnSuccess runs, so the
                // callback already sees the new name.
                displayName = JsonValues.String(reply.Data!.Value, "DisplayName") ?? newName;
                OnSuccess?.Invoke();
            }), OnFail);
    }

    /// <summary>
    /// The friends' poker profiles: those the first answer lacks are asked for again, a few rounds at most. Each
    /// follow-up updates the friends it names and keeps their id, Facebook id and hard currency.
    /// </summary>
    public static void GetFacebookFriends(FacebookUserPOkerDataListResult? OnSuccess, Error? OnFail)
    {
        Log("GetFacebookFriends");
        if (AccessRefused(OnFail)) return;
        Script("GetFacebookFriends", new Dictionary<string, object?>(), "GetFacebookFriendsSuccess", "GetFacebookFriendsFail", value =>
        {
            FacebookUserPokerDataList first = FacebookUserPokerDataList.Read(PlayFabMultiplayer_v1.ValueNode(value));
            List<FacebookUserPokerData> friends = first.userList;
            // Done before the list can reach the caller, so null texts from the first answer
            // become empty ones.
            friends.ForEach(CheckFacebookUserPokerData);
            // Shared by the nested calls of Next below, so it counts the follow-up requests of
            // this one GetFacebookFriends call.
            int rounds = 0;
            // One step of a loop made of callbacks: each answer's list of missing ids becomes the
            // argument of the next step. It ends when nothing is missing, when the rounds are used
            // up or when a request fails.
            void Next(List<string> missing)
            {
                if (missing.Count == 0)
                {
                    OnSuccess?.Invoke(friends);
                    return;
                }
                // The count is compared before it is raised: with a limit of 5, the first five
                // steps see 0 to 4 and send a request, and the sixth sees 5 and stops.
                if (rounds++ == MaxFriendDataRounds)
                {
                    Log("GetFacebookFriends - " + missing.Count + " friends still without data after " + MaxFriendDataRounds + " rounds");
                    // Running out of rounds is still a success; only the log tells how many
                    // friends lack data.
                    OnSuccess?.Invoke(friends);
                    return;
                }
                PlayFabHelper.ExecuteCloudScript("GetFacebookFriendsUserData", new Dictionary<string, object?> { ["Users"] = missing },
                    (more, _) =>
                    {
                        Log("GetFacebookFriendsUserDataSuccess");
                        // An answer that is not an object reads as two empty lists, so the next
                        // step finds nothing missing and finishes with success.
                        FacebookUserPokerDataList reply = FacebookUserPokerDataList.Read(PlayFabMultiplayer_v1.ValueNode(more));
                        foreach (FacebookUserPokerData entry in reply.userList)
                        {
                            // Must come before the merge: a text the follow-up lacks becomes empty
                            // here, and that empty text then replaces the friend's earlier one.
                            CheckFacebookUserPokerData(entry);
                            // Takes the first friend with exactly this id, case included; a second
                            // entry with the same id would stay as it was.
                            int at = friends.FindIndex(f => string.Equals(f.playfabID, entry.playfabID, StringComparison.Ordinal));
                            // A profile for an id that the first answer did not list is dropped,
                            // so follow-ups change friends but never lengthen the list.
                            if (at < 0) continue;
                            FacebookUserPokerData was = friends[at];
                            // A new object takes the old one's place at the same index, so the
                            // order of the list holds.
                            friends[at] = new FacebookUserPokerData
                            {
                                playfabID = was.playfabID, facebookID = was.facebookID, hard = was.hard,
                                soft = entry.soft, avatarId = entry.avatarId, bestTrophie = entry.bestTrophie, lv = entry.lv,
                            };
                        }
                        // Called only after the whole answer is merged, because this step may hand
                        // the list to the caller.
                        Next(reply.userWithoutDataList);
                    },
                    (error, msg, _) =>
                    {
                        Log(FailText("GetFacebookFriendsUserDataFail", error, msg));
                        // A failure in any round gives up the whole call: the profiles read so far
                        // are not delivered.
                        OnFail?.Invoke(error, FriendsDataFailPrefix + msg);
                    }, null);
            }
            // With nothing missing in the first answer, this calls OnSuccess at once and no
            // follow-up is sent.
            Next(first.userWithoutDataList);
        }, OnFail);
    }

    /// <summary>A friend's profile with its missing texts made empty.</summary>
    public static void CheckFacebookUserPokerData(FacebookUserPokerData data)
    {
        // Changes the given object in place, which must not be null. Only these three fields can
        // be null after FacebookUserPokerData.Read; it already makes the ids and hard currency
        // non-null.
        data.soft ??= "";
        data.avatarId ??= "";
        data.bestTrophie ??= "";
    }

    /// <summary>The service's time.</summary>
    public static void GetTime(DateTimeResult? OnSuccess, Error? OnFail)
    {
        Log("GetTime");
        if (AccessRefused(OnFail)) return;
        Service("GetTime", new JsonObject(), "GetTimeSuccess", "GetTimeFail", data =>
        {
            // A time without an offset is taken as UTC and one with an offset is converted:
            // 12:00+02:00 becomes 10:00 UTC. The invariant culture keeps the result independent of
            // the device's regional settings. A missing or unreadable time goes to OnFail, so the
            // caller never gets a default date.
            if (JsonValues.String(data, "Time") is { } text &&
                DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime time))
                OnSuccess?.Invoke(time);
            else
                OnFail?.Invoke(ErrorType.PlayFab, "The service's time could not be read");
        }, OnFail);
    }

    public static void GetUserInventory(Action<GetUserInventoryResult>? OnSuccess, Error? OnFail)
    {
        Log("GetUserInventory");
        if (AccessRefused(OnFail)) return;
        // With a null OnSuccess the answer is not even parsed, since the argument of a
        // null-conditional call is then not evaluated.
        Service("GetUserInventory", new JsonObject(), "GetUserInventorySuccess", "GetUserInventoryFail", data => OnSuccess?.Invoke(ReadInventory(data)), OnFail);
    }

    /// <summary>
    /// Currency and amount go to the service as given, with no check here. The new balance is not
    /// stored in this class; the caller takes it from the result.
    /// </summary>
    public static void AddUserVirtualCurrencyRequest(string virtualCurrency, int amount, Action<ModifyUserVirtualCurrencyResult>? OnSuccess, Error? OnFail)
    {
        Log("AddUserVirtualCurrencyRequest");
        if (AccessRefused(OnFail)) return;
        Service("AddUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = virtualCurrency, ["Amount"] = amount },
            "AddUserVirtualCurrencySuccess", "AddUserVirtualCurrencyFail", data => OnSuccess?.Invoke(ReadCurrencyChange(data)), OnFail);
    }

    /// <summary>
    /// Give the amount to take away as it is, for example 5 to remove 5: the direction lies in the
    /// API called, and the sign is not changed here.
    /// </summary>
    public static void SubtractUserVirtualCurrency(string virtualCurrency, int amount, Action<ModifyUserVirtualCurrencyResult>? OnSuccess, Error? OnFail)
    {
        Log("SubtractUserVirtualCurrency");
        if (AccessRefused(OnFail)) return;
        Service("SubtractUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = virtualCurrency, ["Amount"] = amount },
            "SubtractUserVirtualCurrencySuccess", "SubtractUserVirtualCurrencyFail", data => OnSuccess?.Invoke(ReadCurrencyChange(data)), OnFail);
    }

    /// <summary>
    /// Gives 0 for a member that is missing, not a number, fractional or too large for an int, such
    /// as 3000000000. The kind is tested first because TryGetInt32 throws on a value that is not a
    /// number.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        JsonValues.Member(e, name) is { ValueKind: JsonValueKind.Number } n && n.TryGetInt32(out int v) ? v : 0;

    /// <summary>
    /// The three parts are read independently: one that is missing or of the wrong kind leaves its
    /// collection empty and does not stop the others.
    /// </summary>
    internal static GetUserInventoryResult ReadInventory(JsonElement data)
    {
        var result = new GetUserInventoryResult();
        if (JsonValues.Member(data, "Inventory") is { ValueKind: JsonValueKind.Array } items)
            foreach (JsonElement item in items.EnumerateArray())
            {
                // Skips an odd entry and keeps the rest of the inventory.
                if (item.ValueKind != JsonValueKind.Object) continue;
                result.Inventory.Add(new ItemInstance
                {
                    ItemId = JsonValues.String(item, "ItemId") ?? "",
                    ItemInstanceId = JsonValues.String(item, "ItemInstanceId") ?? "",
                    ItemClass = JsonValues.String(item, "ItemClass") ?? "",
                    CatalogVersion = JsonValues.String(item, "CatalogVersion") ?? "",
                    DisplayName = JsonValues.String(item, "DisplayName") ?? "",
                    RemainingUses = JsonValues.Member(item, "RemainingUses") is { ValueKind: JsonValueKind.Number } uses && uses.TryGetInt32(out int u) ? u : null,
                });
            }
        // An amount that is not an int is left out here, where Int would give 0, so an unreadable
        // balance does not look like an empty one. Assigning by key lets a repeated name overwrite
        // the earlier value instead of throwing.
        if (JsonValues.Member(data, "VirtualCurrency") is { ValueKind: JsonValueKind.Object } currencies)
            foreach (JsonProperty c in currencies.EnumerateObject())
                if (c.Value.ValueKind == JsonValueKind.Number && c.Value.TryGetInt32(out int amount)) result.VirtualCurrency[c.Name] = amount;
        if (JsonValues.Member(data, "VirtualCurrencyRechargeTimes") is { ValueKind: JsonValueKind.Object } recharges)
            foreach (JsonProperty r in recharges.EnumerateObject())
            {
                if (r.Value.ValueKind != JsonValueKind.Object) continue;
                // The return value is not needed: on failure the time becomes DateTime.MinValue,
                // and the entry is still added with its other two numbers.
                DateTime.TryParse(JsonValues.String(r.Value, "RechargeTime"), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at);
                result.VirtualCurrencyRechargeTimes[r.Name] = new VirtualCurrencyRechargeTime
                {
                    SecondsToRecharge = Int(r.Value, "SecondsToRecharge"), RechargeTime = at, RechargeMax = Int(r.Value, "RechargeMax"),
                };
            }
        return result;
    }

    /// <summary>
    /// Shared by the add and subtract requests. Missing members become empty texts or 0, so a
    /// balance of 0 can also mean that the answer had none.
    /// </summary>
    internal static ModifyUserVirtualCurrencyResult ReadCurrencyChange(JsonElement data) => new()
    {
        PlayFabId = JsonValues.String(data, "PlayFabId") ?? "",
        VirtualCurrency = JsonValues.String(data, "VirtualCurrency") ?? "",
        BalanceChange = Int(data, "BalanceChange"),
        Balance = Int(data, "Balance"),
    };
}
