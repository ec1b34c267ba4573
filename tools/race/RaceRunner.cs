namespace Dragstrip.Tools;

/// <summary>Builds a <see cref="SimRace"/> from a description and runs it to the line.</summary>
public static class RaceRunner
{
    public static SimRace Build(RaceDescription description)
    {
        var race = new SimRace();
        var defs = new CarEngineParams[description.cars.Count];
        for (int i = 0; i < defs.Length; i++) defs[i] = description.cars[i].engineParams;
        race.SetupCars(defs);
        race.SetTargetDistanceInCentimeters(description.distanceInCm);
        for (int i = 0; i < defs.Length; i++)
        {
            RaceDescription.CarEntry entry = description.cars[i];
            Car car = race.cars[i];
            car.SetupForAI(entry.aiOptions);
            if (entry.inputFrames != null) car.SetReplayMode(entry.inputFrames);
        }
        return race;
    }

    /// <summary>Ticks until every car is past the line or the clock reaches the limit; returns the ticks run.</summary>
    public static int Run(SimRace race, int maxSeconds)
    {
        FInt limit = race.revvingTime + maxSeconds;
        int ticks = 0;
        while (!race.IsRaceFinished() && race.totalTime < limit)
        {
            race.Tick();
            ticks++;
        }
        return ticks;
    }

    /// <summary>Ticks the car had run when it first passed the target; 0 when it has not.</summary>
    public static int TicksToFinish(SimRace race, int index)
    {
        List<CarFrame> log = race.cars[index].carFrames;
        for (int k = 0; k < log.Count; k++)
            if (log[k].position > race.targetDistance) return k + 1;
        return 0;
    }
}
