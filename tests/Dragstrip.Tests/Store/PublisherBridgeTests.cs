/*
 * Exercises NexoCallSDK against the desktop plugin by asserting on the calls the plugin records
 * and the messages it sends back. Each test starts a request on the bridge, moves the plugin's
 * clock with Advance or the game's with RunSeconds, then runs a frame, because a message sent by
 * the plugin reaches the bridge only on the next frame. Tests also hand messages straight to
 * SDKCallNXE or ThreadGetState to replay or forge an answer. The bridge, the current plugin and
 * the preferences are static, so a test needing other settings swaps its rig through Use before
 * doing anything else.
 */
using Dragstrip.Platform.Publisher;

namespace Dragstrip.Tests;

/// <summary>The bridge to the publisher's plugin over the desktop stand-in: native calls, statuses, rewarded
/// advertisements that reward once, the loading advertisement and its time-out, state queries and counters.</summary>
public sealed class PublisherBridgeTests : IDisposable
{
    PublisherRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Takes a factory, not a finished rig, so that the old rig is disposed before the new
    /// constructor sets the static plugin and preferences.
    /// </summary>
    void Use(Func<PublisherRig> next)
    {
        rig.Dispose();
        rig = next();
    }

    /// <summary>
    /// Only one or two arguments are passed on: one leaves the second place at strNull, while none
    /// or three leave both there.
    /// </summary>
    public static TheoryData<object[]?, string, string> ArgumentCases => new()
    {
        { null, "strNull", "strNull" },
        { Array.Empty<object>(), "strNull", "strNull" },
        { new object[] { 7 }, "7", "strNull" },
        { new object[] { "a", 2.5 }, "a", "2.5" },
        { new object[] { "a", "b", "c" }, "strNull", "strNull" },
    };

    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void Native_calls_always_carry_a_code_and_two_arguments(object[]? obj, string a1, string a2)
    {
        NexoCallSDK.NxeCallSDK("105", obj);
        Assert.Equal($"NxeCallIOS(105, {a1}, {a2})", rig.Plugin.Calls[^1]);
    }

    sealed class Answering(string? answer) : IPublisherPlugin
    {
        /// <summary>
        /// A null answer becomes an exception, which is how the failed call behind status "1" is
        /// produced.
        /// </summary>
        public string? CallStatic(string method, params string[] args) => answer ?? throw new InvalidOperationException("no plugin");
    }

    [Theory]
    [InlineData("0,12,x", "0")]
    [InlineData("", "")]
    [InlineData(null, "1")]
    public void A_status_is_the_answer_s_first_field_and_a_failed_call_reads_as_1(string? answer, string status)
    {
        NexoCallSDK.NxePlugin = new Answering(answer);
        Assert.Equal(status, NexoCallSDK.NxeCallSDKReturnString("4", [])[0]);
    }

    [Fact]
    public void A_watched_advertisement_rewards_once_and_a_closed_one_not_at_all()
    {
        int fuel = 0;
        Assert.True(rig.Bridge.FuleNotEnoughAds(() => fuel++));
        Assert.Equal(DesktopPublisherPlugin.CardKind.RewardedAd, rig.Plugin.Open?.Kind);
        // Stops half a second short of the end; the later Advance(1f) passes it by the same
        // amount, so the reward is tied to the full length.
        rig.Plugin.Advance(rig.Plugin.Settings.AdSeconds - 0.5f);
        rig.Frame();
        Assert.Equal(0, fuel);
        rig.Plugin.Advance(1f);
        rig.Frame();
        Assert.Equal(1, fuel);
        Assert.Null(rig.Bridge.FuleNotEnoughAdsAction);

        // The same result again, and one for a code nobody asked for, find empty slots.
        string watched = rig.Results.Single();
        rig.Bridge.SDKCallNXE(watched);
        rig.Bridge.SDKCallNXE("72");
        rig.Bridge.SDKCallNXE("75|1");
        Assert.Equal(1, fuel);

        Assert.True(rig.Bridge.FuleNotEnoughAds(() => fuel++));
        // Closing sends no result at all: a minute later Results still holds only the first
        // advertisement's message.
        rig.Plugin.CloseAd();
        rig.Plugin.Advance(60f);
        rig.Frame();
        Assert.Equal(1, fuel);
        Assert.Single(rig.Results);
    }

    [Fact]
    public void A_second_request_for_the_same_advertisement_replaces_the_first_reward()
    {
        var rewards = new List<string>();
        rig.Bridge.FuleNotEnoughAds(() => rewards.Add("mechanic"));
        // Must be read before the second request, whose own call for code 72 would then be the
        // last match. The recorded text has the form "NxeCallIOS(72, number, ...)", so splitting
        // at ", " puts the request number at index 1.
        string first = rig.Plugin.Calls.Last(c => c.StartsWith("NxeCallIOS(72", StringComparison.Ordinal));
        rig.Plugin.CloseAd();
        rig.Bridge.FuleNotEnoughAds(() => rewards.Add("pause"));
        rig.Plugin.Advance(60f);
        rig.Frame();
        // The first request's own result would have carried its request number: it runs nothing now.
        rig.Bridge.SDKCallNXE("72|" + first.Split(", ")[1]);
        Assert.Equal(["pause"], rewards);
    }

    [Fact]
    public void With_the_sandbox_off_nothing_can_be_paid_or_watched_and_the_entries_say_so()
    {
        Use(() => new PublisherRig(sandbox: false));
        bool rewarded = false;
        Assert.False(rig.Bridge.FuleNotEnoughAds(() => rewarded = true));
        Assert.False(rig.Bridge.DoubleAwardAds(() => rewarded = true));
        Assert.Null(rig.Plugin.Open);
        Assert.Equal(DesktopPublisherPlugin.Unavailable, NexoCallSDK.NxeCallSDKReturnString("4", [])[0]);
        // Leaves ample time for a late result, so a reward that was only delayed would show up
        // here.
        rig.Plugin.Advance(60f);
        rig.Frame();
        Assert.False(rewarded);
    }

    [Fact]
    public void The_race_load_waits_for_the_loading_advertisement_and_goes_on_once()
    {
        // The advertising flag stores FinishTimeReached up front; without it Loading would run its
        // callback at once and show no card.
        Use(() => new PublisherRig(advertising: true));
        int loads = 0;
        rig.Bridge.Loading(() => loads++);
        Assert.Equal(DesktopPublisherPlugin.CardKind.LoadingAd, rig.Plugin.Open?.Kind);
        rig.Frame();
        Assert.Equal(0, loads);
        rig.Plugin.Advance(rig.Plugin.Settings.LoadingAdSeconds);
        rig.Frame();
        Assert.Equal(1, loads);
        // The callback has already run, so neither a bare end message nor one with a suffix may
        // start a second load.
        rig.Bridge.SDKCallNXE("113");
        rig.Bridge.SDKCallNXE("113|0");
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_loading_advertisement_that_never_ends_lets_the_load_go_on_after_its_time_out()
    {
        // With delivery off the end message is recorded but dropped, leaving the bridge's own
        // time-out as the only way on.
        Use(() => new PublisherRig(advertising: true) { Delivering = false });
        int loads = 0;
        rig.Bridge.Loading(() => loads++);
        rig.Run.RunSeconds(NexoCallSDK.LoadingTimeoutSeconds - 1f);
        Assert.Equal(0, loads);
        rig.Run.RunSeconds(2f);
        Assert.Equal(1, loads);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Before_two_minutes_of_play_in_one_run_the_race_loads_at_once_and_no_banner_is_asked_for()
    {
        int loads = 0;
        NexoCallSDK.MenuStarted();
        rig.Bridge.Loading(() => loads++);
        Assert.Equal(1, loads);
        // Stops five seconds before the threshold; the next ten seconds end five past it, when the
        // reached mark must be stored. One more second gives the banner request time to go out.
        rig.Run.RunSeconds(NexoCallSDK.AdvertisingAfterSeconds - 5f);
        Assert.DoesNotContain(rig.Plugin.Calls, c => c.StartsWith("getAndRe", StringComparison.Ordinal));
        rig.Run.RunSeconds(10f);
        Assert.Equal(NexoCallSDK.FinishTimeReached, Prefs.GetInt(NexoCallSDK.FinishTimeKey, 0));
        rig.Run.RunSeconds(1f);
        Assert.Contains(rig.Plugin.Calls, c => c == "getAndRe(104, , )");
    }

    [Fact]
    public void The_banner_is_asked_for_at_its_minimum_interval_until_answered_then_at_the_plugin_s_pace()
    {
        Use(() => new PublisherRig(advertising: true) { Delivering = false });
        NexoCallSDK.MenuStarted();
        rig.Run.RunSeconds(20f);
        // Three or four requests in 20 seconds fit an interval of about five seconds, with room
        // for when the first one falls.
        int unanswered = rig.Plugin.Calls.Count(c => c == "getAndRe(104, , )");
        Assert.InRange(unanswered, 3, 4);

        rig.Delivering = true;
        // One interval plus two frames of 0.1 s: enough for one more request and for its answer to
        // arrive. Answers dropped earlier are not sent again.
        rig.Run.RunSeconds(5.2f);
        Assert.True(rig.Plugin.BannerShown);
        Assert.Equal(30f, rig.Bridge.updateInterval);
        rig.Plugin.CloseBanner();
        rig.Frame();
        // The interval follows the plugin's messages: 30 once the banner is answered, 60 after the
        // player closes it.
        Assert.Equal(60f, rig.Bridge.updateInterval);
    }

    [Fact]
    public void One_state_answer_runs_only_the_newest_waiting_callback_once()
    {
        var seen = new List<string>();
        // Holds back the automatic answers so that both callbacks are still waiting when the test
        // delivers one by hand.
        rig.Delivering = false;
        NexoCallSDK.SendQueryStateID("104", _ => seen.Add("first"));
        NexoCallSDK.SendQueryStateID("104", d => seen.Add("second " + d.state));
        string answer = rig.Sent.Last(m => m.Method == PublisherPlugin.StateMessage).Text;
        rig.Bridge.ThreadGetState(answer);
        rig.Bridge.ThreadGetState(answer);
        // Unreadable JSON must neither throw nor replace the last good message, whose id is
        // checked below.
        rig.Bridge.ThreadGetState("{not json");
        Assert.Equal(["second 1"], seen);
        Assert.Equal("104", rig.Bridge.dataMessage?.id);
    }

    [Fact]
    public void The_plugin_starts_once_with_its_splash_and_company_and_each_counter_s_first_name_goes_once()
    {
        // Two menu visits separate the counters: the Number names are sent once, while
        // ShowMenuTimes is sent for each visit.
        NexoCallSDK.MenuStarted();
        rig.Frame();
        NexoCallSDK.MenuStarted();
        rig.Frame();
        Assert.Equal("Kelvane Interactive", rig.Bridge.companyName);
        Assert.Single(rig.Results, r => r == "801");
        Assert.Single(rig.Plugin.Calls, c => c == "NxeCallIOS(103, strNull, strNull)");
        Assert.Single(rig.Plugin.Calls, c => c.StartsWith("getGameProgress(ShowMenuNumber", StringComparison.Ordinal));
        Assert.Equal(2, rig.Plugin.Calls.Count(c => c.StartsWith("getGameProgress(ShowMenuTimes", StringComparison.Ordinal)));
        Assert.Single(rig.Plugin.Calls, c => c.StartsWith("getGameProgress(ShowKaiPingNumber", StringComparison.Ordinal));
    }

    [Fact]
    public void The_keyboard_hooks_answer_only_behind_the_developer_setting()
    {
        // No end message can arrive, and the few frames run here are 0.1 s each, so only the key
        // can release the load.
        Use(() => new PublisherRig(advertising: true) { Delivering = false });
        int loads = 0;
        rig.Bridge.Loading(() => loads++);
        rig.Host.PressKey(Key.Q);
        rig.Frame();
        Assert.Equal(0, loads);
        NexoCallSDK.KeyboardHooks = true;
        rig.Host.PressKey(Key.Q);
        rig.Frame();
        Assert.Equal(1, loads);
    }
}
