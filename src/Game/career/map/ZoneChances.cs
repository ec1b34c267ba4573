namespace Dragstrip.Game.Career;

/// <summary>
/// How far up a tier's street ranks the player's current car can reasonably go: the highest rank whose
/// race is not judged impossible for it. The map's stars and the rank chooser both read it.
/// </summary>
public static class ZoneChances
{
    /// <summary>
    /// The highest rank within reach of <paramref name="car"/>: Rookie for a car of a lower tier than
    /// the street group's, null without a car. Each race is judged over its own distance (a half-mile
    /// target against a quarter-mile time would always read as easy).
    /// </summary>
    public static ZoneRaceData.Rank? HighestRank(ZoneRaceGroup group, PlayerCar? car)
    {
        if (car == null) return null;
        if (car.Data.tier < group.Tier) return ZoneRaceData.Rank.Rookie;
        if (!IsImpossible(group.GetRace(ZoneRaceData.Rank.Pro), car)) return ZoneRaceData.Rank.Pro;
        if (!IsImpossible(group.GetRace(ZoneRaceData.Rank.Amateur), car)) return ZoneRaceData.Rank.Amateur;
        return ZoneRaceData.Rank.Rookie;
    }

    /// <summary>The verdict on <paramref name="race"/> for <paramref name="car"/> at its fitted levels.</summary>
    public static RaceDifficulty Difficulty(RaceData race, PlayerCar car)
    {
        int time = race.distance == RaceDistance.Quarter ? car.GetSimdQuarterTime() : car.GetParams().GetSimTime(race.distance, false);
        return RaceManager.Instance.CalcRelativeDifficultyByTime(race.Tier, race.targetTime, time);
    }

    static bool IsImpossible(ZoneRaceData race, PlayerCar car) => Difficulty(race, car) == RaceDifficulty.Impossible;
}
