/*
 * Checks that the key-value store behind Prefs survives restarts and damaged files without losing
 * data. A restart is played by disposing one HeadlessHost and making another over the same
 * TempDir, so what the second one reads must have come from prefs.json. The static Prefs calls act
 * on the host that is alive, which is why hosts are opened one after the other. The damage tests
 * write the file by hand, read through Prefs, and then look for the prefs.json.corrupt-* copy, the
 * log messages and the file that Save leaves.
 */
using System.Text;

namespace Dragstrip.Tests;

public class PrefsTests
{
    private static HeadlessHost Host(TempDir dir) => new(new HostOptions { DataDir = dir.Path });

    [Fact]
    public void Saved_values_come_back_after_a_restart_with_their_types()
    {
        using var dir = new TempDir();
        using (Host(dir))
        {
            // Quotes, braces, a backslash and a non-ASCII letter would each break a store that
            // wrote its text unescaped.
            Prefs.SetString("Main", "{\"a\":\"é\\n\"}");
            Prefs.SetInt("Fuel", -7);
            Prefs.SetFloat("Vol", 0.1f);
            // JSON has no number for NaN, so this value needs a form of its own; the After
            // constant shows it as the text "NaN".
            Prefs.SetFloat("Odd", float.NaN);
            Prefs.Save();
            Assert.True(File.Exists(dir.File("prefs.json")));
        }
        using (Host(dir))
        {
            Assert.Equal("{\"a\":\"é\\n\"}", Prefs.GetString("Main"));
            Assert.Equal(-7, Prefs.GetInt("Fuel"));
            // Compared without a tolerance, so the written digits must give back the very same
            // float.
            Assert.Equal(0.1f, Prefs.GetFloat("Vol"));
            Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        }
    }

    [Fact]
    public void A_read_of_another_type_gives_the_default()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("k", "5");
        // The text "5" is not parsed into a number: the stored type has to match, or the caller's
        // default comes back.
        Assert.Equal(3, Prefs.GetInt("k", 3));
        Assert.Equal(2.5f, Prefs.GetFloat("k", 2.5f));
        Prefs.SetInt("n", 5);
        Assert.Equal("d", Prefs.GetString("n", "d"));
        Assert.True(Prefs.HasKey("n"));
        Prefs.DeleteKey("n");
        Assert.False(Prefs.HasKey("n"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("k"));
    }

    /// <summary>
    /// Nothing can be saved from these: a file cut short, an array at the root, an entry with an
    /// unknown type tag, and control characters with plain text.
    /// </summary>
    [Theory]
    [InlineData("{\"Main\":{\"s\":\"abc\"")]
    [InlineData("[1,2]")]
    [InlineData("{\"Main\":{\"q\":1}}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), content);
        var logged = new List<string>();
        using var host = Host(dir);
        // Subscribing after the host is made is early enough only because the file is read at the
        // first Prefs access, the HasKey call below.
        Log.Logged += (_, m) => logged.Add(m);
        Assert.False(Prefs.HasKey("Main"));
        string copy = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Single(logged, m => m.Contains(Path.GetFileName(copy)));
        Prefs.SetInt("x", 1);
        Prefs.Save();
        // The copy must still hold the damaged text after a save, while prefs.json now holds the
        // new store.
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Contains("\"x\"", File.ReadAllText(dir.File("prefs.json")));
    }

    // The entries around the damaged one, as the store writes them.
    const string Before = "{\"Name\":{\"s\":\"Ann \\\"A\\\" \u00e9\"},";
    /// <summary>
    /// Before ends with a comma and After starts with one, so the damaged entry is put between them
    /// without commas of its own. Having good entries on both sides shows that reading goes on past
    /// the damage.
    /// </summary>
    const string After = ",\"Main\":{\"s\":\"{\\\"player\\\":\\\"2.5000\\\"}\"},\"Vol\":{\"f\":0.5},\"Odd\":{\"f\":\"NaN\"}}";

    static void AssertNeighboursIntact()
    {
        Assert.Equal("Ann \"A\" \u00e9", Prefs.GetString("Name"));
        Assert.Equal("{\"player\":\"2.5000\"}", Prefs.GetString("Main"));
        Assert.Equal(0.5f, Prefs.GetFloat("Vol"));
        // The default of 1 makes a lost entry fail here, since only a stored NaN can give NaN.
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd", 1f)));
    }

    /// <summary>
    /// The cases cover numbers too large for their type (99999999999 is above the int limit of
    /// 2147483647), a bare NaN, half a surrogate pair, a raw line break inside a string, wrong or
    /// missing type tags, and broken structure. In the "cut off" case the string runs on until the
    /// opening quote of "Main" closes it, so the reader has to find its place again to save that
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("\"Fuel\":{\"i\":1e40}")]
    [InlineData("\"Fuel\":{\"i\":99999999999}")]
    [InlineData("\"Fuel\":{\"f\":NaN}")]
    [InlineData("\"Fuel\":{\"f\":1e99}")]
    [InlineData("\"Fuel\":{\"s\":\"\\ud83d\"}")]
    [InlineData("\"Fuel\":{\"s\":\"line\nbreak\"}")]
    [InlineData("\"Fuel\":{\"s\":7}")]
    [InlineData("\"Fuel\":{\"x\":7}")]
    [InlineData("\"Fuel\":{}")]
    [InlineData("\"Fuel\":[7]")]
    [InlineData("\"Fuel\":{\"s\":\"cut off},")]
    [InlineData("\"Fuel\":{\"s\":\"a\"} \"Gap\":{\"i\":1}")]
    public void One_unreadable_entry_costs_only_itself_and_is_reported_once(string damaged)
    {
        using var dir = new TempDir();
        byte[] original = Encoding.UTF8.GetBytes(Before + damaged + After);
        File.WriteAllBytes(dir.File("prefs.json"), original);
        var logged = new List<string>();
        using (Host(dir))
        {
            Log.Logged += (_, m) => logged.Add(m);
            AssertNeighboursIntact();
            // The damaged entry counts as absent, so the default is returned.
            Assert.Equal(0, Prefs.GetInt("Fuel", 0));
            string copy = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
            // Compared as bytes, since decoding and encoding again could hide a change in the
            // copy.
            Assert.Equal(original, File.ReadAllBytes(copy));
            Assert.NotEmpty(logged);
            Assert.All(logged, m => Assert.Contains(Path.GetFileName(copy), m));
            // No value was set in this run, yet the save must still replace the damaged file, or
            // the second host would report it again.
            Prefs.Save();
        }
        logged.Clear();
        // The store wrote itself back without the damage: the next run reads it whole and says nothing.
        using (Host(dir))
        {
            Log.Logged += (_, m) => logged.Add(m);
            AssertNeighboursIntact();
            Assert.Empty(logged);
            // Still the one copy from the first run, so the second made none.
            Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        }
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_nothing()
    {
        using var dir = new TempDir();
        // The three leading bytes are the UTF-8 byte order mark. It must not count as damage,
        // hence no copy is expected.
        File.WriteAllBytes(dir.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Before + "\"Fuel\":{\"i\":7}" + After)]);
        using var host = Host(dir);
        AssertNeighboursIntact();
        Assert.Equal(7, Prefs.GetInt("Fuel"));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// The text wins whether it comes first or last, and whether the rival is a second entry under
    /// the same key or a second tag inside one entry.
    /// </summary>
    [Theory]
    [InlineData("{\"Main\":{\"s\":\"career\"},\"Main\":{\"i\":5}}")]
    [InlineData("{\"Main\":{\"i\":5},\"Main\":{\"s\":\"career\"}}")]
    [InlineData("{\"Main\":{\"i\":\"career\"},\"Main\":{\"s\":\"career\"}}")]
    [InlineData("{\"Main\":{\"s\":\"career\",\"i\":5}}")]
    [InlineData("{\"Main\":{\"f\":2,\"s\":\"career\"}}")]
    public void A_second_or_mistyped_entry_never_shadows_a_readable_text(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), content);
        using (Host(dir))
        {
            Assert.Equal("career", Prefs.GetString("Main"));
            Prefs.Save();
        }
        // Read again after the save, to show that the text and not the number was written back.
        using (Host(dir)) Assert.Equal("career", Prefs.GetString("Main"));
    }

    [Fact]
    public void Every_kept_copy_has_a_name_of_its_own_and_nothing_is_written_over()
    {
        using var dir = new TempDir();
        var at = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // The copy's name carries the UTC time to the second, so a fixed clock makes the name
        // known beforehand and forces both runs to compete for it.
        string stem = dir.File("prefs.json.corrupt-20300506T070809Z");
        // Names already taken, by a folder and by an earlier copy, stay as they are.
        Directory.CreateDirectory(stem);
        File.WriteAllText(stem + "-2", "earlier copy");
        foreach (string damage in new[] { "first damage", "second damage" })
        {
            File.WriteAllText(dir.File("prefs.json"), damage);
            using (Host(dir))
            {
                // Set before HasKey, because that first read is what names the copy.
                Prefs.StampClock = () => at;
                Assert.False(Prefs.HasKey("x"));
                Prefs.SetInt("x", 1);
                Prefs.Save();
            }
        }
        Assert.True(Directory.Exists(stem));
        Assert.Equal("earlier copy", File.ReadAllText(stem + "-2"));
        // The bare name is a folder and "-2" is a file, so the first run takes "-3". The second
        // run has the same time stamp, finds that taken too, and moves on to "-4".
        Assert.Equal("first damage", File.ReadAllText(stem + "-3"));
        Assert.Equal("second damage", File.ReadAllText(stem + "-4"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_written_over()
    {
        using var dir = new TempDir();
        var at = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        string stem = dir.File("prefs.json.corrupt-20300506T070809Z");
        Directory.CreateDirectory(stem);
        // Together with the bare name this fills 100 names, after which the store gives up looking
        // for a free one.
        for (int n = 2; n <= 100; n++) Directory.CreateDirectory(stem + "-" + n);
        File.WriteAllText(dir.File("prefs.json"), "{\"Main\":{\"s\":\"career\"},\"Fuel\":{\"i\":1e40}}");
        var errors = new List<string>();
        using (Host(dir))
        {
            Log.Logged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
            Prefs.StampClock = () => at;
            Assert.Equal("career", Prefs.GetString("Main"));
            // The change lives in memory only: with no copy made, saving would destroy the sole
            // record of the damaged entry.
            Prefs.SetString("Main", "new career");
            Prefs.Save();
            // Saved twice to show that the refusal is reported once and not at each attempt.
            Prefs.Save();
        }
        Assert.Equal("{\"Main\":{\"s\":\"career\"},\"Fuel\":{\"i\":1e40}}", File.ReadAllText(dir.File("prefs.json")));
        Assert.Single(errors, m => m.Contains("not written"));
    }

    /// <summary>
    /// Despite the name, "17 MB" and "empty" are regular files; they are here because the store
    /// must refuse them by size.
    /// </summary>
    public static TheoryData<string> NotRegularFiles() => new() { "fifo", "link to /dev/zero", "link to nothing", "folder", "17 MB", "empty" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_file_that_is_not_a_regular_file_or_too_large_is_moved_aside_unread(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, Fifo.Make(path)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The target does not exist, so the link itself has to be noticed and moved.
            case "link to nothing": File.CreateSymbolicLink(path, dir.File("gone")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "17 MB":
                // SetLength gives the file its size of 17,825,792 bytes without the test writing
                // any content.
                using (var fs = File.Create(path)) fs.SetLength(17L << 20);
                break;
            case "empty": File.WriteAllBytes(path, []); break;
        }
        var errors = new List<string>();
        // Runs as a task so that a read that blocks fails the test after ten seconds and does not
        // hang the run. The host is made and disposed inside it.
        var load = Task.Run(() =>
        {
            using var host = Host(dir);
            Log.Logged += (level, m) => { if (level >= LogLevel.Warning) errors.Add(m); };
            bool had = Prefs.HasKey("Main");
            Prefs.SetInt("x", 1);
            Prefs.Save();
            return had;
        });
        // A pipe opened for reading would wait for a writer for ever.
        Assert.False(await load.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(errors);
        Assert.Contains("was not read", errors[0]);
        // Looks for entries of any kind, because what was moved aside may be a folder, a pipe or a
        // link.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*"));
        // A normal file now stands at the old path, so the save did not write through a link.
        Assert.Contains("\"x\"", File.ReadAllText(path));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        using var host = Host(dir);
        // The large value comes first so that the second save is much shorter; writing over the
        // old file in place could leave its tail behind.
        Prefs.SetString("big", new string('x', 100_000));
        Prefs.Save();
        Prefs.DeleteKey("big");
        Prefs.SetInt("small", 1);
        Prefs.Save();
        var text = File.ReadAllText(dir.File("prefs.json"));
        Assert.DoesNotContain("big", text);
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
