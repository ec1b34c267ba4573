/*
 * Exercises the rating prompt at two levels: the rater library over plain counters, with a
 * loopback server and a captured browser, and the prompt inside the booted menu. A library test
 * gives the controller the build's values, calls Init, runs frames until the configuration request
 * is settled, then reads why a trigger may or may not show. The controller and the counters are
 * static, while answers are kept in Prefs, so a restart over the same save shows what lasts and
 * what belongs to one process.
 */
using Dragstrip.Platform.Browser;
using Qor.Rater;
using Qor.Rater.Controller;
using Qor.Rater.Standard;

namespace Dragstrip.Tests;

/// <summary>A rater over plain counters, so the library is tried without the game's menu.</summary>
public sealed class CountersRater : StandardRaterBase<CountersRater>
{
    /// <summary>
    /// Starting at 5, the counters meet the build's targets of 3, 3, 1 and 1, so a test lowers one
    /// to make the prompt fail. Init passes lambdas that read these fields when called, so a change
    /// made after Init still takes effect.
    /// </summary>
    public static int session = 5, games = 5, balance = 5, wins = 5;
    public static bool ready = true;
    public static int launches;

    public override void Init() =>
        Init(() => session, () => games, () => balance, () => wins, () => ready, () => launches++);
}

public sealed class RaterLibraryTests : IDisposable
{
    readonly TempDir data = new();
    HeadlessHost host;
    readonly List<Uri> opened = new();

    public RaterLibraryTests() => host = Start();

    /// <summary>
    /// Shared by the first launch and each restart. The statics are set again after the host is
    /// made, while the save folder and the list of opened links carry over. Links go to that list,
    /// so no real browser starts.
    /// </summary>
    HeadlessHost Start()
    {
        var h = GameProcessState.NewHost(data.Path);
        CountersRater.session = CountersRater.games = CountersRater.balance = CountersRater.wins = 5;
        CountersRater.ready = true;
        CountersRater.launches = 0;
        SystemBrowser.opener = opened.Add;
        AppRaterController.isReachable = () => true;
        return h;
    }

    /// <summary>The next launch of the game over the same save.</summary>
    void Restart()
    {
        // Prefs must be written before the host goes, because the next host reads the same folder.
        Prefs.Save();
        host.Dispose();
        host = Start();
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        data.Dispose();
    }

    static Dictionary<string, string> Build(params (string key, string value)[] changes)
    {
        var values = new Dictionary<string, string>
        {
            ["apprater_config_id"] = "base",
            ["apprater_cond_gamesession"] = "3",
            ["apprater_cond_game_counter"] = "3",
            ["apprater_cond_minimum_game_balance"] = "1",
            ["apprater_cond_minimum_win_in_row"] = "1",
            ["apprater_trigger"] = "map",
            ["apprater_enabled"] = "true",
            ["apprater_config_url"] = "",
            ["apprater_link"] = "",
            ["apprater_hosts"] = "reviews.example.test,127.0.0.1",
        };
        foreach (var (key, value) in changes)
        {
            // Null takes the key out, while an empty string keeps it with no value. The controller
            // reports these as two different problems.
            if (value == null) values.Remove(key);
            else values[key] = value;
        }
        return values;
    }

    static CountersRater Init(Dictionary<string, string> build)
    {
        // The source has to be in place before Init, which takes the build's values from it.
        AppRaterController.initialValuesSource = () => build;
        var rater = CountersRater.Instance;
        rater.Init();
        return rater;
    }

    static string Document(params (string key, string value)[] changes)
    {
        var values = Build(changes);
        // The host list is left out of what the server sends, so link checks rest on the list in
        // the build.
        values.Remove("apprater_hosts");
        return System.Text.Json.JsonSerializer.Serialize(values);
    }

    void WaitForConfig()
    {
        // ConfigReceived is null until the request is settled. Frames must run for the download to
        // be noticed, and the short sleep gives the server time to answer. The loop gives up after
        // 3000 rounds, at least about six seconds, so a lost reply fails the test instead of
        // hanging it.
        for (int i = 0; i < 3000 && AppRaterController.ConfigReceived == null; i++)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }
        Assert.NotNull(AppRaterController.ConfigReceived);
    }

    [Fact]
    public void The_prompt_waits_for_the_download_then_shows_once_per_process_and_a_later_answer_ends_it()
    {
        using var server = new LoopbackServer(200, Document(("apprater_not_now_never_show", "1"), ("apprater_config_id", "served")));
        var rater = Init(Build(("apprater_config_url", server.Url)));
        // Until the document answers every trigger waits, even one that is not active.
        Assert.Equal(RaterShowResult.ConfigBeingDownloaded, AppRaterController.CanShowRaterForTrigger("other"));
        WaitForConfig();
        Assert.True(AppRaterController.ConfigReceived);
        Assert.Equal(1, rater.MaxSkips);
        Assert.Equal(RaterShowResult.InactiveTrigger, AppRaterController.CanShowRaterForTrigger("other"));

        CountersRater.ready = false;
        Assert.Equal(RaterShowResult.WindowNotReady, AppRaterController.CanShowRaterForTrigger("map"));
        CountersRater.ready = true;
        CountersRater.wins = 0;
        // A failed condition does not use up the session's showing: with wins back at 1, equal to
        // the target, the next Show succeeds.
        Assert.False(rater.Show("map"));
        CountersRater.wins = 1;
        Assert.True(rater.Show("map"));
        Assert.Equal(1, CountersRater.launches);
        // Having been shown outranks a wrong trigger: "other" gave InactiveTrigger earlier and now
        // gives AlreadyShown.
        Assert.Equal(RaterShowResult.AlreadyShown, AppRaterController.CanShowRaterForTrigger("other"));

        rater.NoAction();
        // With a limit of 1, the first "later" reaches it and stores -1 in place of a count. That
        // mark survives the restart and blocks the prompt.
        Assert.Equal(-1, Prefs.GetInt("RaterSkips", 0));
        Restart();
        using var again = new LoopbackServer(200, Document(("apprater_not_now_never_show", "1")));
        Init(Build(("apprater_config_url", again.Url)));
        WaitForConfig();
        Assert.Equal(RaterShowResult.SkippedTooManyTimes, AppRaterController.CanShowRaterForTrigger("map"));
    }

    [Fact]
    public void A_player_who_rated_is_never_asked_and_nothing_is_downloaded()
    {
        using var server = new LoopbackServer(200, Document());
        var rater = Init(Build(("apprater_config_url", server.Url)));
        WaitForConfig();
        rater.LowAction();
        Restart();
        Init(Build(("apprater_config_url", server.Url)));
        Assert.Null(AppRaterController.ConfigReceived);
        // The same server stands through both launches, so a second download would appear here as
        // a second request.
        Assert.Single(server.Requests);
        Assert.Equal(RaterShowResult.AlreadyRated, AppRaterController.CanShowRaterForTrigger("map"));
    }

    [Fact]
    public void Later_answers_without_a_limit_are_not_counted()
    {
        // The build's values have no skip limit and an empty configuration address, so there is no
        // download to wait for and a "later" leaves the counter at 0.
        var rater = Init(Build());
        Assert.True(rater.Show("map"));
        rater.NoAction();
        Assert.Equal(0, Prefs.GetInt("RaterSkips", 0));
        Restart();
        Assert.True(Init(Build()).Show("map"));
    }

    /// <summary>
    /// Each row spoils one key of an otherwise good document. Build applies changes in order and
    /// the later trigger and link entries would overwrite the fault, so they repeat the faulty
    /// value when theirs is the key under test. The link rows cover plain http, a host off the
    /// list, a file address and a user name in the address.
    /// </summary>
    [Theory]
    [InlineData("apprater_trigger", null, "No required key in new config: apprater_trigger")]
    [InlineData("apprater_trigger", "", "No value for required key in new config: apprater_trigger")]
    [InlineData("apprater_link", "http://reviews.example.test/dragstrip", "review link")]
    [InlineData("apprater_link", "https://elsewhere.example.test/dragstrip", "review link")]
    [InlineData("apprater_link", "file:///usr/bin/xterm", "review link")]
    [InlineData("apprater_link", "https://user@reviews.example.test/", "review link")]
    [InlineData("apprater_analytics_later", "no-separator", "analytics event")]
    [InlineData("apprater_cond_gamesession", "lots", "neither a number")]
    public void A_faulty_document_is_refused_whole_and_the_build_values_stay(string key, string? value, string problem)
    {
        // The document also carries a new condition key: refused, it must not become required.
        var values = Build((key, value!), ("apprater_trigger", key == "apprater_trigger" ? value! : "served"),
            ("apprater_cond_extra", "4"), ("apprater_link", key == "apprater_link" ? value! : "https://reviews.example.test/dragstrip"));
        values.Remove("apprater_hosts");
        if (value == null) values.Remove(key);
        using var server = new LoopbackServer(200, System.Text.Json.JsonSerializer.Serialize(values));
        Init(Build(("apprater_config_url", server.Url)));
        WaitForConfig();
        // True means that the wait is over, not that the document was accepted. The refusal shows
        // in lastConfigProblem and in the trigger, which stays "map" instead of "served".
        Assert.True(AppRaterController.ConfigReceived);
        Assert.Contains(problem, AppRaterController.lastConfigProblem);
        Assert.Equal("map", AppRaterController.Trigger);
        Assert.Equal("", AppRaterController.ReviewUrl);
        Assert.DoesNotContain("apprater_cond_extra", AppRaterController.RequiredKeys);
    }

    /// <summary>
    /// The bodies are an array, an object whose value is a number, and text that is not JSON. Each
    /// one ends the wait and leaves the build's trigger in force.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"apprater_trigger\":7}")]
    [InlineData("<html>bad gateway</html>")]
    public void A_document_that_is_not_an_object_of_texts_is_refused(string body)
    {
        using var server = new LoopbackServer(200, body);
        Init(Build(("apprater_config_url", server.Url)));
        WaitForConfig();
        Assert.True(AppRaterController.ConfigReceived);
        Assert.Equal("map", AppRaterController.Trigger);
    }

    [Fact]
    public void An_accepted_document_moves_the_targets_and_only_the_high_answer_opens_its_link_in_the_browser()
    {
        using var server = new LoopbackServer(200, Document(("apprater_cond_gamesession", "9"),
            ("apprater_link", "https://reviews.example.test/dragstrip"), ("apprater_config_url", "https://elsewhere.example.test/next")));
        var rater = Init(Build(("apprater_config_url", server.Url)));
        WaitForConfig();
        Assert.Null(AppRaterController.lastConfigProblem);
        // The document raises the session target from 3 to 9, so the counter's 5 is no longer
        // enough. Exactly 9 passes.
        Assert.Equal(RaterShowResult.ConditionsNotSatisfied, AppRaterController.CanShowRaterForTrigger("map"));
        CountersRater.session = 9;
        Assert.True(rater.Show("map"));
        // The configuration address stays the build's, whatever a document says.
        Assert.Equal(server.Url, AppRaterController.ConfigUrl);
        Assert.Empty(opened);
        rater.HighAction();
        Assert.Equal("https://reviews.example.test/dragstrip", Assert.Single(opened).AbsoluteUri);
        Assert.Equal(1, Prefs.GetInt("Rater", 0));
    }

    /// <summary>
    /// Plain http passes for the loopback address, and the host is matched without its port. An
    /// empty host list admits nothing, and a refused address reads back as an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://config.example.test/rater.json", "config.example.test", true)]
    [InlineData("https://config.example.test/rater.json", "", false)]
    [InlineData("http://config.example.test/rater.json", "config.example.test", false)]
    [InlineData("http://127.0.0.1:8080/rater.json", "127.0.0.1", true)]
    [InlineData("ftp://config.example.test/rater.json", "config.example.test", false)]
    [InlineData("/etc/passwd", "config.example.test", false)]
    public void The_configuration_address_must_be_https_on_an_allowed_host(string url, string hosts, bool used)
    {
        Init(Build(("apprater_config_url", url), ("apprater_hosts", hosts)));
        Assert.Equal(used ? url : "", AppRaterController.ConfigUrl);
    }

    [Fact]
    public void The_browser_opens_only_https_pages()
    {
        SystemBrowser.opener = null;
        Assert.False(SystemBrowser.TryOpen("file:///bin/sh"));
        Assert.False(SystemBrowser.TryOpen("xterm"));
        // A refused address is not recorded as opened.
        Assert.Null(SystemBrowser.LastOpened);
        SystemBrowser.opener = opened.Add;
        Assert.True(SystemBrowser.TryOpen("https://reviews.example.test/a"));
        Assert.Single(opened);
    }
}

/// <summary>The prompt in the booted game: asked for when the career map has shown, answered by taps.</summary>
public sealed class RaterPromptTests : IDisposable
{
    MenuRig? rig;

    public void Dispose() => rig?.Dispose();

    static MenuControl Menu => MenuControl.instance!;

    /// <summary>
    /// These counters belong to the process and not to the save, so they must be set again after a
    /// restart.
    /// </summary>
    static void PlayedWell()
    {
        GameSessionInfo.sessionNumber = 3;
        GameSessionInfo.totalGameCount = 5;
        GameSessionInfo.gameBalance = 2;
        GameSessionInfo.gamesWonInRow = 2;
    }

    void OpenMap()
    {
        // Waits for the pane and for input, then runs one more second so the prompt has time to
        // appear. Without it, a check that the prompt is absent could pass merely by looking too
        // early.
        Menu.ShowPane(PaneType.Map, true);
        Assert.True(rig!.Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Map && MenuControl.InputEnabled, 120), "the map did not open");
        rig.Host.RunSeconds(1f);
    }

    void Leave()
    {
        Menu.GoBack();
        rig!.Host.RunSeconds(1f);
    }

    [Fact]
    public void The_map_asks_once_the_player_has_played_well_and_never_again_after_an_answer()
    {
        rig = new MenuRig("first-car", frameTime: 1f / 60f);
        OpenMap();
        Assert.False(Menu.raterWindow.IsActive(), "a new player is not asked");
        Leave();

        PlayedWell();
        // A popup open on the map holds the prompt back without using up the session's one showing.
        var blocking = PopupManager.CreateNoNetPopup(null)!;
        OpenMap();
        Assert.False(Menu.raterWindow.IsActive());
        Assert.False(Qor.Rater.Controller.AppRaterController.ShownInSession);
        rig.Host.RunSeconds(0.5f);
        Assert.True(PopupManager.HasActivePopups());
        rig.Tap(UiRig.ButtonLabelled(blocking, "popup_ok"));
        rig.Host.RunSeconds(0.5f);
        Leave();

        OpenMap();
        Assert.True(Menu.raterWindow.IsActive(), "the map did not ask");
        rig.Host.RunSeconds(0.5f);
        rig.Tap(UiRig.ButtonLabelled(Menu.raterWindow.mainGroup!, RaterWindow.LowId));
        rig.Host.RunSeconds(0.5f);
        Assert.NotNull(Menu.raterWindow.thanksGroup);
        // The back key on the thanks closes it and counts no "later".
        rig.Back();
        Assert.False(Menu.raterWindow.IsActive());
        // The low answer is stored as rated, and closing the thanks leaves the skip count at 0.
        Assert.Equal((1, 0), (Prefs.GetInt("Rater", 0), Prefs.GetInt("RaterSkips", 0)));

        rig.Restart();
        // Makes the player eligible again, so the prompt's absence comes from the stored answer
        // and not from unmet conditions.
        PlayedWell();
        OpenMap();
        Assert.False(Menu.raterWindow.IsActive(), "asked again after an answer");
    }
}
