namespace Dragstrip.Game.Cars;

/// <summary>Drive layout of a car (data only).</summary>
public enum DriveType
{
    RWD = 0,
    FWD = 1,
    AWD = 2,
}
