namespace Dragstrip.Engine.Hosts;

/// <summary>A source of random numbers the game is given, so tests can fix the sequence.</summary>
public interface IRandom
{
    /// <summary>A float in [0, 1] (both ends possible).</summary>
    float Value();

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max); min when max &lt;= min.</summary>
    int Range(int min, int max);
}
