/*
 * Covers the server address setting, logging, the form-encoded RunPhpScript call, the parsing of
 * leaderboard and version records, the clock offset and the host object. Tests that talk to the
 * service set rig.Answer, make a call, run rig.Pump and then check the callbacks and rig.Requests.
 * The library's settings and results are static members, so a test that changes them creates its
 * BackendRig first, and one that needs a session also calls LogIn.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class LegacyClockAndSettingsTests
{
    [Theory]
    [InlineData("https://dragstrip.example/", true)]
    [InlineData("https://dragstrip.example/api", true)]
    [InlineData("http://127.0.0.1:8040", true)]
    [InlineData("http://localhost:8040/", true)]
    [InlineData("http://[::1]:8040/", true)]
    [InlineData("http://dragstrip.example/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("ftp://dragstrip.example/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:pw@dragstrip.example/", false)]
    [InlineData("https://dragstrip.example/?x=1", false)]
    [InlineData("dragstrip.example", false)]
    public void Only_https_or_the_loopback_takes_the_library_online(string address, bool taken)
    {
        using var rig = new BackendRig(online: false);
        Assert.Equal(taken, PlayFabPluginSettings.TrySetServerAddress(address, out string? why));
        // The reason is null exactly when the address was taken.
        Assert.Equal(taken, why == null);
        Assert.Equal(taken, PlayFabHelper.InternetReachability);
        // True here does not mean online: this call succeeds and still leaves the library
        // unreachable, whatever the row's address did before.
        Assert.True(PlayFabPluginSettings.TrySetServerAddress("", out _));
        Assert.False(PlayFabHelper.InternetReachability);
    }

    [Fact]
    public void The_log_line_carries_its_tag_and_goes_only_to_the_hook()
    {
        using var rig = new BackendRig();
        PlayFabHelper.Log("hello");
        PlayFabAuthentication.Log("there");
        Assert.Equal(["[Playfab][Helper] hello", "[Playfab][PlayFabAuthentication] there"], rig.LogLines.TakeLast(2));
        PlayFabPluginSettings.LogEnable = false;
        PlayFabHelper.Log("quiet");
        Assert.DoesNotContain("[Playfab][Helper] quiet", rig.LogLines);
    }

    [Fact]
    public void The_scripts_own_log_statements_are_copied_only_when_asked()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = _ => BackendRig.Ok(new JsonObject
        {
            ["FunctionResult"] = new JsonObject { ["ResultType"] = 0 },
            ["Logs"] = new JsonArray(new JsonObject { ["Level"] = "Info", ["Message"] = "first" }, new JsonObject { ["Level"] = "Debug", ["Message"] = "second" }),
        });
        // The same answer is served with the switch off and then on. Exactly two copied lines at
        // the end show that the first answer's statements were not kept for later, and that Info
        // and Debug are both copied.
        PlayFabHelper.ExecuteCloudScript("f", new Dictionary<string, object?>(), null, null, null);
        rig.Pump();
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("server log", StringComparison.Ordinal));
        PlayFabPluginSettings.ServerLogEnable = true;
        PlayFabHelper.ExecuteCloudScript("f", new Dictionary<string, object?>(), null, null, null);
        rig.Pump();
        Assert.Equal(["[Playfab][Helper] server log: first", "[Playfab][Helper] server log: second"],
            rig.LogLines.Where(l => l.Contains("server log", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_legacy_request_posts_its_form_to_the_services_own_address()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        rig.Answer = _ => BackendRig.Json(200, new JsonObject { ["resultType"] = 0, ["data"] = "archive" });
        PhpResult? result = null;
        object? back = null;
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "Tier 1", "7", (r, data) => (result, back) = (r, data), "ctx");
        rig.Pump();
        Assert.Equal((new PhpResult(PhpResultType.Success, "archive"), (object?)"ctx"), (result, back));
        SeenRequest sent = rig.Requests.Single();
        Assert.Equal(("/PlayFab.php", null, "application/x-www-form-urlencoded"), (sent.Path, sent.Ticket, sent.ContentType));
        // Arguments are percent-encoded, so the space in Tier 1 becomes %20 and not a plus sign.
        // Init alone was enough for this call, which is why no ticket went with it.
        Assert.Equal("type=0&titleID=DRAG&arg1=Tier%201&arg2=7", sent.Body);
        Assert.Equal("https://backend.test/PlayFab.php", PlayFabHelper.phpLink);
    }

    /// <summary>
    /// A 404 fails even with a well-formed success body. With status 200 the body must be a JSON
    /// object: a missing resultType counts as Success and missing data gives null, but a resultType
    /// of 9 or one written as a string is a failed connection.
    /// </summary>
    [Theory]
    [InlineData(200, """{}""", PhpResultType.Success, null)]
    [InlineData(200, """{"resultType":2,"data":"gone"}""", PhpResultType.GetContentFail, "gone")]
    [InlineData(200, """{"resultType":4}""", PhpResultType.Playfab, null)]
    [InlineData(404, """{"resultType":0,"data":"x"}""", PhpResultType.ConnectionFailed, "")]
    [InlineData(500, "", PhpResultType.ConnectionFailed, "")]
    [InlineData(200, "<html>", PhpResultType.ConnectionFailed, "")]
    [InlineData(200, """{"resultType":"0"}""", PhpResultType.ConnectionFailed, "")]
    [InlineData(200, """{"resultType":9}""", PhpResultType.ConnectionFailed, "")]
    [InlineData(200, """[1]""", PhpResultType.ConnectionFailed, "")]
    public void Legacy_answers_are_the_endpoints_result_or_a_failed_connection(int status, string body, PhpResultType type, string? data)
    {
        using var rig = new BackendRig();
        rig.Answer = _ => new BackendResponse(status, Encoding.UTF8.GetBytes(body), null);
        var results = new List<PhpResult>();
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "a", "b", (r, _) => results.Add(r), null);
        // A call without a callback must get through the pump without throwing; the single entry
        // expected below comes from the first call.
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "a", "b", null, null);
        rig.Pump();
        Assert.Equal([new PhpResult(type, data)], results);
    }

    [Fact]
    public void A_legacy_answer_over_its_size_limit_is_a_failed_connection()
    {
        using var rig = new BackendRig();
        // The x characters alone fill the limit and the JSON around them adds 26 bytes. The body
        // is otherwise a valid success answer, so only its size can cause the failure.
        string big = "{\"resultType\":0,\"data\":\"" + new string('x', PlayFabHelper.MaxPhpAnswerBytes) + "\"}";
        rig.Answer = _ => new BackendResponse(200, Encoding.UTF8.GetBytes(big), null);
        PhpResult? result = null;
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "a", "b", (r, _) => result = r, null);
        rig.Pump();
        Assert.Equal(PhpResultType.ConnectionFailed, result!.Value.resultType);
    }

    [Fact]
    public void Leaderboard_records_sort_by_value_and_convert_from_the_services_forms()
    {
        var lines = new List<UserLeaderboardData> { new("a", "A", 5, 0), new("b", "B", 9, 1), new("c", "C", 5, 2) };
        lines.Sort(new UserLeaderboardDataComparer());
        // The comparer puts the highest value first. List.Sort is not stable, so the order of the
        // tied a and c is open and only the values are compared.
        Assert.Equal([9, 5, 5], lines.Select(l => l.value));

        List<UserLeaderboardData> parsed = PlayFabHelper.PlayerLeaderboardEntryJsonToUserLeaderboardDataList(
            """[{"PlayFabId":"P1","DisplayName":"One","StatValue":40,"Position":0},{"PlayFabId":"P2","StatValue":"x","Position":1}]""");
        // A bad field does not drop its entry: P2 has no DisplayName and a StatValue that is text,
        // and comes out with an empty name and 0.
        Assert.Equal([new("P1", "One", 40, 0), new("P2", "", 0, 1)], parsed);
        Assert.Empty(PlayFabHelper.PlayerLeaderboardEntryJsonToUserLeaderboardDataList("not json"));

        using var none = JsonDocument.Parse("{}");
        Assert.Empty(PlayFabHelper.JsonObjectToPlayerStatisticVersion(none.RootElement));
        using var versions = JsonDocument.Parse("""{"StatisticVersions":[{"StatisticName":"Tier1","Version":"3","ActivationTime":"2026-03-09T00:00:00Z","DeactivationTime":"soon"},{"Version":4}]}""");
        PlayerStatisticVersion[] read = PlayFabHelper.JsonObjectToPlayerStatisticVersion(versions.RootElement);
        // Bad fields are replaced one by one here too: the quoted Version "3" reads as 0, not 3,
        // and the unreadable end time as null. DateTime equality ignores Kind, so this does not
        // pin the Kind down.
        Assert.Equal(("Tier1", 0u, new DateTime(2026, 3, 9), (DateTime?)null), (read[0].StatisticName, read[0].Version, read[0].ActivationTime, read[0].DeactivationTime));
        Assert.Equal(4u, read[1].Version);
    }

    /// <summary>
    /// The test adds 20 seconds to each row, which moves negative offsets towards zero. So 5:44:20
    /// is nearer to 5:30 and 5:45:20 nearer to 6:00, while minus 20 minutes becomes -0:19:40 and
    /// rounds to minus 30.
    /// </summary>
    [Theory]
    [InlineData(5, 44, 5, 30)]
    [InlineData(5, 45, 6, 0)]
    [InlineData(5, 14, 5, 0)]
    [InlineData(-5, -40, -5, -30)]
    [InlineData(-3, -30, -3, -30)]
    [InlineData(-5, -50, -6, 0)]
    [InlineData(0, -20, 0, -30)]
    [InlineData(0, -10, 0, 0)]
    public void The_clock_offset_rounds_to_the_nearest_half_hour_either_way(int hours, int minutes, int roundedHours, int roundedMinutes) =>
        Assert.Equal(new TimeSpan(roundedHours, roundedMinutes, 0), PlayFabHelper.ToHalfHours(new TimeSpan(hours, minutes, 20)));

    [Fact]
    public void The_clock_offset_is_measured_against_the_services_time_once_logged_in()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        (ErrorType, object?)? early = null;
        PlayFabHelper.SetTimeDiffernce(_ => Assert.Fail("not logged in"), (e, _, data) => early = (e, data), "mine");
        rig.Pump();
        // The failure callback gets null and not the caller's "mine", and no offset is stored.
        Assert.Equal((ErrorType.UserNotLoggedIn, (object?)null), early);
        Assert.Null(PlayFabHelper.TimeDiffernce);

        rig.LogIn();
        // The rig's local clock reads 2019-01-01 09:05:03.007.
        rig.Answer = _ => BackendRig.Ok(new JsonObject { ["Time"] = "2019-01-01T03:25:00.007Z" });
        object? back = null;
        PlayFabHelper.SetTimeDiffernce(data => back = data, (e, m, _) => Assert.Fail($"{e} {m}"), "mine");
        rig.Pump();
        Assert.Equal("mine", back);
        // The offset is local minus service time: 09:05:03.007 less 03:25:00.007 is 5:40:03. That
        // is 10:03 away from 5:30 and 19:57 away from 6:00, so the rounded value is 5:30.
        Assert.Equal(new TimeSpan(5, 40, 3), PlayFabHelper.TimeDiffernce);
        Assert.Equal(new TimeSpan(5, 30, 0), PlayFabHelper.FullHourTimeDiffernce);
        Assert.Equal("GetTime", rig.Requests.Last().Api);
    }

    [Fact]
    public void The_host_object_is_made_again_after_it_was_destroyed_and_a_wait_it_held_still_ends_its_call()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        PlayFabPluginSettings.Scheduler = HostScheduler.Instance;
        PlayFabController first = PlayFabHelper.PlayFabController;
        Assert.Equal("PlayFabPlugin", first.GameObject.Name);
        Assert.Same(first, PlayFabHelper.PlayFabController);

        rig.Answer = _ => BackendRig.ScriptResult(6);
        var answers = new Answers();
        answers.Script();
        rig.Pump();
        // The pump leaves this call waiting. Destroying the host object must end it with an error
        // there and then, without another pump, or the caller would never get an answer.
        Assert.Equal(0, answers.Count);
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Equal((1, ErrorType.PlayFab), (answers.Count, answers.Error));

        PlayFabController second = PlayFabHelper.PlayFabController;
        Assert.NotSame(first, second);
        Assert.Equal("PlayFabPlugin", second.GameObject.Name);
    }
}
