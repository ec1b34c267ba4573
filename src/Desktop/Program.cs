namespace Dragstrip.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Dragstrip: the window is not wired up yet.");
        return 2;
    }
}
