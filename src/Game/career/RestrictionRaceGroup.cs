namespace Dragstrip.Game.Career;

/// <summary>A rating-capped ladder of the plain restriction kind; no tier holds one.</summary>
public class RestrictionRaceGroup : ProgressableRaceGroup<RestrictionRaceData>
{
    public override string DefaultNameId => "map_label_restriction";

    public override string DefaultDescriptionId => "map_desc_restriction";
}
