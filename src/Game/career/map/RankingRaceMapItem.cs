/*
 * Extends the race item's setup with the player's place, worked out from the ladder's steps.
 */
namespace Dragstrip.Game.Career;

/// <summary>The rival ladder's item, with the player's place on the ladder.</summary>
public class RankingRaceMapItem : RaceMapItem
{
    public new const string TemplatePath = "Prefabs/MapItems/RankingRaceMapItem";

    public TextMesh? positionDisplay;

    public static new RankingRaceMapItem? Create() => Spawn<RankingRaceMapItem>(TemplatePath);

    public override void Setup<T>(RaceGroup<T> group)
    {
        base.Setup(group);
        // Places count down as steps are won: with 10 steps and 3 done the place is 8, and with
        // all 10 done it is 1.
        if (group is InfluenceRaceGroup ladder)
            MapTexts.Set(positionDisplay, FormatHelper.IntToOrdinal(ladder.MaxStep - ladder.CurrentStep + 1));
    }
}
