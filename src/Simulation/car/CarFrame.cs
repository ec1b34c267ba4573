namespace Dragstrip.Simulation;

/// <summary>One entry of a car's per-tick log.</summary>
public struct CarFrame
{
    /// <summary>mph</summary>
    public FInt speed;
    /// <summary>m from the start line</summary>
    public FInt position;
    /// <summary>Race clock passed to that tick, s.</summary>
    public FInt totalTime;

    public CarFrame(FInt speed, FInt position, FInt totalTime)
    {
        this.speed = speed;
        this.position = position;
        this.totalTime = totalTime;
    }
}
