/*
 * Supplies trigonometry and interpolation on FInt values. Sin folds an angle into one quarter
 * turn, reads the two nearest table entries and blends them with Lerp, then restores the sign.
 * Lerp limits its progress through Clamp01, which is Clamp with bounds 0 and 1. The inverse
 * helpers turn a value back into its position within a range. GenerateSinLookupTable produces the
 * table's text and takes no part in lookups.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Dragstrip.Simulation;

/// <summary>Fixed-point constants, a table-driven sine and interpolation helpers.</summary>
public static class MathFInt
{
    /// <summary>sin(i × 0.5°) in raw fixed point for i = 0..180, rounded to nearest.</summary>
    public static ReadOnlySpan<int> sinLookupTable => sinTable;

    // An array, not a span over the assembly's data: unoptimised code reaches that data through a
    // field handle it allocates on every use, which a tick must not.
    private static readonly int[] sinTable =
    [
        0, 2288, 4575, 6862, 9149, 11435, 13720, 16004, 18286, 20568,
        22847, 25125, 27402, 29676, 31947, 34217, 36483, 38747, 41008, 43266,
        45521, 47772, 50019, 52263, 54503, 56738, 58970, 61196, 63418, 65636,
        67848, 70055, 72257, 74453, 76643, 78828, 81007, 83180, 85346, 87505,
        89659, 91805, 93944, 96076, 98201, 100318, 102428, 104530, 106624, 108709,
        110787, 112856, 114916, 116968, 119011, 121045, 123069, 125084, 127090, 129086,
        131072, 133048, 135014, 136970, 138915, 140850, 142774, 144687, 146589, 148480,
        150360, 152228, 154084, 155929, 157762, 159583, 161392, 163188, 164973, 166744,
        168503, 170249, 171982, 173702, 175409, 177102, 178782, 180448, 182101, 183739,
        185364, 186974, 188571, 190153, 191720, 193273, 194811, 196334, 197843, 199336,
        200814, 202277, 203724, 205156, 206572, 207973, 209358, 210726, 212079, 213415,
        214736, 216040, 217327, 218598, 219852, 221090, 222311, 223515, 224701, 225871,
        227023, 228159, 229276, 230377, 231459, 232525, 233572, 234602, 235613, 236607,
        237583, 238541, 239480, 240402, 241305, 242189, 243056, 243903, 244733, 245543,
        246335, 247108, 247862, 248597, 249314, 250011, 250690, 251349, 251989, 252610,
        253212, 253794, 254357, 254901, 255425, 255930, 256416, 256881, 257328, 257754,
        258161, 258549, 258917, 259265, 259593, 259901, 260190, 260459, 260708, 260937,
        261146, 261336, 261505, 261655, 261785, 261894, 261984, 262054, 262104, 262134,
        262144,
    ];

    /// <summary>
    /// Pi times 2^18 is about 823549.66, rounded here to the nearest raw step.
    /// </summary>
    public static readonly FInt PI = new(823550);
    public static readonly FInt degreesInCircle = (FInt)360;
    public static readonly FInt degreesInCircleQuarter = (FInt)90;
    /// <summary>
    /// Static fields initialise in textual order, so sinTable must stay above this line. If it were
    /// still null, the span would be empty and this index would become -1. PI and degreesInCircle
    /// must likewise precede the two conversion factors.
    /// </summary>
    public static readonly FInt sinlookupTableMaxIndex = (FInt)(sinLookupTable.Length - 1);
    /// <summary>
    /// Truncated to raw 4575, about 0.017452, so the error grows with the angle multiplied by it.
    /// </summary>
    public static readonly FInt Deg2Rad = (PI * 2) / degreesInCircle;
    public static readonly FInt Rad2Deg = degreesInCircle / (PI * 2);

    /// <summary>Sine of an angle in degrees, interpolated between half-degree table entries.</summary>
    public static FInt Sin(FInt deg)
    {
        bool negative = false;
        // Uses sin(-x) = -sin(x). The remainder below keeps the dividend's sign, so a negative
        // angle would give a negative table index.
        if (deg < FInt.ZeroF)
        {
            negative = true;
            deg = deg.Inverse;
        }
        FInt m = deg % degreesInCircle;
        // The remainder is below 360, so the quadrant is 0 to 3 and q runs from 0 up to but not
        // including 1.
        int quadrant = (m / degreesInCircleQuarter).IntValue;
        FInt q = (m % degreesInCircleQuarter) / degreesInCircleQuarter;
        // The odd quadrants read the table backwards. Both 135° and 225° have q = 0.5 and land on
        // index 90 (raw 185364, about 0.7071); 225° is negated at the end.
        FInt idx = (quadrant == 0 || quadrant == 2)
        ? q * sinlookupTableMaxIndex
        : (FInt.OneF - q) * sinlookupTableMaxIndex;
        int i = idx.IntValue;
        FInt progress = idx - i;
        FInt value = new(sinTable[i]);
        // Index 180 is reached at 90° and 270°, where q is 0 and mirrored to 1; it has no next
        // entry to blend with.
        if (i < 180 && progress > FInt.ZeroF)
            value = Lerp(value, new FInt(sinTable[i + 1]), progress);
        if (negative) value = value.Inverse;
        // The two sign flips can cancel: -225° is negated once for its sign and once for quadrant
        // 2, giving about +0.7071.
        return quadrant >= 2 ? value.Inverse : value;
    }

    /// <summary>
    /// Progress is limited to 0..1, so the result never runs past either end: Lerp(10, 20, 1.5) is
    /// 20. A falling range, with from above to, also works.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt Lerp(FInt from, FInt to, FInt progress)
    {
        FInt p = Clamp01(progress);
        return from + ((to - from) * p);
    }

    /// <summary>
    /// Expects min &lt;= max. With crossed bounds the min test wins for values below it: Clamp(5,
    /// 8, 2) returns 8.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt Clamp(FInt val, FInt min, FInt max)
    {
        if (val < min) return min;
        if (val > max) return max;
        return val;
    }

    public static FInt Clamp(FInt val, int min, int max) => Clamp(val, (FInt)min, (FInt)max);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt Clamp01(FInt val) => Clamp(val, FInt.ZeroF, FInt.OneF);

    /// <summary>
    /// Not limited to 0..1: over 10 to 20, 15 gives 0.5 and 25 gives 1.5. Equal ends throw
    /// DivideByZeroException.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt ILerp(FInt val, FInt from, FInt to) => (val - from) / (to - from);

    /// <summary>
    /// Clamping first keeps the result within 0..1 for min &lt; max. Equal bounds still throw
    /// DivideByZeroException.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt ClampedILerp(FInt val, FInt min, FInt max)
    {
        FInt c = Clamp(val, min, max);
        return (c - min) / (max - min);
    }

    /// <summary>Developer aid: the table as text, as it would be recomputed in floating point.</summary>
    public static string GenerateSinLookupTable()
    {
        var sb = new StringBuilder();
        for (int i = 0; i <= 180; i++)
        {
            if (i > 0) sb.Append(", ");
            double angle = i / 180.0 * 90.0 * 0.01745329238474369;
            // The one floating-point call of the simulation: a developer aid that recomputes the table, never run in a race.
#pragma warning disable RS0030
            sb.Append(FInt.Create(Math.Sin(angle)).RawValue);
#pragma warning restore RS0030
        }
        // Each blank follows one entry, so turning every tenth blank into a line break gives rows
        // of ten entries.
        char[] text = sb.ToString().ToCharArray();
        int blanks = 0;
        for (int k = 0; k < text.Length; k++)
        {
            if (text[k] != ' ') continue;
            blanks++;
            if (blanks % 10 == 0) text[k] = '\n';
        }
        return new string(text);
    }
}
