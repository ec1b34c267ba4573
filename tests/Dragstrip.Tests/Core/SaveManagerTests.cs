/*
 * Follows the save bundle from a change in memory to the file on disk and back through a new run.
 * Each test gets a fresh data folder and a host started in the Menu scene; tests drive time and
 * application events through the host, and Restart opens the same folder as a second run. Results
 * are read either from Prefs, which shows what the store holds in memory, or through StoredOnDisk,
 * which shows what was flushed. The tests cover the delayed save, the forced ones, and saves that
 * can't be read.
 */
namespace Dragstrip.Tests;

public sealed class SaveManagerTests : IDisposable
{
    private const float FrameTime = 0.1f;
    private readonly TempDir dir = new();
    private HeadlessHost host;
    private readonly List<string> log = new();

    public SaveManagerTests()
    {
        // Attached before the host starts, so that messages logged while the first load runs are
        // caught too.
        Log.Logged += Record;
        host = Start();
    }

    private void Record(LogLevel level, string message) => log.Add(message);

    private HeadlessHost Start()
    {
        var h = new HeadlessHost(new HostOptions { DataDir = dir.Path }, FrameTime);
        SceneManager.Register("Loader", () => { });
        SceneManager.Register("Menu", () => { });
        h.LoadFirstScene("Menu");
        // The flag is static and outlives a host, so a value left by an earlier run has to be
        // cleared before the manager is created.
        SaveManager.isForcedDelayedSave = false;
        DistributedPrefs.Init();
        SaveManager.Create();
        return h;
    }

    // A new run of the game on the same data folder.
    private void Restart()
    {
        // The old host is closed before its log is dropped, which leaves in the log only messages
        // of the new run.
        host.Dispose();
        log.Clear();
        host = Start();
    }

    public void Dispose()
    {
        Log.Logged -= Record;
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so after Restart the tests do not hold on to the manager of the
    /// previous run.
    /// </summary>
    private static SaveManager Save => SaveManager.Instance;

    /// <summary>
    /// Parses the file itself, so it passes only for text that was flushed. The bundle is the
    /// string under "s" in its entry; a missing file or entry throws and fails the test.
    /// </summary>
    private string StoredOnDisk()
    {
        string file = File.ReadAllText(dir.File(Prefs.FileName));
        using var doc = System.Text.Json.JsonDocument.Parse(file);
        return doc.RootElement.GetProperty(SaveManager.PrefsKey).GetProperty("s").GetString()!;
    }

    [Fact]
    public void TwoChangesReachTheStoreTwoSecondsOfGameTimeAfterTheFirstInTheStoredByteForm()
    {
        // The countdown starts here. At 1.8 s nothing is stored and at 2.1 s it is, so the second
        // change at 1.5 s did not restart it; that would have meant 3.5 s.
        Save.SetString("player", "2.1000.10.1.0.0.0.10.0.0.0.0");
        host.RunSeconds(1.5f);
        Save.SetString("name", "Q\"uo\\te\tKäfer");
        host.RunSeconds(0.3f);
        Assert.False(Prefs.HasKey(SaveManager.PrefsKey));
        host.RunSeconds(0.3f);

        string main = Prefs.GetString(SaveManager.PrefsKey);
        string[] members =
        [
            "\"player\":\"2.1000.10.1.0.0.0.10.0.0.0.0\"",
            "\"name\":\"Q\\\"uo\\\\te\\tK\\u00E4fer\"",
            "\"version\":\"1\"",
        ];
        // The order of the members is not promised, so any of the six orders of three is accepted,
        // while each member must match exactly.
        Assert.Contains(main, Permutations(members).Select(p => "{" + string.Join(",", p) + "}"));
        Assert.Equal(main, StoredOnDisk());
        Assert.False(Save.IsSaving());
        Assert.False(Save.Enabled);
    }

    /// <summary>
    /// Puts each item first in turn, followed by every order of the remaining ones; one item or
    /// none is its own single order.
    /// </summary>
    private static IEnumerable<string[]> Permutations(string[] items) =>
        items.Length <= 1
            ? [items]
            : items.SelectMany((item, i) => Permutations([.. items[..i], .. items[(i + 1)..]]).Select(rest => (string[])[item, .. rest]));

    [Fact]
    public void TheCountdownStandsStillWhileSuppressedAndAtTimeScaleZero()
    {
        // Five seconds would be more than enough for a normal save, both here and at time scale
        // zero. Once neither holds it back, the write arrives within 2.05 s.
        Save.SuppressSaves = true;
        Save.SetString("a", "1");
        host.RunSeconds(5f);
        Assert.False(Prefs.HasKey(SaveManager.PrefsKey));
        Save.SuppressSaves = false;
        Time.TimeScale = 0f;
        host.RunSeconds(5f);
        Assert.False(Prefs.HasKey(SaveManager.PrefsKey));
        Time.TimeScale = 1f;
        host.RunSeconds(2.05f);
        Assert.True(Prefs.HasKey(SaveManager.PrefsKey));
    }

    [Fact]
    public void PauseFocusLossAndQuitWriteAPendingChangeAtOnceEvenWhileSuppressed()
    {
        Save.SuppressSaves = true;
        Save.SetString("a", "1");
        // Each event gets a change of its own, since a write leaves nothing pending. Pause and
        // quit are checked on disk, focus loss only in the store's memory.
        host.RaisePause(true);
        Assert.Contains("\"a\":\"1\"", StoredOnDisk());

        Save.SetString("a", "2");
        host.RaiseFocus(false);
        Assert.Contains("\"a\":\"2\"", Prefs.GetString(SaveManager.PrefsKey));
        Assert.False(Save.IsSaving());

        Save.SetString("a", "3");
        host.RaiseQuit();
        Assert.Contains("\"a\":\"3\"", StoredOnDisk());
    }

    [Fact]
    public void APauseInTheBootSceneNeitherWritesNorFlushes()
    {
        SceneManager.LoadScene("Loader");
        host.RunFrame();
        // An unrelated entry gives the store something to flush, so the missing file proves that
        // no flush took place. The change to the bundle must remain pending.
        Prefs.SetString("other", "x");
        Save.SetString("a", "1");
        host.RaisePause(true);
        host.RaiseFocus(false);
        Assert.False(Prefs.HasKey(SaveManager.PrefsKey));
        Assert.False(File.Exists(dir.File(Prefs.FileName)));
        Assert.True(Save.IsSaving());
    }

    [Fact]
    public void AQuitWithNothingPendingWritesNoBundleButFlushes()
    {
        // The entry was set without Prefs.Save, so it can reach the file only through the quit.
        Prefs.SetString("other", "x");
        host.RaiseQuit();
        Assert.False(Prefs.HasKey(SaveManager.PrefsKey));
        Assert.Contains("other", File.ReadAllText(dir.File(Prefs.FileName)));
    }

    [Fact]
    public void AForcedWriteOfAnEmptyBundleHoldsTheVersion()
    {
        Save.ForceSave();
        Assert.Equal("{\"version\":\"1\"}", StoredOnDisk());
    }

    [Fact]
    public void AForcedDelayedSaveRunsNextFrameWithThePerFrameWorkOff()
    {
        Save.SetString("a", "1");
        // With the manager disabled, a single frame must be enough, so the write cannot come from
        // the two-second countdown.
        Save.Enabled = false;
        Save.ForceDelayedSave();
        Assert.True(SaveManager.isForcedDelayedSave);
        host.RunFrame();
        Assert.Contains("\"a\":\"1\"", StoredOnDisk());
        Assert.False(SaveManager.isForcedDelayedSave);
        Assert.True(Prefs.HasKey(GameServices.SnapshotDateKey));
    }

    [Fact]
    public void TheBundleComesBackInTheNextRun()
    {
        // A null text is stored as a member. GetString returns null for it and for a missing key
        // alike, so only ContainsKey tells them apart.
        Save.SetString("pf_id", null);
        Save.SetString("PC_7", "ü/\U0001F697");
        Save.ForceSave();
        Restart();
        Assert.Null(Save.GetString("pf_id"));
        Assert.True(Save.save.ContainsKey("pf_id"));
        Assert.Equal("ü/\U0001F697", Save.GetString("PC_7"));
        Assert.Null(Save.GetString("missing"));
    }

    [Fact]
    public void AnUnreadableSaveIsKeptAsideNotOverwrittenAndReportedOnce()
    {
        // Cut off after the colon of "Tut", so "player" is complete and can be recovered, while
        // the whole broken text must be kept as a copy.
        const string broken = "{\"player\":\"2.1000\",\"Tut\":";
        Prefs.SetString(SaveManager.PrefsKey, broken);
        Prefs.Save();
        Restart();
        // What can still be read is used; the rest of the text waits under its own key.
        Assert.Equal(new Dictionary<string, string?> { ["player"] = "2.1000" }, Save.save);
        Assert.Single(log, m => m.StartsWith("[SaveManager] ", StringComparison.Ordinal));

        Save.SetString("player", "fresh");
        Save.ForceSave();
        Restart();
        Assert.Equal("fresh", Save.GetString("player"));
        // The copy must outlive the new save that replaced the main entry. The log was cleared by
        // the restart, so a repeated report would be seen.
        Assert.Equal(broken, Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(SaveManager.PrefsKey))));
        Assert.DoesNotContain(log, m => m.StartsWith("[SaveManager] ", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryUnreadableSaveKeepsACopyOfItsOwn()
    {
        // One text is cut off, one lacks a comma between members and one is no object at all. Each
        // is saved over before the next comes, and the copies must be listed in the order they
        // were made.
        string[] broken = ["{\"player\":\"2.1000\",\"Tut\":", "{\"Tut\":\"3\"\"RM\":\"x\"}", "not a bundle"];
        foreach (string text in broken)
        {
            Prefs.SetString(SaveManager.PrefsKey, text);
            Prefs.Save();
            Restart();
            Save.SetString("player", "fresh");
            Save.ForceSave();
        }
        Restart();
        Assert.Equal(broken, UnreadableSave.KeysFor(SaveManager.PrefsKey).Select(k => Prefs.GetString(k)));
    }

    [Fact]
    public void AMainThatIsNotTextIsKeptAsideBeforeANewSaveReplacesIt()
    {
        // An int under the bundle's key cannot be read as text, yet its value must be kept, here
        // as the text "5".
        Prefs.SetInt(SaveManager.PrefsKey, 5);
        Prefs.Save();
        Restart();
        Assert.Empty(Save.save);
        Save.SetString("player", "fresh");
        Save.ForceSave();
        Restart();
        Assert.Equal("fresh", Save.GetString("player"));
        Assert.Equal("5", Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(SaveManager.PrefsKey))));
    }

    [Fact]
    public void AMemberThatIsNotTextIsSkippedAndTheRestIsRead()
    {
        // The array and the number are dropped without a key of their own, and the text member
        // between them is still read.
        Prefs.SetString(SaveManager.PrefsKey, "{\"RM\":[1,2],\"player\":\"p\",\"Tut\":7,\"version\":\"1\"}");
        Save.Load();
        Assert.Equal("p", Save.GetString("player"));
        Assert.Null(Save.GetString("RM"));
        Assert.False(Save.save.ContainsKey("Tut"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"a\":\"b\"")]
    public void ForcedLoadOfEmptyOrUnreadableTextChangesNothing(string? text)
    {
        // Saved first, so that there is a stored text to compare with. In the last case "a" is
        // readable, but a forced load takes nothing from a cut-off text, whereas a load at start
        // recovers such members.
        Save.SetString("player", "keep");
        Save.ForceSave();
        string before = Prefs.GetString(SaveManager.PrefsKey);
        Save.ForceLoadFromString(text);
        Assert.Equal("keep", Save.GetString("player"));
        Assert.Equal(before, Prefs.GetString(SaveManager.PrefsKey));
    }

    [Fact]
    public void ForcedLoadReplacesTheBundleAndWritesItAtOnce()
    {
        // Still pending when the load comes. It must vanish rather than be merged, and the new
        // text must be on disk without a frame being run.
        Save.SetString("player", "old");
        Save.ForceLoadFromString("{\"Tut\":\"5\"}");
        Assert.Null(Save.GetString("player"));
        Assert.Contains("\"Tut\":\"5\"", StoredOnDisk());
    }
}
