namespace Dragstrip.Game.Cars;

/// <summary>A decal as one car offers it.</summary>
public class CarDecalData
{
    /// <summary>Id of the global decal.</summary>
    public string? decalId = DecalData.NoneId;
    public Price price;
    /// <summary>Cash added to a won race driven with this decal.</summary>
    public int cashBonus;
}
