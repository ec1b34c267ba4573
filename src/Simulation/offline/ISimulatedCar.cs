namespace Dragstrip.Simulation;

/// <summary>
/// The car the offline simulator runs. Its stats, rating and engine come from the catalogue and the
/// balance data, which stay on the game's side: the simulator only asks for them.
/// </summary>
public interface ISimulatedCar
{
    int Rating { get; }

    /// <summary>Whether the mechanic's boost is on for this car.</summary>
    bool IsBoosted { get; }

    /// <summary>The mechanic's boost, in percent of power (the balance data's value).</summary>
    int BoostPowerPercent { get; }

    CarEngineParams GetEngineParams(int powerMultPercent, int engineMultPercent);

    /// <summary>New levels; anything cached for the old ones no longer applies.</summary>
    void SetUpgrades(UpgradeVals vals);

    /// <summary>Recomputes the stats and rating from the current levels.</summary>
    void Refresh();
}
