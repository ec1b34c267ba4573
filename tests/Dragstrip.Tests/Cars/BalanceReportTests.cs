/*
 * Runs the balance-report command in process and checks its text in two ways: against the
 * committed report, and for failed targets.
 */
using Dragstrip.Tools;

namespace Dragstrip.Tests;

public class BalanceReportTests
{
    [Fact]
    public void TheCommittedReportMatchesAFreshRun()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["balance-report"], output, error);
        string report = output.ToString();

        // Exit code 1 is accepted because this test only compares text; the other test insists on
        // 0.
        Assert.True(code is 0 or 1, report + error);
        string committed = File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), BalanceReportVerb.ReportFile));
        Assert.True(committed == report, "balance-report.txt is out of date: run `Dragstrip.Tools balance-report --write`");
    }

    [Fact]
    public void Every_target_of_the_shipped_balance_passes()
    {
        var output = new StringWriter();
        int code = Program.Run(["balance-report"], output, new StringWriter());
        // Only feeds the failure message, picking out the failed targets and the indented lines;
        // the exit code alone decides.
        string[] failed = [.. output.ToString().Split('\n').Where(l => l.EndsWith(": FAIL", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal))];
        Assert.True(code == 0, "balance-report fails:\n" + string.Join("\n", failed));
    }
}
