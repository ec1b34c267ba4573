using System.Text;
using Dragstrip.Game;

namespace Dragstrip.Tools;

/// <summary>
/// career-sim [--root DIR] [--write]: plays the whole career of the shipped balance file with a
/// scripted player and prints per tier the races, wins, losses and money, and whether every tier is
/// cleared, each takes longer than the one before and none more than twice as long; --write also
/// stores the report beside the data. Exit code 1 when a verdict fails.
/// </summary>
public sealed class CareerSimVerb : IVerb
{
    public const string ReportFile = "content/XML/Stats/career-sim.txt";

    public string Name => "career-sim";

    public string Usage => "[--root DIR] [--write] [--log]   play the whole career with a scripted player: per tier races, wins, losses, money, PASS or FAIL";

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

        var report = new StringWriter { NewLine = "\n" };
        bool pass = CareerSim.Print(CareerSim.Play(data, args.Contains("--log") ? error : null), report);
        string text = report.ToString();
        output.Write(text);
        if (args.Contains("--write")) File.WriteAllText(Path.Combine(root, ReportFile), text, new UTF8Encoding(false));
        return pass ? 0 : 1;
    }
}
