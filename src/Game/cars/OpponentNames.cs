using System.Xml.Serialization;

namespace Dragstrip.Game;

/// <summary>The lists random opponent names are drawn from, per language.</summary>
public class OpponentNames
{
    [XmlArrayItem("string")]
    public string[]? names;
    [XmlArrayItem("string")]
    public string[]? koNames;
    [XmlArrayItem("string")]
    public string[]? jpNames;
}
