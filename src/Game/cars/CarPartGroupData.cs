namespace Dragstrip.Game.Cars;

/// <summary>One body-part set of a car.</summary>
public class CarPartGroupData
{
    public string? id;
    /// <summary>Resource path of the set's model below "PartGroups/".</summary>
    public string? path;
    public string? displayName;
    public Price price;
    /// <summary>Added to a won race driven with this set.</summary>
    public Reward winReward;
}
