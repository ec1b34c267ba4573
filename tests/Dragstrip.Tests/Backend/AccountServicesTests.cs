/*
 * Runs the account calls of PlayFabAuthentication against the in-process service of BackendRig and
 * checks what the caller hears, how often, and which requests went out. LoggedIn supplies a rig
 * with a finished login, and each test scripts only the answers it cares about. Tests start their
 * calls, then Pump the rig, and read the Outcome objects only after that, because the callbacks
 * run while the rig is pumped. The last test skips the login to check that the calls are turned
 * away.
 */
using System.Text.Json.Nodes;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class AccountServicesTests
{
    /// <summary>
    /// Keeps the latest answer but counts all of them, so a call that answers twice, or both
    /// succeeds and fails, shows up as a Count of 2. Success, Done and Fail write to the same
    /// fields of one instance, so use a fresh Outcome per call unless the sum is wanted.
    /// </summary>
    private sealed class Outcome<T>
    {
        public int Count;
        public T? Value;
        public ErrorType Error = ErrorType.None;
        public string Message = "";

        public Action<T> Success => v => (Count, Value) = (Count + 1, v);
        public EmptyResult Done => () => Count++;
        public Error Fail => (e, m) => (Count, Error, Message) = (Count + 1, e, m);
    }

    /// <summary>
    /// The login runs on the default answers before the test's own are installed, so the given
    /// function never sees login requests. When it returns null, the request falls through to
    /// DefaultAnswer.
    /// </summary>
    private static BackendRig LoggedIn(Func<SeenRequest, BackendResponse?> answer)
    {
        var rig = new BackendRig();
        rig.LogIn();
        rig.Answer = r => answer(r) ?? rig.DefaultAnswer(r);
        return rig;
    }

    /// <summary>
    /// A null soft or avatarId stays in the object as a JSON null; the key is not left out.
    /// </summary>
    private static JsonObject Friend(string id, string? soft, string hard, int lv, string? avatar = null) => new()
    {
        ["playfabID"] = id, ["facebookID"] = "fb-" + id, ["soft"] = soft, ["avatarId"] = avatar, ["hard"] = hard, ["lv"] = lv,
    };

    /// <summary>
    /// The payload is serialised to text and sent as a JSON string, so the library has to parse the
    /// script's Value a second time. The ids in without tell it which friends still lack their
    /// data.
    /// </summary>
    private static BackendResponse Friends(JsonArray users, params string[] without) =>
        BackendRig.ScriptResult(0, JsonValue.Create(new JsonObject { ["userList"] = users, ["userWithoutDataList"] = new JsonArray([.. without.Select(w => JsonValue.Create(w))]) }.ToJsonString()));

    [Fact]
    public void The_account_info_lists_identities_in_one_order_whatever_order_the_service_gives()
    {
        var account = new JsonObject
        {
            ["SteamInfo"] = new JsonObject { ["SteamId"] = "st" },
            ["Username"] = "rosa",
            ["FacebookInfo"] = new JsonObject { ["FacebookId"] = "fb", ["FullName"] = "Rosa Quill" },
            ["CustomIdInfo"] = new JsonObject { ["CustomId"] = "c" },
            ["TitleInfo"] = new JsonObject { ["DisplayName"] = "Quick Rosa" },
            ["AndroidDeviceInfo"] = new JsonObject { ["AndroidDeviceId"] = "a" },
            ["KongregateInfo"] = new JsonObject { ["KongregateId"] = "k", ["KongregateName"] = "kn" },
        };
        // The account is cloned because a JsonNode can have only one parent, and this answer is
        // given twice. Cloning at answer time also lets the second call see the e-mail added
        // further down.
        using var rig = LoggedIn(r => r.Api == "GetAccountInfo" ? BackendRig.Ok(new JsonObject { ["AccountInfo"] = account.DeepClone() }) : null);
        var outcome = new Outcome<UserData>();
        PlayFabAuthentication.GetAccountInfo(u => outcome.Success(u), outcome.Fail);
        rig.Pump();

        Assert.Equal(1, outcome.Count);
        Assert.Equal("Quick Rosa", outcome.Value!.displayName);
        // TitleInfo adds no entry of its own and only feeds displayName. The other six come out in
        // this fixed order, though the service listed Steam first.
        Assert.Equal<AccountInfo>([new AndroidDeviceInfo("a"), new CustomIdInfo("c"), new FacebookInfo("fb", "Rosa Quill"), new KongregateInfo("k", "kn"),
            new PlayfabInfo("rosa"), new SteamInfo("st")], outcome.Value.accountInfoList);
        // The first two requests belong to the login. A script call is named by its function and
        // any other request by its API.
        Assert.Equal(["CheckSessionTicket", "GetAccountInfo"], rig.Requests.Skip(2).Select(r => r.Function ?? r.Api));
        // A user name without a private e-mail gives no e-mail entry; with one, it follows the user name.
        account["PrivateInfo"] = new JsonObject { ["Email"] = "rosa@example.com" };
        PlayFabAuthentication.GetAccountInfo(u => outcome.Success(u), outcome.Fail);
        rig.Pump();
        // Skipping four passes over the Android, custom, Facebook and Kongregate entries, which
        // leaves the place where the e-mail must appear. Value now holds the second answer.
        Assert.Equal([AccountType.PlayFab, AccountType.EmailAddress, AccountType.Steam], outcome.Value.accountInfoList.Skip(4).Select(i => i.Type));
    }

    [Fact]
    public void A_failed_session_check_stops_the_account_info_and_the_display_name_before_their_request()
    {
        // Only the check fails, since the login is already complete. Result type 7 must reach both
        // callers as WrongSessionTicket.
        using var rig = LoggedIn(r => r.Function == "CheckSessionTicket" ? BackendRig.ScriptResult(7) : null);
        var info = new Outcome<UserData>();
        var name = new Outcome<bool>();
        PlayFabAuthentication.GetAccountInfo(u => info.Success(u), info.Fail);
        PlayFabAuthentication.SetDisplayName("Quick Rosa", name.Done, name.Fail);
        rig.Pump();
        Assert.Equal((1, ErrorType.WrongSessionTicket), (info.Count, info.Error));
        Assert.Equal((1, ErrorType.WrongSessionTicket), (name.Count, name.Error));
        Assert.DoesNotContain(rig.Requests, r => r.Api is "GetAccountInfo" or "UpdateUserTitleDisplayName");
    }

    [Theory]
    [InlineData("", 0, ErrorType.InvalidParams, "")]
    [InlineData("Taken Name", 1009, ErrorType.NameNotAvailable, "")]
    [InlineData("Bad\tName", 1000, ErrorType.PlayFab, "bad name")]
    [InlineData("Quick Rosa", 0, ErrorType.None, "")]
    public void A_display_name_is_set_only_when_the_service_takes_it(string name, int refusal, ErrorType error, string message)
    {
        // Other APIs get the default answer, a non-zero refusal becomes an HTTP 400 with that
        // error code, and otherwise the service echoes the name it was sent.
        using var rig = LoggedIn(r => r.Api != "UpdateUserTitleDisplayName" ? null
            : refusal != 0 ? BackendRig.Refused(400, refusal, "x", "bad name")
            : BackendRig.Ok(new JsonObject { ["DisplayName"] = r.Json["DisplayName"]!.GetValue<string>() }));
        string before = PlayFabAuthentication.Name;
        var outcome = new Outcome<bool>();
        PlayFabAuthentication.SetDisplayName(name, outcome.Done, outcome.Fail);
        rig.Pump();

        // Code 1009 has its own error type and drops the service's text, while code 1000 becomes
        // the general PlayFab error and passes "bad name" on.
        Assert.Equal((1, error, message), (outcome.Count, outcome.Error, outcome.Message));
        // The locally held name changes only on success; a refusal must leave the earlier one in
        // place.
        Assert.Equal(error == ErrorType.None ? name : before, PlayFabAuthentication.Name);
        // An empty name is turned down before anything is sent, whereas the refused names do reach
        // the service.
        Assert.Equal(name.Length > 0, rig.Requests.Any(r => r.Api == "UpdateUserTitleDisplayName"));
    }

    [Fact]
    public void Friends_without_a_profile_are_fetched_again_and_keep_their_earlier_hard_currency()
    {
        int round = 0;
        // The first list marks P1 and P2 as lacking data. Round one fills P1, leaves P2 open and
        // slips in ZZ, who is not on the list; round two fills P2.
        using var rig = LoggedIn(r => r.Function switch
        {
            "GetFacebookFriends" => Friends([Friend("P1", "10", "5", 1), Friend("P2", null, "8", 2), Friend("P3", "30", "9", 3)], "P1", "P2"),
            "GetFacebookFriendsUserData" => ++round == 1
                ? Friends([Friend("P1", "11", "500", 4, "av1"), Friend("ZZ", "1", "1", 1)], "P2")
                : Friends([Friend("P2", "22", "800", 5)]),
            _ => null,
        });
        var outcome = new Outcome<List<FacebookUserPokerData>>();
        PlayFabAuthentication.GetFacebookFriends(l => outcome.Success(l), outcome.Fail);
        rig.Pump();

        Assert.Equal(1, outcome.Count);
        // Soft currency, avatar and level come from the later answers, but hard stays at 5 and 8
        // despite the 500 and 800 sent later. P3 was never asked about and keeps its first values,
        // and ZZ is not added.
        Assert.Equal([("P1", "fb-P1", "11", "av1", "", "5", 4), ("P2", "fb-P2", "22", "", "", "8", 5), ("P3", "fb-P3", "30", "", "", "9", 3)],
            outcome.Value!.Select(f => (f.playfabID, f.facebookID, f.soft, f.avatarId, f.bestTrophie, f.hard, f.lv)));
        var asked = rig.Scripts("GetFacebookFriendsUserData").Select(s => s.Json["FunctionParameter"]!["Users"]!.ToJsonString()).ToList();
        // The second round asks only for the friend still open, not for both again.
        Assert.Equal(["[\"P1\",\"P2\"]", "[\"P2\"]"], asked);
    }

    [Fact]
    public void A_service_that_never_completes_the_friends_profiles_is_asked_a_few_rounds_only()
    {
        // P1 is reported as lacking data in every answer, so only the round limit can end the
        // fetching. The call still succeeds, with the friend as far as known.
        using var rig = LoggedIn(r => r.Function switch
        {
            "GetFacebookFriends" or "GetFacebookFriendsUserData" => Friends([Friend("P1", null, "5", 1)], "P1"),
            _ => null,
        });
        var outcome = new Outcome<List<FacebookUserPokerData>>();
        PlayFabAuthentication.GetFacebookFriends(l => outcome.Success(l), outcome.Fail);
        rig.Pump();
        Assert.Equal(1, outcome.Count);
        Assert.Single(outcome.Value!);
        Assert.Equal(PlayFabAuthentication.MaxFriendDataRounds, rig.Scripts("GetFacebookFriendsUserData").Count);

        // This replaces the whole answer function, including the fallback LoggedIn put in, so it
        // has to call DefaultAnswer itself or the session check would go unanswered.
        rig.Answer = r => r.Function switch
        {
            "GetFacebookFriends" => Friends([Friend("P1", null, "5", 1)], "P1"),
            "GetFacebookFriendsUserData" => BackendRig.ScriptResult(2, JsonValue.Create("down")),
            _ => rig.DefaultAnswer(r),
        };
        var failed = new Outcome<List<FacebookUserPokerData>>();
        PlayFabAuthentication.GetFacebookFriends(l => failed.Success(l), failed.Fail);
        rig.Pump();
        // The script's Value, "down", is appended to the fixed prefix, so the caller can tell a
        // failed profile round from a failed friends list.
        Assert.Equal((1, ErrorType.ServerScript, PlayFabAuthentication.FriendsDataFailPrefix + "down"), (failed.Count, failed.Error, failed.Message));
    }

    [Fact]
    public void Time_inventory_and_currency_answers_are_read_and_their_refusals_carry_the_services_message()
    {
        using var rig = LoggedIn(r => r.Api switch
        {
            "GetTime" => BackendRig.Ok(new JsonObject { ["Time"] = "2027-03-14T12:30:05.250Z" }),
            "GetUserInventory" => BackendRig.Ok(JsonNode.Parse("""
                {"Inventory":[{"ItemId":"nitro","ItemInstanceId":"i1","RemainingUses":3}],"VirtualCurrency":{"GD":120,"XX":"bad"},
                 "VirtualCurrencyRechargeTimes":{"FU":{"SecondsToRecharge":60,"RechargeTime":"2027-03-14T13:00:00Z","RechargeMax":10}}}
                """)!),
            "AddUserVirtualCurrency" => BackendRig.Ok(new JsonObject { ["PlayFabId"] = "ACC-8", ["VirtualCurrency"] = "GD", ["BalanceChange"] = 5, ["Balance"] = 125 }),
            "SubtractUserVirtualCurrency" => BackendRig.Refused(403, 1089, "NotAuthorized", "no currency here"),
            _ => null,
        });
        var time = new Outcome<DateTime>();
        var inventory = new Outcome<GetUserInventoryResult>();
        var add = new Outcome<ModifyUserVirtualCurrencyResult>();
        var subtract = new Outcome<ModifyUserVirtualCurrencyResult>();
        PlayFabAuthentication.GetTime(t => time.Success(t), time.Fail);
        PlayFabAuthentication.GetUserInventory(inventory.Success, inventory.Fail);
        PlayFabAuthentication.AddUserVirtualCurrencyRequest("GD", 5, add.Success, add.Fail);
        PlayFabAuthentication.SubtractUserVirtualCurrency("GD", 5, subtract.Success, subtract.Fail);
        rig.Pump();

        // The fraction .250 has to come through as 250 milliseconds.
        Assert.Equal(new DateTime(2027, 3, 14, 12, 30, 5, 250, DateTimeKind.Utc), time.Value);
        Assert.Equal(("nitro", 3), (inventory.Value!.Inventory.Single().ItemId, inventory.Value.Inventory.Single().RemainingUses));
        // The XX balance is the text "bad" and not a number, so it is left out while the rest of
        // the inventory is still read.
        Assert.Equal(new Dictionary<string, int> { ["GD"] = 120 }, inventory.Value.VirtualCurrency);
        Assert.Equal((60, 10), (inventory.Value.VirtualCurrencyRechargeTimes["FU"].SecondsToRecharge, inventory.Value.VirtualCurrencyRechargeTimes["FU"].RechargeMax));
        Assert.Equal(("GD", 5, 125), (add.Value!.VirtualCurrency, add.Value.BalanceChange, add.Value.Balance));
        Assert.Equal((1, ErrorType.PlayFab, "no currency here"), (subtract.Count, subtract.Error, subtract.Message));
        JsonObject sent = rig.Requests.Single(r => r.Api == "AddUserVirtualCurrency").Json;
        Assert.Equal(("GD", 5), (sent["VirtualCurrency"]!.GetValue<string>(), sent["Amount"]!.GetValue<int>()));
    }

    [Fact]
    public void Logged_out_every_operation_answers_the_access_error_once_and_sends_nothing()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        var errors = new List<(ErrorType, string)>();
        Error fail = (e, m) => errors.Add((e, m));
        PlayFabAuthentication.CheckSessionTicket(null, fail);
        PlayFabAuthentication.SetSessionTicket(null, fail);
        PlayFabAuthentication.GetAccountInfo(null, fail);
        // The empty name would give InvalidParams after a login. Expecting UserNotLoggedIn here
        // fixes the order: login first, then the arguments.
        PlayFabAuthentication.SetDisplayName("", null, fail);
        PlayFabAuthentication.GetFacebookFriends(null, fail);
        PlayFabAuthentication.GetTime(null, fail);
        PlayFabAuthentication.GetUserInventory(null, fail);
        PlayFabAuthentication.AddUserVirtualCurrencyRequest("GD", 1, null, fail);
        PlayFabAuthentication.SubtractUserVirtualCurrency("GD", 1, null, fail);
        rig.Pump();
        Assert.Empty(rig.Requests);
        // Nine calls share one list, so a missing or doubled answer changes its length. The
        // success callbacks are null because none may be reached.
        Assert.Equal(Enumerable.Repeat((ErrorType.UserNotLoggedIn, ""), 9), errors);
    }
}
