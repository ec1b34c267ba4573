namespace Dragstrip.Simulation;

/// <summary>
/// One simulated race car: engine, live input, optional computer driver, road position, shift
/// grades and the per-tick logs the race reads its results from.
/// </summary>
public class Car
{
    public enum ShiftType
    {
        VeryEarly = 0,
        Early = 1,
        Good = 2,
        Perfect = 3,
        Late = 4,
    }

    /// <summary>A car past the line keeps <see cref="Started"/> and keeps moving; nothing sets Finished.</summary>
    public enum State
    {
        Idle = 0,
        Revving = 1,
        Started = 2,
        Finished = 3,
    }

    /// <summary>The gear shifted from and the grade of the shift.</summary>
    public event Action<int, ShiftType>? GearShiftStartEvent;
    public event Action? GearShiftEndEvent;

    public int index;
    /// <summary>Grade of the shift out of each gear index; entry 0 is the launch.</summary>
    public ShiftType?[] gearShifts = new ShiftType?[7];
    public State state;
    public ShiftType? shiftToDisplay;
    /// <summary>m from the start line</summary>
    public FInt position;
    public int framesPlayed;
    public bool isAiEnabled;
    public CarAI? ai;
    public CarEngine engine;
    /// <summary>The live input, shared with the engine.</summary>
    public CarInputFrame input;
    public bool logInputFrames = true;
    public List<CarInputFrame> inputFrames = new();
    public bool logEngineFrames;
    public List<CarEngineFrame> engineFrames = new();
    /// <summary>Log capacity reserved at each reset, so that a race's ticks never grow it.</summary>
    public int initialCarFramesCount = DefaultCarFramesCount;
    public List<CarFrame> carFrames;
    public FInt secondsInHour = (FInt)3600;
    public FInt miles2Metres = (FInt)160934 / 100;

    // Enough for a half mile of a slow car (the revving phase plus about 22 s).
    public const int DefaultCarFramesCount = 1600;
    private const int InputFramesCapacity = 64;

    public Car()
    {
        input = new CarInputFrame();
        engine = new CarEngine { car = this, input = input };
        carFrames = new List<CarFrame>();
    }

    public FInt Speed => engine.curr.speed;
    public int DisplaySpeed => (int)engine.curr.speed;
    public int RPM => engine.curr.rpm.ToInt();
    public int MaxRPM => CurrentGear.maxRPM.ToInt();
    public int GearNum => engine.curr.gearIndex;
    public CarGear CurrentGear => engine.CurrentGear;
    public int MaxGear => engine.gears.Length - 1;
    public ShiftType CurrentPotentialShiftType => engine.currentPotentialShiftType;
    public bool HasWheelspin => engine.curr.wheelspinTime > FInt.ZeroF;
    public float NitroMaxTime => engine.baseNitroTime.ToFloat();
    public bool HasNitroInstalled => NitroMaxTime > 0;
    public bool HasNitroRemaining => engine.curr.nitroRemainingTime > FInt.ZeroF;
    public bool NitroOn => engine.curr.nitroOn;
    public float NitroCurrentTime => engine.curr.nitroRemainingTime.ToFloat();
    public bool IsShifting => engine.curr.shiftTime > FInt.ZeroF;
    public bool IsRaceStarted => state == State.Started;
    public bool IsRevvingUp => input.throttle;
    public bool IsReplaying => ai != null && ai.IsReplaying;

    public void SetThrottle(bool throttle)
    {
        input.throttle = throttle;
    }

    /// <summary>Requests an upshift; the engine makes it on its next tick outside a shift pause.</summary>
    public bool ShiftUp()
    {
        if (!engine.CanShiftUp) return false;
        input.shift = true;
        return true;
    }

    public void StartNitro()
    {
        input.nitro = true;
    }

    public void SetCurrentInput(CarInputFrame inputFrame)
    {
        input.SetFrom(inputFrame);
    }

    public void Setup(CarEngineParams engineParams)
    {
        engine.Setup(engineParams);
        engine.car = this;
        engine.input = input;
    }

    public void SetupForAI(CarAIOptions? options = null)
    {
        ai = new CarAI();
        ai.Init(this, options);
        isAiEnabled = true;
    }

    public void SetReplayMode(List<CarInputFrame> inputFrames)
    {
        ai?.SetReplay(inputFrames);
    }

    public List<CarInputFrame>? GetReplayInputs() => ai?.ReplayFrames;

    public void DisableReplayMode()
    {
        ai?.ClearReplay();
    }

    public void EnsureCarFrameListCapacity(int elementCount)
    {
        initialCarFramesCount = elementCount;
        if (carFrames.Capacity < elementCount) carFrames.Capacity = elementCount;
    }

    /// <summary>Back to the start line for a new race; the live input and the driver keep their state.</summary>
    public void Reset()
    {
        engine.Reset();
        position = FInt.ZeroF;
        gearShifts = new ShiftType?[engine.gears.Length];
        framesPlayed = 0;
        state = State.Idle;
        // Room for a race's input changes, so that logging them never grows the list mid-race.
        inputFrames = new List<CarInputFrame>(InputFramesCapacity);
        engineFrames = new List<CarEngineFrame>();
        carFrames = new List<CarFrame>(initialCarFramesCount);
    }

    public void RevvingStarted()
    {
        state = State.Revving;
        if (isAiEnabled) ai?.StartedRevving();
    }

    public void RaceStarted(FInt startTime)
    {
        state = State.Started;
        if (isAiEnabled) ai?.RaceStarted();
        engine.RaceStarted(startTime);
    }

    public void ForceStartRPM(int rpm)
    {
        engine.ForceRPM(rpm);
    }

    public void ForcePerfectStartRPM()
    {
        ForceStartRPM(GetPerfectShiftRPM(0));
    }

    public void ForceMaxStartRPM()
    {
        ForceStartRPM(engine.gears[0].maxRPM.IntValue);
    }

    public void ForceSpeed(float speed)
    {
        engine.curr.speed = FInt.Create(speed);
    }

    public void Tick(FInt deltaTime, FInt totalTime)
    {
        input.frame = framesPlayed;
        input.frameTime = totalTime;

        // The driver's engine-speed estimate is a pure function of this state, so the driver
        // works it out itself, and only in the ticks that need it.
        if (isAiEnabled && ai != null) ai.Tick(deltaTime, totalTime);

        // Only changes are logged, and the shift flag before the engine consumes it.
        if (logInputFrames && (inputFrames.Count == 0 || !inputFrames[^1].IsSame(input)))
            inputFrames.Add(input.Clone());

        engine.Tick(deltaTime, totalTime);

        if (logEngineFrames) engineFrames.Add(engine.curr);

        if (engine.curr.gearIndex != engine.prev.gearIndex)
        {
            ShiftType grade = engine.prev.shiftType;
            shiftToDisplay = grade;
            gearShifts[engine.prev.gearIndex] = grade;
            GearShiftStartEvent?.Invoke(engine.prev.gearIndex, grade);
        }

        if (engine.curr.shiftTime <= FInt.ZeroF && engine.prev.shiftTime > FInt.ZeroF)
            GearShiftEndEvent?.Invoke();

        FInt speed = engine.curr.speed;
        position = position + ((PerHour(speed) * deltaTime) * miles2Metres);
        carFrames.Add(new CarFrame(speed, position, totalTime));
        framesPlayed += 1;
    }

    // speed ÷ secondsInHour. With the usual 3600 and a speed far from the wrap limit the shifted
    // quotient equals a division by the constant, which compiles to a multiplication.
    private FInt PerHour(FInt speed)
    {
        long raw = speed.RawValue;
        if (secondsInHour.RawValue == 3600L << FInt.SHIFT_AMOUNT && raw < 1L << 44 && raw > -(1L << 44))
            return new FInt(raw / 3600);
        return speed / secondsInHour;
    }

    public bool HadPerfectStart() => gearShifts.Length > 0 && gearShifts[0] == ShiftType.Perfect;

    /// <summary>Very early, early and good shifts all count as early; the launch is not counted.</summary>
    public int GetEarlyShiftCount()
    {
        int count = 0;
        for (int i = 1; i < gearShifts.Length; i++)
        {
            ShiftType? s = gearShifts[i];
            if (s.HasValue && s != ShiftType.Perfect && s != ShiftType.Late) count++;
        }
        return count;
    }

    public int GetPerfectShiftCount() => CountShifts(ShiftType.Perfect);

    public int GetLateShiftCount() => CountShifts(ShiftType.Late);

    private int CountShifts(ShiftType type)
    {
        int count = 0;
        for (int i = 1; i < gearShifts.Length; i++)
            if (gearShifts[i] == type) count++;
        return count;
    }

    public bool HadPerfectRun()
    {
        foreach (ShiftType? s in gearShifts)
            if (s.HasValue && s != ShiftType.Perfect) return false;
        return true;
    }

    /// <summary>Per gear, the engine speed nine tenths of the way through its perfect window.</summary>
    public int[] GetPerfectShiftRPMs()
    {
        var result = new int[engine.gears.Length];
        for (int i = 0; i < result.Length; i++) result[i] = GetPerfectShiftRPM(i);
        return result;
    }

    private int GetPerfectShiftRPM(int gearIndex)
    {
        CarGear gear = engine.gears[gearIndex];
        return MathFInt.Lerp(gear.perfectRPM, gear.perfectMaxRPM, (FInt)9 / 10).ToInt();
    }

    /// <summary>Display extrapolation between ticks, in floats (1609 m per mile, as the scene places models).</summary>
    public float GetPositionAfter(float time) => position.ToFloat() + ((Speed.ToFloat() / 3600f) * time) * 1609f;

    public string GetTag() => "[Car/" + index + "] ";

    /// <summary>
    /// An independent copy that can be run ahead without moving this car. It gets its own copies
    /// of the grades and the input log and no event subscribers, so a run-ahead never adds shifts,
    /// inputs or sounds to the live car.
    /// </summary>
    public Car Clone()
    {
        var copy = (Car)MemberwiseClone();
        copy.GearShiftStartEvent = null;
        copy.GearShiftEndEvent = null;
        copy.input = input.Clone();
        if (ai != null)
        {
            copy.ai = ai.Clone();
            copy.ai.car = copy;
        }
        copy.engine = engine.Clone();
        copy.engine.car = copy;
        copy.engine.input = copy.input;
        copy.gearShifts = (ShiftType?[])gearShifts.Clone();
        copy.inputFrames = new List<CarInputFrame>(inputFrames);
        copy.engineFrames = new List<CarEngineFrame>(engineFrames);
        copy.carFrames = new List<CarFrame>(Math.Max(carFrames.Capacity, initialCarFramesCount));
        copy.carFrames.AddRange(carFrames);
        return copy;
    }
}
