namespace Dragstrip.Simulation;

/// <summary>Everything a simulated car is built from.</summary>
public class CarEngineParams
{
    public StatGroup stats;
    /// <summary>1 = 100 %.</summary>
    public FInt powerMultiplier = FInt.OneF;
    public EngineProfile engineProfile = new();
    /// <summary>Power used for revving before the start.</summary>
    public int revPower;

    public override string ToString() =>
        $"[CarEngineParams: stats={stats}, powerMultiplier={powerMultiplier}, maxOverAccFactor=]";
}
