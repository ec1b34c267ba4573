namespace Dragstrip.Game.Racing;

/// <summary>
/// The race a race scene runs when it is started on its own, with no race chosen in the menu:
/// a car of the balance data against an opponent, optionally racing a recorded replay.
/// </summary>
public class DebugRaceAsset
{
    public RaceDistance raceDistance = RaceDistance.Quarter;
    // With the first nitro level fitted: a stock car carries no nitro, and the debug race should show every control.
    public CarParams playerCarParams = new() { id = "1", colorId = 5, upgradeLevels = new UpgradeVals(0, 0, 0, 1, 0, 0, 0) };
    public bool usePlayerColorOverride;
    public CarColorPreset? playerColorOverride;
    public Opponent? opponent;
    public bool useOpponentColorOverride;
    public CarColorPreset? opponentColorOverride;
    public SimCarReplay? replay;
    public bool replayValid;

    /// <summary>The first car of the catalogue, with its first nitro level, against the first opponent of tier 1's rookie street race.</summary>
    public static DebugRaceAsset CreateDefault()
    {
        var asset = new DebugRaceAsset();
        // The catalogue's first car, whatever its id: the balance file names its cars.
        if (GameData.instance?.cars is [{ id: { } first }, ..]) asset.playerCarParams.id = first;
        RaceData street = Race.DebugStreetRace();
        // A street race races a member of its pool: the pool's first stands for it.
        Opponent? rookie = street.opponent?.carParams != null ? street.opponent : (street as ZoneRaceData)?.opponents.FirstOrDefault();
        asset.opponent = rookie?.carParams != null
            ? rookie.Clone()
            : new Opponent { carParams = new CarParams { id = asset.playerCarParams.id, colorId = 1 } };
        return asset;
    }

    public void RefreshForRaceTimestep(FInt timeStep) => replay?.RefreshInputTimes(timeStep);

    public RaceData CreateRaceData()
    {
        RaceData data = Race.DebugStreetRace();
        data.opponent = opponent?.Clone();
        data.distance = raceDistance;
        if (replayValid && opponent is { useReplay: true } && replay != null) data.targetTime = replay.time;
        // The copy must race the asset's opponent, not a member of the street race's pool.
        return data is ZoneRaceData zone ? AsFixedOpponentRace(zone) : data;
    }

    // A street race draws its opponent from its pool; the debug race keeps the asset's one.
    private static RaceData AsFixedOpponentRace(ZoneRaceData zone)
    {
        if (zone.opponent != null) zone.opponents = [zone.opponent];
        return zone;
    }

    /// <summary>Reads a replay's JSON; a usable one becomes the opponent, anything else leaves the rules driving.</summary>
    public bool SetFromSerializedReplay(string replayString)
    {
        SimCarReplay? read = SimCarReplay.FromJson(replayString);
        if (read == null || !read.IsUsable())
        {
            replayValid = false;
            if (opponent != null) opponent.useReplay = false;
            return false;
        }
        replay = read;
        replayValid = true;
        opponent = new Opponent
        {
            carParams = CarParams.FromDescriptor(read.carDescriptor!),
            name = read.playerName,
            rating = 0,
        };
        opponent.RefreshColor();
        opponent.RefreshDecal();
        opponent.replayInputFrames = read.inputs ?? [];
        opponent.useReplay = true;
        return true;
    }

    public void ClearReplay()
    {
        replayValid = false;
        if (opponent != null) opponent.useReplay = false;
    }
}
