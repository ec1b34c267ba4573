/*
 * Keeps one kind of race for one tier and supplies defaults that derived groups override. Setup
 * stamps the tier and the fallback text ids onto the races, so it must run before those are read.
 * The base save methods keep no progress.
 */
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>The races of one kind in one tier, with their map placement and unlock state.</summary>
public class RaceGroup<T> where T : RaceData, new()
{
    [XmlIgnore]
    public int Tier { get; set; }

    [XmlArrayItem("race")]
    public T[] races = [new T()];
    public string? mapPicId;
    [XmlIgnore]
    public string? mapNameOverrideId;
    public Position2D mapPosition;
    public float mapScale = 1f;
    [XmlIgnore]
    public bool isSetup;
    [XmlIgnore]
    public bool isUnlocked = true;
    public bool isBeaten;

    public virtual string? MapPicId => mapPicId;

    public virtual string DefaultNameId => "map_label_default";

    public virtual string DefaultDescriptionId => "map_description_default";

    /// <summary>
    /// Taken from the first race alone; an empty array reports Influence.
    /// </summary>
    public RaceVariant Variant => races.Length == 0 ? RaceVariant.Influence : races[0].Variant;

    public string MapNameId => DefaultNameId + "_maponly";

    public virtual T GetCurrentRace() => races[0];

    public virtual string? GetCurrentNameId() => GetCurrentRace().NameId;

    public virtual void Setup(int tier)
    {
        // A repeat call changes nothing here, even with another tier: after Setup(1), Setup(2)
        // leaves Tier at 1.
        if (isSetup) return;
        Tier = tier;
        foreach (var race in races)
        {
            race.Tier = tier;
            race.SetDefaultStrings(DefaultNameId, DefaultDescriptionId);
        }
        isSetup = true;
    }

    public virtual bool CanRace() => isUnlocked;

    public virtual string GetSaveString() => "";

    public virtual void LoadFromString(string savedString)
    {
    }
}
