namespace Dragstrip.Game;

/// <summary>How the dealer narrows the catalogue.</summary>
public enum CarFilterType
{
    Tier = 0,
    Manufacturer = 1,
    Car = 2,
}
