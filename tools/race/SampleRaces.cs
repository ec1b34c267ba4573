using System.Reflection;

namespace Dragstrip.Tools;

/// <summary>The race descriptions shipped inside the tools.</summary>
public static class SampleRaces
{
    /// <summary>Two stock cars over a quarter mile, both on the driving rules.</summary>
    public static RaceDescription StockDuel() => RaceDescription.Parse(Read("quarter-mile.json"));

    public static string Read(string name)
    {
        Assembly assembly = typeof(SampleRaces).Assembly;
        using Stream stream = assembly.GetManifestResourceStream("Dragstrip.Tools.samples." + name)
            ?? throw new FileNotFoundException("no built-in sample " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
