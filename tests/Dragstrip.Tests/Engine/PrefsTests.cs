using Dragstrip.Engine;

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
            Prefs.SetString("Main", "{\"a\":\"é\\n\"}");
            Prefs.SetInt("Fuel", -7);
            Prefs.SetFloat("Vol", 0.1f);
            Prefs.SetFloat("Odd", float.NaN);
            Prefs.Save();
            Assert.True(File.Exists(dir.File("prefs.json")));
        }
        using (Host(dir))
        {
            Assert.Equal("{\"a\":\"é\\n\"}", Prefs.GetString("Main"));
            Assert.Equal(-7, Prefs.GetInt("Fuel"));
            Assert.Equal(0.1f, Prefs.GetFloat("Vol"));
            Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        }
    }

    [Fact]
    public void A_read_of_another_type_gives_the_default()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("k", "5");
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
        Log.Logged += (_, m) => logged.Add(m);
        Assert.False(Prefs.HasKey("Main"));
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.corrupt")));
        Assert.Single(logged, m => m.Contains("could not be read"));
        Prefs.SetInt("x", 1);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.corrupt")));
        Assert.Contains("\"x\"", File.ReadAllText(dir.File("prefs.json")));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        using var host = Host(dir);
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
