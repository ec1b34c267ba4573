using System.Xml.Serialization;

namespace Dragstrip.Game.Garage;

/// <summary>The mechanic's offers and the fuel refill price.</summary>
public class MechanicData
{
    /// <summary>Index = offer order - 1.</summary>
    [XmlArrayItem("helpData")]
    public MechanicHelpData[] boosts = [];
    /// <summary>Premium price of a full tank.</summary>
    public int fullRefillCost = 6;
    /// <summary>Power percentage of a boosted race.</summary>
    public int helpPowerMultiplierPercent = 105;
    /// <summary>Fuel units per watched video.</summary>
    public int fuelPerVidAd = 1;
}
