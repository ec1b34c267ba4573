/*
 * Attaches further identities to the logged-in account or detaches them, and requests the recovery
 * e-mail. LinkAccounts and UnlinkAccounts check access, copy the caller's list into a Sequence and
 * start at position 0. LinkAccount and UnlinkAccount send one request, return, and are called
 * again from its reply with the next position, so a run has one request open at a time. The
 * Sequence carries the outcome lists and callbacks from step to step until Finish gives the final
 * answer. Successful replies also update the shared facebookInfo and, when linking, userName.
 */
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>One further identity to attach to the logged-in account.</summary>
public interface LinkData
{
    /// <summary>
    /// Reported in the result lists, while LinkRequest picks the call by the value's runtime type.
    /// A new implementation also needs an arm there, or its entries are passed over without an
    /// outcome.
    /// </summary>
    AccountType Type { get; }
}

public readonly record struct AndroidDeviceLinkData(string deviceId) : LinkData
{
    public AccountType Type => AccountType.AndroidDeviceID;
}

public readonly record struct FacebookLinkData(string accessToken) : LinkData
{
    public AccountType Type => AccountType.Facebook;
}

public readonly record struct GameCenterLinkData(string gameCenterId) : LinkData
{
    public AccountType Type => AccountType.GameCenter;
}

public readonly record struct GoogleAccountLinkData(string accessToken) : LinkData
{
    public AccountType Type => AccountType.GoogleAccount;
}

public readonly record struct IOSDeviceLinkData(string deviceId) : LinkData
{
    public AccountType Type => AccountType.IOSDeviceID;
}

public readonly record struct KongregateLinkData(string kongregateID, string authTicket) : LinkData
{
    public AccountType Type => AccountType.Kongregate;
}

/// <summary>
/// Linked through AddUsernamePassword. UnlinkCall has no counterpart, so this kind can be attached
/// here but not detached.
/// </summary>
public readonly record struct PlayFabLinkData(string userName, string email, string password) : LinkData
{
    public AccountType Type => AccountType.PlayFab;

    // The password never reaches a log through a record's text.
    public override string ToString() => $"PlayFabLinkData {{ userName = {userName}, email = {PlayFabHelper.MaskEmail(email)} }}";
}

public readonly record struct SteamLinkData(string steamTicket) : LinkData
{
    public AccountType Type => AccountType.Steam;
}

public readonly record struct TwitchLinkData(string accessToken) : LinkData
{
    public AccountType Type => AccountType.Twitch;
}

/// <summary>
/// Further identities of the logged-in account, attached and detached one after the other, and the
/// account-recovery e-mail. Tokens, tickets, passwords and device ids (which sign in on their own) are
/// never logged; e-mail addresses only masked.
/// </summary>
public static partial class PlayFabAuthentication
{
    /// <summary>
    /// Sent for a null list by both linking and unlinking. An empty list gets one of the two
    /// messages below instead, because Finish then finds no success.
    /// </summary>
    public const string NoLinkListMessage = "Login priority not set";
    public const string NoLinkSucceededMessage = "None account link succeeded";
    public const string NoUnlinkSucceededMessage = "None account unlink succeeded";

    /// <summary>
    /// State of one run, shared by its steps and reply handlers; T is LinkData when linking and
    /// AccountType when unlinking. Succeeded and Failed grow with the replies, and those same two
    /// lists are handed to OnSuccess.
    /// </summary>
    private sealed class Sequence<T>(List<T> items, AccountTypeListResult? onSuccess, Error? onFail)
    {
        public readonly List<T> Items = items;
        public readonly List<AccountType> Succeeded = new();
        public readonly List<AccountType> Failed = new();
        public readonly AccountTypeListResult? OnSuccess = onSuccess;
        public readonly Error? OnFail = onFail;
    }

    public static void LinkAccounts(List<LinkData>? links, AccountTypeListResult? OnSuccess, Error? OnFail)
    {
        Log("LinkAccount");
        ErrorType access = PlayFabHelper.CheckAccess();
        if (access != ErrorType.None)
        {
            Later(() => OnFail?.Invoke(access, ""));
            return;
        }
        if (links == null)
        {
            Later(() => OnFail?.Invoke(ErrorType.Other, NoLinkListMessage));
            return;
        }
        // The spread copies the list, so the caller may change its own while replies are pending
        // without shifting the positions the steps rely on.
        LinkAccount(new Sequence<LinkData>([.. links], OnSuccess, OnFail), 0);
    }

    /// <summary>
    /// Walks on from position i to the first entry that yields a request. For Facebook, Twitch,
    /// Steam: 0 is sent, its reply resumes at 1, Twitch is skipped, 2 is sent, its reply resumes at
    /// 3, where the loop is over and Finish answers.
    /// </summary>
    private static void LinkAccount(Sequence<LinkData> s, int i)
    {
        for (; i < s.Items.Count; i++)
        {
            LinkData link = s.Items[i];
            if (LinkRequest(link) is not var (api, body, entry)) continue;
            Log(entry);
            // Access can be lost while earlier replies are awaited, so it is checked again for
            // each entry. An entry skipped here has been logged but lands in neither Succeeded nor
            // Failed.
            if (PlayFabHelper.CheckAccess() != ErrorType.None) continue;
            int at = i;
            PlayFabClient.Call(api, body, PlayFabClient.SessionTicket, reply =>
            {
                if (reply.Ok)
                {
                    Log((api == "AddUsernamePassword" ? "AddUsernamePassword" : api) + "Success");
                    s.Succeeded.Add(link.Type);
                    // A non-null value with empty strings marks Facebook as linked; unlinking sets
                    // the field to null.
                    if (link.Type == AccountType.Facebook) facebookInfo = new FacebookInfo("", "");
                    // The name comes from the reply, not from the request; userName keeps its old
                    // value if the reply has no Username.
                    if (link.Type == AccountType.PlayFab && reply.Data is { } data && JsonValues.String(data, "Username") is { } name) userName = name;
                }
                else
                {
                    Log("LinkAccountFail - " + reply.ErrorMessage);
                    s.Failed.Add(link.Type);
                }
                LinkAccount(s, at + 1);
            });
            // Leaves the loop while the reply is pending. Going on would send requests side by
            // side and reach Finish before their outcomes are in.
            return;
        }
        Finish(s, NoLinkSucceededMessage);
    }

    /// <summary>
    /// One success is enough for OnSuccess: a link, a failure and a skipped kind give lists of one
    /// and one. With none, OnFail gets only the general message, and the service's reasons for
    /// single failures are just in the log.
    /// </summary>
    private static void Finish<T>(Sequence<T> s, string noneMessage)
    {
        if (s.Succeeded.Count == 0) Later(() => s.OnFail?.Invoke(ErrorType.Other, noneMessage));
        else Later(() => s.OnSuccess?.Invoke(s.Succeeded, s.Failed));
    }

    /// <summary>The call, its body and its log line for one identity; none for the kinds that cannot be linked.</summary>
    private static (string api, JsonObject body, string entry)? LinkRequest(LinkData link) => link switch
    {
        AndroidDeviceLinkData a => ("LinkAndroidDeviceID", new JsonObject { ["AndroidDeviceId"] = a.deviceId }, "LinkAndroidDeviceID - " + PlayFabHelper.MaskSecret(a.deviceId)),
        FacebookLinkData f => ("LinkFacebookAccount", new JsonObject { ["AccessToken"] = f.accessToken }, "LinkFacebookAccount"),
        GameCenterLinkData g => ("LinkGameCenterAccount", new JsonObject { ["GameCenterId"] = g.gameCenterId }, "LinkGameCenterAccount - " + g.gameCenterId),
        GoogleAccountLinkData g => ("LinkGoogleAccount", new JsonObject { ["ServerAuthCode"] = g.accessToken }, "LinkGoogleAccount"),
        IOSDeviceLinkData d => ("LinkIOSDeviceID", new JsonObject { ["DeviceId"] = d.deviceId }, "LinkIOSDeviceID - " + PlayFabHelper.MaskSecret(d.deviceId)),
        KongregateLinkData k => ("LinkKongregate", new JsonObject { ["KongregateId"] = k.kongregateID, ["AuthTicket"] = k.authTicket }, "LinkKongregate - " + k.kongregateID),
        PlayFabLinkData p => ("AddUsernamePassword", new JsonObject { ["Username"] = p.userName, ["Email"] = p.email, ["Password"] = p.password },
            "LinkPlayFab - " + p.userName + ", " + PlayFabHelper.MaskEmail(p.email)),
        SteamLinkData st => ("LinkSteamAccount", new JsonObject { ["SteamTicket"] = st.steamTicket }, "LinkSteamAccount"),
        _ => null,
    };

    public static void UnlinkAccounts(List<AccountType>? unlinks, AccountTypeListResult? OnSuccess, Error? OnFail)
    {
        Log("UnlinkAccounts");
        ErrorType access = PlayFabHelper.CheckAccess();
        if (access != ErrorType.None)
        {
            Later(() => OnFail?.Invoke(access, ""));
            return;
        }
        if (unlinks == null)
        {
            Later(() => OnFail?.Invoke(ErrorType.Other, NoLinkListMessage));
            return;
        }
        UnlinkAccount(new Sequence<AccountType>([.. unlinks], OnSuccess, OnFail), 0);
    }

    /// <summary>
    /// Kinds without an entry, PlayFab and Twitch among them, give null and are skipped by
    /// UnlinkAccount.
    /// </summary>
    private static string? UnlinkCall(AccountType type) => type switch
    {
        AccountType.AndroidDeviceID => "UnlinkAndroidDeviceID",
        AccountType.Facebook => "UnlinkFacebookAccount",
        AccountType.GameCenter => "UnlinkGameCenterAccount",
        AccountType.GoogleAccount => "UnlinkGoogleAccount",
        AccountType.IOSDeviceID => "UnlinkIOSDeviceID",
        AccountType.Kongregate => "UnlinkKongregate",
        AccountType.Steam => "UnlinkSteamAccount",
        _ => null,
    };

    private static void UnlinkAccount(Sequence<AccountType> s, int i)
    {
        for (; i < s.Items.Count; i++)
        {
            AccountType type = s.Items[i];
            if (UnlinkCall(type) is not { } api) continue;
            Log(api);
            if (PlayFabHelper.CheckAccess() != ErrorType.None) continue;
            int at = i;
            // No identity value is sent: the session ticket names the account, and the call's name
            // the kind to detach.
            PlayFabClient.Call(api, new JsonObject(), PlayFabClient.SessionTicket, reply =>
            {
                if (reply.Ok)
                {
                    Log(api + "Success");
                    s.Succeeded.Add(type);
                    if (type == AccountType.Facebook) facebookInfo = null;
                }
                else
                {
                    Log("UnlinkAccountFail - " + reply.ErrorMessage);
                    s.Failed.Add(type);
                }
                UnlinkAccount(s, at + 1);
            });
            return;
        }
        Finish(s, NoUnlinkSucceededMessage);
    }

    /// <summary>Asks the service to send its account-recovery e-mail; no login is needed.</summary>
    public static void ResetUserPassword(string email, EmptyResult? OnSuccess, Error? OnFail)
    {
        // CheckAccess is not used, since this works without a login. Only connection and
        // initialization are tested, and a missing connection is reported first.
        if (!PlayFabHelper.InternetReachability)
        {
            Later(() => OnFail?.Invoke(ErrorType.InternetNotReachable, ""));
            return;
        }
        if (!initialized)
        {
            Later(() => OnFail?.Invoke(ErrorType.PluginNotInitialized, ""));
            return;
        }
        PlayFabClient.Call("SendAccountRecoveryEmail", new JsonObject { ["Email"] = email, ["TitleId"] = PlayFabClient.TitleId }, null, reply =>
        {
            if (reply.Ok)
            {
                Log("SendAccountRecoveryEmailSuccess");
                OnSuccess?.Invoke();
            }
            else
            {
                Log("SendAccountRecoveryEmailFail - " + reply.ErrorMessage);
                OnFail?.Invoke(ErrorType.PlayFab, reply.ErrorMessage);
            }
        });
    }
}
