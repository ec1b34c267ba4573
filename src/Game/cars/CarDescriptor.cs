using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Game;

/// <summary>The car of a replay.</summary>
public class CarDescriptor
{
    [XmlAttribute("id")]
    public string? id;
    public UpgradeVals upgrades;
    [DefaultValue(0)]
    public int colorId;
    [DefaultValue(DecalData.NoneId)]
    public string? decalId = DecalData.NoneId;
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
    /// A car of the catalogue at levels 0..5 in every kind, with a paint id of -1 (random) or more
    /// and a decal colour id of 0 or more: what a car from outside must be to be raced.
    /// </summary>
    public bool IsInCatalogue()
    {
        if (!IsValid() || CarManager.FindCar(id) == null) return false;
        if (colorId < CarParams.RandomColorId || decalColorId < 0) return false;
        for (var kind = UpgradeType.Engine; kind <= UpgradeType.Gearbox; kind++)
            if (upgrades[kind] is < 0 or > 5) return false;
        return true;
    }
}
