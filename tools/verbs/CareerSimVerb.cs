namespace Dragstrip.Tools;

/// <summary>
/// career-sim [--skill perfect|good|early|casual] [--strategy bosses|cheapest|even] [--paced] [--seed N]
/// [--root DIR] [--write] [--log]: plays the whole career of the shipped balance file with a scripted player
/// and prints per tier the races, wins, losses, the longest run of one race, play and waiting minutes, money
/// and boosts, where it got stuck, and the run's targets as PASS or FAIL; --write also stores the report beside
/// the data, in a file named after the options. Exit code 1 when a target fails, 2 for unusable options.
/// </summary>
public sealed class CareerSimVerb : IVerb
{
    public string Name => "career-sim";

    public string Usage => "[--skill perfect|good|early|casual] [--strategy bosses|cheapest|even] [--paced] [--seed N] [--root DIR] [--write] [--log]   play the whole career with a scripted player: per tier races, time, money, PASS or FAIL";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (CareerOptions.Parse(args, out string? problem) is not { } options)
        {
            error.WriteLine(problem);
            return 2;
        }
        return BalanceFile.Report(args, output, error, options.ReportFile,
            (_, data, report) => CareerSim.Print(CareerSim.Play(data, options, args.Contains("--log") ? error : null), options, report));
    }
}
