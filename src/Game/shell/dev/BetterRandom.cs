namespace Dragstrip.Game.Shell;

/// <summary>A seeded generator that counts its draws, so that its state can be given as a seed and a count.</summary>
public class BetterRandom : IRandom
{
    public readonly int seed;
    public int timesCalled;
    private readonly SeededRandom random;

    public int State => timesCalled;

    /// <summary>Seeded from the system's tick count.</summary>
    public BetterRandom()
        : this(Environment.TickCount)
    {
    }

    public BetterRandom(int seed)
    {
        this.seed = seed;
        random = new SeededRandom(unchecked((ulong)seed));
    }

    /// <summary>Seeded, with <paramref name="skip"/> draws made already.</summary>
    public BetterRandom(int seed, int skip)
        : this(seed)
    {
        for (int i = 0; i < skip; i++) Next();
    }

    private uint Draw()
    {
        timesCalled++;
        return random.NextUInt();
    }

    /// <summary>A non-negative int below int.MaxValue.</summary>
    public int Next() => (int)(Draw() % int.MaxValue);

    public int Next(int maxValue)
    {
        uint draw = Draw();
        return maxValue <= 0 ? 0 : (int)(draw % (uint)maxValue);
    }

    public int Next(int minValue, int maxValue)
    {
        if (maxValue <= minValue)
        {
            Draw();
            return minValue;
        }
        return minValue + (int)((ulong)Draw() * (ulong)((long)maxValue - minValue) >> 32);
    }

    public void NextBytes(byte[] buffer)
    {
        timesCalled++;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)random.NextUInt();
    }

    public double NextDouble() => Draw() / 4294967296.0;

    public float NextFloat() => (float)NextDouble();

    float IRandom.Value() => (float)NextDouble();

    float IRandom.Range(float min, float max) => min + (max - min) * (float)NextDouble();

    int IRandom.Range(int min, int max) => Next(min, max);
}
