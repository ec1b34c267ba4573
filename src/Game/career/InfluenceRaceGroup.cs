/*
 * Adds to the rung-by-rung ladder a map picture that changes at its top and rival names that
 * follow the language.
 */
namespace Dragstrip.Game.Career;

/// <summary>The rival ladder of a tier.</summary>
public class InfluenceRaceGroup : ProgressableRaceGroup<InfluenceRaceData>
{
    public override string? MapPicId => CurrentStep == MaxStep ? base.MapPicId + "_end" : base.MapPicId;

    public void RefreshNames(string langId)
    {
        foreach (var race in races)
        {
            if (race.opponent == null) continue;
            // Codes other than ko and jp take defaultName.
            race.opponent.name = langId switch
            {
                "ko" => race.koName,
                "jp" => race.jpName,
                _ => race.defaultName,
            };
        }
    }
}
