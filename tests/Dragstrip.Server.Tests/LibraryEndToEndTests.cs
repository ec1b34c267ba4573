/*
 * Drives the static back-end library through real HTTP calls to a server started for each test.
 * Online points the library's settings at that server, at this test's main-thread queue and at a
 * scheduler that does not wait. RunAsync then turns each callback-style call into a task by
 * pumping the queue until an answer arrives, and ScriptAsync and EmptyAsync shape success and
 * failure into tuples that can be asserted. Because the library's settings and login are static,
 * calls within a test build on the account left by earlier ones, and Dispose puts settings back
 * afterwards.
 */
using System.Text.Json.Nodes;
using Dragstrip.Engine.Timing;
using Dragstrip.Server.Hosting;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>
/// The game's back-end library against the real service on 127.0.0.1: the library's own transport, its
/// answers pumped by this test as the game's main thread would, its waits run at once.
/// </summary>
[Collection(BackendLibraryCollection.Name)]
public sealed class LibraryEndToEndTests(SqliteStores stores) : IClassFixture<SqliteStores>, IDisposable
{
    private readonly MainThreadQueue mainThread = new();

    /// <summary>
    /// Runs the callback inside After itself, so a retry the library schedules starts before After
    /// returns and no real time passes.
    /// </summary>
    private sealed class NoWaits : IBackendScheduler
    {
        /// <summary>
        /// Holds one entry per requested wait, in order, which lets a test count back-offs.
        /// </summary>
        public readonly List<float> Waits = new();
        public double Now { get; private set; }

        public void After(float seconds, Action<bool> then)
        {
            Waits.Add(seconds);
            // The clock moves before the callback runs, so code in it sees the wait as over:
            // After(2, ...) at Now 0 calls back with Now at 2.
            Now += seconds;
            then(true);
        }
    }

    private readonly NoWaits waits = new();

    /// <summary>
    /// Needs a server that is already listening, since its address goes into the settings.
    /// Transport, scheduler and queue are in place before Init, so whatever the library does from
    /// then on goes through them.
    /// </summary>
    private void Online(Uri address)
    {
        PlayFabPluginSettings.Transport = HttpBackendTransport.Shared;
        PlayFabPluginSettings.Scheduler = waits;
        mainThread.Attach();
        Assert.True(PlayFabPluginSettings.TrySetServerAddress(address.ToString(), out _));
        PlayFabAuthentication.Init("DRAG");
    }

    /// <summary>
    /// The settings are static and outlive this instance. Without the reset, later tests in the
    /// process would keep using this test's scheduler and a queue nobody pumps any more.
    /// </summary>
    public void Dispose()
    {
        PlayFabPluginSettings.TrySetServerAddress("", out _);
        PlayFabPluginSettings.Dispatch = MainThread.Post;
        PlayFabPluginSettings.Scheduler = HostScheduler.Instance;
    }

    /// <summary>Starts an operation and runs the main thread until it has answered.</summary>
    private async Task<T> RunAsync<T>(Action<Action<T>> start)
    {
        T? result = default;
        // Answers are counted instead of testing the result for null, because null can be a real
        // answer, as when GetAccountInfo fails below.
        int answers = 0;
        start(value =>
        {
            result = value;
            answers++;
        });
        await mainThread.PumpUntil(() => answers > 0);
        // Catches an operation that calls back twice, or reports both success and failure, while
        // the queue is being pumped.
        Assert.Equal(1, answers);
        return result!;
    }

    /// <summary>
    /// A failure is returned as a value and not thrown, so a test can assert its type and text. On
    /// failure the value is null; on success the error is None and the message empty.
    /// </summary>
    private Task<(bool ok, ErrorType error, string message, object? value)> ScriptAsync(string function, Dictionary<string, object?>? args = null) =>
        RunAsync<(bool, ErrorType, string, object?)>(done => PlayFabHelper.ExecuteCloudScript(function, args ?? new Dictionary<string, object?>(),
            (value, _) => done((true, ErrorType.None, "", value)), (e, m, _) => done((false, e, m, null)), null));

    [Fact]
    public async Task An_account_is_created_logged_in_to_and_its_scripts_run_through_rate_limits_and_an_expired_session()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        Online(server.Host.BaseAddress);

        // Both outcomes share one string: the new id, or a text starting with "failed:", which the
        // next assertion rejects while showing the error.
        string newId = await RunAsync<string>(done => PlayFabAuthentication.CreateAccount(id => done(id), (e, m) => done($"failed: {e} {m}")));
        Assert.DoesNotContain("failed", newId, StringComparison.Ordinal);
        Assert.True(PlayFabAuthentication.LoggedIn);
        string account = PlayFabAuthentication.PlayFabId!;

        // A replay the game recorded is stored; one the server cannot reproduce is refused with its reason.
        SimCarReplay replay = Replays.Recorded(0);
        var upload = new Dictionary<string, object?> { ["Power"] = replay.rating, ["Game"] = replay.ToJson(false) };
        Assert.True((await ScriptAsync("UpdatePowerAndGame", upload)).ok);
        // An empty object parses as JSON but describes no car, so SimCarReplay.IsWellFormed is
        // false for it.
        var (ok, error, message, _) = await ScriptAsync("UpdatePowerAndGame", new Dictionary<string, object?> { ["Power"] = 1, ["Game"] = "{}" });
        Assert.False(ok);
        Assert.Equal(ErrorType.ServerScript, error);
        Assert.NotEmpty(message);

        // Rate limits back off and the call goes through.
        await server.ArmAsync(new JsonObject { ["kind"] = "RateLimit", ["count"] = 3, ["function"] = "GetFacebookData" });
        Assert.True((await ScriptAsync("GetFacebookData")).ok);
        // Three armed refusals give three waits. The exact count also shows that the earlier calls
        // of this test asked for none.
        Assert.Equal(3, waits.Waits.Count);

        // The saved id logs in to the same account; an id the service never saw is reported as missing.
        (ErrorType, string) login = await RunAsync<(ErrorType, string)>(done =>
            PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData(newId), () => done((ErrorType.None, "")), (e, m) => done((e, m))));
        Assert.Equal(ErrorType.None, login.Item1);
        // The id was noted before this login, so equality shows that the saved id reached the
        // existing account and did not create another.
        Assert.Equal(account, PlayFabAuthentication.PlayFabId);
        (ErrorType, string) unknown = await RunAsync<(ErrorType, string)>(done =>
            PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("never-seen-" + Guid.NewGuid().ToString("N")), () => done((ErrorType.None, "")), (e, m) => done((e, m))));
        Assert.Equal(ErrorType.NoAccountSaved, unknown.Item1);

        // The server's clock and the legacy endpoint answer in their own forms.
        ErrorType time = await RunAsync<ErrorType>(done => PlayFabHelper.SetTimeDiffernce(_ => done(ErrorType.None), (e, _, _) => done(e), null));
        Assert.Equal(ErrorType.None, time);
        Assert.NotNull(PlayFabHelper.TimeDiffernce);
        PhpResult php = await RunAsync<PhpResult>(done => PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "NoSuchBoard", "0", (r, _) => done(r), null));
        // The failure arrives through the ordinary result callback, as the result's type.
        Assert.Equal(PhpResultType.GetContentFail, php.resultType);

        // A session that expired is refused as a wrong ticket; the library logs in again and the next call works.
        server.Clock.Advance(TimeSpan.FromHours(25));
        // The clock moved is the server's, so the ticket ages 25 hours at once. The call that
        // meets the expired ticket is not repeated by the library: its caller gets the error and
        // has to call again.
        var stale = await ScriptAsync("GetFacebookData");
        Assert.Equal(ErrorType.WrongSessionTicket, stale.error);
        // Read before any more pumping, while the new login has not yet been able to deliver its
        // answer.
        Assert.False(PlayFabAuthentication.LoggedIn);
        await mainThread.PumpUntil(() => PlayFabAuthentication.LoggedIn);
        Assert.True(PlayFabAuthentication.LoggedIn);
        Assert.Equal(account, PlayFabAuthentication.PlayFabId);
        Assert.True((await ScriptAsync("GetFacebookData")).ok);
    }

    /// <summary>
    /// Adapts calls that succeed without a value. Success becomes (None, ""), so a test can compare
    /// the whole tuple and see the error text when it differs.
    /// </summary>
    private Task<(ErrorType error, string message)> EmptyAsync(Action<EmptyResult, Error> start) =>
        RunAsync<(ErrorType, string)>(done => start(() => done((ErrorType.None, "")), (e, m) => done((e, m))));

    [Fact]
    public async Task The_account_services_act_on_the_players_own_account_and_nothing_claims_what_the_server_cannot_check()
    {
        ServerSettings settings = await stores.NewStoreAsync();
        await using TestServer server = await TestServer.StartAsync(settings);
        Online(server.Host.BaseAddress);

        // A second player takes a name first, so the player's try at it is refused.
        await RunAsync<string>(done => PlayFabAuthentication.CreateAccount(id => done(id), (e, m) => done($"failed: {e} {m}")));
        Assert.Equal(ErrorType.None, (await EmptyAsync((ok, fail) => PlayFabAuthentication.SetDisplayName("Night Owl", ok, fail))).error);
        // Creating another account also makes it the current one, so all calls from here on act
        // for this player and no longer for the owner of the name.
        string player = await RunAsync<string>(done => PlayFabAuthentication.CreateAccount(id => done(id), (e, m) => done($"failed: {e} {m}")));
        Assert.DoesNotContain("failed", player, StringComparison.Ordinal);

        Assert.Equal((ErrorType.None, ""), await EmptyAsync(PlayFabAuthentication.CheckSessionTicket));
        Assert.Equal((ErrorType.None, ""), await EmptyAsync(PlayFabAuthentication.SetSessionTicket));
        // The taken name is "Night Owl"; the refusal of "night owl" shows that names are compared
        // without regard to case.
        Assert.Equal((ErrorType.NameNotAvailable, ""), await EmptyAsync((ok, fail) => PlayFabAuthentication.SetDisplayName("night owl", ok, fail)));
        Assert.Equal((ErrorType.None, ""), await EmptyAsync((ok, fail) => PlayFabAuthentication.SetDisplayName("Quick Rosa", ok, fail)));
        Assert.Equal("Quick Rosa", PlayFabAuthentication.Name);

        var links = await RunAsync<List<AccountType>>(done => PlayFabAuthentication.LinkAccounts([new PlayFabLinkData("rosa", "rosa@example.com", "gear-five")],
            (ok, _) => done(ok), (_, _) => done([])));
        // A failed link yields an empty list, so this comparison fails on an error too.
        Assert.Equal([AccountType.PlayFab], links);
        UserData? info = await RunAsync<UserData?>(done => PlayFabAuthentication.GetAccountInfo(u => done(u), (_, _) => done(null)));
        Assert.Equal("Quick Rosa", info!.displayName);
        // The custom id dates from CreateAccount; the single link above adds two entries, the
        // login and its e-mail address.
        Assert.Equal([AccountType.CustomID, AccountType.PlayFab, AccountType.EmailAddress], info.accountInfoList.Select(i => i.Type));

        var friends = await RunAsync<List<FacebookUserPokerData>?>(done => PlayFabAuthentication.GetFacebookFriends(l => done(l), (_, _) => done(null)));
        Assert.Empty(friends!);
        DateTime now = await RunAsync<DateTime>(done => PlayFabAuthentication.GetTime(t => done(t), (_, _) => done(default)));
        // A failed call yields the default date in year 1, far outside the one-second tolerance.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, now, TimeSpan.FromSeconds(1));
        var inventory = await RunAsync<GetUserInventoryResult?>(done => PlayFabAuthentication.GetUserInventory(r => done(r), (_, _) => done(null)));
        Assert.Empty(inventory!.Inventory);
        var grant = await RunAsync<(ErrorType, string)>(done => PlayFabAuthentication.AddUserVirtualCurrencyRequest("GD", 1000, _ => done((ErrorType.None, "")), (e, m) => done((e, m))));
        // A client cannot grant itself currency: the request for 1000 has to come back as an error
        // with a text.
        Assert.Equal(ErrorType.PlayFab, grant.Item1);
        Assert.NotEmpty(grant.Item2);

        // The service vouches for no Facebook token, so a link is refused as the service's error and the player stays logged in.
        var facebook = await RunAsync<(ErrorType, string)>(done => PlayFabAuthentication.LinkFacebook("stand-in-token", ["a"], () => done((ErrorType.None, "")), (e, m, _) => done((e, m))));
        Assert.Equal(ErrorType.PlayFab, facebook.Item1);
        // Unlike the expired ticket in the test above, an ordinary service error must leave the
        // session in place.
        Assert.True(PlayFabAuthentication.LoggedIn);

        // The recovery request is answered alike for a known and an unknown address, and no mail leaves the server.
        Assert.Equal((ErrorType.None, ""), await EmptyAsync((ok, fail) => PlayFabAuthentication.ResetUserPassword("rosa@example.com", ok, fail)));
        // The first address was linked above and this one never was. Identical answers keep a
        // caller from learning which addresses have accounts.
        Assert.Equal((ErrorType.None, ""), await EmptyAsync((ok, fail) => PlayFabAuthentication.ResetUserPassword("nobody@example.com", ok, fail)));
    }
}
