/*
 * Tests the fetchers that read an on/off switch from a server and fall back when they cannot. The
 * fallback goes from the stored preference to the build parameter to a default built into the
 * fetcher, and the versus switch is also kept in the save. A test writes Parameters, spawns a
 * fetcher, starts the download and runs frames until it is ready, with a LoopbackServer as the
 * other end. The host works over two temporary folders that outlive it, so Restart can play the
 * next launch.
 */
using Qor.ProjectPluginParameters;

namespace Dragstrip.Tests;

public sealed class RemoteSwitchTests : IDisposable
{
    readonly TempDir content = new();
    readonly TempDir data = new();
    HeadlessHost host;

    /// <summary>
    /// Field initialisers run before the constructor body, so both folders exist when Start reads
    /// their paths. xUnit builds a new instance per test, which gives each one its own folders and
    /// host.
    /// </summary>
    public RemoteSwitchTests() => host = Start();

    HeadlessHost Start(float frameTime = 1f / 60f) => GameProcessState.NewHost(data.Path, content.Path, frameTime);

    /// <summary>Starts the engine again over the same folders, as the next launch would.</summary>
    void Restart(float frameTime = 1f / 60f)
    {
        // The old host must let go of the folders before a new one opens them.
        host.Dispose();
        host = Start(frameTime);
    }

    public void Dispose()
    {
        // The host goes first because it works inside the folders. The parameter singleton is
        // reset so the next test does not read this one's entries.
        host.Dispose();
        ParameterManager.ResetInstance();
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The entries of a call replace the earlier set: calling it with none leaves no parameters at
    /// all.
    /// </summary>
    void Parameters(params (string key, string value)[] entries) => BuildParameterFiles.Write(content, entries);

    static T Spawn<T>() where T : RemoteSwitchFetcher, new() => CreationHelper.SpawnScriptInstance<T>(PersistentAnchor.Get());

    /// <summary>Runs frames while a real transfer to this machine completes, with a little wall time per frame.</summary>
    void WaitReady(RemoteSwitchFetcher fetcher)
    {
        // The time-out counts engine time: 3 s are 180 frames at 1/60 s. The sleep gives the
        // transfer about 0.36 s of real time before that, where bare frames might rush past it.
        for (int i = 0; i < 2000 && !fetcher.IsReady; i++)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }
        Assert.True(fetcher.IsReady);
    }

    [Fact]
    public void Without_an_address_the_fallback_is_taken_at_once()
    {
        Parameters(("xmas_enabled", "true"));
        var xmas = Spawn<XmasKillswitchFetcher>();
        xmas.DownloadKillswitch();
        // No frame has run yet. Without an address there is no request to wait for, so the fetcher
        // is ready as soon as the call returns.
        Assert.True(xmas.IsReady);
        Assert.True(xmas.xmasEnabled);
        Assert.Null(xmas.request);

        // With the parameter gone too, only the built-in defaults are left, and they differ: off
        // for xmas, on for versus.
        Parameters();
        var bare = Spawn<XmasKillswitchFetcher>();
        bare.DownloadKillswitch();
        Assert.False(bare.xmasEnabled);
        var versus = Spawn<VersusKillswitchFetcher>();
        versus.DownloadKillswitch();
        Assert.True(versus.IsReady);
        Assert.True(versus.versusEnabled, "the built-in default of versus is on");
    }

    /// <summary>
    /// An object without the key is a valid answer and means off, not a failure. A bare true, a
    /// page of HTML and a text value cannot be read as the switch and fall back, and status 500
    /// does so even with a good body. In the stored preference -1 stands for no entry.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"xmas_enabled\":false}", false, null)]
    [InlineData(200, "{\"xmas_enabled\":true,\"other\":3}", true, null)]
    [InlineData(200, "{}", false, null)]
    [InlineData(200, "true", true, "Cant parse: ")]
    [InlineData(200, "<html><body>Bad gateway</body></html>", true, "Cant parse: ")]
    [InlineData(200, "{\"xmas_enabled\":\"yes\"}", true, "Cant parse: ")]
    [InlineData(500, "{\"xmas_enabled\":false}", true, "HTTP 500")]
    public void A_document_sets_the_switch_and_anything_unreadable_falls_back(int status, string body, bool expected, string? failure)
    {
        using var server = new LoopbackServer(status, body);
        // The fallback here is on, so a parse result of off cannot be mistaken for it.
        Parameters(("xmas_enabled_url", server.Url), ("xmas_enabled", "true"));
        var xmas = Spawn<XmasKillswitchFetcher>();
        xmas.DownloadKillswitch();
        Assert.False(xmas.IsReady);
        WaitReady(xmas);
        Assert.Equal(expected, xmas.xmasEnabled);
        if (failure == null) Assert.Null(xmas.lastFailure);
        else Assert.StartsWith(failure, xmas.lastFailure);
        // Only a success is stored.
        Assert.Equal(failure == null ? (expected ? 1 : 0) : -1, Prefs.GetInt(XmasKillswitchFetcher.PrefsKeyName, -1));
    }

    [Fact]
    public void A_server_slower_than_the_time_out_is_given_up_and_the_fallback_used_also_at_exactly_the_time_out()
    {
        // Quarter-second frames sum to exactly 3 s: the wait ends on the boundary with the request still open.
        const float frameTime = 0.25f;
        // The answer is held back for 20 s of real time, far longer than the frames take, so the
        // time-out is sure to come first.
        using var server = new LoopbackServer(200, "{\"xmas_enabled\":false}", delayMs: 20000);
        // The constructor started the host with 1/60 s frames; the new frame time needs a new
        // host. 0.25 is exact in binary, so twelve additions make 3 without rounding.
        Restart(frameTime);
        Parameters(("xmas_enabled_url", server.Url), ("xmas_enabled", "true"));
        var xmas = Spawn<XmasKillswitchFetcher>();
        xmas.DownloadKillswitch();
        int frames = 0;
        while (!xmas.IsReady && frames < 100)
        {
            host.RunFrame();
            frames++;
        }
        // Started between frames, the first step adds no time; twelve frames reach 3 s and the next one gives up.
        Assert.Equal(13, frames);
        Assert.Equal("Timed out", xmas.lastFailure);
        Assert.True(xmas.xmasEnabled);
        // Giving up does not finish the request in the same step. More frames run until it is
        // done, and its error has to show that it was aborted and did not complete later.
        for (int i = 0; i < 500 && !xmas.request!.IsDone; i++)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }
        Assert.Equal("aborted", xmas.request!.Error);
    }

    [Fact]
    public void Christmas_stays_on_when_the_server_is_gone_at_the_next_boot()
    {
        using (var server = new LoopbackServer(200, "{\"xmas_enabled\":true}"))
        {
            // No xmas_enabled entry is written and the built-in default is off, so after the
            // restart only the stored preference can turn the switch on.
            Parameters(("xmas_enabled_url", server.Url));
            var first = Spawn<XmasKillswitchFetcher>();
            first.DownloadKillswitch();
            WaitReady(first);
            Assert.True(first.xmasEnabled);
            Prefs.Save();
        }
        Restart();
        // Nothing listens on the port any more.
        var second = Spawn<XmasKillswitchFetcher>();
        second.DownloadKillswitch();
        WaitReady(second);
        // Shows that the download was tried and failed, so the value did not come from a server.
        Assert.NotNull(second.lastFailure);
        Assert.True(second.xmasEnabled);
    }

    [Fact]
    public void Versus_is_downloaded_once_then_the_save_decides_whatever_the_server_says()
    {
        using var server = new LoopbackServer(200, "{\"versus_enabled\":true}");
        Parameters(("versus_enabled_url", server.Url), ("versus_enabled", "false"));
        var first = Spawn<VersusKillswitchFetcher>();
        Assert.True(first.CanDownload());
        first.DownloadKillswitch();
        WaitReady(first);
        first.UpdateValueIfNecessary();
        Assert.True(first.versusEnabled);
        Assert.Equal("1", SaveManager.Instance.GetString(VersusKillswitchFetcher.PrefsKeyName));
        Assert.Equal(1, Prefs.GetInt(VersusKillswitchFetcher.PrefsKeyName));
        // The save and the preferences are stored separately, and both have to be on disk before
        // the restart.
        SaveManager.Instance.ForceSave();
        Prefs.Save();

        Restart();
        server.Body = "{\"versus_enabled\":false}";
        // Counted before the second fetcher exists, so an equal count at the end proves that no
        // request was sent. Server and parameter both say off by then, which leaves the save as
        // the source of the value.
        int requests = server.Requests.Count;
        var second = Spawn<VersusKillswitchFetcher>();
        Assert.False(second.CanDownload());
        second.UpdateValueIfNecessary();
        Assert.True(second.versusEnabled);
        Assert.Equal(requests, server.Requests.Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Versus_on_a_fresh_save_beside_a_stored_preference_takes_the_fallback_chain(int stored, bool expected)
    {
        // The preference survived but the save is new: no download runs, and the stored value still counts.
        Parameters(("versus_enabled", "false"));
        Prefs.SetInt(VersusKillswitchFetcher.PrefsKeyName, stored);
        // The stored preference alone is enough to rule out a download. With 1 stored the result
        // is on although the parameter says off, so the preference outranks it; the result is then
        // written into the save.
        var versus = Spawn<VersusKillswitchFetcher>();
        Assert.False(versus.CanDownload());
        versus.UpdateValueIfNecessary();
        Assert.Equal(expected, versus.versusEnabled);
        Assert.Equal(expected ? "1" : "0", SaveManager.Instance.GetString(VersusKillswitchFetcher.PrefsKeyName));
    }

    [Fact]
    public void Stored_values_read_as_the_switch_says()
    {
        var versus = Spawn<VersusKillswitchFetcher>();
        Assert.Null(versus.GetSavedValue());
        // Only 1 means on. Another number such as 7 is off, while -1 reads as nothing stored and
        // gives null; in the save, too, a text other than "1" such as "yes" is off.
        foreach (var (stored, expected) in new (int, bool?)[] { (1, true), (0, false), (7, false), (-1, null) })
        {
            Prefs.SetInt(VersusKillswitchFetcher.PrefsKeyName, stored);
            Assert.Equal(expected, versus.GetSavedValue());
        }
        foreach (var (entry, expected) in new (string, bool?)[] { ("1", true), ("0", false), ("yes", false), ("", null) })
        {
            SaveManager.Instance.SetString(VersusKillswitchFetcher.PrefsKeyName, entry);
            Assert.Equal(expected, versus.GetExternalPrefsValue());
        }
    }
}
