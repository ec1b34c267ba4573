namespace Dragstrip.Simulation;

/// <summary>
/// Computer driver of a car: either rule-based (rev, forced start speed, shift at a fixed engine
/// speed per gear, nitro in first gear) or replaying recorded input frames tick for tick.
/// </summary>
public class CarAI
{
    public Car car = null!;
    public CarAIOptions options = new();
    /// <summary>Per gear index, the engine speed at which to shift.</summary>
    public int[] changeRPMs = [];
    public bool revving;
    public bool started;
    public bool initialized;
    public bool isThrottling;
    public FInt revRefreshTime;
    public bool isReplaying;
    public List<CarInputFrame>? replayFrames;

    /// <summary>State of the revving decisions' generator; with a forced start they never reach a result.</summary>
    public ulong randomState = 0x9E3779B97F4A7C15UL;

    // Where the last replay lookup stopped; valid only while the list is sorted by frame.
    private int replayCursor;
    private bool replaySorted;
    private int replayCount;

    public bool IsReplaying => isReplaying;
    public List<CarInputFrame>? ReplayFrames => replayFrames;

    /// <summary>Only the first call counts. The shift table is read from the car's gears now.</summary>
    public void Init(Car car, CarAIOptions? options)
    {
        if (initialized) return;
        this.car = car;
        if (options != null) this.options = options;
        changeRPMs = car.GetPerfectShiftRPMs();
        randomState ^= (ulong)(car.index + 1) * 0xD1B54A32D192ED03UL;
        initialized = true;
    }

    public void StartedRevving()
    {
        revving = true;
        CheckForThrottle();
    }

    public void RaceStarted()
    {
        revving = false;
        started = true;
        if (isReplaying) return;
        if (options.perfectStart) car.ForcePerfectStartRPM();
        else if (options.maxRPMStart) car.ForceMaxStartRPM();
    }

    public void SetReplay(List<CarInputFrame> inputFrames)
    {
        replayFrames = inputFrames;
        isReplaying = true;
        replayCursor = 0;
        replayCount = inputFrames.Count;
        replaySorted = IsSortedByFrame(inputFrames);
    }

    public void ClearReplay()
    {
        replayFrames = null;
        isReplaying = false;
    }

    /// <summary>One tick of driving; <paramref name="rpm"/> is the car's engine-speed estimate for this tick.</summary>
    public void Tick(FInt deltaTime, FInt totalTime, FInt rpm) => Drive(deltaTime, totalTime, rpm, true);

    /// <summary>The same tick, working the estimate out only when the rules look at it.</summary>
    internal void Tick(FInt deltaTime, FInt totalTime) => Drive(deltaTime, totalTime, default, false);

    private void Drive(FInt deltaTime, FInt totalTime, FInt rpm, bool haveEstimate)
    {
        if (isReplaying)
        {
            CarInputFrame? entry = FindReplayFrame(car.framesPlayed);
            if (entry != null) car.SetCurrentInput(entry);
            return;
        }

        if (revving)
        {
            car.input.throttle = isThrottling;
            revRefreshTime -= deltaTime;
            if (revRefreshTime <= FInt.ZeroF) CheckForThrottle();
            return;
        }

        if (!started) return;

        if (car.RPM >= changeRPMs[car.GearNum]) car.ShiftUp();
        else
        {
            // Without the wobble when the wheelspin ends in this tick.
            if (!haveEstimate) rpm = car.engine.GetCurrentRPM(totalTime, car.engine.WillWheelspinEndThisTick(deltaTime));
            if (rpm > car.CurrentGear.perfectMaxRPM) car.ShiftUp();
        }

        if (car.GearNum == 1 && !car.NitroOn && car.HasNitroRemaining) car.input.nitro = true;
    }

    /// <summary>Throttle while below the launch shift speed; decide again in 0.25 to 0.5 s.</summary>
    public void CheckForThrottle()
    {
        isThrottling = WantsRevThrottle();
        // A uniform fixed-point value in [0.25, 0.5], drawn without floating point.
        revRefreshTime = new FInt(FInt.One / 4 + (long)(NextRandom() % (FInt.One / 4 + 1)));
    }

    /// <summary>The revving rule: the throttle stays down while the engine is below the launch shift speed.</summary>
    public bool WantsRevThrottle() => car.RPM < changeRPMs[0];

    public CarAI Clone() => (CarAI)MemberwiseClone();

    private ulong NextRandom()
    {
        // xorshift64*
        ulong x = randomState;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        randomState = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    // The first entry for the frame, as a scan from the front would find it.
    private CarInputFrame? FindReplayFrame(int frame)
    {
        List<CarInputFrame>? frames = replayFrames;
        if (frames == null) return null;
        if (frames.Count != replayCount)
        {
            replayCount = frames.Count;
            replaySorted = IsSortedByFrame(frames);
            replayCursor = 0;
        }
        if (!replaySorted)
        {
            foreach (CarInputFrame f in frames)
                if (f.frame == frame) return f;
            return null;
        }
        if (replayCursor > frames.Count || (replayCursor > 0 && frames[replayCursor - 1].frame >= frame))
            replayCursor = 0;
        while (replayCursor < frames.Count && frames[replayCursor].frame < frame) replayCursor++;
        return replayCursor < frames.Count && frames[replayCursor].frame == frame ? frames[replayCursor] : null;
    }

    private static bool IsSortedByFrame(List<CarInputFrame> frames)
    {
        for (int i = 1; i < frames.Count; i++)
            if (frames[i].frame < frames[i - 1].frame) return false;
        return true;
    }
}
