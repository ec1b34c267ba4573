namespace Dragstrip.Game.Versus;

/// <summary>The boss race (1-based; 0 for none) after which a tier's versus entry shows.</summary>
public class VersusVisibilityData
{
    public int tier;
    public int reqRace;
}
