/*
 * Covers the game's side of the service: the login at start-up, the stored outbox of replays and
 * score changes, and the reading of archived leaderboards. PlayFabManager starts logins and
 * uploads, while PlayFabMultiplayer_v1 holds what is still to be sent and keeps replays in Prefs
 * under GameDataKey, one entry per account. Saved ids and stored uploads must be written to Prefs
 * before the login or Restore that reads them. Nothing is answered until rig.Pump runs, so checks
 * placed before it see the state while a call is pending.
 */
using System.Text.Json.Nodes;
using Dragstrip.Game.Versus;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class FacadeAndOutboxTests
{
    private static PlayFabManager Manager() => PlayFabManager.Instance;

    /// <summary>
    /// Stores the id that LoginSilently looks for; without one that login sends nothing, so this
    /// has to come first.
    /// </summary>
    private static void SaveId(string id)
    {
        Prefs.SetString(PlayFabAuthentication.CustomIdKey, id);
    }

    [Fact]
    public void The_start_up_login_sends_nothing_without_a_saved_account_or_without_an_address()
    {
        using (var rig = new BackendRig())
        {
            Manager().LoginSilently();
            rig.Pump();
            Assert.Empty(rig.Requests);
            Assert.False(Manager().IsLoggingIn);
        }
        // Here an account is saved, so the missing address alone has to stop the login.
        using (var rig = new BackendRig(online: false))
        {
            SaveId("saved-id");
            Manager().LoginSilently();
            rig.Pump();
            Assert.Empty(rig.Requests);
            Assert.False(Manager().IsLoggingIn);
        }
    }

    /// <summary>
    /// The flag tells whether a new account is expected. Replacing the account on a passing failure
    /// would cut the player off from the old one, so just "not found" allows it.
    /// </summary>
    public static TheoryData<string, bool> LoginRefusals => new()
    {
        { "not found", true },
        { "rate limit", false },
        { "server error", false },
        { "refused connection", false },
    };

    [Theory]
    [MemberData(nameof(LoginRefusals))]
    public void Only_an_account_the_service_does_not_know_is_replaced_by_a_new_one(string refusal, bool created)
    {
        using var rig = new BackendRig();
        SaveId("old-id");
        rig.Answer = r =>
        {
            // The old id alone is refused, so a second login with any other id succeeds and shows
            // that a new account was made. The last case throws, as a connection that cannot be
            // opened does.
            if (r.Api != "LoginWithCustomID") return rig.DefaultAnswer(r);
            string id = r.Json["CustomId"]!.GetValue<string>();
            if (id != "old-id") return BackendRig.LoginAnswer("T-new", "NEW", id, created: true);
            return refusal switch
            {
                "not found" => BackendRig.Refused(400, 1001, "AccountNotFound", "no such account"),
                "rate limit" => BackendRig.RateLimited(),
                "server error" => BackendRig.Refused(500, 1123, "InternalServerError", "oops"),
                _ => throw new HttpRequestException("refused"),
            };
        };
        Manager().LoginSilently();
        Assert.True(Manager().IsLoggingIn);
        rig.Pump();

        Assert.False(Manager().IsLoggingIn);
        Assert.Equal(created, Manager().IsLoggedIn);
        // Two logins mean the refused one and the one that creates the account. In the other cases
        // there is a single login, so not even a rate limit is retried here.
        Assert.Equal(created ? 2 : 1, rig.Requests.Count(r => r.Api == "LoginWithCustomID"));
        Assert.Equal(created, PlayFabAuthentication.SavedCustomId != "old-id");
        // A new account is made with a fresh id; the Facebook query belongs to the start-up login's own success.
        Assert.Empty(rig.Scripts("GetFacebookData"));
    }

    [Fact]
    public void After_the_start_up_login_the_pending_replay_is_sent_and_the_facebook_data_asked_for()
    {
        using var rig = new BackendRig();
        SaveId("saved-id");
        // The stored entries are keyed by account, and ACC-8 is the account that the rig's default
        // answer gives to saved-id. The game is JSON text inside JSON, hence the escaped quotes.
        Prefs.SetString(PlayFabMultiplayer_v1.GameDataKey, """{"ACC-8":{"power":320,"game":"{\"version\":1}","key":"k1"},"OTHER":{"power":1,"game":"x","key":"k2"}}""");
        rig.Answer = r => r.Function == "GetFacebookData"
            ? BackendRig.ScriptResult(0, new JsonObject { ["FacebookId"] = "77", ["FullName"] = "Ana" })
            : rig.DefaultAnswer(r);
        Manager().LoginSilently();
        rig.Pump();

        SeenRequest upload = rig.Scripts("UpdatePowerAndGame").Single();
        JsonNode sent = upload.Json["FunctionParameter"]!;
        // The entry's stored key goes out as UploadId, so an upload tried again after a restart
        // keeps the same id.
        Assert.Equal((320, "{\"version\":1}", "k1"), (sent["Power"]!.GetValue<int>(), sent["Game"]!.GetValue<string>(), sent["UploadId"]!.GetValue<string>()));
        Assert.Null(PlayFabMultiplayer_v1.GameDataToSend);
        // Another account's upload stays for that account.
        Assert.Equal("""{"OTHER":{"power":1,"game":"x","key":"k2"}}""", Prefs.GetString(PlayFabMultiplayer_v1.GameDataKey));
        Assert.True(Manager().HasFBDataSaved);
        Assert.Equal("77", Manager().SavedFBId);
    }

    [Fact]
    public void A_failed_upload_waits_longer_each_time_and_one_refused_for_good_is_kept_for_the_next_login()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (level, text) =>
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        };
        // Log.Logged outlives the test, so the listener is removed in the finally block; otherwise
        // later tests would go on writing to this list.
        Log.Logged += listen;
        try
        {
            int failures = 5;
            // The counter is touched for uploads alone, because && stops at other requests. Five
            // uploads fail with 503 and the sixth succeeds, with waits that start at 3 and double
            // up to 48.
            rig.Answer = r => r.Function == "UpdatePowerAndGame" && failures-- > 0 ? BackendRig.Refused(503, 1123, "ServiceUnavailable", "busy") : rig.DefaultAnswer(r);
            Manager().UpdateReplay(300, "{}");
            rig.Pump();
            Assert.Equal([3f, 6f, 12f, 24f, 48f], rig.Waits);
            Assert.Equal(6, rig.Scripts("UpdatePowerAndGame").Count);
            Assert.Null(PlayFabMultiplayer_v1.GameDataToSend);

            // Refused by the script: no resend, one log line, the entry kept.
            rig.Answer = r => r.Function == "UpdatePowerAndGame" ? BackendRig.ScriptResult(2, "replay refused: no") : rig.DefaultAnswer(r);
            rig.Waits.Clear();
            Manager().UpdateReplay(300, "{\"bad\":1}");
            rig.Pump();
            Assert.Empty(rig.Waits);
            Assert.Equal(7, rig.Scripts("UpdatePowerAndGame").Count);
            Assert.NotNull(PlayFabMultiplayer_v1.GameDataToSend);
            // The listener was there during the five 503 failures too, so one warning in total
            // means that failures which are retried log none.
            Assert.Single(warnings);

            // The next login tries it once more.
            SaveId("saved-id");
            // One more send makes eight. It is refused again, and the entry still stays in the
            // outbox.
            Manager().LoginSilently();
            rig.Pump();
            Assert.Equal(8, rig.Scripts("UpdatePowerAndGame").Count);
            Assert.NotNull(PlayFabMultiplayer_v1.GameDataToSend);
        }
        finally
        {
            Log.Logged -= listen;
        }
    }

    /// <summary>
    /// The length must stay below 10000 characters: 9999 is sent and 10000 is not.
    /// </summary>
    [Theory]
    [InlineData(9999, 1)]
    [InlineData(10000, 0)]
    public void A_replay_longer_than_the_service_takes_is_not_uploaded(int length, int uploads)
    {
        using var rig = new BackendRig();
        rig.LogIn();
        Manager().UpdateReplay(1, new string('x', length));
        rig.Pump();
        Assert.Equal(uploads, rig.Scripts("UpdatePowerAndGame").Count);
    }

    [Fact]
    public void Equal_changes_of_points_go_each_under_its_own_id_and_each_success_removes_its_own()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        // The arguments are the tier and then the points. Two equal changes must both count, so
        // they are queued as two entries and not merged.
        Manager().UpdateLeaderboardScore(1, 5);
        Manager().UpdateLeaderboardScore(1, 5);
        Assert.Equal(2, PlayFabMultiplayer_v1.ScoreDataToSend!.Count);
        rig.Pump();

        List<SeenRequest> sent = rig.Scripts("UpdateScore");
        Assert.Equal(2, sent.Count);
        string[] ids = [.. sent.Select(s => s.Json["FunctionParameter"]!["ChangeId"]!.GetValue<string>())];
        Assert.NotEqual(ids[0], ids[1]);
        Assert.All(sent, s => Assert.Equal((5, 1), (s.Json["FunctionParameter"]!["Score"]!.GetValue<int>(), s.Json["FunctionParameter"]!["Tier"]!.GetValue<int>())));
        Assert.Empty(PlayFabMultiplayer_v1.ScoreDataToSend!);
    }

    [Fact]
    public void A_stored_outbox_that_cannot_be_read_is_kept_aside_and_the_outbox_starts_empty()
    {
        using var rig = new BackendRig();
        // The broken text is stored before Restore reads it. It is copied to a second key so that
        // starting with an empty outbox does not destroy it.
        Prefs.SetString(PlayFabMultiplayer_v1.GameDataKey, "{not json");
        rig.LogIn();
        PlayFabMultiplayer_v1.Restore();
        rig.Pump();
        Assert.Null(PlayFabMultiplayer_v1.GameDataToSend);
        Assert.Equal("{not json", Prefs.GetString(PlayFabMultiplayer_v1.GameDataKey + "_unreadable"));
    }

    [Fact]
    public void An_archive_is_read_line_by_line_and_the_local_player_stands_first_among_equal_points()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        string me = PlayFabAuthentication.PlayFabId!;
        // No line end after the last row, and a line that is no row.
        byte[] file = System.Text.Encoding.UTF8.GetBytes($"{{\"Value\":50,\"PlayerId\":\"A\"}}\r\n{{\"Value\":40,\"PlayerId\":\"B\"}}\r\nnot a row\r\n{{\"Value\":40,\"PlayerId\":\"{me}\"}}\r\n{{\"Value\":30,\"PlayerId\":\"C\"}}");
        ArchivePlayers rows = PlayFabMultiplayer_v1.GetArchivePlayers(file)!;
        Assert.Equal(4, rows.players.Count);
        // Four rows fit in one window, so it starts at 0; its length of 10 is more than there are
        // rows, and GetPlayers returns the four that exist.
        Assert.Equal((0, 10), PlayFabMultiplayer_v1.ChooseWindow(40, rows.players));
        List<PlayerLeaderboardData> window = PlayFabMultiplayer_v1.GetPlayers(0, 10, 40, rows);
        // In the file B comes before the local player, both with 40 points. The result puts the
        // player at position 1 and B at 2, and the line that is no row takes up no position.
        Assert.Equal([("A", 0, 50), (me, 1, 40), ("B", 2, 40), ("C", 3, 30)], window.Select(l => (l.playerData.playfabId!, l.position, l.score)));
        Assert.Null(PlayFabMultiplayer_v1.GetArchivePlayers([]));
    }

    [Theory]
    [InlineData(95, 6)]
    [InlineData(130, 4)]
    [InlineData(125, 5)]
    [InlineData(1, 6)]
    public void The_window_around_the_player_is_seven_rows_and_a_value_not_in_the_archive_stands_where_it_would(int value, int start)
    {
        // Thirteen rows run from 200 down to 80. The window starts three rows above the player,
        // but no later than 13 - 7 = 6. 130 is row 7 and starts at 4; 125 would stand at row 8 and
        // starts at 5; 95 at row 11 and 1 at row 13 are both held at 6.
        var rows = Enumerable.Range(0, 13).Select(i => new ArchivePlayer { Value = 200 - 10 * i, PlayerId = "p" + i }).ToList();
        Assert.Equal((start, 7), PlayFabMultiplayer_v1.ChooseWindow(value, rows));
    }

    /// <summary>
    /// Plain http is refused even for the service's own host and for an allowed one, as are an
    /// address with a user name in it and a file path.
    /// </summary>
    [Theory]
    [InlineData("https://backend.test/archive/w.txt", "", true)]
    [InlineData("http://backend.test/archive/w.txt", "", false)]
    [InlineData("https://other.test/w.txt", "", false)]
    [InlineData("https://other.test/w.txt", "other.test", true)]
    [InlineData("http://other.test/w.txt", "other.test", false)]
    [InlineData("https://user:pw@backend.test/w.txt", "", false)]
    [InlineData("file:///etc/passwd", "", false)]
    public void Only_the_services_own_address_or_an_allowed_https_host_gives_an_archive(string url, string allowed, bool fetched)
    {
        using var rig = new BackendRig();
        // The list is shared static state and is set in every case, also to empty, so a host
        // allowed by one case does not carry over to the next.
        PlayFabMultiplayer_v1.ArchiveHosts = allowed.Length > 0 ? [allowed] : [];
        Assert.Equal(fetched, PlayFabMultiplayer_v1.AllowedArchiveUrl(url) != null);
    }
}
