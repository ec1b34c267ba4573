/*
 * Boots the game on damaged content and checks that it stops at the loader with a readable error.
 * The constructor copies the shipped content to a temporary folder, each test spoils one file
 * there, and a host is started on that copy. After 60 frames the loader's bootFault and
 * errorDisplay are examined along with the active scene. The balance test also watches the log, to
 * separate what the console shows from what goes into the log file.
 */
namespace Dragstrip.Tests;

public sealed class BrokenBalanceBootTests : IDisposable
{
    readonly TempDir content = new();
    readonly TempDir data = new();

    public BrokenBalanceBootTests()
    {
        // The shipped content, with the balance file to be broken by each test.
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree, so the copy has the layout the game looks
            // for.
            var target = Path.Combine(content.Path, Path.GetRelativePath(shipped, file));
            // Does nothing when the folder exists, so it can run for every file.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        ProcessState.Reset();
        content.Dispose();
        data.Dispose();
    }

    string BalanceFile => Path.Combine(content.Path, "XML", "Stats", "gamedata.xml");

    /// <summary>
    /// The second value is a piece of the message the player must see: the place in the file where
    /// one is known, otherwise the file's name.
    /// </summary>
    [Theory]
    [InlineData("malformed", "line 3")]
    [InlineData("missing", "gamedata")]
    [InlineData("weight 0", "line 5, position 5: car \"1\": \"weight\"")]
    public void A_broken_balance_file_stops_the_boot_on_an_error_screen_naming_it(string fault, string expected)
    {
        if (fault == "missing") File.Delete(BalanceFile);
        else
        {
            var lines = File.ReadAllLines(BalanceFile);
            // A broken attribute on the third line, or a car the reader takes but a race would divide by.
            if (fault == "malformed") lines[2] = "\t<cars x=>";
            else lines[4] = lines[4].Replace("weight=\"3300\"", "weight=\"0\"");
            File.WriteAllLines(BalanceFile, lines);
        }
        var log = new List<(LogLevel level, string message)>();
        // Held in a variable so that the same delegate can be removed again.
        Action<LogLevel, string> record = (level, message) => log.Add((level, message));
        Log.Logged += record;
        // Log.Logged is static, so the handler must go even when an assertion throws. The host is
        // declared later and so disposed earlier, while logging is still recorded.
        using var _ = new Unsubscribe(() => Log.Logged -= record);

        using var host = GameProcessState.NewHost(data.Path, content.Path);
        host.LoadFirstScene(Global.LoaderSceneName);
        var loader = Loader.instance!;
        host.RunFrames(60);

        Assert.IsType<BalanceDataException>(loader.bootFault);
        var error = loader.errorDisplay!;
        Assert.True(error.GameObject.ActiveInHierarchy);
        Assert.Equal(BootErrorDisplay.Heading, error.heading!.Text);
        // Passes the whole message along, so a failure prints it in full.
        Assert.True(error.message.Contains(expected), error.message);
        Assert.Contains("gamedata", error.message);
        Assert.Contains(expected, error.message);
        Assert.Contains(Path.Combine("XML", "Stats"), loader.bootFault!.Message);
        // The screen doesn't wrap text itself here, so each line of the details must already fit
        // within WrapColumns.
        Assert.All(error.Details.Split('\n'), line => Assert.True(line.Length <= BootErrorDisplay.WrapColumns, line));
        Assert.False(loader.bar!.GameObject.ActiveSelf);
        Assert.False(loader.waitLabel!.GameObject.ActiveSelf);
        // The boot goes no further: no menu behind it, input stays off.
        Assert.Equal(Global.LoaderSceneName, SceneManager.ActiveSceneName);
        Assert.False(MenuControl.InputEnabled);
        // Looks at what the first camera really drew in the last frame; an active object alone
        // could still be out of sight.
        var drawn = host.NullRenderer.LastFrame!.RenderersFor(host.NullRenderer.LastFrame.Cameras[0]);
        Assert.Contains(drawn, r => r is TextMesh { Text: BootErrorDisplay.Heading });
        // The console has the message alone; the stack trace is for the log file.
        Assert.Same(loader.bootFault, Global.startFault);
        // Exactly one entry at Warning or above, so the fault is not reported twice. "   at " is
        // how .NET begins a stack trace line, and it may appear at Debug level only.
        var shown = Assert.Single(log, l => l.level >= LogLevel.Warning);
        Assert.Contains(expected, shown.message);
        Assert.DoesNotContain("   at ", shown.message);
        Assert.Contains(log, l => l.level == LogLevel.Debug && l.message.Contains("   at "));
    }

    [Theory]
    [InlineData("missing", "en.xml is missing")]
    [InlineData("malformed", "en.xml, line 3")]
    [InlineData("without strings", "en.xml: The translation has no strings element")]
    [InlineData("with a document type", "en.xml, line 2")]
    public void A_broken_or_missing_English_translation_stops_the_boot_naming_its_file(string fault, string expected)
    {
        string english = Path.Combine(content.Path, "Translations", "en.xml");
        switch (fault)
        {
            case "missing": File.Delete(english); break;
            case "malformed": File.WriteAllText(english, "<strings>\n<popup_no tl=\"No\">\n</strings>"); break;
            case "without strings": File.WriteAllText(english, "<texts><popup_no tl=\"No\" /></texts>"); break;
            case "with a document type": File.WriteAllText(english, "<?xml version=\"1.0\"?>\n<!DOCTYPE strings [ <!ENTITY no \"No\"> ]>\n<strings><popup_no tl=\"&no;\" /></strings>"); break;
        }

        using var host = GameProcessState.NewHost(data.Path, content.Path);
        host.LoadFirstScene(Global.LoaderSceneName);
        var loader = Loader.instance!;
        host.RunFrames(60);

        var fault_ = Assert.IsType<TranslationFileException>(loader.bootFault);
        // The exception carries the full path, while the expected texts above need only the file
        // name.
        Assert.Equal(Path.Combine(content.Path, "Translations", "en.xml"), fault_.File);
        Assert.True(loader.errorDisplay!.GameObject.ActiveInHierarchy);
        Assert.Contains("installation is broken", loader.errorDisplay.message);
        Assert.True(loader.errorDisplay.message.Contains(expected), loader.errorDisplay.message);
        Assert.Equal(Global.LoaderSceneName, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Turns an action into something a using declaration can run at the end of the scope.
    /// </summary>
    sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
