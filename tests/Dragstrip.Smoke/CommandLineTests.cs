namespace Dragstrip.Smoke;

/// <summary>How the executable answers its command line where no window is opened.</summary>
public class CommandLineTests
{
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void WithoutADisplayItSaysSoAndExits2()
    {
        var run = GameProcess.Run([], NoDisplay);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("display", run.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", run.Stderr);
        Assert.Single(run.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void HeadlessRunsItsFramesWithoutADisplay()
    {
        string dataDir = Directory.CreateTempSubdirectory("dragstrip-smoke-").FullName;
        try
        {
            var run = GameProcess.Run(["--headless", "--frames", "300", "--data-dir", dataDir], NoDisplay);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "12x7")]
    [InlineData("--lang", "../etc")]
    [InlineData("--lang", "xx")]
    [InlineData("--scene", "NoSuchScene", "--headless")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void AMistakeInTheOptionsPrintsUsageAndExits2(params string[] args)
    {
        var run = GameProcess.Run(args, NoDisplay);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("Usage:", run.Stderr);
    }
}
