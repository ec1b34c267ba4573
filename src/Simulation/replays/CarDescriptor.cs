using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Simulation;

/// <summary>The car of a replay.</summary>
public class CarDescriptor
{
    /// <summary>The plain look every car has.</summary>
    public const string PlainDecalId = "1";
    /// <summary>A paint drawn at random from the car's own when the race starts.</summary>
    public const int RandomColorId = -1;

    [XmlAttribute("id")]
    public string? id;
    public UpgradeVals upgrades;
    [DefaultValue(0)]
    public int colorId;
    [DefaultValue(PlainDecalId)]
    public string? decalId = PlainDecalId;
    [DefaultValue(0)]
    public int decalColorId;
    [DefaultValue("")]
    public string? partGroupId = "";
    [DefaultValue(false)]
    public bool usesBoost;

    public bool IsValid() => !string.IsNullOrEmpty(id);

    /// <summary>The looks and the boost agree; the levels are not compared.</summary>
    public bool IsSame(CarDescriptor other) =>
        id == other.id && colorId == other.colorId && decalId == other.decalId &&
        decalColorId == other.decalColorId && partGroupId == other.partGroupId && usesBoost == other.usesBoost;

    /// <summary>
    /// Levels 0..5 in every kind, a paint id of -1 (random) or more and a decal colour id of 0 or
    /// more: what a car from outside must be to be raced, once the game has found it in its catalogue.
    /// </summary>
    public bool IsWellFormed()
    {
        if (!IsValid()) return false;
        if (colorId < RandomColorId || decalColorId < 0) return false;
        for (var kind = UpgradeType.Engine; kind <= UpgradeType.Gearbox; kind++)
            if (upgrades[kind] is < 0 or > 5) return false;
        return true;
    }
}
