namespace Dragstrip.Engine.Hosts;

/// <summary>The game's random numbers, from a replaceable source. The engine itself never draws from it.</summary>
public static class RandomSource
{
    /// <summary>The source in use; tests set a <see cref="SeededRandom"/> with a fixed seed.</summary>
    public static IRandom Current { get; set; } = new SeededRandom((ulong)Environment.TickCount64);

    public static float Value => Current.Value();

    public static float Range(float min, float max) => Current.Range(min, max);

    public static int Range(int min, int max) => Current.Range(min, max);

    /// <summary>A random element; the default of T for an empty list.</summary>
    public static T? Pick<T>(IReadOnlyList<T> items) => items.Count == 0 ? default : items[Current.Range(0, items.Count)];
}
