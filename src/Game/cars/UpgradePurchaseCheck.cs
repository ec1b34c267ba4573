namespace Dragstrip.Game.Cars;

/// <summary>Whether a car can take a level of an upgrade kind now, and if not, why.</summary>
public enum UpgradePurchaseCheck
{
    Allowed = 0,
    /// <summary>The car's levels are fixed (it came with every kind at the top level).</summary>
    NotUpgradable = 1,
    /// <summary>The level is bought already (fitted or on its way).</summary>
    AlreadyOwned = 2,
    /// <summary>The level lies beyond the next one, or beyond the top level.</summary>
    NotReachable = 3,
    /// <summary>The level before it is still on its way.</summary>
    DeliveryRunning = 4,
}
