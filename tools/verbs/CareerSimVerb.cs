using Dragstrip.Game.Core;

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

    public int Run(string[] args, TextWriter output, TextWriter error) =>
        BalanceFile.Report(args, output, error, ReportFile,
            (_, data, report) => CareerSim.Print(CareerSim.Play(data, args.Contains("--log") ? error : null), report));
}
