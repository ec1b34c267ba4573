using System.Text;
using Dragstrip.Game;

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

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        string root = BalanceGenVerb.FindRoot(args);
        GameData data;
        try
        {
            data = BalanceFile.Load(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BalanceDataException)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        BalanceReport.carNames = SheetBalance.CarNames(root);
        var report = new StringWriter { NewLine = "\n" };
        bool pass = BalanceReport.Print(data, report);
        string text = report.ToString();
        output.Write(text);
        if (args.Contains("--write")) File.WriteAllText(Path.Combine(root, ReportFile), text, new UTF8Encoding(false));
        return pass ? 0 : 1;
    }
}
