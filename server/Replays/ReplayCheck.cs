using Dragstrip.Game.Cars;

namespace Dragstrip.Server.Replays;

/// <summary>
/// Whether an uploaded replay is one the game could have recorded: a car of the catalogue at levels
/// 0 to 5, input frames strictly increasing and within a race's length, a short plain name, the car's
/// own rating, and a finish time that the game's simulation reproduces when it re-runs the inputs.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Recorded replays carry 1; sheet rows carry 0 and never come from a player.</summary>
    public const int RecordedVersion = 1;
    /// <summary>3 s of revving and two minutes of racing, in ticks: slower than any car of the game.</summary>
    public const int MaxFrame = 64 * 123;
    public const int MaxNameLength = 40;

    public sealed record Verdict(SimCarReplay? Replay, string Refusal, int SimulatedTime)
    {
        public bool Accepted => Refusal.Length == 0;
    }

    private static Verdict Refuse(string why) => new(null, why, 0);

    /// <summary>Checks a replay text and the rating claimed beside it, if any; the car is re-raced alone over the replay's distance.</summary>
    public static Verdict Check(string game, int? claimedPower, int maxChars)
    {
        if (game.Length > maxChars) return Refuse($"the replay is longer than {maxChars} characters");
        SimCarReplay? replay = SimCarReplay.FromJson(game);
        if (replay == null) return Refuse("the replay cannot be read");
        if (replay.version != RecordedVersion) return Refuse($"a replay of version {replay.version} was not recorded in a race");
        if (!replay.IsUsable()) return Refuse("the car is not in the catalogue or its levels are not 0 to 5");
        CarInputFrame[] inputs = replay.inputs ?? [];
        if (inputs.Length == 0) return Refuse("the replay holds no inputs");
        for (int i = 0; i < inputs.Length; i++)
        {
            if (i > 0 && inputs[i].frame <= inputs[i - 1].frame) return Refuse("the input frames do not increase");
            if (inputs[i].frame > MaxFrame) return Refuse("an input lies beyond the length of any race");
        }
        string name = replay.playerName ?? "";
        if (name.Length > MaxNameLength || name.Any(char.IsControl)) return Refuse("the driver's name is too long or holds control characters");

        int rating = CarParams.FromDescriptor(replay.carDescriptor!).Rating;
        if (replay.rating != rating || (claimedPower ?? rating) != rating)
            return Refuse($"the rating claimed ({claimedPower ?? replay.rating}, {replay.rating} in the replay) is not the car's ({rating})");

        SimRace race = replay.CreateSoloRace();
        race.StartRace();
        for (int tick = 0; tick <= MaxFrame + 64 && !race.IsRaceFinished(); tick++) race.Tick();
        if (!race.IsRaceFinished()) return Refuse("the car does not reach the line");
        int time = race.GetFinishTime(0);
        // A tie at the line is broken by giving one of the two racers a millisecond more.
        if (replay.time != time && replay.time != time + 1)
            return Refuse($"the claimed time of {replay.time} ms is not the {time} ms the inputs give");
        return new Verdict(replay, "", time);
    }
}
