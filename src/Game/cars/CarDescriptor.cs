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
}
