namespace Dragstrip.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BalanceGenVerb.Name) return BalanceGenVerb.Run(args[1..]);
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (args.Length > 0 ? args[0] : "")
        {
            case "save-stress": return SaveVerbs.SaveStress(rest);
            case "clock-read": return SaveVerbs.ClockRead(rest);
        }
        Console.Error.WriteLine("usage: Dragstrip.Tools <verb> [args]");
        return 2;
    }
}
