namespace Dragstrip.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Dragstrip.Tools <verb> [args]");
        return 2;
    }
}
