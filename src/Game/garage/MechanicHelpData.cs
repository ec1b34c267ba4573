namespace Dragstrip.Game.Garage;

/// <summary>One mechanic offer: boosted races for premium currency.</summary>
public class MechanicHelpData
{
    public int premiumCost;
    /// <summary>Boosted races bought.</summary>
    public int raceCount;

    public MechanicHelpData()
    {
    }

    public MechanicHelpData(int premiumCost, int raceCount)
    {
        this.premiumCost = premiumCost;
        this.raceCount = raceCount;
    }
}
