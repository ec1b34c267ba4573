namespace Dragstrip.Game.Cars;

/// <summary>One level of one upgrade kind of one catalogue car.</summary>
public class Upgrade
{
    public int level;
    public Price price;
    /// <summary>What this level adds to the stats of the level below it.</summary>
    public StatGroup statChange;
    /// <summary>Rating points of a car fitted at this level (not summed over levels).</summary>
    public int rankModifier;
    public string description = "upgrade_stock";
    /// <summary>Seconds until a bought level arrives; 0 or less fits it at once.</summary>
    public int deliveryDelay;
    public int deliverySkipCost;
    public int xp;

    public bool HasDelivery => deliveryDelay > 0;
}
