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
        foreach (var (skill, process) in runs)
        {
            using (process)
            {
                string report = process.StandardOutput.ReadToEnd().Replace("\r\n", "\n");
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                Assert.True(process.ExitCode is 0 or 1, $"career-sim --skill {skill} failed: {errors}");
                string file = new CareerOptions(skill, Paced: true).ReportFile;
                string committed = File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), file));
                Assert.True(committed == report, $"{file} is out of date: run `Dragstrip.Tools career-sim --skill {CareerOptions.Name(skill)} --paced --write`");
            }
        }
    }

    [Theory]
    [InlineData("--skill", "expert")]
    [InlineData("--strategy", "random")]
    [InlineData("--seed", "-3")]
    public void Options_it_does_not_know_stop_it_before_it_plays(string option, string value)
    {
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["career-sim", option, value], new StringWriter(), error));
        Assert.Contains(value, error.ToString());
    }
}
