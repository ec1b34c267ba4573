/*
 * Checks the ways into a session: login with given data, with the saved custom id or from a
 * priority list, and account creation. A login takes two requests, the login call that yields a
 * ticket and then a SetSessionTicket script sent under that ticket, and LoggedIn is true only when
 * both succeed. Tests set the service's replies through rig.Answer, start a call, run rig.Pump and
 * read the outcome from Answers, the recorded requests, the PF_CustomID preference and the
 * library's static state.
 */
using System.Text.Json.Nodes;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class LoginTests
{
    [Fact]
    public void A_custom_id_login_stores_the_account_and_registers_its_session()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        rig.Answer = r => r.Api == "LoginWithCustomID" ? BackendRig.LoginAnswer("T-1", "A1", "my-id", displayName: "Racer") : rig.DefaultAnswer(r);
        var answers = new Answers();
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("my-id"), answers.Empty, answers.Fail);
        rig.Pump();

        Assert.Equal((1, true), (answers.Count, answers.Succeeded));
        JsonObject login = rig.Requests[0].Json;
        // The login itself goes out without a ticket, since there is none yet; T-1 first appears
        // on the script request.
        Assert.Equal(("/Client/LoginWithCustomID", null), (rig.Requests[0].Path, rig.Requests[0].Ticket));
        // CreateAccount is false, so a login with given data does not ask the service to make an
        // account for an unknown id; the login with the saved id sends true.
        Assert.Equal("""{"TitleId":"DRAG","CustomId":"my-id","CreateAccount":false,"InfoRequestParameters":{"GetUserAccountInfo":true}}""", login.ToJsonString());
        // The session step's script goes out under the new session, with no ticket among its parameters.
        SeenRequest step = rig.Scripts("SetSessionTicket").Single();
        Assert.Equal(("T-1", "{}"), (step.Ticket, step.Json["FunctionParameter"]!.ToJsonString()));
        Assert.True(PlayFabAuthentication.LoggedIn);
        Assert.Equal(("A1", "my-id", "T-1", "Racer"), (PlayFabAuthentication.PlayFabId, PlayFabAuthentication.CustomId, PlayFabAuthentication.SessionTicket, PlayFabAuthentication.Name));
        // A successful login saves its id under the key from which LoginWithCustomID later reads.
        Assert.Equal("my-id", Prefs.GetString("PF_CustomID"));
        Assert.Equal(ErrorType.None, PlayFabHelper.CheckAccess());
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("my-id", StringComparison.Ordinal) || l.Contains("T-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name picks an answer in the switch of the test below. Only "not found", a 400 with code
    /// 1001, may be reported as NoAccountSaved; taking an outage for a missing account would tell
    /// the player that the account is gone.
    /// </summary>
    public static TheoryData<string, ErrorType> Refusals => new()
    {
        { "not found", ErrorType.NoAccountSaved },
        { "rate limit", ErrorType.PlayFab },
        { "server error", ErrorType.PlayFab },
        { "refused connection", ErrorType.PlayFab },
        { "unreadable", ErrorType.PlayFab },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Only_an_unknown_account_is_reported_as_missing_and_no_failure_touches_the_saved_id(string what, ErrorType expected)
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        Prefs.SetString("PF_CustomID", "kept");
        // "unreadable" lands in the last arm: status 200 with JSON cut off in the middle, which
        // must count as a failure although the status says success.
        rig.Answer = _ => what switch
        {
            "not found" => BackendRig.Refused(400, 1001, "AccountNotFound", "User not found"),
            "rate limit" => BackendRig.RateLimited(),
            "server error" => BackendRig.Refused(503, 1123, "ServiceUnavailable", "down"),
            "refused connection" => BackendResponse.Failed("Connection refused"),
            _ => new BackendResponse(200, "{\"data\":{\"Sess"u8.ToArray(), null),
        };
        var answers = new Answers();
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("other"), answers.Empty, answers.Fail);
        rig.Pump();
        Assert.Equal((1, expected), (answers.Count, answers.Error));
        Assert.False(PlayFabAuthentication.LoggedIn);
        // The saved id survives the failed attempt and LoginRunning is cleared, so another login
        // can follow.
        Assert.Equal("kept", Prefs.GetString("PF_CustomID"));
        Assert.False(PlayFabAuthentication.LoginRunning);
    }

    [Fact]
    public void A_failed_session_step_leaves_the_player_logged_out_with_the_attempted_identity()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        rig.Answer = r => r.Function == "SetSessionTicket" ? BackendRig.ScriptResult(7) : rig.DefaultAnswer(r);
        int raised = 0;
        // The hook is raised once in addition to the error callback, so a refused session step is
        // reported on both paths.
        PlayFabHelper.WrongSessionTicket = () => raised++;
        var answers = new Answers();
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("abc"), answers.Empty, answers.Fail);
        rig.Pump();
        Assert.Equal((1, ErrorType.PlayFab, "Set session ticket fail.", 1), (answers.Count, answers.Error, answers.Message, raised));
        Assert.False(PlayFabAuthentication.LoggedIn);
        // The ticket from the first step stays behind, so a SessionTicket that is not null does
        // not prove a session; LoggedIn has to be asked.
        Assert.NotNull(PlayFabAuthentication.SessionTicket);
        // The refusal belongs to this login: it does not start another.
        Assert.Single(rig.Requests, r => r.Api == "LoginWithCustomID");
    }

    [Fact]
    public void The_checks_before_a_login_answer_at_once_and_send_nothing()
    {
        // This rig is neither online nor initialised, and the answer names the network, so
        // reachability is checked before initialisation. The block disposes it before the next rig
        // is created.
        using (var offline = new BackendRig(online: false))
        {
            var answers = new Answers();
            PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("x"), answers.Empty, answers.Fail);
            offline.Pump();
            Assert.Equal((1, ErrorType.InternetNotReachable), (answers.Count, answers.Error));
            Assert.Equal(ErrorType.InternetNotReachable, PlayFabHelper.CheckAccess());
        }
        using var rig = new BackendRig();
        Assert.Equal(ErrorType.PluginNotInitialized, PlayFabHelper.CheckAccess());
        var early = new Answers();
        PlayFabAuthentication.CreateAccount(_ => Assert.Fail("not initialised"), early.Fail);
        rig.Pump();
        Assert.Equal(ErrorType.PluginNotInitialized, early.Error);

        PlayFabAuthentication.Init("DRAG");
        // With the network up and Init done, the same check moves on to the login, which completes
        // the order: network, Init, login.
        Assert.Equal(ErrorType.UserNotLoggedIn, PlayFabHelper.CheckAccess());
        var empty = new Answers();
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData(""), empty.Empty, empty.Fail);
        rig.Pump();
        var noPassword = new Answers();
        PlayFabAuthentication.LoginWithCustomData(new EmailAddressLoginData("racer@example.org", ""), noPassword.Empty, noPassword.Fail);
        rig.Pump();
        var noSaved = new Answers();
        PlayFabAuthentication.LoginWithCustomID(noSaved.Empty, noSaved.Fail);
        rig.Pump();
        // Missing credentials fail with an empty message, while a login without a saved id has an
        // error of its own. The empty request list below covers these cases and the early
        // CreateAccount.
        Assert.Equal((ErrorType.PlayFab, ""), (empty.Error, empty.Message));
        Assert.Equal((ErrorType.PlayFab, ""), (noPassword.Error, noPassword.Message));
        Assert.Equal(ErrorType.NoAccountSaved, noSaved.Error);
        Assert.Empty(rig.Requests);
        Assert.Contains(rig.LogLines, l => l.Contains("r***@example.org", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("racer@", StringComparison.Ordinal));
    }

    [Fact]
    public void The_login_with_the_saved_id_lets_the_service_create_the_account()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        Prefs.SetString("PF_CustomID", "saved");
        var answers = new Answers();
        PlayFabAuthentication.LoginWithCustomID(answers.Empty, answers.Fail);
        rig.Pump();
        Assert.True(answers.Succeeded && PlayFabAuthentication.LoggedIn);
        // With CreateAccount true, a saved id that the service does not know becomes an account
        // instead of an error.
        Assert.True(rig.Requests[0].Json["CreateAccount"]!.GetValue<bool>());
        Assert.Equal("saved", rig.Requests[0].Json["CustomId"]!.GetValue<string>());
    }

    [Fact]
    public void An_account_is_created_under_a_strong_new_id_and_its_session_is_opened()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        // The library makes up the id, so the answer has to take it from the request. It must also
        // be marked as created, or CreateAccount would report an account that already exists.
        rig.Answer = r => r.Api == "LoginWithCustomID"
            ? BackendRig.LoginAnswer("T-new", "NEW", r.Json["CustomId"]!.GetValue<string>(), created: true)
            : rig.DefaultAnswer(r);
        string? made = null;
        PlayFabAuthentication.CreateAccount(id => made = id, (e, m) => Assert.Fail($"{e} {m}"));
        rig.Pump();

        Assert.NotNull(made);
        // The id starts with the rig's local time down to the millisecond, 17 digits that end in
        // 090503007 for 09:05:03.007. The random part follows, which is why the first 17
        // characters are cut off below.
        Assert.StartsWith("20190101090503007", made);
        string random = made[17..];
        Assert.InRange(random.Length, PlayFabAuthentication.MinRandomLength, PlayFabAuthentication.MaxRandomLength);
        Assert.All(random, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        JsonObject login = rig.Requests[0].Json;
        Assert.True(login["CreateAccount"]!.GetValue<bool>());
        Assert.Equal(made, login["CustomId"]!.GetValue<string>());
        Assert.True(PlayFabAuthentication.LoggedIn);
        Assert.Equal(("NEW", "T-new", made), (PlayFabAuthentication.PlayFabId, PlayFabAuthentication.SessionTicket, PlayFabAuthentication.CustomId));
        Assert.Equal("T-new", rig.Scripts("SetSessionTicket").Single().Ticket);
        Assert.Equal(made, Prefs.GetString("PF_CustomID"));
        Assert.DoesNotContain(rig.LogLines, l => l.Contains(random, StringComparison.Ordinal));

        // Two ids are never the same.
        Assert.NotEqual(PlayFabAuthentication.RandomString(), PlayFabAuthentication.RandomString());
    }

    [Fact]
    public void An_id_the_service_already_knows_is_not_a_new_account()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        var answers = new Answers();
        // The default answer does not report a new account. The login call itself succeeds, yet no
        // session is opened and the id is not saved.
        PlayFabAuthentication.CreateAccount(_ => Assert.Fail("existing"), answers.Fail);
        rig.Pump();
        Assert.Equal((ErrorType.Other, "Account already created"), (answers.Error, answers.Message));
        Assert.False(PlayFabAuthentication.LoggedIn);
        Assert.Equal("", Prefs.GetString("PF_CustomID"));
    }

    [Fact]
    public void A_second_login_while_one_runs_is_refused()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        var first = new Answers();
        var second = new Answers();
        // Nothing is pumped between the two calls, so the first login is still running when the
        // second starts. Both entry points share one guard: CreateAccount is refused because of a
        // running LoginWithCustomData.
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("one"), first.Empty, first.Fail);
        PlayFabAuthentication.CreateAccount(_ => second.Count++, second.Fail);
        rig.Pump();
        Assert.Equal((1, true), (first.Count, first.Succeeded));
        Assert.Equal((1, ErrorType.Other, "A login is already in progress"), (second.Count, second.Error, second.Message));
        Assert.Single(rig.Requests, r => r.Api == "LoginWithCustomID");
    }

    [Fact]
    public void A_priority_list_tries_each_identity_in_turn()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        AccountType? kind = null;
        (ErrorType, string)? failed = null;
        PlayFabAuthentication.LoginWithCustomData((List<LoginData>?)null, k => kind = k, (e, m) => failed = (e, m));
        rig.Pump();
        // A missing list and an empty one both go to the failure callback and differ only in their
        // message.
        Assert.Equal((ErrorType.Other, "Login priority not set"), failed);
        PlayFabAuthentication.LoginWithCustomData([], k => kind = k, (e, m) => failed = (e, m));
        rig.Pump();
        Assert.Equal((ErrorType.Other, "Non custom data succeeded"), failed);

        // Twitch fails at once; the first custom id logs in but its session step fails; the second works.
        rig.Answer = r => r.Function == "SetSessionTicket" && r.Ticket == "T-bad" ? BackendRig.ScriptResult(2, JsonValue.Create("no"))
            : r.Api == "LoginWithCustomID" ? BackendRig.LoginAnswer(r.Json["CustomId"]!.GetValue<string>() == "bad" ? "T-bad" : "T-good", "P", null)
            : rig.DefaultAnswer(r);
        PlayFabAuthentication.LoginWithCustomData([new TwitchLoginData("t"), new CustomIDLoginData("bad"), new CustomIDLoginData("good")],
            k => kind = k, (e, m) => Assert.Fail($"{e} {m}"));
        rig.Pump();
        Assert.Equal(AccountType.CustomID, kind);
        Assert.Equal("T-good", PlayFabAuthentication.SessionTicket);
        Assert.True(PlayFabAuthentication.LoggedIn);
    }

    /// <summary>
    /// C# does not check a cast from a number to an enum, so 99 gets through as an account type for
    /// which the library has no login call.
    /// </summary>
    private sealed record StrangeLoginData : LoginData
    {
        public AccountType Type => (AccountType)99;
    }

    [Fact]
    public void An_identity_of_an_unknown_kind_still_gets_one_answer()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        var answers = new Answers();
        PlayFabAuthentication.LoginWithCustomData(new StrangeLoginData(), answers.Empty, answers.Fail);
        rig.Pump();
        // Without an answer the caller would wait for ever, and a LoginRunning left set would
        // block later logins.
        Assert.Equal((1, ErrorType.PlayFab), (answers.Count, answers.Error));
        Assert.Empty(rig.Requests);
        Assert.False(PlayFabAuthentication.LoginRunning);
    }

    /// <summary>
    /// The bodies are compared as text, so the order of the properties counts as well.
    /// CreateAccount is false for the device, Google and Kongregate logins and absent from the mail
    /// and PlayFab ones.
    /// </summary>
    public static TheoryData<LoginData, string, string> Kinds => new()
    {
        { new AndroidDeviceLoginData("dev"), "LoginWithAndroidDeviceID", """{"TitleId":"DRAG","AndroidDeviceId":"dev","CreateAccount":false,"InfoRequestParameters":{"GetUserAccountInfo":true}}""" },
        { new EmailAddressLoginData("a@b.c", "pw"), "LoginWithEmailAddress", """{"TitleId":"DRAG","Email":"a@b.c","Password":"pw","InfoRequestParameters":{"GetUserAccountInfo":true}}""" },
        { new GoogleAccountLoginData("code"), "LoginWithGoogleAccount", """{"TitleId":"DRAG","ServerAuthCode":"code","CreateAccount":false,"InfoRequestParameters":{"GetUserAccountInfo":true}}""" },
        { new KongregateLoginData("k", "t"), "LoginWithKongregate", """{"TitleId":"DRAG","KongregateId":"k","AuthTicket":"t","CreateAccount":false,"InfoRequestParameters":{"GetUserAccountInfo":true}}""" },
        { new PlayFabLoginData("user", "pw"), "LoginWithPlayFab", """{"TitleId":"DRAG","Username":"user","Password":"pw","InfoRequestParameters":{"GetUserAccountInfo":true}}""" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_sends_its_own_login_call_and_logs_no_secret(LoginData data, string api, string body)
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        var answers = new Answers();
        PlayFabAuthentication.LoginWithCustomData(data, answers.Empty, answers.Fail);
        rig.Pump();
        Assert.True(answers.Succeeded);
        Assert.Equal((api, body), (rig.Requests[0].Api, rig.Requests[0].Body));
        // The Kongregate ticket is looked for with its quotes, because a bare t occurs in almost
        // any line.
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("pw", StringComparison.Ordinal) || l.Contains("code", StringComparison.Ordinal) || l.Contains("\"t\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first name that is not empty wins, so a row without a display name gives "user". The
    /// account id is the one inside AccountInfo: the outer PlayFabId, X, is not used even when the
    /// other three are empty.
    /// </summary>
    [Theory]
    [InlineData("Racer", "user", "A1", "Racer")]
    [InlineData("", "user", "A1", "user")]
    [InlineData("", "", "A1", "A1")]
    [InlineData("", "", "", "")]
    public void The_name_is_the_first_of_display_name_user_name_and_account_id(string display, string user, string id, string expected)
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        rig.Answer = r => r.Api.StartsWith("Login", StringComparison.Ordinal)
            ? BackendRig.Ok(new JsonObject
            {
                ["SessionTicket"] = "T", ["PlayFabId"] = "X",
                ["InfoResultPayload"] = new JsonObject { ["AccountInfo"] = new JsonObject { ["PlayFabId"] = id, ["Username"] = user, ["TitleInfo"] = new JsonObject { ["DisplayName"] = display } } },
            })
            : rig.DefaultAnswer(r);
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("n"), () => { }, (_, _) => { });
        rig.Pump();
        Assert.Equal(expected, PlayFabAuthentication.Name);
    }

    [Fact]
    public void Logging_out_ends_access_but_keeps_the_identity()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        string? id = PlayFabAuthentication.PlayFabId;
        // Logging out takes effect without a pump and ends only the access, so code that finds a
        // PlayFabId must not take it as a sign of a session.
        PlayFabAuthentication.LogOut();
        Assert.Equal(ErrorType.UserNotLoggedIn, PlayFabHelper.CheckAccess());
        Assert.Equal(id, PlayFabAuthentication.PlayFabId);
    }

    [Fact]
    public void Pinned_revisions_are_read_by_caller_family_and_strays_are_skipped()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        // The value of cloudScriptVersions is a string that itself holds JSON, so it needs a
        // second parse. Of its four entries only PlayFabMultiplayer_v1 remains: Nobody and the
        // lower-case helper drop out despite their numbers, and Helper has the text x. Such strays
        // do not fail the call.
        rig.Answer = _ => BackendRig.Ok(new JsonObject { ["Data"] = new JsonObject { ["cloudScriptVersions"] = """{"PlayFabMultiplayer_v1":4,"Nobody":2,"Helper":"x","helper":3}""" } });
        var answers = new Answers();
        PlayFabAuthentication.GetCloudScriptVersions(answers.Empty, answers.Fail);
        rig.Pump();
        Assert.True(answers.Succeeded);
        Assert.Equal(new Dictionary<ScriptType, int> { [ScriptType.PlayFabMultiplayer_v1] = 4 }, PlayFabHelper.cloudScriptVersions);
        Assert.Equal("GetTitleData", rig.Requests.Last().Api);
    }
}
