/*
 * Logs in with one identity, or with the first of a list that works. Both public overloads test
 * Refusal and BeginLogin, then hand an identity to LoginWith, which picks the service call and its
 * fields by the identity's type; Send checks the fields, makes the call and runs SetUserData. Only
 * when that second step succeeds are loggedIn and lastLogin set and success reported. The outcome
 * travels back through the callbacks to the overload, which clears loginRunning before it answers
 * the caller.
 */
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

public static partial class PlayFabAuthentication
{
    /// <summary>Logs in with one identity. A refusal because the service knows no such account is reported as
    /// <see cref="ErrorType.NoAccountSaved"/>; every other failure after the first checks as <see cref="ErrorType.PlayFab"/>.</summary>
    public static void LoginWithCustomData(LoginData loginData, EmptyResult OnSuccess, Error OnFail)
    {
        Log("LoginWithCustomData, loginType - " + loginData.Type);
        if (Refusal() is { } refused)
        {
            Later(() => OnFail(refused, ""));
            return;
        }
        // BeginLogin has been given OnFail, so nothing is reported here when it returns false.
        // Past this line each final outcome has to clear loginRunning.
        if (!BeginLogin(OnFail)) return;
        LoginWith(loginData,
            (kind, _) =>
            {
                Log("OnLoginSingleCustomDataSuccess - " + kind);
                // Cleared before the callback, so code run by OnSuccess already sees the login as
                // finished.
                loginRunning = false;
                OnSuccess();
            },
            (kind, error, msg, _) =>
            {
                Log("OnLoginSingleCustomDataFail - " + kind + ", " + error + ", " + msg);
                loginRunning = false;
                // An empty device id fails in Send as InvalidParams and a Twitch identity as
                // Other, yet both reach the caller as PlayFab; the finer kind is only in the log.
                OnFail(error == ErrorType.NoAccountSaved ? ErrorType.NoAccountSaved : ErrorType.PlayFab, msg);
            }, null);
    }

    /// <summary>Logs in with the first identity of the list that works; success names its kind.</summary>
    public static void LoginWithCustomData(List<LoginData>? loginPriority, AccountTypeResult OnSuccess, Error OnFail)
    {
        Log("LoginWithCustomData");
        if (Refusal() is { } refused)
        {
            Later(() => OnFail(refused, ""));
            return;
        }
        if (loginPriority == null)
        {
            Later(() => OnFail(ErrorType.Other, "Login priority not set"));
            return;
        }
        if (!BeginLogin(OnFail)) return;
        // Try indexes this copy across replies, so later changes to the caller's list have no
        // effect.
        LoginData[] entries = loginPriority.ToArray();
        // Tries entry i and, from its failure callback, the next, whatever the error was. With two
        // entries that both fail it runs for 0, 1 and 2, and the last finds no entry and reports
        // the overall failure; an empty list gets there at once.
        void Try(int i)
        {
            if (i >= entries.Length)
            {
                loginRunning = false;
                Later(() => OnFail(ErrorType.Other, "Non custom data succeeded"));
                return;
            }
            LoginWith(entries[i],
                (kind, _) =>
                {
                    Log("OnLoginCustomDataSuccess - " + kind + ", Name - " + Name);
                    loginRunning = false;
                    OnSuccess(kind);
                },
                (kind, error, msg, _) =>
                {
                    Log("OnLoginCustomDataFail - " + kind + ", " + error + ", " + msg);
                    Try(i + 1);
                }, null);
        }
        Try(0);
    }

    /// <summary>Starts the login of one identity's kind; exactly one of the callbacks answers.</summary>
    private static void LoginWith(LoginData data, AuthenticationSuccess OnSuccess, AuthenticationFail OnFail, object? customData)
    {
        switch (data)
        {
            case AndroidDeviceLoginData d:
                Log("LoginWithAndroidDeviceID - " + PlayFabHelper.MaskSecret(d.deviceID));
                Send(data, "LoginWithAndroidDeviceID", [("AndroidDeviceId", d.deviceID)], true, OnSuccess, OnFail, customData);
                return;
            case CustomIDLoginData d:
                Log("LoginWithCustomID - " + PlayFabHelper.MaskSecret(d.customID));
                Send(data, "LoginWithCustomID", [("CustomId", d.customID)], true, OnSuccess, OnFail, customData);
                return;
            case EmailAddressLoginData d:
                Log("LoginWithEmailAddress - " + PlayFabHelper.MaskEmail(d.email));
                // The false leaves CreateAccount out of the body. The true passed by the other
                // logins does not create accounts either: it adds the field with the value false.
                Send(data, "LoginWithEmailAddress", [("Email", d.email), ("Password", d.password)], false, OnSuccess, OnFail, customData);
                return;
            case FacebookLoginData d:
                Log("LoginWithFacebook - ");
                Send(data, "LoginWithFacebook", [("AccessToken", d.accessToken)], true, OnSuccess, OnFail, customData);
                return;
            case GameCenterLoginData d:
                Log("LoginWithGameCenter - " + d.playerID);
                Send(data, "LoginWithGameCenter", [("PlayerId", d.playerID)], true, OnSuccess, OnFail, customData);
                return;
            case GoogleAccountLoginData d:
                Log("LoginWithGoogleAccount - ");
                Send(data, "LoginWithGoogleAccount", [("ServerAuthCode", d.accessToken)], true, OnSuccess, OnFail, customData);
                return;
            case IOSDeviceLoginData d:
                Log("LoginWithIOSDeviceID - " + PlayFabHelper.MaskSecret(d.deviceID));
                Send(data, "LoginWithIOSDeviceID", [("DeviceId", d.deviceID)], true, OnSuccess, OnFail, customData);
                return;
            case KongregateLoginData d:
                Log("LoginWithKongregate - " + d.kongregateID);
                Send(data, "LoginWithKongregate", [("KongregateId", d.kongregateID), ("AuthTicket", d.authTicket)], true, OnSuccess, OnFail, customData);
                return;
            case PlayFabLoginData d:
                Log("LoginWithPlayFab - " + d.userName);
                Send(data, "LoginWithPlayFab", [("Username", d.userName), ("Password", d.password)], false, OnSuccess, OnFail, customData);
                return;
            case SteamLoginData d:
                Log("LoginWithSteam - ");
                Send(data, "LoginWithSteam", [("SteamTicket", d.steamTicket)], true, OnSuccess, OnFail, customData);
                return;
            case TwitchLoginData:
                Log("LoginWithTwitch - ");
                // No request is made for this kind; the fixed failure lets a list login go on to
                // its next entry.
                Later(() => OnFail(AccountType.Twitch, ErrorType.Other, "In next PF nexo package", customData));
                return;
            default:
                // An identity of a kind the library does not know still gets its one answer.
                Later(() => OnFail(data.Type, ErrorType.Other, "Unsupported login kind", customData));
                return;
        }
    }

    /// <summary>One login call of the service: the required fields checked, then the session step on success.</summary>
    private static void Send(LoginData data, string api, (string name, string? value)[] fields, bool sendCreateAccount,
        AuthenticationSuccess OnSuccess, AuthenticationFail OnFail, object? customData)
    {
        AccountType kind = data.Type;
        // A null or empty field ends the attempt before a request is made: a Kongregate id with an
        // empty ticket gives InvalidParams and an empty message.
        if (fields.Any(f => string.IsNullOrEmpty(f.value)))
        {
            Later(() => OnFail(kind, ErrorType.InvalidParams, "", customData));
            return;
        }
        var body = new JsonObject { ["TitleId"] = PlayFabClient.TitleId };
        foreach (var (name, value) in fields) body[name] = value;
        // An identity the service does not know is refused here, never made into a new account.
        if (sendCreateAccount) body["CreateAccount"] = false;
        body["InfoRequestParameters"] = AccountInfoRequest();
        PlayFabClient.Call(api, body, null, reply =>
        {
            // Two failures share this branch: a refusal by the service, and an accepted login
            // whose data Read cannot turn into a result. Data is touched only once Ok is known, so
            // the order of the tests matters.
            if (!reply.Ok || LoginResult.Read(reply.Data!.Value) is not { } result)
            {
                string message = reply.Ok ? "The login's answer could not be read" : MessageOf(reply);
                Log("OnLoginFail - " + message);
                // NoAccountSaved can come only from LoginRefusal; an unreadable answer is reported
                // as PlayFab.
                OnFail(kind, reply.Ok ? ErrorType.PlayFab : LoginRefusal(reply), message, customData);
                return;
            }
            Log("OnLoginSuccess");
            SetUserData(result, _ =>
            {
                Log("SetUserDataCustomIDSuccess, name - " + Name);
                // Both fields are set before OnSuccess, so the callback runs in the logged-in
                // state. lastLogin keeps the whole identity, not just its kind.
                loggedIn = true;
                lastLogin = data;
                OnSuccess(kind, customData);
            }, _ =>
            {
                Log("SetUserDataCustomIDFail");
                // The service accepted the login, but without the session step it does not count.
                // lastLogin is left as it was, and a refusal above leaves loggedIn alone too.
                loggedIn = false;
                OnFail(kind, ErrorType.PlayFab, SessionStepFailMessage, customData);
            }, customData);
        });
    }
}
