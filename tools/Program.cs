namespace Dragstrip.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BalanceGenVerb.Name) return BalanceGenVerb.Run(args[1..]);
        Console.Error.WriteLine("usage: Dragstrip.Tools <verb> [args]");
        return 2;
    }
}
