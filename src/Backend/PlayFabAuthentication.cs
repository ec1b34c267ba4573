using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>What a login answered: the session, the account and, when asked for, its account info.</summary>
internal sealed record LoginResult(string SessionTicket, string PlayFabId, bool NewlyCreated, LoginAccountInfo? Info)
{
    /// <summary>The login's answer, none when it lacks the session or the account.</summary>
    public static LoginResult? Read(JsonElement data)
    {
        if (JsonValues.String(data, "SessionTicket") is not { Length: > 0 } ticket || JsonValues.String(data, "PlayFabId") is not { Length: > 0 } id)
            return null;
        bool created = JsonValues.Member(data, "NewlyCreated") is { ValueKind: JsonValueKind.True };
        LoginAccountInfo? info = null;
        if (JsonValues.Member(data, "InfoResultPayload") is { } payload && JsonValues.Member(payload, "AccountInfo") is { ValueKind: JsonValueKind.Object } account)
        {
            JsonElement? title = JsonValues.Member(account, "TitleInfo");
            JsonElement? custom = JsonValues.Member(account, "CustomIdInfo");
            JsonElement? facebook = JsonValues.Member(account, "FacebookInfo");
            info = new LoginAccountInfo(
                JsonValues.String(account, "PlayFabId"),
                JsonValues.String(account, "Username"),
                title is { ValueKind: JsonValueKind.Object } t ? JsonValues.String(t, "DisplayName") : null,
                title is { ValueKind: JsonValueKind.Object },
                custom is { ValueKind: JsonValueKind.Object } c ? JsonValues.String(c, "CustomId") : null,
                facebook is { ValueKind: JsonValueKind.Object } f && JsonValues.String(f, "FacebookId") is { } fid
                    ? new FacebookInfo(fid, JsonValues.String(f, "FullName") ?? "")
                    : null);
        }
        return new LoginResult(ticket, id, created, info);
    }
}

internal sealed record LoginAccountInfo(string? PlayFabId, string? Username, string? DisplayName, bool HasTitleInfo, string? CustomId, FacebookInfo? Facebook);

/// <summary>
/// The one back-end session of the process and the operations that open it: initialisation, the session step
/// after every login, the login with the saved custom id, account creation, and (in the other file of this
/// class) the logins by account kind. One login runs at a time.
/// </summary>
public static partial class PlayFabAuthentication
{
    public const string CustomIdKey = PlayFabHelper.prefixPlayerPref + nameof(AccountType.CustomID);
    public const string LoginInProgressMessage = "A login is already in progress";
    public const string SessionStepFailMessage = "Set session ticket fail.";

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnoprqstuvwxyz0123456789";
    // 22 characters of 62 carry more than 128 bits: the id is the account's only credential.
    public const int MinRandomLength = 22;
    public const int MaxRandomLength = 32;

    private static string? sessionTicket;
    private static FacebookInfo? facebookInfo;
    private static string? displayName;
    private static string? userName;
    private static string? playFabId;
    private static string? customId;
    private static bool initialized;
    private static bool loggedIn;
    private static bool loginRunning;
    // The identity of the last completed login, kept in memory only, to log in again when the server refuses the ticket.
    private static LoginData? lastLogin;

    [ProcessReset]
    static void ResetForProcess()
    {
        sessionTicket = null;
        facebookInfo = null;
        displayName = null;
        userName = null;
        playFabId = null;
        customId = null;
        initialized = false;
        loggedIn = false;
        loginRunning = false;
        lastLogin = null;
        visitingClaimedAccount = false;
    }

    public static string Name =>
        !string.IsNullOrEmpty(displayName) ? displayName : !string.IsNullOrEmpty(userName) ? userName : playFabId ?? "";

    public static string? PlayFabId => playFabId;
    public static string? CustomId => customId;
    public static string? SessionTicket => sessionTicket;
    public static FacebookInfo? FacebookInfo => facebookInfo;
    public static bool Initialized => initialized;
    /// <summary>Logged in to the player's own account (not while a Facebook flow is logged in to another one).</summary>
    public static bool LoggedIn => initialized && loggedIn && !visitingClaimedAccount;

    /// <summary>True from the start of a login until its one answer.</summary>
    public static bool LoginRunning => loginRunning;

    public static void Log(string text) => PlayFabHelper.Log(text, ScriptType.PlayFabAuthentication);

    /// <summary>Sets the title the logins name and the longest rate-limit wait.</summary>
    public static void Init(string appID)
    {
        PlayFabClient.TitleId = appID ?? "";
        initialized = true;
        PlayFabPluginSettings.MaxRequestTime = 180;
        Log("Init - " + PlayFabClient.TitleId);
    }

    /// <summary>Ends the logged-in state; the identity and ticket stay as they are.</summary>
    internal static void LogOut() => loggedIn = false;

    /// <summary>The custom id saved by the last login or account creation, "" when none.</summary>
    public static string SavedCustomId => Prefs.GetString(CustomIdKey, "");

    private static void SaveCustomId(string id)
    {
        // The engine's preference file on this machine: the save bundle, which a cloud backup may carry, never holds it.
        Prefs.SetString(CustomIdKey, id);
        Prefs.Save();
    }

    /// <summary>The first check of every login: none when it may go ahead.</summary>
    private static ErrorType? Refusal()
    {
        if (!PlayFabHelper.InternetReachability) return ErrorType.InternetNotReachable;
        if (!initialized) return ErrorType.PluginNotInitialized;
        return null;
    }

    private static void Later(Action action) => PlayFabPluginSettings.Dispatch(action);

    /// <summary>Takes the one login slot, or answers <paramref name="OnFail"/> (once, later) that a login already holds it.</summary>
    private static bool BeginLogin(Error OnFail)
    {
        if (loginRunning)
        {
            Later(() => OnFail(ErrorType.Other, LoginInProgressMessage));
            return false;
        }
        loginRunning = true;
        return true;
    }

    private static JsonObject CustomIdLogin(string id, bool create, bool withInfo)
    {
        var body = new JsonObject { ["TitleId"] = PlayFabClient.TitleId, ["CustomId"] = id, ["CreateAccount"] = create };
        if (withInfo) body["InfoRequestParameters"] = AccountInfoRequest();
        return body;
    }

    private static JsonObject AccountInfoRequest() => new() { ["GetUserAccountInfo"] = true };

    /// <summary>A refused login as the library reports it: only "account not found" says the account is not there.</summary>
    private static ErrorType LoginRefusal(ApiReply reply) => reply.ErrorCode == 1001 ? ErrorType.NoAccountSaved : ErrorType.PlayFab;

    private static string MessageOf(ApiReply reply) => reply.ErrorMessage;

    /// <summary>
    /// The session step after a login: stores the account's identity and ticket, then registers the session with
    /// the server script "SetSessionTicket". <paramref name="OnSuccess"/> or <paramref name="OnFail"/> gets the
    /// login's custom data.
    /// </summary>
    internal static void SetUserData(LoginResult obj, CustomDataResult OnSuccess, CustomDataResult OnFail, object? customData)
    {
        Log("SetUserData");
        playFabId = null;
        userName = null;
        displayName = null;
        facebookInfo = null;
        if (obj.Info is { } info)
        {
            playFabId = info.PlayFabId ?? obj.PlayFabId;
            userName = info.Username;
            if (info.HasTitleInfo) displayName = info.DisplayName;
            if (info.CustomId is { Length: > 0 } id)
            {
                customId = id;
                SaveCustomId(id);
            }
            facebookInfo = info.Facebook;
        }
        else
            playFabId = obj.PlayFabId;
        sessionTicket = obj.SessionTicket;
        PlayFabHelper.ExecuteCloudScript("SetSessionTicket", new Dictionary<string, object?>(),
            (_, _) =>
            {
                Log("SetSessionTicketWithUserDataSuccess");
                OnSuccess(customData);
            },
            (error, msg, _) =>
            {
                Log("SetSessionTicketWithUserDataFail - " + error + (msg.Length > 0 ? ", " + msg : ""));
                OnFail(customData);
            },
            null);
    }

    /// <summary>Logs in with the custom id saved under "PF_CustomID"; the service creates the account if it does not know the id.</summary>
    public static void LoginWithCustomID(EmptyResult OnSuccess, Error OnFail)
    {
        Log("LoginWithCustomID");
        if (Refusal() is { } refused)
        {
            Later(() => OnFail(refused, ""));
            return;
        }
        string id = SavedCustomId;
        if (id.Length == 0)
        {
            Later(() => OnFail(ErrorType.NoAccountSaved, ""));
            return;
        }
        if (!BeginLogin(OnFail)) return;
        PlayFabClient.Call("LoginWithCustomID", CustomIdLogin(id, true, true), null, reply =>
        {
            if (!reply.Ok || LoginResult.Read(reply.Data!.Value) is not { } result)
            {
                Log("LoginWithCustomIDFail - " + MessageOf(reply));
                loginRunning = false;
                OnFail(reply.Ok ? ErrorType.PlayFab : LoginRefusal(reply), reply.Ok ? "The login's answer could not be read" : MessageOf(reply));
                return;
            }
            Log("LoginWithCustomIDSuccess");
            SetUserData(result, _ =>
            {
                Log("SetUserDataCustomIDSuccess, name - " + Name);
                loggedIn = true;
                lastLogin = new CustomIDLoginData(id);
                loginRunning = false;
                OnSuccess();
            }, _ =>
            {
                Log("SetUserDataCustomIDFail");
                loggedIn = false;
                loginRunning = false;
                OnFail(ErrorType.PlayFab, SessionStepFailMessage);
            }, null);
        });
    }

    /// <summary>
    /// Creates an account under a new custom id and opens its session (the session step runs as after any
    /// login); success passes the new id, which is saved as soon as the service has made the account.
    /// </summary>
    public static void CreateAccount(StringResult OnSuccess, Error OnFail)
    {
        Log("Create Account");
        if (Refusal() is { } refused)
        {
            Later(() => OnFail(refused, ""));
            return;
        }
        if (!BeginLogin(OnFail)) return;
        string newId = GetDate() + RandomString();
        Log("Custom ID - " + PlayFabHelper.MaskSecret(newId));
        PlayFabClient.Call("LoginWithCustomID", CustomIdLogin(newId, true, true), null, reply =>
        {
            if (!reply.Ok || LoginResult.Read(reply.Data!.Value) is not { } result)
            {
                Log("CreateAccountFail - " + MessageOf(reply));
                loginRunning = false;
                OnFail(ErrorType.PlayFab, reply.Ok ? "The login's answer could not be read" : MessageOf(reply));
                return;
            }
            Log("CreateAccountSuccess, NewlyCreated - " + result.NewlyCreated);
            facebookInfo = null;
            if (!result.NewlyCreated)
            {
                loginRunning = false;
                OnFail(ErrorType.Other, "Account already created");
                return;
            }
            SaveCustomId(newId);
            customId = newId;
            SetUserData(result, _ =>
            {
                loggedIn = true;
                lastLogin = new CustomIDLoginData(newId);
                loginRunning = false;
                OnSuccess(newId);
            }, _ =>
            {
                loggedIn = false;
                loginRunning = false;
                OnFail(ErrorType.PlayFab, SessionStepFailMessage);
            }, null);
        });
    }

    /// <summary>The server refused the session ticket: the session is over, and the last identity logs in again.</summary>
    internal static void TicketRefused()
    {
        if (loginRunning) return;
        LogOut();
        if (lastLogin is not { } again) return;
        Log("Session ticket refused, logging in again");
        LoginWithCustomData(again, () => Log("Logged in again"), (error, msg) => Log("Logging in again failed - " + error));
    }

    /// <summary>Reads the pinned cloud-script revisions into <see cref="PlayFabHelper.cloudScriptVersions"/>.</summary>
    public static void GetCloudScriptVersions(EmptyResult OnSucces, Error OnFail)
    {
        var body = new JsonObject { ["Keys"] = new JsonArray("cloudScriptVersions") };
        PlayFabClient.Call("GetTitleData", body, PlayFabClient.SessionTicket, reply =>
        {
            if (!reply.Ok)
            {
                Log("GetCloudScriptVersionsFail - " + MessageOf(reply));
                OnFail(ErrorType.PlayFab, MessageOf(reply));
                return;
            }
            Log("GetCloudScriptVersionsSuccess");
            PlayFabHelper.cloudScriptVersions.Clear();
            if (JsonValues.Member(reply.Data!.Value, "Data") is { } data && JsonValues.String(data, "cloudScriptVersions") is { } text &&
                JsonValues.Parse(System.Text.Encoding.UTF8.GetBytes(text)) is { ValueKind: JsonValueKind.Object } versions)
            {
                // An entry naming no caller family, or whose revision is not a whole number, is skipped.
                foreach (JsonProperty p in versions.EnumerateObject())
                {
                    string? name = NameOf(p);
                    if (name != null && Enum.TryParse(name, false, out ScriptType type) && Enum.IsDefined(type) && type.ToString() == name &&
                        JsonValues.Unsigned(p.Value) is { } revision && revision <= int.MaxValue)
                        PlayFabHelper.cloudScriptVersions[type] = (int)revision;
                }
            }
            OnSucces();
        });
    }

    private static string? NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The date part of a generated custom id: the local time as digits, to the millisecond.</summary>
    public static string GetDate()
    {
        DateTime now = PlayFabPluginSettings.Clock.GetLocalNow().DateTime;
        return now.Year.ToString(System.Globalization.CultureInfo.InvariantCulture) +
               now.ToString("MMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The random part of a generated custom id, drawn by the cryptographic generator.</summary>
    internal static string RandomString()
    {
        int length = RandomNumberGenerator.GetInt32(MinRandomLength, MaxRandomLength + 1);
        return RandomNumberGenerator.GetString(Alphabet, length);
    }
}
