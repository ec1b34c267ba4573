namespace Dragstrip.Simulation;

/// <summary>
/// One gear in fixed point. Shift grades by engine speed: [minRPM, earlyRPM) very early,
/// [earlyRPM, goodRPM) early, [goodRPM, perfectRPM) good, [perfectRPM, perfectMaxRPM) perfect,
/// from perfectMaxRPM on late.
/// </summary>
public class CarGear
{
    public FInt minRPM;
    public FInt earlyRPM;
    public FInt goodRPM;
    public FInt perfectRPM;
    public FInt perfectMaxRPM;
    public FInt maxRPM;
    /// <summary>mph</summary>
    public FInt minSpeed;
    /// <summary>mph</summary>
    public FInt maxSpeed;

    public void SetData(EngineProfile.GearData data)
    {
        minRPM = (FInt)data.minRPM;
        earlyRPM = (FInt)data.EarlyRPM;
        goodRPM = (FInt)data.GoodRPM;
        perfectRPM = (FInt)data.PerfectRPM;
        perfectMaxRPM = (FInt)data.OverRPM;
        maxRPM = (FInt)data.maxRPM;
        minSpeed = (FInt)data.minSpeed / 100;
        maxSpeed = (FInt)data.maxSpeed / 100;
    }
}
