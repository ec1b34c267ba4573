namespace Dragstrip.Simulation;

/// <summary>The driver's input at one tick of a car.</summary>
public class CarInputFrame
{
    /// <summary>The car's tick number when the input was taken.</summary>
    public int frame;
    /// <summary>Race clock of that tick, s; replays do not store it.</summary>
    public FInt frameTime;
    /// <summary>Only used before the start.</summary>
    public bool throttle;
    public bool shift;
    public bool nitro;

    public bool IsSame(CarInputFrame other) =>
        throttle == other.throttle && shift == other.shift && nitro == other.nitro;

    public void SetFrom(CarInputFrame other)
    {
        throttle = other.throttle;
        shift = other.shift;
        nitro = other.nitro;
    }

    public CarInputFrame Clone() => new()
    {
        frame = frame,
        frameTime = frameTime,
        throttle = throttle,
        shift = shift,
        nitro = nitro,
    };

    public override string ToString() => $"[CarInputFrame: f={frame}, ft={frameTime}, t={throttle}, s={shift}, n={nitro}]";
}
