using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>The data of the account that already holds the player's Facebook identity: its id and the keys asked for.</summary>
public sealed class FacebookUserData
{
    public string playfabID = "";
    public Dictionary<string, string> data = new();

    /// <summary>The script's answer; of its data only the <paramref name="keys"/> asked for, and only text values.</summary>
    internal static FacebookUserData Read(JsonNode? node, string claimedId, List<string> keys)
    {
        var user = new FacebookUserData { playfabID = claimedId };
        if (node is not JsonObject o) return user;
        if (GameData2.Text(o["playfabID"]) is { Length: > 0 } id) user.playfabID = id;
        if (o["data"] is JsonObject data)
            foreach (string key in keys)
                if (GameData2.Text(data[key]) is { } value) user.data[key] = value;
        return user;
    }
}

/// <summary>The poker profile of one account, as the profile and friends scripts give it.</summary>
public sealed class FacebookUserPokerData
{
    public string playfabID = "";
    public string facebookID = "";
    public string? soft;
    public string? avatarId;
    public string? bestTrophie;
    public string hard = "";
    public int lv;

    internal static FacebookUserPokerData? Read(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        return new FacebookUserPokerData
        {
            playfabID = GameData2.Text(o["playfabID"]) ?? "",
            facebookID = GameData2.Text(o["facebookID"]) ?? "",
            soft = GameData2.Text(o["soft"]),
            avatarId = GameData2.Text(o["avatarId"]),
            bestTrophie = GameData2.Text(o["bestTrophie"]),
            hard = GameData2.Text(o["hard"]) ?? "",
            lv = GameData2.Int(o["lv"]),
        };
    }
}

/// <summary>
/// The Facebook flows. When the service says the player's Facebook identity belongs to another account, the
/// chain logs in to that account, acts there, and logs back in to the player's own account with the saved custom
/// id. While it is away the library counts as logged out to every other caller (the outbox included), so nothing
/// meant for the player's account lands on the other one, and no other login can start. The token is never logged.
/// </summary>
public static partial class PlayFabAuthentication
{
    public const string EmptyTokenMessage = "Facebook token is epmty";
    public const string EmptyCustomIdMessage = "Custom id is epmty";
    public const string UnlinkFacebookFailMessage = "Unlink facebook fail";
    public const string LoginWithFacebookFailMessage = "Login with facebook fail";
    public const string GetUserDataFailMessage = "Get user data fail";
    public const string SetSessionTicketFailMessage = "Set session ticket fail";
    public const string UnlinkWithFacebookFailMessage = "Unlink with facebook fail";
    public const string LoginWithCustomIdFailMessage = "Login with custom id fail";
    public const string LinkFacebookFailMessage = "Link facebook fail";

    /// <summary>How often a link answered "this account already has a Facebook identity" is unlinked and tried again.</summary>
    public const int MaxFacebookRelinks = 3;

    private const int AccountAlreadyLinkedCode = 1011;
    private const int LinkedAccountAlreadyClaimedCode = 1012;

    // True while a Facebook chain is logged in to another account; LoggedIn is false meanwhile.
    private static bool visitingClaimedAccount;

    private static string Keys(List<string>? keys) => keys == null ? "" : string.Join(",", keys);

    private static string FailText(string handler, ApiReply reply) =>
        handler + " - " + reply.ErrorName + (reply.ErrorMessage.Length > 0 ? ", " + reply.ErrorMessage : "");

    private static string FailText(string handler, ErrorType error, string msg) => handler + " - " + error + (msg.Length > 0 ? ", " + msg : "");

    private static void Facebook(string api, string token, Action<ApiReply> done) =>
        PlayFabClient.Call(api, new JsonObject { ["AccessToken"] = token }, PlayFabClient.SessionTicket, done);

    private static void UnlinkFacebook(Action<ApiReply> done) =>
        PlayFabClient.Call("UnlinkFacebookAccount", new JsonObject(), PlayFabClient.SessionTicket, done);

    /// <summary>Logs, and answers the access error (with nothing sent) when the chain may not start.</summary>
    private static bool Refused(Action<ErrorType, string> fail)
    {
        ErrorType access = PlayFabHelper.CheckAccess();
        if (access == ErrorType.None) return false;
        Later(() => fail(access, ""));
        return true;
    }

    /// <summary>The texts one chain logs and reports on its visit to the account that holds the identity.</summary>
    private sealed record Visit(string LoginHandler, Func<ApiReply, string> LoginFailMessage, string BackHandler, string BackFailMessage, string SessionHandler);

    /// <summary>
    /// Logs in with Facebook to the account that holds the identity, runs <paramref name="there"/> with its id (which
    /// calls its continuation, or fails with its own text), then logs back in with the saved custom id and renews the
    /// session. <paramref name="back"/> runs once the player's own account is in use again; every failure after the
    /// Facebook login leaves the player logged out and is reported as <see cref="ErrorType.LogOut"/>.
    /// </summary>
    private static void VisitClaimedAccount(string token, Visit v, Action<string, Action, Action<string>> there, Action<string> back, Action<ErrorType, string> fail)
    {
        if (loginRunning)
        {
            Later(() => fail(ErrorType.Other, LoginInProgressMessage));
            return;
        }
        loginRunning = true;
        visitingClaimedAccount = true;
        void Return()
        {
            visitingClaimedAccount = false;
            loginRunning = false;
        }
        void LoggedOut(string message)
        {
            loggedIn = false;
            Return();
            fail(ErrorType.LogOut, message);
        }
        var body = new JsonObject { ["TitleId"] = PlayFabClient.TitleId, ["AccessToken"] = token, ["CreateAccount"] = false };
        PlayFabClient.Call("LoginWithFacebook", body, null, reply =>
        {
            if (!reply.Ok || LoginResult.Read(reply.Data!.Value) is not { } claimed)
            {
                Log(FailText(v.LoginHandler + "Fail", reply));
                // A refused login leaves the client package the player's; an answer that could not be read may have
                // moved it to the other account, so the player must log in again.
                if (reply.Ok)
                {
                    LoggedOut(v.LoginFailMessage(reply));
                    return;
                }
                Return();
                fail(ErrorType.Other, v.LoginFailMessage(reply));
                return;
            }
            Log(v.LoginHandler + "Success");
            there(claimed.PlayFabId, () =>
            {
                string id = SavedCustomId;
                if (id.Length == 0)
                {
                    LoggedOut(EmptyCustomIdMessage);
                    return;
                }
                PlayFabClient.Call("LoginWithCustomID", CustomIdLogin(id, false, false), null, backReply =>
                {
                    if (!backReply.Ok || LoginResult.Read(backReply.Data!.Value) is not { } own)
                    {
                        Log(FailText(v.BackHandler + "Fail", backReply));
                        LoggedOut(v.BackFailMessage);
                        return;
                    }
                    Log(v.BackHandler + "Success");
                    sessionTicket = own.SessionTicket;
                    PlayFabHelper.ExecuteCloudScript("SetSessionTicket", new Dictionary<string, object?>(),
                        (_, _) =>
                        {
                            Log(v.SessionHandler + "Success");
                            Return();
                            back(claimed.PlayFabId);
                        },
                        (error, msg, _) =>
                        {
                            Log(FailText(v.SessionHandler + "Fail", error, msg));
                            LoggedOut(SetSessionTicketFailMessage);
                        }, null);
                });
            }, LoggedOut);
        });
    }

    /// <summary>
    /// Links the player's Facebook identity. An account that already has another one is unlinked from it first (a
    /// few times at most). When another account holds this identity, the caller hears <see cref="ErrorType.AccountAlreadyLinked"/>
    /// with that account's id and the asked keys of its data, and the player is logged in to their own account again.
    /// </summary>
    public static void LinkFacebook(string facebookToken, List<string>? playerPrefsToShow, EmptyResult? OnSuccess, LinkFacebookError? OnFail)
    {
        Log("LinkFacebook - " + Keys(playerPrefsToShow));
        void Fail(ErrorType e, string m, FacebookUserData? user) => OnFail?.Invoke(e, m, user);
        if (Refused((e, m) => Fail(e, m, null))) return;
        if (string.IsNullOrEmpty(facebookToken))
        {
            Later(() => Fail(ErrorType.InvalidParams, EmptyTokenMessage, null));
            return;
        }
        List<string> keys = playerPrefsToShow == null ? [] : [.. playerPrefsToShow];
        int relinks = 0;
        void Link() => Facebook("LinkFacebookAccount", facebookToken, reply =>
        {
            if (reply.Ok)
            {
                Log("LinkFacebookSuccess");
                facebookInfo = new FacebookInfo("", "");
                OnSuccess?.Invoke();
                return;
            }
            Log(FailText("LinkFacebookFail", reply));
            if (reply.ErrorCode == AccountAlreadyLinkedCode && relinks < MaxFacebookRelinks)
            {
                relinks++;
                UnlinkFacebook(unlinked =>
                {
                    if (unlinked.Ok)
                    {
                        Log("UnlinkFacebookAccountBeforeLinkSuccess");
                        Link();
                    }
                    else
                    {
                        Log(FailText("UnlinkFacebookAccountBeforeLinkFail", unlinked));
                        Fail(ErrorType.Other, UnlinkFacebookFailMessage, null);
                    }
                });
            }
            else if (reply.ErrorCode == LinkedAccountAlreadyClaimedCode)
            {
                FacebookUserData? user = null;
                VisitClaimedAccount(facebookToken,
                    new Visit("LoginWithFacebookToOldAccount", _ => LoginWithFacebookFailMessage, "LoginBackWithCustomID", GetUserDataFailMessage,
                        "SetSessionTicketAfterLinkFacebook"),
                    (claimedId, next, loggedOut) => PlayFabHelper.ExecuteCloudScript("GetUserData",
                        new Dictionary<string, object?> { ["User"] = claimedId, ["Keys"] = keys },
                        (value, _) =>
                        {
                            Log("GetUserDataForFacebookSuccess");
                            user = FacebookUserData.Read(PlayFabMultiplayer_v1.ValueNode(value), claimedId, keys);
                            next();
                        },
                        (error, msg, _) =>
                        {
                            Log(FailText("GetUserDataForFacebookFail", error, msg));
                            loggedOut(GetUserDataFailMessage);
                        }, null),
                    _ => Fail(ErrorType.AccountAlreadyLinked, "", user),
                    (e, m) => Fail(e, m, null));
            }
            else
                Fail(ErrorType.PlayFab, reply.ErrorMessage, null);
        });
        Link();
    }

    /// <summary>
    /// Takes the Facebook identity over from the account that holds it: detaches it there, links it to the player's
    /// own account and has the service copy the <paramref name="prefsToCopy"/> keys. A failed copy is reported as a failure.
    /// </summary>
    public static void OverrideFacebook(string facebookToken, List<string>? prefsToCopy, EmptyResult? OnSuccess, Error? OnFail)
    {
        Log("OverrideFacebook - " + Keys(prefsToCopy));
        void Fail(ErrorType e, string m) => OnFail?.Invoke(e, m);
        if (Refused(Fail)) return;
        List<string> keys = prefsToCopy == null ? [] : [.. prefsToCopy];
        void Start() => TakeOver(facebookToken, new Dictionary<string, object?> { ["Keys"] = keys }, OnSuccess, Fail);
        if (facebookInfo == null)
        {
            Start();
            return;
        }
        UnlinkFacebook(reply =>
        {
            if (reply.Ok)
            {
                Log("UnlinkFacebookAccountBeforeOverrideSuccess");
                Start();
            }
            else
            {
                Log(FailText("UnlinkFacebookAccountBeforeOverrideFail", reply));
                Fail(ErrorType.Other, UnlinkFacebookFailMessage);
            }
        });
    }

    /// <summary>
    /// The override's common part: on the account holding the identity, unlink it; back on the player's own account,
    /// link it and run the "OverrideFacebook" script with the claimed account's id and <paramref name="extra"/>.
    /// </summary>
    private static void TakeOver(string token, Dictionary<string, object?> extra, EmptyResult? OnSuccess, Action<ErrorType, string> fail)
    {
        var visit = new Visit("LoginWithFacebookForOverride",
            reply => LoginWithFacebookFailMessage + " - " + (reply.ErrorMessage.Length > 0 ? ", " + reply.ErrorMessage : ""),
            "LoginWithCustomIDForFacebookLink", LoginWithCustomIdFailMessage, "SetSessionTicketAfterOverrideFacebook");
        VisitClaimedAccount(token, visit,
            (_, next, loggedOut) => UnlinkFacebook(reply =>
            {
                if (reply.Ok)
                {
                    Log("UnlinkFacebookSuccess");
                    next();
                }
                else
                {
                    Log(FailText("UnlinkFacebookFail", reply));
                    loggedOut(UnlinkWithFacebookFailMessage);
                }
            }),
            claimedId => Facebook("LinkFacebookAccount", token, reply =>
            {
                if (!reply.Ok)
                {
                    Log(FailText("LinkFacebookAccountForOverride" + "Fail", reply));
                    fail(ErrorType.Other, LinkFacebookFailMessage);
                    return;
                }
                Log("LinkFacebookAccountForOverride" + "Success");
                var parameters = new Dictionary<string, object?> { ["PlayFabId"] = claimedId };
                foreach (var (key, value) in extra) parameters[key] = value;
                PlayFabHelper.ExecuteCloudScript("OverrideFacebook", parameters,
                    (_, _) =>
                    {
                        Log("OverrideFacebook" + "Success");
                        OnSuccess?.Invoke();
                    },
                    (error, msg, _) =>
                    {
                        // The identity is the player's now, but the claimed account's data was not copied: the caller hears so.
                        Log(FailText("OverrideFacebook" + "Fail", error, msg));
                        fail(error, msg);
                    }, null);
            }),
            fail);
    }

    /// <summary>
    /// Links the Facebook identity for the poker profile. Only an identity held by another account is followed up:
    /// the caller hears <see cref="ErrorType.AccountAlreadyLinked"/> with that account's profile (id, soft, hard, level).
    /// </summary>
    public static void LinkFacebookAccountForPoker(string facebookToken, EmptyResult? OnSuccess, LinkFacebookPokerError? OnFail)
    {
        void Fail(ErrorType e, string m, FacebookUserPokerData? user) => OnFail?.Invoke(e, m, user);
        if (Refused((e, m) => Fail(e, m, null))) return;
        if (string.IsNullOrEmpty(facebookToken))
        {
            Later(() => Fail(ErrorType.InvalidParams, EmptyTokenMessage, null));
            return;
        }
        Facebook("LinkFacebookAccount", facebookToken, reply =>
        {
            if (reply.Ok)
            {
                Log("LinkFacebookForPokerSuccess");
                OnSuccess?.Invoke();
                return;
            }
            Log(FailText("LinkFacebookForPokerFail", reply));
            if (reply.ErrorCode != LinkedAccountAlreadyClaimedCode)
            {
                Fail(ErrorType.PlayFab, reply.ErrorMessage, null);
                return;
            }
            FacebookUserPokerData? profile = null;
            VisitClaimedAccount(facebookToken,
                new Visit("LoginWithFacebook", _ => LoginWithFacebookFailMessage, "LoginBackWithCustomID", GetUserDataFailMessage, "SetSessionTicketAfterBack"),
                (claimedId, next, loggedOut) => PlayFabHelper.ExecuteCloudScript("GetPokerUserData",
                    new Dictionary<string, object?> { ["User"] = claimedId },
                    (value, _) =>
                    {
                        Log("GetUserDataForFacebookSuccess");
                        FacebookUserPokerData read = FacebookUserPokerData.Read(PlayFabMultiplayer_v1.ValueNode(value)) ?? new FacebookUserPokerData();
                        profile = new FacebookUserPokerData
                        {
                            playfabID = claimedId,
                            facebookID = "",
                            soft = read.soft ?? "",
                            avatarId = "",
                            bestTrophie = "",
                            hard = read.hard,
                            lv = read.lv,
                        };
                        next();
                    },
                    (error, msg, _) =>
                    {
                        Log(FailText("GetUserDataForFacebookFail", error, msg));
                        loggedOut(GetUserDataFailMessage);
                    }, null),
                _ => Fail(ErrorType.AccountAlreadyLinked, "", profile),
                (e, m) => Fail(e, m, null));
        });
    }

    /// <summary>Takes the identity over for the poker profile: straight to the account holding it, whatever the player's own has.</summary>
    public static void OverrideFacebookAccountInPoker(string facebookToken, EmptyResult? OnSuccess, Error? OnFail)
    {
        void Fail(ErrorType e, string m) => OnFail?.Invoke(e, m);
        if (Refused(Fail)) return;
        TakeOver(facebookToken, new Dictionary<string, object?>(), OnSuccess, Fail);
    }
}
