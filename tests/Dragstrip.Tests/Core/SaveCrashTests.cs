/*
 * Kills a child process in the middle of its saves and checks that the data folder still opens
 * with a complete bundle. The child prints a counter for each save, the test reads some of those
 * lines, kills it and drains the rest, then opens the same folder with a host of its own. The
 * folder is shared by the three rounds, so each later child starts on what a killed one left.
 */
using System.Globalization;

namespace Dragstrip.Tests;

public class SaveCrashTests
{
    [Fact]
    public void AProcessKilledWhileSavingLeavesTheLastCompleteBundle()
    {
        using var dir = new TempDir();
        long lastWritten = 0;
        foreach (int lines in new[] { 5, 12, 3 })
        {
            using (var child = ToolProcess.Start("save-stress", dir.Path))
            {
                for (int i = 0; i < lines; i++)
                {
                    // ReadLine blocks until the child reports a save; null would mean it ended too
                    // early.
                    string? line = child.StandardOutput.ReadLine();
                    Assert.NotNull(line);
                    lastWritten = long.Parse(line, CultureInfo.InvariantCulture);
                }
                child.Kill();
                child.WaitForExit();
                // Lines the child wrote before it died but that were not read yet.
                foreach (string line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    lastWritten = long.Parse(line, CultureInfo.InvariantCulture);
            }

            using var host = new HeadlessHost(new HostOptions { DataDir = dir.Path });
            DistributedPrefs.Init();
            SaveManager.Create();
            long stored = long.Parse(SaveManager.Instance.GetString("counter")!, CultureInfo.InvariantCulture);
            // Every counter reported as written is on disk; the one being written when killed may be too.
            Assert.InRange(stored, lastWritten, lastWritten + 1);
            string filler = SaveManager.Instance.GetString("filler")!;
            // The counter stands at both ends of the filler, so a text that was cut short or mixed
            // from two saves fails one of these checks.
            Assert.StartsWith(stored + "\"\\\t", filler);
            Assert.EndsWith("x" + stored, filler);
            Assert.Empty(UnreadableSave.KeysFor(SaveManager.PrefsKey));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt*"));
        }
    }
}
