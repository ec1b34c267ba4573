/*
 * Checks how a cloud script call turns the service's answer into a callback: result codes, script
 * errors, repeats, rate limits, a refused ticket and broken exchanges. A test makes a BackendRig,
 * sets rig.Answer to the function that answers requests, starts a call through Answers.Script or
 * PlayFabHelper, and lets rig.Pump carry it to its end. Where a test logs in, it does so before
 * replacing rig.Answer, because that function answers logins too. Results are read from Answers,
 * rig.Requests and rig.Waits, and Count is compared with 1 so that a missing or a second callback
 * fails as well.
 */
using System.Text.Json.Nodes;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class CloudScriptProtocolTests
{
    /// <summary>
    /// Result types 0, 2 and 6 are left out because they do not map to a fixed error: 0 is success,
    /// 2 carries the script's text and 6 asks for a repeat. Each has its own test below.
    /// </summary>
    public static TheoryData<string, ErrorType> Failures()
    {
        var cases = new TheoryData<string, ErrorType>
        {
            { """{"ResultType":1}""", ErrorType.WrongLeaderboardID },
            { """{"ResultType":3}""", ErrorType.ValueNotHigher },
            { """{"ResultType":4}""", ErrorType.PreviousIterationDoesntExist },
            { """{"ResultType":5}""", ErrorType.UserNotInLeaderboard },
            { """{"ResultType":7}""", ErrorType.WrongSessionTicket },
        };
        // From 8 to 24 the error's number is the result type plus 15, so 8 expects 23 and 24
        // expects 39. Reordering or inserting members in that stretch of ErrorType breaks these
        // cases.
        for (int rt = 8; rt <= 24; rt++) cases.Add($$"""{"ResultType":{{rt}}}""", (ErrorType)(rt + 15));
        return cases;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_result_type_fails_with_its_own_code(string result, ErrorType expected)
    {
        using var rig = new BackendRig();
        rig.LogIn();
        // Parsing inside the lambda gives each answer its own node, since a JsonNode can have just
        // one parent.
        rig.Answer = _ => BackendRig.Script(JsonNode.Parse(result));
        var answers = new Answers();
        answers.Script(customData: "mine");
        rig.Pump();
        Assert.Equal((1, expected, "", (object?)"mine"), (answers.Count, answers.Error, answers.Message, answers.CustomData));
    }

    /// <summary>
    /// A missing Value is still a success and hands over null, while an object comes back as a
    /// dictionary and an array as a list.
    /// </summary>
    [Theory]
    [InlineData("""{"ResultType":0}""", null)]
    [InlineData("""{"ResultType":0,"Value":{"a":[1,-2,3.5,"x",true,null]}}""", """{"a":[1,-2,3.5,"x",true,null]}""")]
    [InlineData("""{"ResultType":0,"Value":"text"}""", "\"text\"")]
    public void Result_type_0_hands_over_the_value_with_numbers_told_apart(string result, string? expected)
    {
        using var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = _ => BackendRig.Script(JsonNode.Parse(result));
        var answers = new Answers();
        answers.Script(customData: 5);
        rig.Pump();
        Assert.Equal((1, true, (object?)5), (answers.Count, answers.Succeeded, answers.CustomData));
        if (expected == null)
        {
            Assert.Null(answers.Value);
            return;
        }
        // Turning the value back into JSON text compares nesting, key order, true and null in one
        // step; the number types are lost in that text, so they are checked separately.
        Assert.Equal(expected, JsonValues.ToNode(answers.Value)!.ToJsonString());
        if (answers.Value is Dictionary<string, object?> map)
        {
            var list = (List<object?>)map["a"]!;
            // A whole number without a sign is read as ulong (1), a negative one as long (-2) and
            // one with a fraction as double (3.5). Callers that cast the values depend on this
            // split.
            Assert.IsType<ulong>(list[0]);
            Assert.IsType<long>(list[1]);
            Assert.IsType<double>(list[2]);
        }
    }

    /// <summary>
    /// A string Value becomes the message as it is, any other Value shown here as its JSON text,
    /// and a missing one as the empty string rather than null.
    /// </summary>
    [Theory]
    [InlineData("""{"ResultType":2,"Value":"Name taken"}""", "Name taken")]
    [InlineData("""{"ResultType":2,"Value":{"why":1}}""", """{"why":1}""")]
    [InlineData("""{"ResultType":2}""", "")]
    public void Result_type_2_carries_the_scripts_text(string result, string message)
    {
        using var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = _ => BackendRig.Script(JsonNode.Parse(result));
        var answers = new Answers();
        answers.Script();
        rig.Pump();
        Assert.Equal((1, ErrorType.ServerScript, message), (answers.Count, answers.Error, answers.Message));
    }

    /// <summary>
    /// The type must be written as a plain integer from 0 to 24: 1.0 and 1e0 equal 1 but are
    /// refused, 25 is one past the range, and 18446744073709551616 is one more than a ulong holds,
    /// so it must not overflow into a valid code.
    /// </summary>
    [Theory]
    [InlineData("""{"ResultType":"0"}""")]
    [InlineData("""{"ResultType":-1}""")]
    [InlineData("""{"ResultType":1.0}""")]
    [InlineData("""{"ResultType":1e0}""")]
    [InlineData("""{"ResultType":25}""")]
    [InlineData("""{"ResultType":18446744073709551616}""")]
    [InlineData("""{"Value":1}""")]
    [InlineData("3")]
    [InlineData("[0]")]
    [InlineData("null")]
    [InlineData(null)]
    public void Anything_but_a_result_object_is_the_wrong_result_type(string? result)
    {
        using var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = _ => BackendRig.Script(result == null ? null : JsonNode.Parse(result) ?? JsonValue.Create((string?)null));
        var answers = new Answers();
        answers.Script();
        rig.Pump();
        Assert.Equal((1, ErrorType.ServerScript, "Wromg result type"), (answers.Count, answers.Error, answers.Message));
    }

    [Fact]
    public void The_request_names_the_function_and_its_parameters_and_the_session_goes_in_the_header()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        var answers = new Answers();
        // SessionTicket is passed as a parameter on purpose: it has to be dropped from the body,
        // while the session's real ticket travels in the header.
        answers.Script("UpdatePowerAndGame", new Dictionary<string, object?> { ["Power"] = 812, ["Game"] = "{}", ["SessionTicket"] = "leak" });
        // The last argument pins a script revision. With 3 the request carries "Specific" and 3;
        // the call above leaves it out and sends no RevisionSelection.
        PlayFabHelper.ExecuteCloudScript("Pinned", new Dictionary<string, object?>(), null, null, null, 3);
        rig.Pump();
        SeenRequest sent = rig.Scripts("UpdatePowerAndGame").Single();
        Assert.Equal("/Client/ExecuteCloudScript", sent.Path);
        Assert.Equal("application/json", sent.ContentType);
        Assert.Equal(PlayFabAuthentication.SessionTicket, sent.Ticket);
        Assert.Equal("""{"Power":812,"Game":"{}"}""", sent.Json["FunctionParameter"]!.ToJsonString());
        Assert.Null(sent.Json["RevisionSelection"]);
        JsonObject pinned = rig.Scripts("Pinned").Single().Json;
        Assert.Equal(("Specific", 3), (pinned["RevisionSelection"]!.GetValue<string>(), pinned["SpecificRevision"]!.GetValue<int>()));
    }

    [Fact]
    public void The_server_asking_again_resends_the_same_request_after_a_short_wait_a_bounded_number_of_times()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        int asked = 0;
        // Requests 1 to 3 are told to ask again and the fourth succeeds, which makes four sends in
        // total.
        rig.Answer = _ => ++asked <= 3 ? BackendRig.ScriptResult(6) : BackendRig.ScriptResult(0, JsonValue.Create("done"));
        var answers = new Answers();
        answers.Script("Again", new Dictionary<string, object?> { ["Tier"] = 2 });
        rig.Pump();
        Assert.Equal((1, true, (object?)"done"), (answers.Count, answers.Succeeded, answers.Value));
        List<SeenRequest> sends = rig.Scripts("Again");
        Assert.Equal(4, sends.Count);
        // A repeat must be the same request in body and ticket, so that the server sees one call
        // asked again and not a new one.
        Assert.All(sends, s => Assert.Equal((sends[0].Body, sends[0].Ticket), (s.Body, s.Ticket)));
        Assert.All(rig.Waits, w => Assert.InRange(w, 0.5f, 1.5f));

        rig.Answer = _ => BackendRig.ScriptResult(6);
        var endless = new Answers();
        endless.Script("Forever");
        rig.Pump();
        Assert.Equal((1, ErrorType.PlayFab), (endless.Count, endless.Error));
        // MaxRepeats counts the resends, so the first send comes on top of it. When they are used
        // up, the call ends with the general PlayFab error.
        Assert.Equal(PlayFabPluginSettings.MaxRepeats + 1, rig.Scripts("Forever").Count);
    }

    [Fact]
    public void A_wrong_ticket_fails_raises_the_event_even_without_a_failure_callback_and_logs_in_again()
    {
        using var rig = new BackendRig();
        rig.LogIn("mine");
        int raised = 0;
        PlayFabHelper.WrongSessionTicket = () => raised++;
        // Just the Stale script is refused. Other requests get the rig's default answer, because
        // the new login that follows the refusal has to succeed.
        rig.Answer = r => r.Function == "Stale" ? BackendRig.ScriptResult(7) : rig.DefaultAnswer(r);
        PlayFabHelper.ExecuteCloudScript("Stale", new Dictionary<string, object?>(), null, null, null);
        var answers = new Answers();
        answers.Script("Stale");
        // The ticket and the number of logins are noted before Pump, since the new login happens
        // during it and replaces the ticket.
        string before = PlayFabAuthentication.SessionTicket!;
        int logins = rig.Requests.Count(r => r.Api == "LoginWithCustomID");
        rig.Pump();
        // Two calls were refused, so the event is raised twice, but one of them has no callbacks
        // and the answer count stays at 1.
        Assert.Equal((2, 1, ErrorType.WrongSessionTicket), (raised, answers.Count, answers.Error));
        // Logged out, then in again with the same identity under a new ticket: one login for both refusals.
        Assert.Equal(logins + 1, rig.Requests.Count(r => r.Api == "LoginWithCustomID"));
        Assert.Equal("mine", rig.Requests.Last(r => r.Api == "LoginWithCustomID").Json["CustomId"]!.GetValue<string>());
        Assert.True(PlayFabAuthentication.LoggedIn);
        Assert.NotEqual(before, PlayFabAuthentication.SessionTicket);
    }

    /// <summary>
    /// The last log entry of level Error decides, and a later Info entry is ignored. For code 1000
    /// the message is errorDetails or else the script's own message; for a code without a mapping,
    /// such as 1074, it is errorMessage or else the script's message. An errorCode written as a
    /// string, a missing or non-object Data, and an empty log all fall back to PlayFab with "script
    /// threw".
    /// </summary>
    public static TheoryData<string, ErrorType, string> ScriptErrors => new()
    {
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":1195}}},{"Level":"Info","Data":{"apiError":{"errorCode":1000}}}]""", ErrorType.WrongLeaderboardID, "" },
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":1000}}},{"Level":"Error","Data":{"apiError":{"errorCode":1001}}}]""", ErrorType.InvalidParams, "user not found" },
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":1000,"errorDetails":"Tier missing"}}}]""", ErrorType.InvalidParams, "Tier missing" },
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":1000}}}]""", ErrorType.InvalidParams, "script threw" },
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":1074,"errorMessage":"inner"}}}]""", ErrorType.PlayFab, "inner" },
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":1074}}}]""", ErrorType.PlayFab, "script threw" },
        { """[{"Level":"Error","Data":{"apiError":{"errorCode":"1000"}}},{"Level":"Error"},{"Level":"Error","Data":"x"},{"Level":"Error","Data":{"other":1}}]""", ErrorType.PlayFab, "script threw" },
        { """[]""", ErrorType.PlayFab, "script threw" },
    };

    [Theory]
    [MemberData(nameof(ScriptErrors))]
    public void A_failed_script_is_judged_by_its_last_error_statement(string logs, ErrorType expected, string message)
    {
        using var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = _ => BackendRig.Ok(new JsonObject
        {
            ["Logs"] = JsonNode.Parse(logs),
            ["Error"] = new JsonObject { ["Error"] = "JavascriptException", ["Message"] = "script threw" },
        });
        var answers = new Answers();
        answers.Script();
        // The same failure also reaches a call without callbacks, which must get through the log
        // reading without throwing.
        PlayFabHelper.ExecuteCloudScript("Quiet", new Dictionary<string, object?>(), null, null, null);
        rig.Pump();
        Assert.Equal((1, expected, message), (answers.Count, answers.Error, answers.Message));
    }

    /// <summary>
    /// Wait number n is 10 to the power (n - 1) / 5, so each is about 1.585 times the one before
    /// and five steps make ten times: 1, 1.58, 2.51, 3.98, 6.31, 10. After twelve waits, up to
    /// 158.49, the next would be 251.19 and the call ends instead. The first send plus twelve
    /// resends gives 13 requests.
    /// </summary>
    [Fact]
    public void Rate_limits_back_off_by_powers_of_ten_until_a_wait_would_pass_the_limit()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = _ => BackendRig.RateLimited();
        var answers = new Answers();
        answers.Script("Busy");
        rig.Pump();
        Assert.Equal((1, ErrorType.RequestRateLimitExceeded, ""), (answers.Count, answers.Error, answers.Message));
        Assert.Equal(13, rig.Scripts("Busy").Count);
        float[] expected = [1.00f, 1.58f, 2.51f, 3.98f, 6.31f, 10.00f, 15.85f, 25.12f, 39.81f, 63.10f, 100.00f, 158.49f];
        Assert.Equal(expected, rig.Waits.Select(w => MathF.Round(w, 2)));
        Assert.Equal(427.75, rig.Waits.Sum(w => (double)w), 1);

        // A data-rate refusal backs off the same way, and a success at any resend ends the call.
        rig.Waits.Clear();
        int calls = 0;
        // Four refusals with the other rate limit code and then a success give exactly four waits.
        rig.Answer = _ => ++calls <= 4 ? BackendRig.RateLimited(1287) : BackendRig.ScriptResult(0);
        var later = new Answers();
        later.Script("Later");
        rig.Pump();
        Assert.Equal((1, true, 4), (later.Count, later.Succeeded, rig.Waits.Count));

        // Another failure between two rate limits ends the call at once.
        calls = 0;
        // Two sends show that the rate limit was retried once and the server error after it was
        // not.
        rig.Answer = _ => ++calls == 1 ? BackendRig.RateLimited() : BackendRig.Refused(500, 1110, "InternalServerError", "broken");
        var broken = new Answers();
        broken.Script("Broken");
        rig.Pump();
        Assert.Equal((1, ErrorType.PlayFab, "broken", 2), (broken.Count, broken.Error, broken.Message, rig.Scripts("Broken").Count));
    }

    [Fact]
    public void However_long_the_limit_a_call_ends_within_its_deadline()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        // With this limit out of the way the growing waits are stopped by MaxCallTime instead, and
        // the error is then PlayFab and not RequestRateLimitExceeded.
        PlayFabPluginSettings.MaxRequestTime = 1e9f;
        rig.Answer = _ => BackendRig.RateLimited();
        var answers = new Answers();
        answers.Script();
        rig.Pump();
        Assert.Equal((1, ErrorType.PlayFab), (answers.Count, answers.Error));
        Assert.InRange(rig.Clock, 0, PlayFabPluginSettings.MaxCallTime);
    }

    /// <summary>
    /// There is no LogIn here, so the call runs uninitialised: one request goes out and the refusal
    /// is reported without a resend.
    /// </summary>
    [Fact]
    public void Before_init_the_first_rate_limit_ends_the_call()
    {
        using var rig = new BackendRig();
        rig.Answer = _ => BackendRig.RateLimited();
        var answers = new Answers();
        answers.Script();
        rig.Pump();
        Assert.Equal((1, ErrorType.RequestRateLimitExceeded, 1), (answers.Count, answers.Error, rig.Requests.Count));
    }

    /// <summary>
    /// An exchange that fails or returns an error status gives PlayFab, with the transport's text,
    /// the service's message or, for a body that is not JSON, "HTTP 502". A status of 200 whose
    /// result is cut off, missing or too large counts as a bad script result and gives
    /// ServerScript.
    /// </summary>
    [Fact]
    public void Failures_of_the_exchange_and_unreadable_answers_give_one_answer_each()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        (BackendResponse response, ErrorType error, string message)[] cases =
        [
            (BackendResponse.Failed("Connection refused"), ErrorType.PlayFab, "Connection refused"),
            (new BackendResponse(502, "<html>bad gateway</html>"u8.ToArray(), null), ErrorType.PlayFab, "HTTP 502"),
            (BackendRig.Refused(401, 1074, "NotAuthenticated", "log in again"), ErrorType.PlayFab, "log in again"),
            (new BackendResponse(200, "{\"code\":200,\"data\":{\"FunctionResult\":{\"ResultTy"u8.ToArray(), null), ErrorType.ServerScript, "Wromg result type"),
            (new BackendResponse(200, "{\"code\":200}"u8.ToArray(), null), ErrorType.ServerScript, "Wromg result type"),
            (BackendResponse.Oversized(200), ErrorType.ServerScript, "Wromg result type"),
        ];
        foreach (var (response, error, message) in cases)
        {
            rig.Answer = _ => response;
            var answers = new Answers();
            answers.Script();
            rig.Pump();
            Assert.Equal((1, error, message), (answers.Count, answers.Error, answers.Message));
        }
    }

    /// <summary>
    /// There is nothing to assert: the test fails if an exception comes out of the call or of Pump.
    /// The answers cover success, script text, a mapped code, a failed exchange and a missing
    /// result.
    /// </summary>
    [Fact]
    public void A_call_with_no_callbacks_ends_silently_in_every_case()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        BackendResponse[] answers = [BackendRig.ScriptResult(0), BackendRig.ScriptResult(2), BackendRig.ScriptResult(9), BackendResponse.Failed("x"), BackendRig.Script(null)];
        foreach (BackendResponse answer in answers)
        {
            rig.Answer = _ => answer;
            PlayFabHelper.ExecuteCloudScript("f", new Dictionary<string, object?>(), null, null, null);
            rig.Pump();
        }
    }

    [Fact]
    public void The_session_check_answers_through_the_callers_own_callbacks()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        object? ok = null;
        // The last argument is the caller's own data. It comes back through either callback and is
        // not sent, which is why FunctionParameter is an empty object.
        PlayFabHelper.CheckSessionTicket(data => ok = data, (_, _, _) => Assert.Fail("valid ticket"), "valid");
        rig.Pump();
        Assert.Equal("valid", ok);
        Assert.Equal("{}", rig.Scripts("CheckSessionTicket").Single().Json["FunctionParameter"]!.ToJsonString());

        rig.Answer = _ => BackendRig.ScriptResult(7);
        (ErrorType, object?)? failed = null;
        PlayFabHelper.CheckSessionTicket(_ => Assert.Fail("wrong ticket"), (e, _, data) => failed = (e, data), "stale");
        rig.Pump();
        Assert.Equal((ErrorType.WrongSessionTicket, (object?)"stale"), failed);
    }
}
