namespace Dragstrip.Game.Cars;

/// <summary>How the dealer narrows the catalogue.</summary>
public enum CarFilterType
{
    Tier = 0,
    Manufacturer = 1,
    Car = 2,
}
