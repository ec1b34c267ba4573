using Dragstrip.Engine;
using Dragstrip.Game;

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
            var target = Path.Combine(content.Path, Path.GetRelativePath(shipped, file));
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

    [Theory]
    [InlineData("malformed", "line 3")]
    [InlineData("missing", "gamedata")]
    public void A_broken_balance_file_stops_the_boot_on_an_error_screen_naming_it(string fault, string expected)
    {
        if (fault == "missing") File.Delete(BalanceFile);
        else
        {
            // A broken attribute on the third line.
            var lines = File.ReadAllLines(BalanceFile);
            lines[2] = "\t<cars x=>";
            File.WriteAllLines(BalanceFile, lines);
        }

        using var host = GameProcessState.NewHost(data.Path, content.Path);
        host.LoadFirstScene(Global.LoaderSceneName);
        var loader = Loader.instance!;
        host.RunFrames(60);

        Assert.IsType<BalanceDataException>(loader.bootFault);
        var error = loader.errorDisplay!;
        Assert.True(error.GameObject.ActiveInHierarchy);
        Assert.Equal(BootErrorDisplay.Heading, error.heading!.Text);
        Assert.True(error.message.Contains(expected), error.message);
        Assert.Contains("gamedata", error.message);
        Assert.Contains(expected, error.message);
        Assert.Contains(Path.Combine("XML", "Stats"), loader.bootFault!.Message);
        Assert.All(error.Details.Split('\n'), line => Assert.True(line.Length <= BootErrorDisplay.WrapColumns, line));
        Assert.False(loader.bar!.GameObject.ActiveSelf);
        Assert.False(loader.waitLabel!.GameObject.ActiveSelf);
        // The boot goes no further: no menu behind it, input stays off.
        Assert.Equal(Global.LoaderSceneName, SceneManager.ActiveSceneName);
        Assert.False(MenuControl.InputEnabled);
        var drawn = host.NullRenderer.LastFrame!.RenderersFor(host.NullRenderer.LastFrame.Cameras[0]);
        Assert.Contains(drawn, r => r is TextMesh { Text: BootErrorDisplay.Heading });
    }
}
