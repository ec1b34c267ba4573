/*
 * Loads one race description, runs it to its end or time limit, and prints a line per car. Run
 * does the loading and racing; Describe only reads the finished race, so it must be called after
 * RaceRunner.Run.
 */
using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>Runs the race a JSON file describes and prints each car's result.</summary>
public sealed class SimVerb : IVerb
{
    public string Name => "sim";

    public string Usage => "FILE   run the race a JSON file describes; per car: time (ms), speed (raw), ticks, shift grades";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
        {
            error.WriteLine("usage: sim FILE");
            return 2;
        }
        RaceDescription description;
        try
        {
            description = RaceDescription.Load(args[0]);
        }
        catch (RaceDescriptionException e)
        {
            error.WriteLine($"{args[0]}: {e.Message}");
            return 2;
        }

        // The order matters: the race is built, started, and only then stepped, with maxSeconds as
        // the limit.
        SimRace race = RaceRunner.Build(description);
        race.StartRace();
        RaceRunner.Run(race, description.maxSeconds);

        for (int i = 0; i < race.cars.Length; i++)
            output.WriteLine(Describe(race, i, description.cars[i].name, description.maxSeconds));
        return 0;
    }

    /// <summary>
    /// The index picks the car in the race; maxSeconds is used only in the text for a car that did
    /// not finish.
    /// </summary>
    public static string Describe(SimRace race, int index, string name, int maxSeconds)
    {
        Car car = race.cars[index];
        string label = name.Length > 0 ? $"car {index} ({name})" : $"car {index}";
        int ticks = RaceRunner.TicksToFinish(race, index);
        if (!race.IsRacerFinished(index) || ticks == 0)
            return $"{label}: did not finish within {maxSeconds} s";
        FInt speed = race.GetFinishSpeedFInt(index);
        // The position in gearShifts names the shift: 0 is the launch, 1 prints as "gear 1". A
        // shift without a grade prints as "-".
        string grades = string.Join(", ", car.gearShifts.Select((g, gear) =>
            $"{(gear == 0 ? "launch" : "gear " + gear)} {(g.HasValue ? g.Value.ToString() : "-")}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: time {race.GetFinishTime(index)} ms, speed {speed.RawValue} raw ({speed.ToRoundedString(2)} mph), ticks {ticks}, shifts: {grades}");
    }
}
