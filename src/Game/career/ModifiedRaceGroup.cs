namespace Dragstrip.Game.Career;

/// <summary>The rating-capped ladder of a tier.</summary>
public class ModifiedRaceGroup : ProgressableRaceGroup<ModifiedRaceData>
{
    public override string DefaultNameId => "map_label_restriction";

    public override string DefaultDescriptionId => "map_desc_restriction";
}
