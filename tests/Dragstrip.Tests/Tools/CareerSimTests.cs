using Dragstrip.Tools;

namespace Dragstrip.Tests;

public class CareerSimTests
{
    [Fact]
    public void The_scripted_player_clears_every_tier_each_longer_than_the_last_and_the_committed_report_matches()
    {
        // Its own process: the run starts the game's managers over a data folder of its own.
        string report = ToolProcess.Run("career-sim").Replace("\r\n", "\n");

        Assert.Contains("every tier cleared: PASS\n", report);
        Assert.Contains("each tier takes more races than the one before: PASS\n", report);
        Assert.Contains("no tier takes more than twice the races of the one before: PASS\n", report);
        string committed = File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), CareerSimVerb.ReportFile));
        Assert.True(committed == report, "career-sim.txt is out of date: run `Dragstrip.Tools career-sim --write`");
    }
}
