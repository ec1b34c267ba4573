/*
 * Guards the career simulator's committed reports in two steps. The first test runs the tool in a
 * separate process per skill and compares its output with the report file; the second reads those
 * files and checks that named targets pass. A balance change that alters a report therefore fails
 * the first test until the report is written again, and the second then judges the new figures.
 */
using Dragstrip.Tools;

namespace Dragstrip.Tests;

public class CareerSimTests
{
    private static readonly CareerSkill[] Skills = [CareerSkill.Perfect, CareerSkill.Good, CareerSkill.Early, CareerSkill.Casual];

    [Fact]
    public void Every_skills_paced_career_matches_its_committed_report()
    {
        // One process a skill, side by side: each starts the game's managers over a data folder of its own.
        var runs = Skills.Select(s => (skill: s, process: ToolProcess.Start("career-sim", "--skill", CareerOptions.Name(s), "--paced"))).ToList();
        // The list above is built in full first, so the processes are already running side by side
        // while this loop reads them one by one.
        foreach (var (skill, process) in runs)
        {
            using (process)
            {
                // Read before waiting for the exit, because a child that fills its output pipe
                // would block and never end.
                string report = process.StandardOutput.ReadToEnd().Replace("\r\n", "\n");
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                // Both 0 and 1 count as a completed run whose report is compared; other codes fail
                // with the tool's error text.
                Assert.True(process.ExitCode is 0 or 1, $"career-sim --skill {skill} failed: {errors}");
                string file = new CareerOptions(skill, Paced: true).ReportFile;
                string committed = File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), file));
                Assert.True(committed == report, $"{file} is out of date: run `Dragstrip.Tools career-sim --skill {CareerOptions.Name(skill)} --paced --write`");
            }
        }
    }

    /// <summary>The targets the shipped balance meets; the committed reports are kept in step with a fresh run above.</summary>
    [Theory]
    [InlineData(CareerSkill.Perfect, "clears the whole career")]
    [InlineData(CareerSkill.Good, "clears the whole career without boosts")]
    [InlineData(CareerSkill.Good, "waits are at most 40% of the elapsed time")]
    [InlineData(CareerSkill.Good, "the longest run of one identical race is at most 6")]
    [InlineData(CareerSkill.Early, "clears tier 1 with the mechanic's boosts")]
    [InlineData(CareerSkill.Casual, "clears the first three boss races of tier 1")]
    public void The_paced_career_meets_its_target(CareerSkill skill, string target)
    {
        string file = new CareerOptions(skill, Paced: true).ReportFile;
        string[] lines = File.ReadAllLines(Path.Combine(BalanceGenVerb.FindRoot([]), file));
        // The character after the target must match too; otherwise "clears the whole career" would
        // also find the line that goes on "without boosts".
        string line = Assert.Single(lines, l => l.StartsWith(target + " (", StringComparison.Ordinal) || l.StartsWith(target + ":", StringComparison.Ordinal));
        Assert.True(line.EndsWith(": PASS", StringComparison.Ordinal), $"{file}: {line}");
    }

    [Theory]
    [InlineData("--skill", "expert")]
    [InlineData("--strategy", "random")]
    [InlineData("--seed", "-3")]
    public void Options_it_does_not_know_stop_it_before_it_plays(string option, string value)
    {
        var error = new StringWriter();
        // Runs inside the test process and expects exit code 2, with the rejected value named in
        // the error text.
        Assert.Equal(2, Program.Run(["career-sim", option, value], new StringWriter(), error));
        Assert.Contains(value, error.ToString());
    }
}
