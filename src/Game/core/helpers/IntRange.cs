/*
 * Holds two integer bounds and maps values to and from them, without checking that min is at most
 * max.
 */
using System.Globalization;

namespace Dragstrip.Game.Core;

/// <summary>An integer range (rating and bet ranges, parsed sheet ranges).</summary>
public class IntRange
{
    public int min;
    public int max;

    public IntRange() { }

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public bool ContainsValue(int val, bool inclusive) => inclusive ? min <= val && val <= max : min < val && val < max;

    public int ClampValue(int val) => val > max ? max : val < min ? min : val;

    public float Lerp(float progress) => min + (max - min) * Math.Clamp(progress, 0f, 1f);

    /// <summary>
    /// The cast cuts toward zero: range 0-10 at 0.99 gives 9, not 10.
    /// </summary>
    public int LerpInt(float progress) => (int)Lerp(progress);

    /// <summary>
    /// Equal bounds give 0 instead of dividing by zero; in 10-20, 15 gives 0.5 and 25 gives 1.
    /// </summary>
    public float ILerp(int val) => min == max ? 0f : Math.Clamp((float)(val - min) / (max - min), 0f, 1f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{min}-{max}");

    public IntRange Clone() => new(min, max);
}
