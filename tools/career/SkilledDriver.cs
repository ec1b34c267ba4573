namespace Dragstrip.Tools;

/// <summary>How well the scripted player drives: its launch and the moment of each shift.</summary>
public enum CareerSkill
{
    /// <summary>The driving rules: a perfect launch and every shift late in the perfect window.</summary>
    Perfect,
    /// <summary>A person's timing: the throttle held through the countdown and let go up to 60 ms early, each
    /// shift up to 60 ms either side of the middle of the perfect window.</summary>
    Good,
    /// <summary>The good launch, and every shift in the early window.</summary>
    Early,
    /// <summary>Errors of up to 150 ms either side, and a late rev-up: the throttle comes back 150 to 450 ms
    /// before the start, so the launch is made short of the window.</summary>
    Casual,
}

/// <summary>
/// The player's hands on a race of the simulation: car 0 is driven as a person of the skill would drive it,
/// the opponent by the driving rules. Before each shift the driver looks ahead on a copy of its own car to
/// find the windows of the gear it is in, as a player who knows the car sees them coming on the tachometer.
/// </summary>
public sealed class SkilledDriver
{
    private const float TickMs = 1000f / 64f;
    // The rev-up of the casual player starts this long before the start, give or take its error.
    private const float CasualRevUpMs = 300f;

    private readonly CareerSkill skill;
    private readonly IRandom random;

    public SkilledDriver(CareerSkill skill, IRandom random)
    {
        this.skill = skill;
        this.random = random;
    }

    private float ErrorMs => skill switch
    {
        CareerSkill.Good or CareerSkill.Early => 60f,
        CareerSkill.Casual => 150f,
        _ => 0f,
    };

    private int ErrorTicks() => (int)MathF.Round(random.Range(-ErrorMs, ErrorMs) / TickMs);

    /// <summary>Runs <paramref name="race"/> (set up, not started) until every car is past the line or <paramref name="limit"/> of clock.</summary>
    public void Drive(SimRace race, FInt limit)
    {
        Car player = race.cars[0];
        foreach (Car car in race.cars)
        {
            car.logInputFrames = false;
            if (car != player || skill == CareerSkill.Perfect) car.SetupForAI(null);
        }
        race.StartRace();
        if (skill == CareerSkill.Perfect)
        {
            while (!race.IsRaceFinished() && race.totalTime < limit) race.Tick();
            return;
        }

        int revvingTicks = (race.revvingTime / race.timeStep).IntValue;
        // Good and early hold the throttle from the first tick and let go at the start or a little before it.
        int throttleFrom = 0, throttleTo = revvingTicks + Math.Min(0, ErrorTicks());
        if (skill == CareerSkill.Casual)
            throttleFrom = revvingTicks - (int)MathF.Round(CasualRevUpMs / TickMs) + ErrorTicks();

        int plannedGear = -1, shiftAt = int.MaxValue;
        bool nitroPressed = false;
        for (int tick = 0; !race.IsRaceFinished() && race.totalTime < limit; tick++)
        {
            if (race.phase == SimRace.Phase.Revving) player.SetThrottle(tick >= throttleFrom && tick < throttleTo);
            else if (player.GearNum >= 1)
            {
                if (!nitroPressed && player.HasNitroRemaining)
                {
                    player.StartNitro();
                    nitroPressed = true;
                }
                if (player.GearNum != plannedGear && player.GearNum < player.MaxGear)
                {
                    plannedGear = player.GearNum;
                    shiftAt = tick + PlanShift(race);
                }
                // The press after the tick the plan names: the shift is graded by the state that tick left.
                if (player.GearNum == plannedGear && tick > shiftAt) player.ShiftUp();
            }
            race.Tick();
        }
    }

    /// <summary>Ticks from now after which the shift out of the present gear is pressed.</summary>
    private int PlanShift(SimRace race)
    {
        // A copy of the player's car alone, run on without shifting until the gear turns late.
        SimRace ahead = race.Clone();
        ahead.cars = [ahead.cars[0]];
        Car car = ahead.cars[0];
        var grades = new List<Car.ShiftType>();
        // A little past the first late tick: the wobble of spinning wheels can touch the late grade early.
        int lateFor = 0;
        for (int i = 0; i < 64 * 30 && lateFor < 24 && !ahead.IsRacerFinished(0); i++)
        {
            ahead.Tick();
            // The pause of the shift just made: a press then waits for its end.
            grades.Add(car.IsShifting ? Car.ShiftType.VeryEarly : car.CurrentPotentialShiftType);
            if (lateFor > 0 || grades[^1] == Car.ShiftType.Late) lateFor++;
        }
        if (skill == CareerSkill.Early)
        {
            // A gear entered above its early window can only be left as soon as may be.
            (int from, int to) = LongestRun(grades, Car.ShiftType.Early);
            return to >= from ? random.Range(from, to + 1) : 0;
        }
        (int start, int end) = LongestRun(grades, Car.ShiftType.Perfect);
        if (end < start) return grades.Count;
        return (start + end) / 2 + ErrorTicks();
    }

    /// <summary>The first and last index of the longest run of <paramref name="grade"/>; (0, -1) when there is none.</summary>
    private static (int from, int to) LongestRun(List<Car.ShiftType> grades, Car.ShiftType grade)
    {
        (int from, int to) best = (0, -1);
        int start = -1;
        for (int i = 0; i <= grades.Count; i++)
        {
            if (i < grades.Count && grades[i] == grade)
            {
                if (start < 0) start = i;
                continue;
            }
            if (start >= 0 && i - 1 - start > best.to - best.from) best = (start, i - 1);
            start = -1;
        }
        return best;
    }
}
