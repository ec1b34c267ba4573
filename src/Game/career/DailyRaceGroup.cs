namespace Dragstrip.Game.Career;

/// <summary>
/// The daily chain's entry on a tier's map. The chain itself is held by the first tier; the
/// daily manager decides the current day and the cool-down.
/// </summary>
public class DailyRaceGroup : RaceGroup<DailyRaceData>
{
    public DailyRaceGroup()
    {
        mapPosition = new Position2D(-200, -50);
    }

    public override string DefaultNameId => "map_label_daily";

    public override string DefaultDescriptionId => "map_desc_daily";

    public override DailyRaceData GetCurrentRace() => DailyManager.Instance.GetCurrentRace();

    public override bool CanRace() => isUnlocked && DailyManager.Instance.CanRace();

    /// <summary>Today's day of the chain.</summary>
    public int CurrentStep => DailyManager.Instance.DaysFromStart;

    public int MaxStep => DailyManager.Instance.GetMaxStep();

    public void RaceFinished(bool won) => DailyManager.Instance.RaceFinished(won);
}
