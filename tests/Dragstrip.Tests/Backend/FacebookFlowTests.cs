/*
 * Runs the flows that link a Facebook identity to the player's account or take it over from
 * another one, and checks the exact order of requests. Start logs the player in and then installs
 * FacebookService.Answer, which plays the service and can fail at a named step. The player's
 * session leaves for the account "CLAIMED" and has to come back under a new ticket, or end logged
 * out. Outcome gathers the callbacks, Steps lists the requests sent after Start, and NoTokenLogged
 * checks that the access token stayed out of the log.
 */
using System.Text.Json.Nodes;
using Dragstrip.Game.Versus;
using Dragstrip.Platform.Social;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class FacebookFlowTests
{
    /// <summary>
    /// A text that appears nowhere else, so finding it in a log line means the token was written
    /// there.
    /// </summary>
    private const string Token = "fb-secret-token";

    /// <summary>
    /// The service of the Facebook flows: the first link answers <see cref="FirstLinkCode"/> (0: success), the claimed
    /// account is "CLAIMED", and the step named <see cref="Failing"/> (a call or a script) fails.
    /// </summary>
    private sealed class FacebookService(BackendRig rig)
    {
        /// <summary>
        /// 1012 says that the identity belongs to another account, 1011 that the player's account
        /// already has one; the flows treat the two differently. Other codes stand for a plain
        /// refusal.
        /// </summary>
        public int FirstLinkCode = 1012;
        /// <summary>
        /// Refuses later links with the same code too; without it the second link succeeds.
        /// </summary>
        public bool EveryLinkRefused;
        /// <summary>
        /// May also be "unreadable " followed by a step. Tests set it after Start, so the player's
        /// first login is not affected.
        /// </summary>
        public string? Failing;
        /// <summary>
        /// Holds the value of LoggedIn at each request made as the other account. One false entry
        /// is expected, as the player must not count as logged in while away.
        /// </summary>
        public readonly List<bool> LoggedInWhileAway = new();
        private int links;

        /// <summary>
        /// A configured failure is looked at first, then the scripted Facebook steps, and whatever
        /// is left goes to the rig's default answer. A script is known by its function name and
        /// other calls by their API name.
        /// </summary>
        public BackendResponse Answer(SeenRequest r)
        {
            string step = r.Function ?? r.Api;
            // The login seems to work and gives a ticket but no account id, so the flow is already
            // away when it finds that it cannot go on.
            if (Failing == "unreadable " + step) return BackendRig.Ok(new JsonObject { ["SessionTicket"] = "T-claimed" });
            if (step == Failing)
                return r.Function != null ? BackendRig.ScriptResult(2, JsonValue.Create("refused")) : BackendRig.Refused(400, 1000, "InvalidParams", "no");
            switch (step)
            {
                case "LinkFacebookAccount":
                    // The count runs for the life of the service and not per flow, so a second
                    // flow in the same test no longer has a first link.
                    links++;
                    if (FirstLinkCode != 0 && (links == 1 || EveryLinkRefused))
                        return BackendRig.Refused(400, FirstLinkCode, FirstLinkCode == 1011 ? "AccountAlreadyLinked" : "LinkedAccountAlreadyClaimed", "held elsewhere");
                    return BackendRig.Ok(new JsonObject());
                case "LoginWithFacebook":
                    return BackendRig.LoginAnswer("T-claimed", "CLAIMED", null);
                case "GetUserData":
                    LoggedInWhileAway.Add(PlayFabAuthentication.LoggedIn);
                    // The value is a string that itself holds JSON. It has the keys a and c, while
                    // tests ask for a and b, which gives one match, one missing key and one that
                    // was not asked for.
                    return BackendRig.ScriptResult(0, JsonValue.Create("""{"playfabID":"CLAIMED","data":{"a":"1","c":"3"}}"""));
                case "GetPokerUserData":
                    // The ids and names here differ from what the caller should get, so the test
                    // can tell whether they are replaced or blanked.
                    return BackendRig.ScriptResult(0, new JsonObject
                    {
                        ["playfabID"] = "SOMEONE", ["facebookID"] = "fb-9", ["soft"] = "120", ["avatarId"] = "av", ["bestTrophie"] = "t", ["hard"] = "7", ["lv"] = 12,
                    });
                case "UnlinkFacebookAccount":
                    // An unlink under the player's own ticket also happens in some flows and is
                    // not a visit, so the ticket decides whether it is recorded.
                    if (r.Ticket == "T-claimed") LoggedInWhileAway.Add(PlayFabAuthentication.LoggedIn);
                    return BackendRig.Ok(new JsonObject());
            }
            return rig.DefaultAnswer(r);
        }
    }

    private sealed class Outcome
    {
        public int Count;
        public ErrorType Error = ErrorType.None;
        public string Message = "";
        public object? User;

        /// <summary>
        /// Success raises Count and leaves Error at None, and the failure callbacks raise the same
        /// Count. A total of 1 therefore proves that exactly one callback of either kind came.
        /// </summary>
        public EmptyResult Success => () => Count++;
        public Error Fail => (e, m) => (Count, Error, Message) = (Count + 1, e, m);
        public LinkFacebookError LinkFail => (e, m, u) => (Count, Error, Message, User) = (Count + 1, e, m, u);
        public LinkFacebookPokerError PokerFail => (e, m, u) => (Count, Error, Message, User) = (Count + 1, e, m, u);
    }

    /// <summary>
    /// The login runs on the rig's default answer before the service is installed, and the requests
    /// are counted after it so that Steps leaves them out. The caller owns the rig and has to
    /// dispose it, which the tests do with a using variable.
    /// </summary>
    private static (BackendRig rig, FacebookService service, int before) Start()
    {
        var rig = new BackendRig();
        rig.LogIn();
        var service = new FacebookService(rig);
        rig.Answer = service.Answer;
        return (rig, service, rig.Requests.Count);
    }

    private static List<string> Steps(BackendRig rig, int before) => rig.Requests.Skip(before).Select(r => r.Function ?? r.Api).ToList();

    private static void NoTokenLogged(BackendRig rig) => Assert.DoesNotContain(rig.LogLines, l => l.Contains(Token, StringComparison.Ordinal));

    /// <summary>
    /// With 1011 the old identity is unlinked and the link tried again, three times at most: an
    /// account that goes on refusing sees four links and three unlinks before the error is
    /// reported. Code 1000 is reported at once.
    /// </summary>
    public static TheoryData<int, bool, string[], ErrorType> LinkAnswers => new()
    {
        { 0, false, ["LinkFacebookAccount"], ErrorType.None },
        { 1011, false, ["LinkFacebookAccount", "UnlinkFacebookAccount", "LinkFacebookAccount"], ErrorType.None },
        // An account that keeps answering "already has one" is not unlinked and relinked for ever.
        { 1011, true, ["LinkFacebookAccount", "UnlinkFacebookAccount", "LinkFacebookAccount", "UnlinkFacebookAccount", "LinkFacebookAccount",
            "UnlinkFacebookAccount", "LinkFacebookAccount"], ErrorType.PlayFab },
        { 1000, false, ["LinkFacebookAccount"], ErrorType.PlayFab },
    };

    [Theory]
    [MemberData(nameof(LinkAnswers))]
    public void A_link_succeeds_at_once_or_after_unlinking_the_old_identity_a_few_times_at_most(int code, bool always, string[] steps, ErrorType error)
    {
        var (rig, service, before) = Start();
        using var _ = rig;
        (service.FirstLinkCode, service.EveryLinkRefused) = (code, always);
        var outcome = new Outcome();
        PlayFabAuthentication.LinkFacebook(Token, ["a"], outcome.Success, outcome.LinkFail);
        rig.Pump();

        Assert.Equal(1, outcome.Count);
        Assert.Equal(steps, Steps(rig, before));
        Assert.Equal(error, outcome.Error);
        Assert.Equal(error == ErrorType.None ? "" : "held elsewhere", outcome.Message);
        // A successful link leaves a FacebookInfo with two empty texts, and a failed one leaves
        // null.
        Assert.Equal(error == ErrorType.None ? new FacebookInfo("", "") : null, PlayFabAuthentication.FacebookInfo);
        Assert.All(rig.Requests.Skip(before).Where(r => r.Api == "LinkFacebookAccount"), r => Assert.Equal(Token, r.Json["AccessToken"]!.GetValue<string>()));
        NoTokenLogged(rig);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_identity_held_by_another_account_reports_that_accounts_asked_keys_and_comes_back_to_the_players_own(bool withKeys)
    {
        string[] keys = withKeys ? ["a", "b"] : [];
        var (rig, service, before) = Start();
        using var _ = rig;
        string ownTicket = PlayFabAuthentication.SessionTicket!;
        var outcome = new Outcome();
        PlayFabAuthentication.LinkFacebook(Token, [.. keys], outcome.Success, outcome.LinkFail);
        rig.Pump();

        Assert.Equal((1, ErrorType.AccountAlreadyLinked, ""), (outcome.Count, outcome.Error, outcome.Message));
        var user = Assert.IsType<FacebookUserData>(outcome.User);
        Assert.Equal("CLAIMED", user.playfabID);
        // Asked for a and b, the account has a and c: a is reported, b is left out because it has
        // no value, and c because it was not asked for. With no keys the result is empty, although
        // the visit still takes place.
        Assert.Equal(keys.Contains("a") ? new Dictionary<string, string> { ["a"] = "1" } : [], user.data);
        Assert.Equal(["LinkFacebookAccount", "LoginWithFacebook", "GetUserData", "LoginWithCustomID", "SetSessionTicket"], Steps(rig, before));
        SeenRequest read = rig.Scripts("GetUserData").Single();
        // The data is read with the other account's ticket and under its id, not the player's.
        Assert.Equal("T-claimed", read.Ticket);
        Assert.Equal("CLAIMED", read.Json["FunctionParameter"]!["User"]!.GetValue<string>());
        Assert.Equal(keys, read.Json["FunctionParameter"]!["Keys"]!.AsArray().Select(k => k!.GetValue<string>()));
        SeenRequest back = rig.Requests.Last(r => r.Api == "LoginWithCustomID");
        // CreateAccount is false on the way back, so a saved id that the service no longer knows
        // fails instead of opening an empty account.
        Assert.Equal(("saved-id", false), (back.Json["CustomId"]!.GetValue<string>(), back.Json["CreateAccount"]!.GetValue<bool>()));
        // Away on the other account, nothing else may act as the player; back home, with a new ticket.
        Assert.Equal([false], service.LoggedInWhileAway);
        Assert.True(PlayFabAuthentication.LoggedIn);
        Assert.NotEqual(ownTicket, PlayFabAuthentication.SessionTicket);
        Assert.NotEqual("T-claimed", rig.Scripts("SetSessionTicket").Last().Ticket);
        NoTokenLogged(rig);
    }

    /// <summary>
    /// The last value tells whether the player is still logged in. A refused Facebook login happens
    /// before the player's session is given up and ends with Other; every later failure finds the
    /// session gone and ends with LogOut. The null row removes the saved id, so there is no account
    /// to come back to.
    /// </summary>
    public static TheoryData<string?, ErrorType, string, bool> LinkVisitFailures => new()
    {
        { "LoginWithFacebook", ErrorType.Other, PlayFabAuthentication.LoginWithFacebookFailMessage, true },
        { "unreadable LoginWithFacebook", ErrorType.LogOut, PlayFabAuthentication.LoginWithFacebookFailMessage, false },
        { "GetUserData", ErrorType.LogOut, PlayFabAuthentication.GetUserDataFailMessage, false },
        { "LoginWithCustomID", ErrorType.LogOut, PlayFabAuthentication.GetUserDataFailMessage, false },
        { "SetSessionTicket", ErrorType.LogOut, PlayFabAuthentication.SetSessionTicketFailMessage, false },
        { null, ErrorType.LogOut, PlayFabAuthentication.EmptyCustomIdMessage, false },
    };

    [Theory]
    [MemberData(nameof(LinkVisitFailures))]
    public void A_failure_on_the_way_to_the_other_account_and_back_is_reported_once_and_logs_out_once_away(string? failing, ErrorType error, string message, bool stillIn)
    {
        var (rig, service, _) = Start();
        using var __ = rig;
        service.Failing = failing;
        // Removed after the login in Start, so the id is missing just when the flow wants to
        // return.
        if (failing == null) Prefs.DeleteKey(PlayFabAuthentication.CustomIdKey);
        var outcome = new Outcome();
        PlayFabAuthentication.LinkFacebook(Token, ["a"], outcome.Success, outcome.LinkFail);
        rig.Pump();

        Assert.Equal((1, error, message, (object?)null), (outcome.Count, outcome.Error, outcome.Message, outcome.User));
        Assert.Equal(stillIn, PlayFabAuthentication.LoggedIn);
        // The running flag has to be released on failure as well, or later logins would find one
        // still in progress.
        Assert.False(PlayFabAuthentication.LoginRunning);
        NoTokenLogged(rig);
    }

    [Fact]
    public void The_poker_link_reports_a_second_identity_as_is_and_a_claimed_one_with_its_profile_trimmed()
    {
        var (rig, service, before) = Start();
        using var _ = rig;
        // Unlike the ordinary link, the poker link does not unlink and try again on 1011 but
        // passes the refusal on after one request.
        service.FirstLinkCode = 1011;
        var outcome = new Outcome();
        PlayFabAuthentication.LinkFacebookAccountForPoker(Token, outcome.Success, outcome.PokerFail);
        rig.Pump();
        Assert.Equal((1, ErrorType.PlayFab, "held elsewhere"), (outcome.Count, outcome.Error, outcome.Message));
        Assert.Equal(["LinkFacebookAccount"], Steps(rig, before));

        service.FirstLinkCode = 1012;
        // The first link was used up above, so the second flow is refused only if every link is.
        service.EveryLinkRefused = true;
        before = rig.Requests.Count;
        outcome = new Outcome();
        PlayFabAuthentication.LinkFacebookAccountForPoker(Token, outcome.Success, outcome.PokerFail);
        rig.Pump();
        Assert.Equal((1, ErrorType.AccountAlreadyLinked, ""), (outcome.Count, outcome.Error, outcome.Message));
        var p = Assert.IsType<FacebookUserPokerData>(outcome.User);
        // The account id comes from the login, not from the script's "SOMEONE". The Facebook id,
        // avatar and trophy are blanked, while soft, hard and lv pass through.
        Assert.Equal(("CLAIMED", "", "120", "", "", "7", 12), (p.playfabID, p.facebookID, p.soft, p.avatarId, p.bestTrophie, p.hard, p.lv));
        Assert.Equal(["LinkFacebookAccount", "LoginWithFacebook", "GetPokerUserData", "LoginWithCustomID", "SetSessionTicket"], Steps(rig, before));
        Assert.True(PlayFabAuthentication.LoggedIn);
        NoTokenLogged(rig);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_override_moves_the_identity_to_the_players_account_and_asks_for_the_copy(bool hadFacebook, bool poker)
    {
        var (rig, service, before) = Start();
        using var _ = rig;
        service.FirstLinkCode = 0;
        // Gives the player an identity of their own first, and then counts the requests again so
        // that this link is not among the compared steps.
        if (hadFacebook)
        {
            PlayFabAuthentication.LinkFacebook("first", [], null, null);
            rig.Pump();
            before = rig.Requests.Count;
        }
        var outcome = new Outcome();
        if (poker) PlayFabAuthentication.OverrideFacebookAccountInPoker(Token, outcome.Success, outcome.Fail);
        else PlayFabAuthentication.OverrideFacebook(Token, ["a", "b"], outcome.Success, outcome.Fail);
        rig.Pump();

        Assert.Equal((1, ErrorType.None), (outcome.Count, outcome.Error));
        string[] away = ["LoginWithFacebook", "UnlinkFacebookAccount", "LoginWithCustomID", "SetSessionTicket", "LinkFacebookAccount", "OverrideFacebook"];
        // The ordinary override starts by unlinking the player's own identity if there is one; the
        // poker override skips that. Both then log in as the other account, free the identity
        // there, come back, link it and ask for the copy.
        Assert.Equal(hadFacebook && !poker ? ["UnlinkFacebookAccount", .. away] : away, Steps(rig, before));
        Assert.Equal([false], service.LoggedInWhileAway);
        JsonObject copy = rig.Scripts("OverrideFacebook").Single().Json["FunctionParameter"]!.AsObject();
        Assert.Equal("CLAIMED", copy["PlayFabId"]!.GetValue<string>());
        // The ordinary override names the keys to copy, while the poker one sends no Keys at all.
        Assert.Equal(poker ? null : "[\"a\",\"b\"]", copy["Keys"]?.ToJsonString());
        // The identity has to be linked after the return: under the other account's ticket it
        // would go back to the account it was just taken from.
        Assert.NotEqual("T-claimed", rig.Requests.Last(r => r.Api == "LinkFacebookAccount").Ticket);
        Assert.True(PlayFabAuthentication.LoggedIn);
        NoTokenLogged(rig);
    }

    /// <summary>
    /// The flag picks the poker flow here. A failure before leaving or after coming back keeps the
    /// player logged in, as with LoginWithFacebook, LinkFacebookAccount and OverrideFacebook. A
    /// failure in between, from the unlink to SetSessionTicket, ends with LogOut.
    /// </summary>
    public static TheoryData<string, bool, ErrorType, string> OverrideFailures => new()
    {
        { "LoginWithFacebook", false, ErrorType.Other, PlayFabAuthentication.LoginWithFacebookFailMessage + " - , no" },
        { "UnlinkFacebookAccount", false, ErrorType.LogOut, PlayFabAuthentication.UnlinkWithFacebookFailMessage },
        { "LoginWithCustomID", false, ErrorType.LogOut, PlayFabAuthentication.LoginWithCustomIdFailMessage },
        { "SetSessionTicket", true, ErrorType.LogOut, PlayFabAuthentication.SetSessionTicketFailMessage },
        { "LinkFacebookAccount", true, ErrorType.Other, PlayFabAuthentication.LinkFacebookFailMessage },
        // The identity moved but the data was not copied: that is a failure, not a success.
        { "OverrideFacebook", false, ErrorType.ServerScript, "refused" },
    };

    [Theory]
    [MemberData(nameof(OverrideFailures))]
    public void Each_step_of_an_override_that_fails_is_reported_once(string failing, bool poker, ErrorType error, string message)
    {
        var (rig, service, _) = Start();
        using var __ = rig;
        service.FirstLinkCode = 0;
        service.Failing = failing;
        var outcome = new Outcome();
        if (poker) PlayFabAuthentication.OverrideFacebookAccountInPoker(Token, outcome.Success, outcome.Fail);
        else PlayFabAuthentication.OverrideFacebook(Token, ["a"], outcome.Success, outcome.Fail);
        rig.Pump();

        Assert.Equal((1, error, message), (outcome.Count, outcome.Error, outcome.Message));
        Assert.Equal(error != ErrorType.LogOut, PlayFabAuthentication.LoggedIn);
        NoTokenLogged(rig);
    }

    [Fact]
    public void Nothing_is_sent_logged_out_or_without_a_token()
    {
        using var rig = new BackendRig();
        // Initialised but not logged in, so the refusal comes from the missing session; all four
        // flows still have to answer their callback once.
        PlayFabAuthentication.Init("DRAG");
        var outcomes = new[] { new Outcome(), new Outcome(), new Outcome(), new Outcome() };
        PlayFabAuthentication.LinkFacebook(Token, [], outcomes[0].Success, outcomes[0].LinkFail);
        PlayFabAuthentication.OverrideFacebook(Token, [], outcomes[1].Success, outcomes[1].Fail);
        PlayFabAuthentication.LinkFacebookAccountForPoker(Token, outcomes[2].Success, outcomes[2].PokerFail);
        PlayFabAuthentication.OverrideFacebookAccountInPoker(Token, outcomes[3].Success, outcomes[3].Fail);
        rig.Pump();
        Assert.Empty(rig.Requests);
        Assert.All(outcomes, o => Assert.Equal((1, ErrorType.UserNotLoggedIn, ""), (o.Count, o.Error, o.Message)));

        rig.LogIn();
        int before = rig.Requests.Count;
        var link = new Outcome();
        var pokerLink = new Outcome();
        // An empty token is turned down before a request is made, with an error different from the
        // logged-out one.
        PlayFabAuthentication.LinkFacebook("", [], link.Success, link.LinkFail);
        PlayFabAuthentication.LinkFacebookAccountForPoker("", pokerLink.Success, pokerLink.PokerFail);
        rig.Pump();
        Assert.Equal(before, rig.Requests.Count);
        Assert.All([link, pokerLink], o => Assert.Equal((1, ErrorType.InvalidParams, PlayFabAuthentication.EmptyTokenMessage), (o.Count, o.Error, o.Message)));
    }

    [Fact]
    public void The_game_links_with_the_social_networks_token_and_without_one_sends_nothing()
    {
        var (rig, service, before) = Start();
        using var _ = rig;
        // Without an identity this network has no token to give. It shares the plugin's Dispatch
        // so that rig.Pump also runs its callbacks.
        SocialNetwork.Current = new DesktopSocialNetwork(new SocialStandInSettings { Dispatch = PlayFabPluginSettings.Dispatch });
        PlayFabManager.Instance.LinkFacebook();
        rig.Pump();
        Assert.Equal(before, rig.Requests.Count);
        Assert.False(PlayFabManager.Instance.IsLoggingIn);

        var social = new DesktopSocialNetwork(new SocialStandInSettings { Identity = true, Dispatch = PlayFabPluginSettings.Dispatch });
        SocialNetwork.Current = social;
        PlayFabManager.Instance.LinkFacebook();
        rig.Pump();
        // FirstLinkCode is still 1012 here, so the link goes on to visit the other account. The
        // token must be the network's own and not the constant used by the other tests, which is
        // also why the log is searched for it separately.
        SeenRequest link = rig.Requests.First(r => r.Api == "LinkFacebookAccount");
        Assert.Equal(social.AccessToken, link.Json["AccessToken"]!.GetValue<string>());
        // Held by another account: the library comes back to the player's account, and the game logs in there again.
        Assert.Equal(["LinkFacebookAccount", "LoginWithFacebook", "GetUserData", "LoginWithCustomID", "SetSessionTicket", "LoginWithCustomID", "SetSessionTicket"],
            Steps(rig, before));
        Assert.True(PlayFabManager.Instance.IsLoggedIn);
        Assert.DoesNotContain(rig.LogLines, l => l.Contains(social.AccessToken, StringComparison.Ordinal));
    }
}
