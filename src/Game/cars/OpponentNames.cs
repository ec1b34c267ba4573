using System.Xml.Serialization;

namespace Dragstrip.Game.Cars;

/// <summary>The lists random opponent names are drawn from, per language.</summary>
public class OpponentNames
{
    [XmlArrayItem("string")]
    public string[]? names;
    [XmlArrayItem("string")]
    public string[]? koNames;
    [XmlArrayItem("string")]
    public string[]? jpNames;

    /// <summary>A random name of the current language's list; none when that list is empty.</summary>
    public string? GetRandom()
    {
        string[]? list = StringManager.currentLangId switch
        {
            "ko" => koNames,
            "jp" => jpNames,
            _ => names,
        };
        return (list ?? []).GetRandom();
    }
}
