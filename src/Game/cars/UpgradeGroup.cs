namespace Dragstrip.Game.Cars;

/// <summary>All levels of one upgrade kind of one catalogue car; position L holds level L.</summary>
public class UpgradeGroup
{
    public UpgradeType type;
    public Upgrade[] upgrades = [];

    public UpgradeGroup()
        : this(UpgradeType.Engine)
    {
    }

    public UpgradeGroup(UpgradeType type)
    {
        this.type = type;
    }

    /// <summary>
    /// Stat change from being fitted at <paramref name="startLevel"/> to <paramref name="endLevel"/>.
    /// Position 0 is the stock level and never contributes.
    /// </summary>
    public StatGroup DifferenceBetween(int startLevel, int endLevel)
    {
        var sum = new StatGroup();
        if (startLevel < endLevel)
        {
            for (int i = startLevel + 1; i <= endLevel; i++) sum += upgrades[i].statChange;
        }
        else if (startLevel > endLevel)
        {
            for (int i = endLevel + 1; i <= startLevel; i++) sum += upgrades[i].statChange * -1;
        }
        return sum;
    }
}
