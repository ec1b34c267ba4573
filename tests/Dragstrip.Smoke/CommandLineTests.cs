/*
 * Runs the built game as a separate process through GameProcess.Run and judges it from outside, by
 * its exit code, its console output and the files it leaves in its data folder. The environment
 * passed in names no display, so a run has to be headless to get as far as playing frames. The
 * tests hold the game to three exit codes: 0 for a completed run, 1 for a boot that stops on its
 * error screen, and 2 for a missing display, an unusable data folder or a mistake in the options.
 * Temporary folders are removed in finally blocks, so a failed assertion leaves none behind.
 */
namespace Dragstrip.Smoke;

/// <summary>How the executable answers its command line where no window is opened.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Both variables are named because either an X11 or a Wayland session on the developer's
    /// machine could otherwise give the game a display.
    /// </summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void WithoutADisplayItSaysSoAndExits2()
    {
        // With no options the game wants a window, which is what brings it to the display check.
        var run = GameProcess.Run([], NoDisplay);
        Assert.True(run.ExitCode == 2, run.ToString());
        // Case is ignored, so the word may equally appear as the variable name DISPLAY.
        Assert.Contains("display", run.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", run.Stderr);
        // Exactly one line is allowed, so a stack trace or a second message after the right one
        // fails too.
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
    [InlineData("--frames", "900")]
    [InlineData("--scene", "Game_Factory", "--autodrive", "--frames", "2400")]
    public void TwoHeadlessRunsWithOneSeedOverOneSaveLeaveTheSameSaveAndLog(params string[] options)
    {
        string folder = Directory.CreateTempSubdirectory("dragstrip-seed-").FullName;
        try
        {
            string a = Path.Combine(folder, "a"), b = Path.Combine(folder, "b");
            // The fixture is written once and its file copied, so both runs start from the same
            // bytes. Writing it twice would also make the test depend on the fixture writer giving
            // identical output.
            Dragstrip.Tools.SaveFixtures.Write("mid-tier2", a);
            Directory.CreateDirectory(b);
            File.Copy(Path.Combine(a, "prefs.json"), Path.Combine(b, "prefs.json"));
            foreach (string dir in new[] { a, b })
            {
                // The two command lines differ only in the data folder; the seed and the options
                // of the case are the same.
                var run = GameProcess.Run(["--headless", "--seed", "7", .. options, "--data-dir", dir], NoDisplay);
                Assert.True(run.ExitCode == 0, run.ToString());
            }
            Assert.Equal(File.ReadAllBytes(Path.Combine(a, "prefs.json")), File.ReadAllBytes(Path.Combine(b, "prefs.json")));
            // Each log line starts with the wall-clock time it was written at; the rest is the same.
            static string[] Lines(string dir) => [.. File.ReadAllLines(Path.Combine(dir, "dragstrip.log")).Select(l => l[(l.IndexOf(' ') + 1)..])];
            // Each line is cut after its first space: "12:00:01 INFO ready" becomes "INFO ready".
            // In a line without a space IndexOf gives -1, so the cut starts at 0 and the line is
            // kept whole. A message that named its own data folder would differ between the runs
            // and fail here.
            Assert.Equal(Lines(a), Lines(b));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheLogGoesToTheDataFolderAndTheConsoleShowsOnlyWarnings()
    {
        string dataDir = Directory.CreateTempSubdirectory("dragstrip-smoke-").FullName;
        string noFonts = Directory.CreateTempSubdirectory("dragstrip-nofonts-").FullName;
        try
        {
            string log = Path.Combine(dataDir, "dragstrip.log"), previous = Path.Combine(dataDir, "dragstrip.previous.log");
            var first = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dataDir], NoDisplay);
            Assert.True(first.ExitCode == 0, first.ToString());
            // The engine's debug lines (each object template it spawns) are in the file, not on the console.
            Assert.DoesNotContain("prefabPath", first.Stdout + first.Stderr);
            // Proves that the debug lines were really written, without which their absence from
            // the console would mean nothing.
            Assert.Contains("prefabPath>>>>>>>>>>>>", File.ReadAllText(log));

            // A warning still reaches the console, and the first run's log is kept beside the new one.
            var second = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", dataDir],
                new Dictionary<string, string?>(NoDisplay) { ["DRAGSTRIP_FONT_DIRS"] = noFonts });
            Assert.True(second.ExitCode == 0, second.ToString());
            // The empty font folder is there to provoke this warning. The console and the log word
            // the level differently, "Warning:" and "WARN", hence the two forms checked.
            Assert.Contains("Warning: [Fonts]", second.Stderr);
            Assert.DoesNotContain("prefabPath", second.Stdout + second.Stderr);
            Assert.Contains("WARN  [Fonts]", File.ReadAllText(log));
            // Only the second run was given the empty font folder, so a previous log without
            // warnings is the first run's. This also means that the first run must log no warning
            // of any kind.
            Assert.DoesNotContain("WARN", File.ReadAllText(previous));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
            Directory.Delete(noFonts, recursive: true);
        }
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("under /proc")]
    [InlineData("too long")]
    [InlineData("under a folder it may not write")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void AnUnusableDataFolderIsNamedInOneLineAndExits2(string kind)
    {
        string root = Directory.CreateTempSubdirectory("dragstrip-smoke-").FullName;
        try
        {
            string file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "");
            string locked = Path.Combine(root, "locked");
            Directory.CreateDirectory(locked);
            // Read and execute but no write, for everyone: the folder can be entered, yet nothing
            // can be created in it.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            // The temporary folder is created for its owner alone. Mode 755 lets the other user of
            // the locked case pass through it, so that the run fails at the locked folder and not
            // on the way there.
            File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
            // The cases fail for different reasons. The long path has 20 names of 250 characters,
            // each within the usual limit of 255 for one name, but together with 19 slashes they
            // make 5019 characters, beyond the 4096 Linux allows for a path.
            string folder = kind switch
            {
                "a file" => file,
                "under a file" => Path.Combine(file, "data"),
                "under /proc" => "/proc/self/dragstrip",
                "too long" => Path.Combine(root, string.Join('/', Enumerable.Repeat(new string('d', 250), 20))),
                _ => Path.Combine(locked, "data"),
            };
            // Root may write anywhere, so the locked folder is tried as a user who may not.
            IReadOnlyList<string>? asUser = kind == "under a folder it may not write" && Environment.UserName == "root"
                ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]
                : null;
            var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", folder], NoDisplay, prefix: asUser);
            Assert.True(run.ExitCode == 2, run.ToString());
            string line = Assert.Single(run.Stderr.Trim().Split('\n'));
            // The folder must be repeated exactly as it was given, even the one of over 5000
            // characters.
            Assert.StartsWith($"dragstrip: the data folder {folder} cannot be used: ", line);
        }
        finally
        {
            // The locked folder is still empty, so removing it needs write permission on its
            // parent only.
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("Loader", "balance", "gamedata.xml, line 5, position 5: car \"1\": \"weight\"")]
    [InlineData("Game_Factory", "balance", "gamedata.xml, line 5, position 5: car \"1\": \"weight\"")]
    [InlineData("Loader", "english", "en.xml is missing")]
    public void ABootThatStopsOnItsErrorScreenExitsNonZeroWithTheMessageAlone(string scene, string fault, string expected)
    {
        // A copy of the built game with one installed file broken.
        string copy = Directory.CreateTempSubdirectory("dragstrip-broken-").FullName;
        string dataDir = Directory.CreateTempSubdirectory("dragstrip-smoke-").FullName;
        try
        {
            // The whole build is copied because the fault goes into an installed file, and
            // breaking the real one would upset the other tests that run the same build.
            string built = Path.GetDirectoryName(GameProcess.GameDll)!;
            foreach (string source in Directory.GetFiles(built, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(copy, Path.GetRelativePath(built, source));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
            if (fault == "english")
            {
                File.Delete(Path.Combine(copy, "content", "Translations", "en.xml"));
            }
            else
            {
                string balance = Path.Combine(copy, "content", "XML", "Stats", "gamedata.xml");
                var lines = File.ReadAllLines(balance);
                lines[4] = lines[4].Replace("weight=\"3300\"", "weight=\"0\"");
                File.WriteAllLines(balance, lines);
            }

            var run = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", dataDir, "--scene", scene], NoDisplay,
                gameDll: Path.Combine(copy, "Dragstrip.dll"));
            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains(expected, run.Stderr);
            // This is how .NET indents the frames of a stack trace; the player should get the
            // message and no trace.
            Assert.DoesNotContain("   at ", run.Stderr);
            Assert.DoesNotContain("Exception", run.Stderr);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Some cases are wrong by themselves, such as a missing value or zero frames. Others are
    /// refused as a combination, such as a screenshot in a headless run.
    /// </summary>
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
    [InlineData("--seed", "-1")]
    [InlineData("--clock", "tomorrow")]
    [InlineData("--frame-time", "0")]
    [InlineData("--headless", "--frame-time", "20")]
    [InlineData("--backend", "http://dragstrip.example/")]
    [InlineData("--backend", "file:///etc/passwd")]
    [InlineData("--backend")]
    public void AMistakeInTheOptionsPrintsUsageAndExits2(params string[] args)
    {
        var run = GameProcess.Run(args, NoDisplay);
        Assert.True(run.ExitCode == 2, run.ToString());
        // The exit code alone would not be enough: without a display, a case lacking --headless
        // would exit with 2 even if its options were accepted. The usage text tells the two apart.
        Assert.Contains("Usage:", run.Stderr);
    }
}
