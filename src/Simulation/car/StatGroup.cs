/*
 * Holds a car's stats as whole numbers, which CarEngine.Setup converts to fixed point; the
 * operators work field by field and return a new group, leaving their operands unchanged.
 */
namespace Dragstrip.Simulation;

/// <summary>The six numbers the race takes from a car.</summary>
public struct StatGroup
{
    public int power;
    /// <summary>
    /// The engine divides by it for acceleration and wheelspin time, so a race needs it above zero.
    /// </summary>
    public int weight;
    /// <summary>
    /// More grip shortens the launch wheelspin; it is a divisor too and must not be zero.
    /// </summary>
    public int grip;
    /// <summary>Duration of one gear shift, ms.</summary>
    public int gearbox;
    /// <summary>Nitro burn time, s.</summary>
    public int nitroTime;
    public int nitroPower;

    public StatGroup(int power, int weight, int grip, int gearbox, int nitroTime, int nitroPower)
    {
        this.power = power;
        this.weight = weight;
        this.grip = grip;
        this.gearbox = gearbox;
        this.nitroTime = nitroTime;
        this.nitroPower = nitroPower;
    }

    public static StatGroup operator +(StatGroup a, StatGroup b) => new(
        a.power + b.power, a.weight + b.weight, a.grip + b.grip,
        a.gearbox + b.gearbox, a.nitroTime + b.nitroTime, a.nitroPower + b.nitroPower);

    public static StatGroup operator *(StatGroup a, int n) => new(
        a.power * n, a.weight * n, a.grip * n, a.gearbox * n, a.nitroTime * n, a.nitroPower * n);

    public override readonly string ToString() =>
        $"[StatGroup: power={power}, weight={weight}, grip={grip}, gearbox={gearbox}, nitroTime={nitroTime}, nitroPower={nitroPower}]";
}
