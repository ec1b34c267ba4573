namespace Dragstrip.Tools;

/// <summary>
/// balance-report [--root DIR] [--write]: the tier tables of the shipped balance file with a
/// PASS or FAIL per tier; --write also stores them beside the data. Exit code 1 when a tier fails.
/// </summary>
public sealed class BalanceReportVerb : IVerb
{
    public const string ReportFile = "content/XML/Stats/balance-report.txt";

    public string Name => "balance-report";

    public string Usage => "[--root DIR] [--write]   per tier: car times stock and fully upgraded, race targets and opponents, PASS or FAIL";

    public int Run(string[] args, TextWriter output, TextWriter error) =>
        BalanceFile.Report(args, output, error, ReportFile, (root, data, report) =>
        {
            BalanceReport.carNames = SheetBalance.CarNames(root);
            return BalanceReport.Print(data, report);
        });
}
