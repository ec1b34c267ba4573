namespace Dragstrip.Simulation;

/// <summary>
/// The gears of one engine level of a car. Gear 0 is the launch gear. Speeds are in hundredths
/// of a mile per hour; a gear maps its speed band linearly onto its engine-speed band.
/// </summary>
public class EngineProfile
{
    public class GearData
    {
        public int gear;
        public int minSpeed;
        public int earlySpeed;
        public int goodSpeed;
        public int perfectSpeed;
        public int overSpeed;
        public int maxSpeed;
        public int minRPM;
        public int maxRPM;

        public GearData()
        {
        }

        public GearData(int gear, int minSpeed, int maxSpeed)
        {
            this.gear = gear;
            this.minSpeed = minSpeed;
            this.maxSpeed = maxSpeed;
        }

        public GearData(GearData other)
        {
            gear = other.gear;
            minSpeed = other.minSpeed;
            earlySpeed = other.earlySpeed;
            goodSpeed = other.goodSpeed;
            perfectSpeed = other.perfectSpeed;
            overSpeed = other.overSpeed;
            maxSpeed = other.maxSpeed;
            minRPM = other.minRPM;
            maxRPM = other.maxRPM;
        }

        public int EarlyRPM => GetRPM(earlySpeed);
        public int GoodRPM => GetRPM(goodSpeed);
        public int PerfectRPM => GetRPM(perfectSpeed);
        public int OverRPM => GetRPM(overSpeed);

        public int GetRPM(int targetSpeed) => GetRPM(minRPM, maxRPM, minSpeed, maxSpeed, targetSpeed);

        public static int GetRPM(int minRpm, int maxRpm, int minSpeed, int maxSpeed, int targetSpeed) =>
            MathFInt.Lerp((FInt)minRpm, (FInt)maxRpm,
                MathFInt.ClampedILerp((FInt)targetSpeed, (FInt)minSpeed, (FInt)maxSpeed)).ToInt();

        public override string ToString() =>
            $"[GearData: gear={gear}, minSpeed={minSpeed}, earlySpeed={earlySpeed}, goodSpeed={goodSpeed}, perfectSpeed={perfectSpeed}, overSpeed={overSpeed}, maxSpeed={maxSpeed}, minRPM={minRPM}, maxRPM={maxRPM}]";
    }

    /// <summary>Engine level from which this profile applies.</summary>
    public int upgradeLevel;

    // Placeholder rows that every loaded profile replaces; their engine speeds are all 0, so a
    // race cannot run on them.
    public GearData[] gearData =
    [
        new(0, 0, 29),
        new(1, 0, 29),
        new(2, 0, 45),
        new(3, 0, 68),
        new(4, 0, 93),
        new(5, 0, 120),
    ];

    public int GearCount => gearData.Length;

    /// <summary>
    /// Whether a race can run on this profile: the engine interpolates across every gear's speed
    /// band and shift windows, so none of them may be empty. <paramref name="row"/> is the first
    /// unusable row (-1 for the table itself).
    /// </summary>
    public bool IsUsable(out int row, out string problem)
    {
        row = -1;
        if (gearData.Length < 2)
        {
            problem = "needs a launch gear and at least one more gear";
            return false;
        }
        for (row = 0; row < gearData.Length; row++)
        {
            GearData g = gearData[row];
            if (g.minSpeed >= g.maxSpeed) problem = "minSpeed must be below maxSpeed";
            else if (g.minRPM >= g.maxRPM) problem = "minRPM must be below maxRPM";
            else if (!(g.earlySpeed <= g.goodSpeed && g.goodSpeed <= g.perfectSpeed && g.perfectSpeed <= g.overSpeed))
                problem = "earlySpeed, goodSpeed, perfectSpeed and overSpeed must not decrease";
            else if (g.GoodRPM <= g.minRPM) problem = "goodSpeed must give an engine speed above minRPM";
            else if (g.OverRPM >= g.maxRPM) problem = "overSpeed must give an engine speed below maxRPM";
            else if (row == 0 && g.PerfectRPM <= g.minRPM) problem = "the launch gear's perfectSpeed must give an engine speed above minRPM";
            else continue;
            return false;
        }
        row = -1;
        problem = "";
        return true;
    }

    public override string ToString() => $"[EngineProfile: gearData=[{string.Join(", ", (object[])gearData)}]]";
}
