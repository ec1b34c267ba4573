namespace Dragstrip.Simulation;

/// <summary>Engine state of one tick; the engine keeps the current and the previous copy.</summary>
public struct CarEngineFrame
{
    /// <summary>0 is the launch gear.</summary>
    public int gearIndex;
    /// <summary>mph</summary>
    public FInt speed;
    /// <summary>mph per second of the last racing tick.</summary>
    public FInt acceleration;
    public FInt rpm;
    public FInt wheelspinFactor;
    /// <summary>s left</summary>
    public FInt wheelspinTime;
    public bool nitroOn;
    /// <summary>s left</summary>
    public FInt nitroRemainingTime;
    /// <summary>Shift pause left, s; no acceleration while positive.</summary>
    public FInt shiftTime;
    public FInt shiftFactor;
    public FInt shiftFactorBase;
    public FInt shiftFactorTime;
    public FInt shiftFactorCurrentTime;
    public FInt totalTime;
    /// <summary>Grade a shift would get, refreshed at the end of every tick.</summary>
    public Car.ShiftType shiftType;
}
