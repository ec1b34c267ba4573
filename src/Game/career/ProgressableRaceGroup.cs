using System.Globalization;
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>A ladder raced rung by rung.</summary>
public class ProgressableRaceGroup<T> : RaceGroup<T> where T : ProgressableRaceData, new()
{
    public ProgressableRaceGroup()
    {
        mapPosition = new Position2D(200, -50);
    }

    /// <summary>Rungs won so far.</summary>
    [XmlIgnore]
    public int CurrentStep { get; set; }

    public int MaxStep => races.Length;

    public float Progress => (float)CurrentStep / MaxStep;

    public override string DefaultNameId => "map_label_influence";

    public override string DefaultDescriptionId => "map_desc_influence";

    public bool IsCompleted() => CurrentStep >= MaxStep;

    public bool Advance()
    {
        if (IsCompleted()) return false;
        CurrentStep++;
        return true;
    }

    public void SetDebugAlmostWon() => CurrentStep = MaxStep - 1;

    public string GetTag() => "[ProgressableRaceGroup/" + Variant + "] ";

    // The last rung stays current once the ladder is completed.
    public override T GetCurrentRace() => IsCompleted() ? races[MaxStep - 1] : races[CurrentStep];

    public override void Setup(int tier)
    {
        base.Setup(tier);
        foreach (var race in races) race.Progress = (float)race.step / MaxStep;
    }

    // A ladder that still holds only its constructed placeholder cannot be raced.
    public override bool CanRace() => MaxStep > 1 && isUnlocked && !IsCompleted();

    public override string GetSaveString() => CurrentStep.ToString(CultureInfo.InvariantCulture);

    public override void LoadFromString(string savedString) =>
        CurrentStep = int.Parse(savedString, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
