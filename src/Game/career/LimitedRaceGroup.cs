namespace Dragstrip.Game.Career;

/// <summary>The fixed-car ladder of a tier.</summary>
public class LimitedRaceGroup : ProgressableRaceGroup<LimitedRaceData>
{
    public override string DefaultNameId => "map_label_limited";

    public override string DefaultDescriptionId => "map_desc_limited";
}
