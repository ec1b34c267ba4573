namespace Dragstrip.Simulation;

/// <summary>The seven upgrade kinds; every list, save string and sheet of upgrades uses this order.</summary>
public enum UpgradeType
{
    Engine = 0,
    Turbo = 1,
    Intake = 2,
    Nitro = 3,
    Body = 4,
    Tires = 5,
    Gearbox = 6,
}
