/*
 * Holds one car's upgrade levels as a mutable value type, so assigning it copies all seven and a
 * later change touches only that copy. The indexer maps each UpgradeType to its field, and GetVal
 * and SetVal go through it. FindUpgrades in GameSimulator builds one set per combination and ranks
 * matches by GetTotal.
 */
namespace Dragstrip.Simulation;

/// <summary>One level (0 stock .. 5) per upgrade kind. The range is not enforced.</summary>
public struct UpgradeVals
{
    public int engine;
    public int turbo;
    public int intake;
    public int nitro;
    public int body;
    public int tires;
    public int gearbox;

    public UpgradeVals(int engine, int turbo, int intake, int nitro, int body, int tires, int gearbox)
    {
        this.engine = engine;
        this.turbo = turbo;
        this.intake = intake;
        this.nitro = nitro;
        this.body = body;
        this.tires = tires;
        this.gearbox = gearbox;
    }

    /// <summary>
    /// Reads indices 0 to 6 in UpgradeType order. A shorter array throws IndexOutOfRangeException,
    /// and elements past the seventh are ignored.
    /// </summary>
    public UpgradeVals(int[] vals)
        : this(vals[0], vals[1], vals[2], vals[3], vals[4], vals[5], vals[6])
    {
    }

    /// <summary>
    /// A new upgrade kind needs an arm in both the getter and the setter, because a value outside
    /// the enum throws in either.
    /// </summary>
    public int this[UpgradeType type]
    {
        readonly get => type switch
        {
            UpgradeType.Engine => engine,
            UpgradeType.Turbo => turbo,
            UpgradeType.Intake => intake,
            UpgradeType.Nitro => nitro,
            UpgradeType.Body => body,
            UpgradeType.Tires => tires,
            UpgradeType.Gearbox => gearbox,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown upgrade kind"),
        };
        set
        {
            switch (type)
            {
                case UpgradeType.Engine: engine = value; break;
                case UpgradeType.Turbo: turbo = value; break;
                case UpgradeType.Intake: intake = value; break;
                case UpgradeType.Nitro: nitro = value; break;
                case UpgradeType.Body: body = value; break;
                case UpgradeType.Tires: tires = value; break;
                case UpgradeType.Gearbox: gearbox = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(type), type, "unknown upgrade kind");
            }
        }
    }

    public readonly int GetVal(UpgradeType type) => this[type];

    public void SetVal(UpgradeType type, int value) => this[type] = value;

    public static UpgradeVals GetMax() => new(5, 5, 5, 5, 5, 5, 5);

    public readonly int GetTotal() => engine + turbo + intake + nitro + body + tires + gearbox;

    /// <summary>
    /// Digits follow UpgradeType order without separators, so levels 5, 0, 3, 0, 0, 1, 2 give
    /// "5030012". A position identifies its upgrade only while each level is a single digit.
    /// </summary>
    public readonly string ToShortString() => $"{engine}{turbo}{intake}{nitro}{body}{tires}{gearbox}";

    public override readonly string ToString() =>
        $"[UpgradeVals: engine={engine}, turbo={turbo}, intake={intake}, nitro={nitro}, body={body}, tires={tires}, gearbox={gearbox}]";
}
