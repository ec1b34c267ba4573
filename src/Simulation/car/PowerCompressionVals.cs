/*
 * Compresses integers with a slope that Refresh stores, so Refresh must run again after a field
 * changes, and end must differ from start.
 */
namespace Dragstrip.Simulation;

/// <summary>Maps a value in [start, end] linearly onto [start, target].</summary>
public class PowerCompressionVals
{
    public int start;
    public int end;
    public int target;
    public FInt factor;

    public PowerCompressionVals()
    {
    }

    public PowerCompressionVals(int start, int end, int target)
    {
        this.start = start;
        this.end = end;
        this.target = target;
        Refresh();
    }

    public void Refresh()
    {
        factor = (FInt)(target - start) / (end - start);
    }

    public int GetCompressedValue(int inputVal)
    {
        // With 100, 300 and 200 the factor is 0.5: 250 gives 175, 400 gives 200 and 50 gives 100.
        FInt c = MathFInt.Clamp((FInt)inputVal, start, end);
        return (((c - start) * factor) + start).ToInt();
    }
}
