/*
 * Runs a started server through its HTTP calls and checks what comes back, case by case, on
 * whichever store the fixture supplies. Each test calls StartAsync for a server on a store asked
 * of the fixture, logs players in through ApiClient, and asserts on the replies. A reply is judged
 * at two levels: Status and ErrorCode belong to the API call, while ResultType, Value and
 * ScriptErrorCode belong to the script it ran. Tickets, weeks and rate windows run on
 * server.Clock, so tests advance it instead of waiting. Tests that check the request log restart
 * the server before they read the file.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Tools;

namespace Dragstrip.Server.Tests;

/// <summary>
/// The service as the game's client library speaks to it, over HTTP on 127.0.0.1: the same cases on
/// every store (the subclasses below name the store).
/// </summary>
public abstract class ServerContract(IStoreFixture stores)
{
    /// <summary>
    /// The tune callback changes the settings before the server starts, so a limit it sets holds
    /// from the first request. The caller owns the returned server and must dispose it, which the
    /// tests do with await using.
    /// </summary>
    protected async Task<TestServer> StartAsync(Action<ServerSettings>? tune = null)
    {
        ServerSettings settings = await stores.NewStoreAsync();
        tune?.Invoke(settings);
        return await TestServer.StartAsync(settings);
    }

    /// <summary>
    /// SkippableFact, unlike Fact, lets a case end as skipped when a skip is raised while it runs,
    /// including inside the fixture call in StartAsync.
    /// </summary>
    [SkippableFact]
    public async Task ACustomIdLogsInCreatesOnlyWhenAskedAndTheTitleMustMatch()
    {
        await using TestServer server = await StartAsync();
        ApiClient client = server.Client();

        // With create false an unknown id must be an error and not a new account. The error name
        // is read from Body, because a refused call is checked on the reply itself and not on its
        // Data.
        ApiClient.Reply unknown = await client.LoginAsync("nobody-here", create: false);
        Assert.Equal((400, 1001), (unknown.Status, unknown.ErrorCode));
        Assert.Equal("AccountNotFound", unknown.Body["error"]!.GetValue<string>());

        ApiClient.Reply created = await client.LoginAsync("player-one", create: true);
        Assert.Equal(200, created.Status);
        Assert.True(created.Data!["NewlyCreated"]!.GetValue<bool>());
        string id = created.Data["PlayFabId"]!.GetValue<string>();
        Assert.Equal("player-one", created.Data["InfoResultPayload"]!["AccountInfo"]!["CustomIdInfo"]!["CustomId"]!.GetValue<string>());

        // This login can pass with create false only because the one before it made the account.
        // The id must stay the same while the ticket must differ, since every login here is
        // expected to open a session of its own.
        ApiClient.Reply again = await client.LoginAsync("player-one", create: false);
        Assert.False(again.Data!["NewlyCreated"]!.GetValue<bool>());
        Assert.Equal(id, again.Data["PlayFabId"]!.GetValue<string>());
        Assert.NotEqual(created.Data["SessionTicket"]!.GetValue<string>(), again.Data["SessionTicket"]!.GetValue<string>());

        // The account exists, so a server that ignored the title would answer 200, and one that
        // looked the player up under the other title would answer 1001. Code 1004 shows that the
        // title itself was refused.
        ApiClient.Reply otherTitle = await new ApiClient(server.Http, "XXXX").LoginAsync("player-one", create: false);
        Assert.Equal(1004, otherTitle.ErrorCode);
    }

    /// <summary>
    /// Covers where the session comes from: the ticket in the request header decides the account,
    /// and a ticket sent as a parameter may only agree with it. ResultType 0 means accepted and 7
    /// means the session does not hold.
    /// </summary>
    [SkippableFact]
    public async Task TheSessionIsTheTicketsAccountUntilTheTicketExpires()
    {
        await using TestServer server = await StartAsync();
        ApiClient player = await server.PlayerAsync("ticket-holder");
        Assert.Equal(0, (await player.ScriptAsync("SetSessionTicket")).ResultType);
        // A client that still sends its ticket as a parameter is checked against the header's session.
        Assert.Equal(0, (await player.ScriptAsync("CheckSessionTicket", new JsonObject { ["SessionTicket"] = player.Ticket })).ResultType);
        // The header's ticket is still good here, so the 7 comes from the parameter alone. Two
        // lines further on the parameter is a ticket that was really issued, but to another
        // account, and it must fail in the same way.
        Assert.Equal(7, (await player.ScriptAsync("CheckSessionTicket", new JsonObject { ["SessionTicket"] = "forged" })).ResultType);
        ApiClient other = await server.PlayerAsync("someone-else");
        Assert.Equal(7, (await player.ScriptAsync("SetSessionTicket", new JsonObject { ["SessionTicket"] = other.Ticket })).ResultType);

        var anonymous = server.Client();
        // Having no ticket and having an unknown one are answered at different levels. Without a
        // ticket the call itself fails with 401 and 1074; with an unknown ticket the script call
        // is answered and its result carries 7. A plain API call such as GetTime has no script
        // result, so there the unknown ticket gives 401.
        ApiClient.Reply noTicket = await anonymous.ScriptAsync("SetSessionTicket");
        Assert.Equal((401, 1074), (noTicket.Status, noTicket.ErrorCode));
        anonymous.Ticket = "not-a-ticket";
        Assert.Equal(7, (await anonymous.ScriptAsync("SetSessionTicket")).ResultType);
        Assert.Equal(401, (await anonymous.PostAsync("GetTime", [])).Status);

        // One second past the lifetime is enough to end the session. The login that follows puts a
        // new ticket into the same client, which is why the identical script call then succeeds.
        server.Clock.Advance(server.Settings.TicketLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(7, (await player.ScriptAsync("CheckSessionTicket")).ResultType);
        await player.LoginAsync("ticket-holder", create: false);
        Assert.Equal(0, (await player.ScriptAsync("CheckSessionTicket")).ResultType);
    }

    /// <summary>
    /// Follows a replay from one player's upload to the other player's search and fetch, in both
    /// directions, and compares it by its JSON text so that a field lost or changed on the way
    /// shows up.
    /// </summary>
    [SkippableFact]
    public async Task TwoPlayersRaceUploadAndFindEachOthersReplay()
    {
        await using TestServer server = await StartAsync();
        ApiClient ana = await server.PlayerAsync("ana"), ben = await server.PlayerAsync("ben");
        SimCarReplay anas = Replays.Recorded(0), bens = Replays.Recorded(1);
        Assert.Equal(0, (await ana.ScriptAsync("UpdatePowerAndGame", Replays.Upload(anas))).ResultType);
        Assert.Equal(0, (await ben.ScriptAsync("UpdatePowerAndGame", Replays.Upload(bens))).ResultType);

        // Each pass searches with the other player's rating, so the wanted replay lies at offset
        // 0, inside both the -20 to 20 and the -2000 to 2000 range. Assert.Single therefore also
        // checks that a replay matching both ranges is listed once.
        foreach (var (me, other, replay) in new[] { (ana, ben, bens), (ben, ana, anas) })
        {
            // The game's search row: offsets around the searching car's rating.
            ApiClient.Reply found = await me.ScriptAsync("GetPlayers", new JsonObject
            {
                ["Power"] = replay.rating,
                ["PowerMin1"] = -20, ["PowerMax1"] = 20, ["Count1"] = 3,
                ["PowerMin2"] = -2000, ["PowerMax2"] = 2000, ["Count2"] = 2,
            });
            JsonArray list = found.Value!.AsArray();
            Assert.Single(list);
            Assert.Equal(other.PlayFabId, list[0]!["playerData"]!["playfabId"]!.GetValue<string>());
            Assert.Equal(replay.rating, list[0]!["power"]!.GetValue<int>());
            // The replay is parsed and written out again before comparing, so this also proves
            // that the text can be read back by the game's own type. GetGame below is compared as
            // raw text.
            SimCarReplay back = SimCarReplay.FromJson(list[0]!["game"]!.GetValue<string>())!;
            Assert.Equal(replay.ToJson(false), back.ToJson(false));

            ApiClient.Reply game = await me.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = other.PlayFabId });
            Assert.Equal(replay.ToJson(false), game.Value!.GetValue<string>());
        }
        // Without a rating sent, the searcher's own replay gives it.
        ApiClient.Reply byOwn = await ana.ScriptAsync("GetPlayers", new JsonObject
        {
            ["PowerMin1"] = -5000, ["PowerMax1"] = 5000, ["Count1"] = 3, ["PowerMin2"] = 0, ["PowerMax2"] = 0, ["Count2"] = 0,
        });
        // Ana's own replay is at offset 0 from her own rating and so falls inside the range of
        // 5000 either way. That Ben is the only row shows that the searcher is left out of the
        // result. The second range has a count of 0 and must add nothing.
        Assert.Equal(ben.PlayFabId, byOwn.Value!.AsArray().Single()!["playerData"]!["playfabId"]!.GetValue<string>());
        // An id that no player has is answered with no value, not with an error, the same as a
        // player who has never uploaded.
        Assert.Null((await ana.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = "0000000000000000" })).Value);
    }

    /// <summary>
    /// Each row pairs a label with a function that turns an honest recording into upload arguments
    /// with one thing wrong. Rows built with Upload send a Power that agrees with the altered
    /// replay, so the refusal must come from the replay; "rating beside the replay" does the
    /// reverse and raises only Power by 50. "Too long" adds trailing spaces, which leave the JSON
    /// valid, so its length is all that is wrong. A new row should likewise break a single rule.
    /// </summary>
    public static TheoryData<string, Func<SimCarReplay, JsonObject>> Forgeries => new()
    {
        { "impossible time", r => Upload(r, x => x.time /= 2) },
        { "a millisecond too fast", r => Upload(r, x => x.time -= 1) },
        { "unknown car", r => Upload(r, x => x.carDescriptor!.id = "no-such-car") },
        { "level 6", r => Upload(r, x => x.carDescriptor!.upgrades.engine = 6) },
        { "frames not increasing", r => Upload(r, x => x.inputs![1].frame = x.inputs[0].frame) },
        { "frames beyond any race", r => Upload(r, x => x.inputs = [.. x.inputs!, new CarInputFrame { frame = 64 * 200, nitro = true }]) },
        { "rating beside the replay", r => new JsonObject { ["Power"] = r.rating + 50, ["Game"] = r.ToJson(false) } },
        { "rating inside the replay", r => Upload(r, x => x.rating += 50) },
        { "not from a race", r => Upload(r, x => x.version = 0) },
        { "unreadable", r => new JsonObject { ["Power"] = r.rating, ["Game"] = "{\"version\":1,\"carDescriptor\":" } },
        { "too long", r => new JsonObject { ["Power"] = r.rating, ["Game"] = r.ToJson(false) + new string(' ', 10_000) } },
        { "name with control characters", r => Upload(r, x => x.playerName = "Ace\u0007") },
    };

    private static JsonObject Upload(SimCarReplay recorded, Action<SimCarReplay> forge)
    {
        // The change must come before the arguments are built, because both Power and Game are
        // read from the altered object. Read earlier, Power would keep the old rating, and "rating
        // inside the replay" would test a mismatch instead.
        forge(recorded);
        return new JsonObject { ["Power"] = recorded.rating, ["Game"] = recorded.ToJson(false) };
    }

    /// <summary>
    /// Runs once per row of Forgeries. The refusal has to arrive as a script result, with HTTP
    /// status 200 and ResultType 2, and the text must start with a fixed prefix that callers can
    /// recognise.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Forgeries))]
    public async Task AForgedReplayIsRefusedWithTheScriptErrorAndNothingIsStored(string forgery, Func<SimCarReplay, JsonObject> forge)
    {
        await using TestServer server = await StartAsync();
        ApiClient cheat = await server.PlayerAsync("cheat"), rival = await server.PlayerAsync("rival");
        ApiClient.Reply refused = await cheat.ScriptAsync("UpdatePowerAndGame", forge(Replays.Recorded(2)));
        Assert.Equal(200, refused.Status);
        // Assert.True is used so that the row's label appears in the failure message; a plain
        // comparison would show only the two numbers.
        Assert.True(refused.ResultType == 2, forgery);
        Assert.StartsWith("replay refused: ", refused.Value!.GetValue<string>());
        // The cheat has uploaded nothing else, so a missing value here means that the refused
        // replay was not stored. A second player asks, as that is how a stored replay would be
        // seen.
        Assert.Null((await rival.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = cheat.PlayFabId })).Value);
    }

    /// <summary>
    /// Follows one player's points in tier 2 through repeats, refusals and a large loss. The order
    /// matters, since each step builds on the total and on the change ids left by the steps before
    /// it.
    /// </summary>
    [SkippableFact]
    public async Task PointChangesAreBoundedClampedAndCountedOncePerChangeId()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("scorer");
        // Sends one change and returns only its ResultType. A null id leaves ChangeId out of the
        // arguments altogether, which is how a change without protection against repeats is sent.
        async Task<int?> Change(int score, string? id, int tier = 2)
        {
            var args = new JsonObject { ["Score"] = score, ["Tier"] = tier };
            if (id != null) args["ChangeId"] = id;
            return (await p.ScriptAsync("UpdateScore", args)).ResultType;
        }
        // Reads the total from the board, because that is where other players see it. Single makes
        // the test fail if the player's row is missing or listed twice.
        async Task<int> Points(bool weekly) =>
            (await p.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 2, ["Resettable"] = weekly })).Value!.AsArray()
            .Single(l => l!["playerData"]!["playfabId"]!.GetValue<string>() == p.PlayFabId)!["score"]!.GetValue<int>();

        // The same change is sent twice and both are answered 0, but only the first counts: 40,
        // then still 40, then 15 more without an id gives 55. The weekly and the lasting board
        // must both show it.
        Assert.Equal(0, await Change(40, "race-1"));
        Assert.Equal(0, await Change(40, "race-1"));
        Assert.Equal(0, await Change(15, null));
        Assert.Equal((55, 55), (await Points(false), await Points(true)));
        // Reusing race-1 with 41 instead of 40 is refused, since a known id stands for one
        // particular change. The next two are refused for size (1001 points) and for a tier that
        // does not exist; the latter has its own result, 1.
        Assert.Equal(2, await Change(41, "race-1"));
        Assert.Equal(2, await Change(1001, "race-2"));
        Assert.Equal(1, await Change(5, "race-3", tier: 99));
        // From 55 points a loss of 80 would give -25, yet the change is accepted and the total
        // stops at 0. This also shows that the refused changes above added nothing visible.
        Assert.Equal(0, await Change(-80, "race-4"));
        Assert.Equal(0, await Points(false));
        // The id contains a space, which breaks the allowed form. A malformed parameter is
        // reported as script error 1000 and not through a ResultType.
        ApiClient.Reply badId = await p.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 1, ["Tier"] = 2, ["ChangeId"] = "no spaces" });
        Assert.Equal(1000, badId.ScriptErrorCode);
    }

    /// <summary>
    /// A client that missed the answer sends its upload again with the same UploadId. The service
    /// must then answer success without storing twice, and the request log is what tells the two
    /// outcomes apart.
    /// </summary>
    [SkippableFact]
    public async Task AReplayResentWithItsUploadIdIsStoredOnce()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("resender");
        // Adds an UploadId to an honest upload. This local function stands in front of the class's
        // own Upload, which alters the replay, so calls inside this test never reach that one.
        JsonObject Upload(SimCarReplay replay, string? id)
        {
            JsonObject args = Replays.Upload(replay);
            if (id != null) args["UploadId"] = id;
            return args;
        }
        async Task<string> Stored() =>
            (await p.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = p.PlayFabId })).Value!.GetValue<string>();

        SimCarReplay first = Replays.Recorded(1), second = Replays.Recorded(2);
        Assert.Equal(0, (await p.ScriptAsync("UpdatePowerAndGame", Upload(first, "up-1"))).ResultType);
        Assert.Equal(0, (await p.ScriptAsync("UpdatePowerAndGame", Upload(second, "up-2"))).ResultType);
        // The second upload's answer was lost and it comes again: answered as done, stored once.
        Assert.Equal(0, (await p.ScriptAsync("UpdatePowerAndGame", Upload(second, "up-2"))).ResultType);
        Assert.Equal(second.ToJson(false), await Stored());
        Assert.Equal(1000, (await p.ScriptAsync("UpdatePowerAndGame", Upload(first, "no spaces"))).ScriptErrorCode);

        // Four uploads were sent: two are logged as accepted, the repeat of up-2 as duplicate, and
        // the one with the malformed id as neither. The restart ends the instance that was writing
        // the log before the file is read.
        await server.RestartAsync();
        string log = await File.ReadAllTextAsync(Path.Combine(server.Settings.DataDir, RequestLog.FileName));
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("UpdatePowerAndGame") && l.Contains(" accepted")));
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("UpdatePowerAndGame") && l.Contains(" duplicate")));
    }

    /// <summary>
    /// Checks order, ties, separate tiers and the weekly reset. Players a and c both get 30 points
    /// and differ only in when they got them.
    /// </summary>
    [SkippableFact]
    public async Task BoardsRankPerTierAndTheWeeklyBoardStartsAgainEachWeek()
    {
        await using TestServer server = await StartAsync();
        ApiClient a = await server.PlayerAsync("a"), b = await server.PlayerAsync("b"), c = await server.PlayerAsync("c");
        // The clock moves one second after each score, which gives a's 30 points an earlier time
        // than c's. Without the step the tie would have no defined winner and the expected order
        // below would rest on chance.
        foreach (var (player, score) in new[] { (a, 30), (b, 50), (c, 30) })
        {
            await player.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = score, ["Tier"] = 1 });
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        await a.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 7, ["Tier"] = 3 });
        await a.ScriptAsync("UpdateFacebookData", new JsonObject { ["FacebookId"] = "1001", ["FacebookName"] = "Ana Quick" });

        // Reduces a board reply to id, position and score, so that a whole board can be compared
        // in one assertion. Positions count from 0.
        static List<(string id, int position, int score)> Lines(ApiClient.Reply reply) =>
            [.. reply.Value!.AsArray().Select(l => (l!["playerData"]!["playfabId"]!.GetValue<string>(), l["position"]!.GetValue<int>(), l["score"]!.GetValue<int>()))];
        ApiClient.Reply week = await c.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 1, ["Resettable"] = true });
        // Equal points: the one who reached them first stands higher.
        Assert.Equal([(b.PlayFabId!, 0, 50), (a.PlayFabId!, 1, 30), (c.PlayFabId!, 2, 30)], Lines(week));
        Assert.Equal("Ana Quick", week.Value!.AsArray()[1]!["playerData"]!["facebookInfo"]!["FullName"]!.GetValue<string>());
        Assert.Null(week.Value!.AsArray()[0]!["playerData"]!["facebookInfo"]);
        Assert.Equal([(a.PlayFabId!, 0, 7)], Lines(await c.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 3, ["Resettable"] = true })));

        // Seven days always lead into the next week, whatever day the clock started on. Player a
        // logs in again because the ticket does not last that long. The weekly board is then
        // empty, while the lasting one still has its three rows.
        server.Clock.Advance(TimeSpan.FromDays(7));
        await a.LoginAsync("a", false);
        Assert.Empty(Lines(await a.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 1, ["Resettable"] = true })));
        Assert.Equal(3, Lines(await a.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 1, ["Resettable"] = false })).Count);
        Assert.Equal(1, (await a.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 0, ["Resettable"] = false })).ResultType);
    }

    /// <summary>
    /// Last week's result can be reached in three ways, and all must agree: the player's own
    /// statistic, the form-based endpoint that names an archive address, and the archive text
    /// behind that address.
    /// </summary>
    [SkippableFact]
    public async Task LastWeeksBoardComesFromTheStatisticTheLegacyEndpointAndTheArchive()
    {
        await using TestServer server = await StartAsync();
        ApiClient a = await server.PlayerAsync("a"), b = await server.PlayerAsync("b");
        Assert.Equal("", (await a.ScriptAsync("GetPreviousStatisticData", new JsonObject { ["Tier"] = 1 })).Value!["statistic"]!.GetValue<string>());
        await a.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 20, ["Tier"] = 1 });
        await b.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 45, ["Tier"] = 1 });
        // The week number has to be taken before the clock moves on, because it is the iteration
        // under which these scores are later found.
        int lastWeek = Service.WeekOf(server.Clock.GetUtcNow());
        server.Clock.Advance(TimeSpan.FromDays(7));
        await a.LoginAsync("a", false);

        JsonNode stat = (await a.ScriptAsync("GetPreviousStatisticData", new JsonObject { ["Tier"] = 1 })).Value!;
        Assert.Equal(("versus_tier_1", lastWeek, 20), (stat["statistic"]!.GetValue<string>(), stat["iteration"]!.GetValue<int>(), stat["value"]!.GetValue<int>()));
        Assert.Equal(20, (await a.ScriptAsync("GetPreviousScore", new JsonObject { ["Tier"] = 1 })).Value!.GetValue<int>());

        // Posts the four form fields the endpoint reads. Its answer is JSON whose data field is a
        // string that itself holds JSON, so callers parse twice.
        async Task<JsonObject> Php(string title, string statistic, int iteration)
        {
            var form = new FormUrlEncodedContent([new("type", "0"), new("titleID", title), new("arg1", statistic), new("arg2", iteration.ToString())]);
            using HttpResponseMessage response = await server.Http.PostAsync("PlayFab.php", form);
            return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        }
        JsonObject answer = await Php("DRAG", "versus_tier_1", lastWeek);
        Assert.Equal(0, answer["resultType"]!.GetValue<int>());
        JsonNode url = JsonNode.Parse(answer["data"]!.GetValue<string>())!["urls"]![0]!;
        Assert.Equal(lastWeek, url["iteration"]!.GetValue<int>());
        string archive = await server.Http.GetStringAsync(url["url"]!.GetValue<string>());
        // The archive has one JSON object per line, highest score first, each line ended by a
        // carriage return and line feed, the last one too. The comparison is exact, so the order
        // of the properties is part of the contract.
        Assert.Equal($"{{\"Value\":45,\"PlayerId\":\"{b.PlayFabId}\"}}\r\n{{\"Value\":20,\"PlayerId\":\"{a.PlayFabId}\"}}\r\n", archive);

        // A wrong title gives 1, while an unknown statistic and a week without an archive both
        // give 2. Week lastWeek + 1 is the one still running, so neither this endpoint nor the
        // direct archive address may serve it.
        Assert.Equal(1, (await Php("XXXX", "versus_tier_1", lastWeek))["resultType"]!.GetValue<int>());
        Assert.Equal(2, (await Php("DRAG", "versus_tier_9", lastWeek))["resultType"]!.GetValue<int>());
        Assert.Equal(2, (await Php("DRAG", "versus_tier_1", lastWeek + 1))["resultType"]!.GetValue<int>());
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync($"archive/versus_tier_1/{lastWeek + 1}.txt")).StatusCode);

        // The Players parameter is a string containing a JSON array, not an array, hence
        // ToJsonString. Position and score are sent by the client and must come back unchanged.
        string window = new JsonArray(new JsonObject { ["playerData"] = new JsonObject { ["playfabId"] = b.PlayFabId, ["facebookInfo"] = null }, ["position"] = 0, ["score"] = 45 }).ToJsonString();
        JsonArray filled = (await a.ScriptAsync("GetPlayersLeaderboardData", new JsonObject { ["Players"] = window })).Value!.AsArray();
        Assert.Equal((b.PlayFabId, 0, 45), (filled[0]!["playerData"]!["playfabId"]!.GetValue<string>(), filled[0]!["position"]!.GetValue<int>(), filled[0]!["score"]!.GetValue<int>()));
    }

    /// <summary>
    /// With the board cut to one row, an asker below the cut must still receive their own line with
    /// their true position. BestTimesMaxRows is set to 1 to make that happen with three players.
    /// </summary>
    [SkippableFact]
    public async Task TheLegacyEndpointGivesATiersBestTimesFastestFirstWithTheAskersOwnLine()
    {
        await using TestServer server = await StartAsync(s => s.BestTimesMaxRows = 1);
        ApiClient a = await server.PlayerAsync("a"), b = await server.PlayerAsync("b"), c = await server.PlayerAsync("c");
        SimCarReplay first = Replays.Recorded(0);
        // Builds the board's name from the tier of the replay's car and the race distance, for
        // example Tier_1_BestTimeHalfMile for a tier 1 car over the half mile. It is the test's
        // own reckoning of where the service should file an upload.
        string Board(SimCarReplay r) =>
            $"Tier_{TestServer.Balance.Data.cars!.First(car => car.id == r.carDescriptor!.id).tier}_BestTime{(r.raceDistance == RaceDistance.Half ? "Half" : "Quarter")}Mile";
        var uploads = new List<(ApiClient player, SimCarReplay replay)>();
        // Alpha and Bravo upload the same recording and so tie exactly, one second apart.
        // Charlie's recording may belong to another board, which is why the expected rows are
        // worked out below and not written as constants.
        foreach (var (player, i, name) in new[] { (a, 0, "Alpha"), (b, 0, "Bravo"), (c, 1, "Charlie") })
        {
            SimCarReplay replay = Replays.Recorded(i);
            replay.playerName = name;
            Assert.Equal(0, (await player.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay))).ResultType);
            uploads.Add((player, replay));
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        async Task<JsonObject> Php(string type, string board, string asking)
        {
            var form = new FormUrlEncodedContent([new("type", type), new("titleID", "DRAG"), new("arg1", board), new("arg2", asking)]);
            using HttpResponseMessage response = await server.Http.PostAsync("PlayFab.php", form);
            return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        }
        // Equal times: the one uploaded first stands higher. Only the first line is given, and the asker's own besides.
        var expected = uploads.Where(u => Board(u.replay) == Board(first)).OrderBy(u => u.replay.time).ToList();
        // OrderBy keeps equal items in their original order, so Alpha stays ahead of Bravo as
        // uploaded. At least those two share the board, so the last player is never also the
        // first, and the answer must have two lines.
        ApiClient last = expected[^1].player;
        JsonObject answer = await Php("2", Board(first), last.PlayFabId!);
        Assert.Equal(0, answer["resultType"]!.GetValue<int>());
        var lines = JsonNode.Parse(answer["data"]!.GetValue<string>())!.AsArray()
            .Select(l => (l!["PlayFabId"]!.GetValue<string>(), l["DisplayName"]!.GetValue<string>(), l["StatValue"]!.GetValue<int>(), l["Position"]!.GetValue<int>())).ToList();
        // The second line's position is its rank on the full board, expected.Count - 1, and not
        // its place in the shortened answer. With nobody asking, the next check gets only the one
        // row that the limit allows.
        Assert.Equal([(expected[0].player.PlayFabId!, expected[0].replay.playerName!, expected[0].replay.time, 0),
            (last.PlayFabId!, expected[^1].replay.playerName!, expected[^1].replay.time, expected.Count - 1)], lines);
        Assert.Single(JsonNode.Parse((await Php("2", Board(first), ""))["data"]!.GetValue<string>())!.AsArray());

        // A board name that fits no tier and a statistic that is not a best time are both answered
        // 2; a request type the endpoint does not know is answered 3.
        Assert.Equal(2, (await Php("2", "Tier_9_BestTimeHalfMile", ""))["resultType"]!.GetValue<int>());
        Assert.Equal(2, (await Php("2", "TotalDistance", ""))["resultType"]!.GetValue<int>());
        Assert.Equal(3, (await Php("7", Board(first), ""))["resultType"]!.GetValue<int>());
    }

    /// <summary>
    /// Three limits are counted side by side, and the limits are set low so that a few calls reach
    /// them. The order of calls matters, because every call uses up part of the minute.
    /// </summary>
    [SkippableFact]
    public async Task RateLimitsAnswerWithTheServicesCodesAndLiftInTheNextWindow()
    {
        await using TestServer server = await StartAsync(s => (s.RequestsPerMinute, s.UpdatesPerMinute, s.LoginsPerMinute) = (6, 2, 3));
        ApiClient p = await server.PlayerAsync("busy");
        SimCarReplay replay = Replays.Recorded(3);
        Assert.Equal(0, (await p.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay))).ResultType);
        Assert.Equal(0, (await p.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 1, ["Tier"] = 1 })).ResultType);
        // The upload and the score change were the two updates allowed, so this third one gets
        // 1287, the code for updates. The general request limit of six is not yet reached.
        ApiClient.Reply tooFast = await p.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay));
        Assert.Equal((429, 1287), (tooFast.Status, tooFast.ErrorCode));
        // Two updates, the refused one and three reads make six script calls, so the next read
        // goes over RequestsPerMinute and gets 1199 instead of 1287.
        for (int i = 0; i < 3; i++) await p.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = p.PlayFabId });
        ApiClient.Reply tooMany = await p.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = p.PlayFabId });
        Assert.Equal((429, 1199), (tooMany.Status, tooMany.ErrorCode));
        // The login at the start was the first of three, so these two use up the rest. The check
        // after them logs in twice more, taking the status from one refusal and the code from the
        // other.
        await server.PlayerAsync("busy");
        await server.PlayerAsync("busy");
        Assert.Equal((429, 1199), ((await server.Client().LoginAsync("busy", false)).Status, (await server.Client().LoginAsync("busy", false)).ErrorCode));

        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(0, (await p.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay))).ResultType);
        Assert.Equal(200, (await server.Client().LoginAsync("busy", false)).Status);
    }

    /// <summary>
    /// Tries reads and writes that name another player's id. Reads are refused with 1089, through a
    /// script and through the API alike, while the same calls for the caller's own id succeed.
    /// </summary>
    [SkippableFact]
    public async Task NoCallReadsOrChangesAnotherAccountsData()
    {
        await using TestServer server = await StartAsync();
        ApiClient me = await server.PlayerAsync("me"), you = await server.PlayerAsync("you");
        await you.ScriptAsync("UpdateFacebookData", new JsonObject { ["FacebookId"] = "77", ["FacebookName"] = "You" });
        Assert.Null((await me.ScriptAsync("GetFacebookData")).Value);
        Assert.Equal("77", (await you.ScriptAsync("GetFacebookData")).Value!["FacebookId"]!.GetValue<string>());

        ApiClient.Reply theirs = await me.ScriptAsync("GetUserData", new JsonObject { ["User"] = you.PlayFabId, ["Keys"] = new JsonArray() });
        Assert.Equal(1089, theirs.ScriptErrorCode);
        Assert.Equal(me.PlayFabId, (await me.ScriptAsync("GetUserData", new JsonObject { ["User"] = me.PlayFabId })).Value!["playfabID"]!.GetValue<string>());
        Assert.Equal(1089, (await me.PostAsync("GetAccountInfo", new JsonObject { ["PlayFabId"] = you.PlayFabId })).ErrorCode);
        Assert.Equal(me.PlayFabId, (await me.PostAsync("GetAccountInfo", [])).Data!["AccountInfo"]!["PlayFabId"]!.GetValue<string>());
        Assert.Equal(2, (await me.ScriptAsync("OverrideFacebook", new JsonObject { ["PlayFabId"] = you.PlayFabId, ["Keys"] = new JsonArray() })).ResultType);

        // A body naming another account changes nothing of it: the caller is the ticket's account.
        await me.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 9, ["Tier"] = 1, ["PlayFabId"] = you.PlayFabId });
        // The 9 points were sent with the other player's id in the body. A single row under the
        // caller's id shows both that the points went to the ticket's account and that the other
        // account received none.
        JsonArray board = (await you.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 1, ["Resettable"] = false })).Value!.AsArray();
        Assert.Equal(me.PlayFabId, board.Single()!["playerData"]!["playfabId"]!.GetValue<string>());
    }

    /// <summary>
    /// Pins down the form of script answers that the client library depends on: where an error is
    /// placed, what its log entry holds, and what a result without a value looks like.
    /// </summary>
    [SkippableFact]
    public async Task ScriptsAnswerByTheResultProtocol()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("protocol");
        // An unknown script is still an answered call: the error is inside Data and there is no
        // function result at all. An unknown API, at the end of this test, fails as a call with
        // 1071.
        ApiClient.Reply missing = await p.ScriptAsync("NoSuchScript");
        Assert.Equal("CloudScriptNotFound", missing.Data!["Error"]!["Error"]!.GetValue<string>());
        Assert.Null(missing.FunctionResult);

        // Score is sent as text where a number is needed and is not converted. The log entry must
        // name the parameter in errorDetails, as code 1000 alone does not say which one was wrong.
        ApiClient.Reply badParam = await p.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = "5", ["Tier"] = 1 });
        Assert.NotNull(badParam.Data!["Error"]);
        JsonNode log = badParam.Data["Logs"]![0]!;
        Assert.Equal("Error", log["Level"]!.GetValue<string>());
        Assert.Equal((1000, "Score"), (log["Data"]!["apiError"]!["errorCode"]!.GetValue<int>(), log["Data"]!["apiError"]!["errorDetails"]!.GetValue<string>()));

        ApiClient.Reply none = await p.ScriptAsync("GetFacebookData");
        // A script with nothing to return leaves the value out instead of sending it as null,
        // which is why the exact text is compared.
        Assert.Equal("{\"ResultType\":0}", none.FunctionResult!.ToJsonString());
        ApiClient.Reply wrongRevision = await p.PostAsync("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "GetFacebookData", ["RevisionSelection"] = "Specific", ["SpecificRevision"] = 9,
        });
        Assert.Equal(1000, wrongRevision.ErrorCode);
        Assert.Equal(1071, (await p.PostAsync("NoSuchApi", [])).ErrorCode);
    }

    /// <summary>
    /// Goes through names, passwords and device links with two accounts, as most of the refusals
    /// need something that the other account already holds.
    /// </summary>
    [SkippableFact]
    public async Task AccountCallsActOnTheCallersOwnAccount()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("accounts"), q = await server.PlayerAsync("other");
        Assert.Equal("Quick Tess", (await p.PostAsync("UpdateUserTitleDisplayName", new JsonObject { ["DisplayName"] = "Quick Tess" })).Data!["DisplayName"]!.GetValue<string>());
        // Only the letter case differs from the name just taken, and it is still refused with
        // 1009. The username TESS below follows the same rule; its e-mail address is different, so
        // the name must be the cause.
        Assert.Equal(1009, (await q.PostAsync("UpdateUserTitleDisplayName", new JsonObject { ["DisplayName"] = "quick tess" })).ErrorCode);

        Assert.Equal(200, (await p.PostAsync("AddUsernamePassword", new JsonObject { ["Username"] = "tess", ["Email"] = "tess@example.com", ["Password"] = "gear-five" })).Status);
        Assert.Equal(1009, (await q.PostAsync("AddUsernamePassword", new JsonObject { ["Username"] = "TESS", ["Email"] = "q@example.com", ["Password"] = "gear-five" })).ErrorCode);
        ApiClient byName = server.Client();
        Assert.Equal(p.PlayFabId, (await byName.PostAsync("LoginWithPlayFab", new JsonObject { ["TitleId"] = "DRAG", ["Username"] = "tess", ["Password"] = "gear-five" })).Data!["PlayFabId"]!.GetValue<string>());
        Assert.Equal(1003, (await byName.PostAsync("LoginWithEmailAddress", new JsonObject { ["TitleId"] = "DRAG", ["Email"] = "tess@example.com", ["Password"] = "wrong-gear" })).ErrorCode);

        Assert.Equal(200, (await p.PostAsync("LinkAndroidDeviceID", new JsonObject { ["AndroidDeviceId"] = "device-1" })).Status);
        // A device belongs to one account, so a second one cannot link it and gets 1012. Unlinking
        // takes no device id and acts on the caller's link; once that is gone, repeating it gives
        // 1014.
        Assert.Equal(1012, (await q.PostAsync("LinkAndroidDeviceID", new JsonObject { ["AndroidDeviceId"] = "device-1" })).ErrorCode);
        ApiClient.Reply byDevice = await server.Client().PostAsync("LoginWithAndroidDeviceID", new JsonObject { ["TitleId"] = "DRAG", ["AndroidDeviceId"] = "device-1" });
        Assert.Equal(p.PlayFabId, byDevice.Data!["PlayFabId"]!.GetValue<string>());
        Assert.Equal(200, (await p.PostAsync("UnlinkAndroidDeviceID", [])).Status);
        Assert.Equal(1014, (await p.PostAsync("UnlinkAndroidDeviceID", [])).ErrorCode);

        // These three calls are refused with 1089 whatever they carry, one of them before any
        // login and two with a good session.
        Assert.Equal(1089, (await server.Client().PostAsync("LoginWithFacebook", new JsonObject { ["TitleId"] = "DRAG", ["AccessToken"] = "anything" })).ErrorCode);
        Assert.Equal(1089, (await p.PostAsync("LinkFacebookAccount", new JsonObject { ["AccessToken"] = "anything" })).ErrorCode);
        Assert.Equal(1089, (await p.PostAsync("AddUserVirtualCurrency", new JsonObject { ["VirtualCurrency"] = "GD", ["Amount"] = 1000 })).ErrorCode);
        // The time must be that of the test's clock, to the last digit sent. DateTime.Parse turns
        // a time with a zone into local time, so it is converted back to UTC before comparing.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, DateTime.Parse((await p.PostAsync("GetTime", [])).Data!["Time"]!.GetValue<string>()).ToUniversalTime());
        JsonNode info = (await p.PostAsync("GetAccountInfo", [])).Data!["AccountInfo"]!;
        Assert.Equal(("tess", "Quick Tess"), (info["Username"]!.GetValue<string>(), info["TitleInfo"]!["DisplayName"]!.GetValue<string>()));
        // The player logged in by custom id, yet the account information gives none. The login
        // answer, in the first test, does return it.
        Assert.Null(info["CustomIdInfo"]!["CustomId"]);
    }

    /// <summary>
    /// The answer must not reveal whether an address has an account: status and body are equal for
    /// both. Only mistakes that can be seen without looking up an account, a malformed address or a
    /// wrong title, have codes of their own.
    /// </summary>
    [SkippableFact]
    public async Task ARecoveryRequestSendsNoMailAndAnswersAlikeWhetherTheAddressHasAnAccountOrNot()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("recovering");
        Assert.Equal(200, (await p.PostAsync("AddUsernamePassword", new JsonObject { ["Username"] = "rosa", ["Email"] = "rosa@example.com", ["Password"] = "gear-five" })).Status);
        ApiClient anyone = server.Client();
        Task<ApiClient.Reply> Ask(string email, string title = "DRAG") =>
            anyone.PostAsync("SendAccountRecoveryEmail", new JsonObject { ["Email"] = email, ["TitleId"] = title });

        ApiClient.Reply known = await Ask("rosa@example.com"), unknown = await Ask("nobody@example.com");
        Assert.Equal((200, "{}"), (known.Status, known.Data!.ToJsonString()));
        Assert.Equal((200, "{}"), (unknown.Status, unknown.Data!.ToJsonString()));
        Assert.Equal(1005, (await Ask("not an address")).ErrorCode);
        Assert.Equal(1004, (await Ask("rosa@example.com", "XXXX")).ErrorCode);

        await server.RestartAsync();
        string log = await File.ReadAllTextAsync(Path.Combine(server.Settings.DataDir, RequestLog.FileName));
        // The log does tell the two cases apart, so someone running the service can see what
        // happened, but the address itself must not be written there.
        Assert.Contains("recovery asked, no e-mail sent", log);
        Assert.Contains("recovery asked for an unknown address", log);
        Assert.DoesNotContain("rosa@example.com", log);
    }

    /// <summary>
    /// Arms faults on the running server and checks that each hits only the calls it was meant for.
    /// The last part replaces the instance on the same port.
    /// </summary>
    [SkippableFact]
    public async Task FaultsArmedByATestAreServedAndAStoppedServerRefusesConnections()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("faulty");
        // This fault is tied to one function and has a count of 2. The SetSessionTicket call in
        // between neither receives it nor uses it up, and the third GetFacebookData call works
        // again. The fault armed next has no count and is served once.
        await server.ArmAsync(new JsonObject { ["kind"] = "RateLimit", ["count"] = 2, ["function"] = "GetFacebookData" });
        await server.ArmAsync(new JsonObject { ["kind"] = "Error500", ["api"] = "GetTime" });
        Assert.Equal(1199, (await p.ScriptAsync("GetFacebookData")).ErrorCode);
        Assert.Equal(0, (await p.ScriptAsync("SetSessionTicket")).ResultType);
        Assert.Equal(1199, (await p.ScriptAsync("GetFacebookData")).ErrorCode);
        Assert.Equal(0, (await p.ScriptAsync("GetFacebookData")).ResultType);
        Assert.Equal(500, (await p.PostAsync("GetTime", [])).Status);
        Assert.Equal(200, (await p.PostAsync("GetTime", [])).Status);

        await server.ArmAsync(new JsonObject { ["kind"] = "Delay", ["delayMs"] = 300 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(200, (await p.PostAsync("GetTime", [])).Status);
        // The server's timer may fire a millisecond early; the delay is what is looked for, not its precision.
        Assert.True(clock.ElapsedMilliseconds >= 250, $"{clock.ElapsedMilliseconds} ms");
        // An aborted connection gives no status to read, so the client sees an exception instead
        // of a reply.
        await server.ArmAsync(new JsonObject { ["kind"] = "Abort" });
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => p.PostAsync("GetTime", []));

        // A closed port: the instance is stopped; the next one on the same port and store knows the player.
        int port = server.Host.Port;
        await server.Host.DisposeAsync();
        using (var closed = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") })
            await Assert.ThrowsAsync<HttpRequestException>(() => new ApiClient(closed) { Ticket = p.Ticket }.PostAsync("GetTime", []));
        // The new instance takes the same settings, and thus the same store, and must listen on
        // the old port. The ticket issued before the stop still works, so sessions cannot live
        // only in the memory of an instance.
        server.Settings.Port = port;
        await using ServerHost next = await ServerHost.StartAsync(server.Settings, balance: TestServer.Balance);
        using var again = new HttpClient { BaseAddress = next.BaseAddress };
        Assert.Equal(200, (await new ApiClient(again) { Ticket = p.Ticket }.PostAsync("GetTime", [])).Status);
    }

    /// <summary>
    /// Checks that account, replay, points and change ids survive a restart, and that the log
    /// records what happened without anything that identifies a player or opens a session.
    /// </summary>
    [SkippableFact]
    public async Task DataOutlivesARestartAndTheLogNamesNoTicketOrId()
    {
        await using TestServer server = await StartAsync();
        ApiClient p = await server.PlayerAsync("secret-custom-id-123");
        SimCarReplay replay = Replays.Recorded(4);
        await p.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay));
        await p.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 12, ["Tier"] = 4, ["ChangeId"] = "c1" });
        await p.ScriptAsync("UpdatePowerAndGame", Forge(Replays.Upload(Replays.Recorded(4))));
        await server.RestartAsync();

        ApiClient back = server.Client();
        Assert.False((await back.LoginAsync("secret-custom-id-123", false)).Data!["NewlyCreated"]!.GetValue<bool>());
        Assert.Equal(p.PlayFabId, back.PlayFabId);
        Assert.Equal(replay.ToJson(false), (await back.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = back.PlayFabId })).Value!.GetValue<string>());
        // The change id c1 was used before the restart, so this is a repeat: answered 0, with the
        // total still 12 and not 24.
        Assert.Equal(0, (await back.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 12, ["Tier"] = 4, ["ChangeId"] = "c1" })).ResultType);
        Assert.Equal(12, (await back.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 4, ["Resettable"] = false })).Value![0]!["score"]!.GetValue<int>());

        // The second restart is needed so that the calls made since the first one, the new login
        // among them, are in the log when it is searched for the new ticket.
        await server.RestartAsync();
        string log = await File.ReadAllTextAsync(Path.Combine(server.Settings.DataDir, RequestLog.FileName));
        Assert.Contains("UpdatePowerAndGame", log);
        Assert.Contains("accepted", log);
        Assert.Contains("refused: replay refused: the claimed time", log);
        foreach (string secret in new[] { p.Ticket!, back.Ticket!, p.PlayFabId!, "secret-custom-id-123" })
            Assert.DoesNotContain(secret, log);
    }

    /// <summary>
    /// Takes the replay out of finished upload arguments and lowers its time by 500, leaving the
    /// rating alone. Power and replay still agree, so the refusal must be about the claimed time,
    /// which is the text the log is searched for.
    /// </summary>
    private static JsonObject Forge(JsonObject upload)
    {
        SimCarReplay r = SimCarReplay.FromJson(upload["Game"]!.GetValue<string>())!;
        r.time -= 500;
        return new JsonObject { ["Power"] = r.rating, ["Game"] = r.ToJson(false) };
    }
}

/// <summary>
/// Holds no cases of its own; all come from the base class. The class fixture is created once and
/// shared by these tests, while each test still asks it for a store.
/// </summary>
public sealed class SqliteServerTests(SqliteStores stores) : ServerContract(stores), IClassFixture<SqliteStores>;

/// <summary>
/// Repeats the same cases on the other store, so a new case added to the base class must hold for
/// both.
/// </summary>
public sealed class PostgresServerTests(PostgresStores stores) : ServerContract(stores), IClassFixture<PostgresStores>;
