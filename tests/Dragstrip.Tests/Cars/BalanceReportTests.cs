using Dragstrip.Tools;

namespace Dragstrip.Tests;

public class BalanceReportTests
{
    [Fact]
    public void EveryTierPassesAndTheCommittedReportMatchesAFreshRun()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["balance-report"], output, error);
        string report = output.ToString();

        Assert.True(code == 0, report + error);
        for (int tier = 1; tier <= 5; tier++) Assert.Contains($"tier {tier}: PASS\n", report);
        string committed = File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), BalanceReportVerb.ReportFile));
        Assert.True(committed == report, "balance-report.txt is out of date: run `Dragstrip.Tools balance-report --write`");
    }
}
