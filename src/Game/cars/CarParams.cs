using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Game;

/// <summary>One car as it enters a race: catalogue id, levels, looks, boost and engine scaling.</summary>
public class CarParams
{
    public const int RandomColorId = -1;
    public const string RandomDecalId = "random";

    public string? id = "1";
    public UpgradeVals upgradeLevels;
    /// <summary>-1: a random paint of the car, drawn on first use and then kept.</summary>
    public int colorId = RandomColorId;
    public string? decalId = DecalData.NoneId;
    public int decalColorId;
    public string? partGroupId;
    [XmlIgnore]
    public bool dirty = true;
    [XmlIgnore]
    public StatGroup stats;
    [XmlIgnore]
    public int rating;
    [DefaultValue(false)]
    public bool isBoosted;
    [DefaultValue(100)]
    public int powerMultPercent = 100;
    /// <summary>Percentage of the catalogue car's level-0 power that the engine keeps.</summary>
    [DefaultValue(100)]
    public int baseEngineMultPercent = 100;
    [DefaultValue(-1)]
    public int ratingOverride = -1;
    [XmlIgnore]
    public int? simdPlayerTime;

    public override string ToString() =>
        $"[CarParams: id={id}, decalId={decalId}, upgradeLevels={upgradeLevels}, colorId={colorId}, partGroupId={partGroupId}]";
}
