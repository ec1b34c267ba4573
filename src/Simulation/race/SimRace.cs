namespace Dragstrip.Simulation;

/// <summary>
/// A drag race of one or more cars in fixed ticks of 1/64 s: 3 s of revving, then racing.
/// Results come from the cars' per-tick logs. Ticks go on until the caller stops.
/// </summary>
public class SimRace
{
    public enum Phase
    {
        NotStarted = 0,
        Revving = 1,
        Racing = 2,
    }

    public Car[] cars = [];
    public FInt timeStep = GameUtils.SimRaceTimestep;
    public FInt revvingTime = (FInt)3;
    /// <summary>s from the start of the revving phase</summary>
    public FInt totalTime;
    public Phase phase;
    /// <summary>m</summary>
    public FInt targetDistance = (FInt)GameUtils.QuarterMileInCentimeters / 100;

    public FInt TimeStep => timeStep;

    public void SetupCar(int index, CarEngineParams carDef)
    {
        if (cars.Length < index + 1)
        {
            var grown = new Car[index + 1];
            Array.Copy(cars, grown, cars.Length);
            cars = grown;
        }
        cars[index] = CreateCar(index, carDef);
    }

    public void SetupCars(CarEngineParams[] carDefs)
    {
        cars = new Car[carDefs.Length];
        for (int i = 0; i < carDefs.Length; i++) cars[i] = CreateCar(i, carDefs[i]);
    }

    private static Car CreateCar(int index, CarEngineParams carDef)
    {
        var car = new Car { index = index };
        car.Setup(carDef);
        car.Reset();
        return car;
    }

    public void SetAllAI()
    {
        foreach (Car car in cars) car.SetupForAI(null);
    }

    public void SetTargetDistanceInCentimeters(int distanceInCm)
    {
        targetDistance = (FInt)distanceInCm / 100;
    }

    public void StartRace()
    {
        if (revvingTime > FInt.ZeroF) StartRevvingPhase();
        else StartRacePhase();
    }

    public void StartRevvingPhase()
    {
        phase = Phase.Revving;
        foreach (Car car in cars) car.RevvingStarted();
    }

    public void StartRacePhase()
    {
        phase = Phase.Racing;
        foreach (Car car in cars) car.RaceStarted(totalTime);
    }

    /// <summary>Cars and clock back to zero; the next <see cref="StartRace"/> sets the phase.</summary>
    public void ResetRace()
    {
        foreach (Car car in cars) car.Reset();
        totalTime = FInt.ZeroF;
    }

    public void Tick()
    {
        if (phase == Phase.NotStarted) return;
        // The racing phase begins before the cars tick, so their first racing tick runs at the
        // clock that reaches the revving time.
        if (phase == Phase.Revving && totalTime >= revvingTime) StartRacePhase();
        Car[] racers = cars;
        for (int i = 0; i < racers.Length; i++) racers[i].Tick(timeStep, totalTime);
        totalTime += timeStep;
    }

    /// <summary>
    /// Finished once a logged frame lies beyond the target. A car exactly on the line has no such
    /// frame yet, so it counts as finished one tick later, when its time can be read.
    /// </summary>
    public bool IsRacerFinished(int racerIndex) => cars[racerIndex].position > targetDistance;

    public bool IsRaceFinished()
    {
        for (int i = 0; i < cars.Length; i++)
            if (!IsRacerFinished(i)) return false;
        return true;
    }

    /// <summary>Ms from the racing start to the last logged frame at or before the target, rounded down.</summary>
    public int GetFinishTime(int racerIndex)
    {
        int k = FindFinishFrame(racerIndex);
        if (k <= 0) return 0;
        return ((cars[racerIndex].carFrames[k - 1].totalTime - revvingTime) * 1000).ToInt();
    }

    public float GetFinishSpeed(int racerIndex)
    {
        int k = FindFinishFrame(racerIndex);
        if (k <= 0) return 0f;
        return cars[racerIndex].carFrames[k - 1].speed.ToFloat();
    }

    /// <summary>The logged finish speed in fixed point, 0 when there is none.</summary>
    public FInt GetFinishSpeedFInt(int racerIndex)
    {
        int k = FindFinishFrame(racerIndex);
        return k <= 0 ? FInt.ZeroF : cars[racerIndex].carFrames[k - 1].speed;
    }

    // Index of the first logged frame strictly beyond the target; -1 when there is none.
    private int FindFinishFrame(int racerIndex)
    {
        if (!IsRacerFinished(racerIndex)) return -1;
        List<CarFrame> log = cars[racerIndex].carFrames;
        for (int k = 0; k < log.Count; k++)
            if (log[k].position > targetDistance) return k;
        return -1;
    }

    public int GetTimeToSpeed(int racerIndex, FInt speed)
    {
        List<CarFrame> log = cars[racerIndex].carFrames;
        for (int k = 0; k < log.Count; k++)
        {
            if (log[k].speed < speed) continue;
            if (k == 0) return 0;
            return ((log[k].totalTime - revvingTime) * 1000).ToInt();
        }
        return 0;
    }

    public int GetRaceTime() => Math.Max(0, ((totalTime - revvingTime) * 1000).ToInt());

    public int GetRaceTime(FInt additionalTime) =>
        Math.Max(0, (((totalTime + additionalTime) - revvingTime) * 1000).ToInt());

    public bool IsTimestepValid() => timeStep > FInt.ZeroF && timeStep < FInt.OneF;

    public void ForceTimeAndFrame(FInt totalTime, int framesPlayed)
    {
        this.totalTime = totalTime;
        foreach (Car car in cars) car.framesPlayed = framesPlayed;
    }

    /// <summary>A copy of the race and its cars that can be ticked without touching this one.</summary>
    public SimRace Clone()
    {
        var copy = (SimRace)MemberwiseClone();
        copy.cars = new Car[cars.Length];
        for (int i = 0; i < cars.Length; i++) copy.cars[i] = cars[i].Clone();
        return copy;
    }

    /// <summary>
    /// A hash of every car's simulated state (position, speed, engine speed, gear, nitro, shift
    /// pause) and the clock; two runs that agree tick for tick give the same sequence of hashes.
    /// </summary>
    public ulong GetStateHash()
    {
        ulong h = 14695981039346656037UL;
        h = Mix(h, totalTime.RawValue);
        h = Mix(h, (long)phase);
        foreach (Car car in cars)
        {
            ref readonly CarEngineFrame f = ref car.engine.curr;
            h = Mix(h, car.position.RawValue);
            h = Mix(h, f.speed.RawValue);
            h = Mix(h, f.rpm.RawValue);
            h = Mix(h, f.gearIndex);
            h = Mix(h, f.nitroOn ? 1 : 0);
            h = Mix(h, f.nitroRemainingTime.RawValue);
            h = Mix(h, f.shiftTime.RawValue);
            h = Mix(h, f.shiftFactor.RawValue);
            h = Mix(h, f.wheelspinTime.RawValue);
        }
        return h;
    }

    private static ulong Mix(ulong h, long value)
    {
        ulong v = (ulong)value;
        for (int i = 0; i < 8; i++)
        {
            h ^= v & 0xFF;
            h *= 1099511628211UL;
            v >>= 8;
        }
        return h;
    }
}
