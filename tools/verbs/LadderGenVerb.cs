namespace Dragstrip.Tools;

/// <summary>
/// ladder-gen [--root DIR] [--check]: rebuilds the rungs of the rival and car ladders that lie between the
/// authored ones in content/Sheets, from the cars of the balance file; run balance-gen afterwards to write the
/// new balance file, and balance-report and career-sim to see how it plays. --check only compares: exit code 1
/// when the sheets' made rungs are not what their authored ones give.
/// </summary>
public sealed class LadderGenVerb : IVerb
{
    public string Name => "ladder-gen";

    public string Usage => "[--root DIR] [--check]   rebuild (or check) the ladder rungs between the authored ones in the race sheets (then run balance-gen)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        string root = BalanceGenVerb.FindRoot(args);
        bool check = args.Contains("--check");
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
        List<string> made = LadderGen.Run(root, data, !check, out bool same);
        foreach (string line in made) output.WriteLine(line);
        if (!check) return 0;
        output.WriteLine(same ? "the ladders' made rungs are in step with the authored ones" : "the ladders' made rungs differ from what the authored ones give; run ladder-gen, then balance-gen");
        return same ? 0 : 1;
    }
}
