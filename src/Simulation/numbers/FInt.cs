/*
 * Stores a number as a 64-bit integer equal to the value times 2^18, so 1.5 is raw 393216.
 * Conversions scale into and out of that form, and the operators work on the raw integers
 * directly, with int operands converted first. Addition and comparison need no rescaling, while
 * multiplication and division shift by 18 bits to restore the scale. Text output is exact, but
 * text input passes through a double. FIntJsonConverter saves the same word as two 32-bit halves,
 * which rebuild it bit for bit.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Xml.Serialization;

namespace Dragstrip.Simulation;

/// <summary>
/// Signed 64-bit fixed-point number with 18 fraction bits. Every operation is integer arithmetic
/// that wraps, so a race gives the same bits on every machine.
/// </summary>
[JsonConverter(typeof(FIntJsonConverter))]
public struct FInt : IEquatable<FInt>, IComparable<FInt>
{
    public const int SHIFT_AMOUNT = 18;
    public const long One = 1L << SHIFT_AMOUNT;
    public const int OneI = 1 << SHIFT_AMOUNT;
    /// <summary>
    /// This is 2^-19, half of the smallest step (2^-18) the type can hold, so Create turns it into
    /// raw 0 under its half-to-even rule.
    /// </summary>
    public const double Epsilon = 1.9073486328125e-06;

    public static readonly FInt OneF = new(One);
    public static readonly FInt ZeroF = new(0);

    // One 64-bit word keeps the operators to single instructions; the two halves are exposed
    // under their stored names so serialised forms keep writing rawValueLow and rawValueHigh.
    private long raw;

    public FInt(long rawValueLong)
    {
        raw = rawValueLong;
    }

    /// <summary>
    /// The setter replaces only the low 32 bits. The cast to uint stops a negative half from
    /// sign-extending over the high bits, so the two halves can be set in either order.
    /// </summary>
    public int rawValueLow
    {
        readonly get => unchecked((int)raw);
        set => raw = (raw & unchecked((long)0xFFFF_FFFF_0000_0000UL)) | (uint)value;
    }

    public int rawValueHigh
    {
        readonly get => (int)(raw >> 32);
        set => raw = ((long)value << 32) | (uint)raw;
    }

    /// <summary>
    /// Left out of serialised forms because it repeats the word that the two halves already carry.
    /// </summary>
    [XmlIgnore, JsonIgnore]
    public long RawValue
    {
        readonly get => raw;
        set => raw = value;
    }

    /// <summary>
    /// The arithmetic shift rounds toward negative infinity, not toward zero: 2.5 gives 2, but -0.5
    /// (raw -131072) gives -1. Values outside the int range keep only their low 32 bits.
    /// </summary>
    [XmlIgnore, JsonIgnore]
    public readonly int IntValue
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => unchecked((int)(raw >> SHIFT_AMOUNT));
    }

    /// <summary>
    /// The additive inverse (negation), not the reciprocal. The smallest raw value has no positive
    /// counterpart and wraps to itself.
    /// </summary>
    [XmlIgnore, JsonIgnore]
    public readonly FInt Inverse => new(unchecked(-raw));

    /// <summary>
    /// With UseMultiple the argument is a whole number to be scaled; without it the argument is
    /// already raw. Create(1, true) is 1.0, while Create(1, false) is 2^-18.
    /// </summary>
    public static FInt Create(long StartingRawValue, bool UseMultiple) =>
        new(UseMultiple ? StartingRawValue << SHIFT_AMOUNT : StartingRawValue);

    /// <summary>
    /// 262144 is 2^18. For example, 0.1 scales to 26214.4 and is stored as raw 26214, slightly
    /// below 0.1.
    /// </summary>
    public static FInt Create(double DoubleValue) => new(RoundToLong(DoubleValue * 262144.0));

    // Nearest integer with exact halves going to the even neighbour, spelled out with casts so that
    // the result never depends on the runtime's own rounding helpers (the casts truncate toward zero).
    private static long RoundToLong(double v)
    {
        long whole = (long)v;
        double f = v - whole;
        bool odd = (whole & 1) != 0;
        if (v >= 0)
        {
            // Exact halves must be caught before the general case, since adding 0.5 and truncating
            // would take 2.5 to 3. Here 2.5 stays at 2 and 3.5 goes to 4; the negative branch
            // mirrors this.
            if (f == 0.5) return odd ? whole + 1 : whole;
            return (long)(v + 0.5);
        }
        if (f == -0.5) return odd ? whole - 1 : whole;
        return (long)(v - 0.5);
    }

    /// <summary>
    /// PostDecimal counts thousandths and carries its own sign: (2, 500) gives 2.5, but (-2, 500)
    /// gives -1.5, so -2.5 needs (-2, -500).
    /// </summary>
    public static FInt FromParts(int PreDecimal, int PostDecimal)
    {
        FInt result = new((long)PreDecimal << SHIFT_AMOUNT);
        if (PostDecimal != 0)
            result.raw += (Create((double)PostDecimal) / 1000).raw;
        return result;
    }

    /// <summary>
    /// Every int fits after the shift. The long and ulong conversions below keep only the low 46
    /// bits of their argument, so larger magnitudes wrap.
    /// </summary>
    public static explicit operator FInt(int value) => new((long)value << SHIFT_AMOUNT);
    public static explicit operator FInt(long value) => new(value << SHIFT_AMOUNT);
    public static explicit operator FInt(ulong value) => new(unchecked((long)(value << SHIFT_AMOUNT)));
    public static explicit operator int(FInt value) => value.IntValue;

    public readonly int ToInt() => IntValue;
    public readonly double ToDouble() => raw * (1.0 / 262144.0);
    public readonly float ToFloat() => (float)ToDouble();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator +(FInt a, FInt b) => new(unchecked(a.raw + b.raw));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator -(FInt a, FInt b) => new(unchecked(a.raw - b.raw));
    /// <summary>
    /// The raw product carries 36 fraction bits and is cut to 64 bits before the shift, so the true
    /// result must stay within about ±2^27 (134 million) or it wraps. The shift rounds negative
    /// results down, unlike division, which truncates toward zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator *(FInt a, FInt b) => new(unchecked(a.raw * b.raw) >> SHIFT_AMOUNT);
    /// <summary>
    /// Shifting the dividend first keeps 18 fraction bits in the quotient, and limits the dividend
    /// to about ±2^27 before its top bits are lost. A zero divisor throws DivideByZeroException.
    /// FIntDivisor must reproduce these exact bits, so change both together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator /(FInt a, FInt b) => new(Div(a.raw << SHIFT_AMOUNT, b.raw));
    /// <summary>
    /// Both raws share one scale, so no shift is needed. The result takes the sign of the dividend:
    /// -7 % 3 is -1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator %(FInt a, FInt b) => new(Rem(a.raw, b.raw));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator +(FInt a, int b) => a + (FInt)b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator -(FInt a, int b) => a - (FInt)b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator *(FInt a, int b) => a * (FInt)b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator /(FInt a, int b) => a / (FInt)b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator %(FInt a, int b) => a % (FInt)b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator +(int a, FInt b) => (FInt)a + b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator -(int a, FInt b) => (FInt)a - b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator *(int a, FInt b) => (FInt)a * b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator /(int a, FInt b) => (FInt)a / b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FInt operator %(int a, FInt b) => (FInt)a % b;

    /// <summary>
    /// Shifts act on the raw bits, so they multiply or divide by 2^n, with the right shift rounding
    /// down.
    /// </summary>
    public static FInt operator <<(FInt a, int n) => new(a.raw << n);
    public static FInt operator >>(FInt a, int n) => new(a.raw >> n);

    public static bool operator ==(FInt a, FInt b) => a.raw == b.raw;
    public static bool operator !=(FInt a, FInt b) => a.raw != b.raw;
    public static bool operator <(FInt a, FInt b) => a.raw < b.raw;
    public static bool operator <=(FInt a, FInt b) => a.raw <= b.raw;
    public static bool operator >(FInt a, FInt b) => a.raw > b.raw;
    public static bool operator >=(FInt a, FInt b) => a.raw >= b.raw;

    public static bool operator ==(FInt a, int b) => a == (FInt)b;
    public static bool operator !=(FInt a, int b) => a != (FInt)b;
    public static bool operator <(FInt a, int b) => a < (FInt)b;
    public static bool operator <=(FInt a, int b) => a <= (FInt)b;
    public static bool operator >(FInt a, int b) => a > (FInt)b;
    public static bool operator >=(FInt a, int b) => a >= (FInt)b;

    public static bool operator ==(int a, FInt b) => (FInt)a == b;
    public static bool operator !=(int a, FInt b) => (FInt)a != b;
    public static bool operator <(int a, FInt b) => (FInt)a < b;
    public static bool operator <=(int a, FInt b) => (FInt)a <= b;
    public static bool operator >(int a, FInt b) => (FInt)a > b;
    public static bool operator >=(int a, FInt b) => (FInt)a >= b;

    // The hardware traps on MinValue / -1; the number type wraps instead.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Div(long dividend, long divisor) =>
        divisor == -1 ? unchecked(-dividend) : dividend / divisor;

    /// <summary>
    /// Nothing is left over when dividing by raw -1, so 0 is exact, and the MinValue case that
    /// would raise an overflow exception is never executed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Rem(long dividend, long divisor) =>
        divisor == -1 ? 0 : dividend % divisor;

    /// <summary>
    /// Estimates 1/sqrt(num) from the bits of a float, refines it once, then multiplies by num, so
    /// the result is approximate: Sqrt(4) gives about 1.9966. Zero gives 0 because of that last
    /// multiplication. The refined estimate moves in steps of 2^-18, so the result gets coarser as
    /// num grows, about 0.04 per step at 10000.
    /// </summary>
    public static FInt Sqrt(FInt num)
    {
        FInt half = Create(0.5);
        FInt threeHalfs = Create(1.5);
        FInt xhalf = half * num;
        float asFloat = (float)num.ToDouble();
        int i = BitConverter.SingleToInt32Bits(asFloat);
        i = 1597463007 - (i >> 1);
        float g = BitConverter.Int32BitsToSingle(i);
        FInt y = Create((double)g);
        // One Newton step for the inverse root: y becomes y * (1.5 - num / 2 * y * y).
        FInt t = threeHalfs - ((xhalf * y) * y);
        FInt y2 = t * y;
        return y2 * num;
    }

    public override readonly bool Equals(object? obj) => obj is FInt other && other.raw == raw;

    public readonly bool Equals(FInt other) => other.raw == raw;

    public override readonly int GetHashCode() => rawValueLow ^ rawValueHigh;

    /// <summary>The exact decimal value: 18 fraction bits never need more than 18 decimals.</summary>
    public override readonly string ToString()
    {
        bool negative = raw < 0;
        // Negating and then reading the bits as unsigned gives the right magnitude even for the
        // smallest raw value, 2^63.
        ulong magnitude = negative ? unchecked((ulong)-raw) : (ulong)raw;
        ulong whole = magnitude >> SHIFT_AMOUNT;
        // Multiplying by 5^18 turns 2^-18 units into 10^-18 units and stays below 10^18, so it
        // fits a ulong. Raw 1 becomes 3814697265625, and D18 restores the leading zeros:
        // 0.000003814697265625.
        ulong fraction = (magnitude & (ulong)(One - 1)) * FractionScale;
        string text = whole.ToString(CultureInfo.InvariantCulture);
        if (fraction != 0)
            text += "." + fraction.ToString("D18", CultureInfo.InvariantCulture).TrimEnd('0');
        return negative ? "-" + text : text;
    }

    public readonly int CompareTo(FInt other) => raw > other.raw ? 1 : raw == other.raw ? 0 : -1;

    /// <summary>Fixed decimals, exact halves rounded away from zero.</summary>
    public readonly string ToRoundedString(int places)
    {
        if (places < 0) places = 0;
        bool negative = raw < 0;
        ulong magnitude = negative ? unchecked((ulong)-raw) : (ulong)raw;
        // The whole value in units of 10^-18 can exceed 64 bits, hence UInt128.
        UInt128 scaled = (UInt128)(magnitude >> SHIFT_AMOUNT) * Pow10(FractionDigits)
                         + (magnitude & (ulong)(One - 1)) * FractionScale;
        UInt128 rounded;
        if (places >= FractionDigits)
        {
            rounded = scaled * Pow10(places - FractionDigits);
        }
        else
        {
            UInt128 divisor = Pow10(FractionDigits - places);
            rounded = scaled / divisor;
            // Rounding works on the magnitude, which is what sends halves away from zero: 2.125 to
            // two places leaves exactly half a unit and becomes 2.13, and -2.125 becomes -2.13.
            if ((scaled % divisor) * 2 >= divisor) rounded++;
        }
        string digits = rounded.ToString(CultureInfo.InvariantCulture);
        if (places > 0)
        {
            // Guarantees a digit before the point: 0.05 to two places has digits "5", padded to
            // "005" and split into "0.05".
            if (digits.Length <= places) digits = new string('0', places - digits.Length + 1) + digits;
            digits = digits[..^places] + "." + digits[^places..];
        }
        // A negative value that rounds to zero shows no sign.
        return negative && rounded != 0 ? "-" + digits : digits;
    }

    public readonly string ToBinaryString() => Convert.ToString(raw, 2).PadLeft(64, '0');

    /// <summary>
    /// Text that cannot be parsed gives zero, just like a real "0"; use TryParse to tell them
    /// apart.
    /// </summary>
    public static FInt Parse(string strVal)
    {
        TryParse(strVal, out FInt value);
        return value;
    }

    /// <summary>
    /// NumberStyles.Any also admits forms such as "1,234.5" and exponents. Going through a double
    /// keeps 53 significant bits, so the text of a very large value may not return to the same raw
    /// bits.
    /// </summary>
    public static bool TryParse(string strVal, out FInt parsedVal)
    {
        if (double.TryParse(strVal, NumberStyles.Any, CultureInfo.InvariantCulture, out double d))
        {
            parsedVal = Create(d);
            return true;
        }
        parsedVal = ZeroF;
        return false;
    }

    private const int FractionDigits = 18;
    private const ulong FractionScale = 3814697265625UL; // 5^18: 2^-18 = 5^18 / 10^18

    private static UInt128 Pow10(int n)
    {
        UInt128 p = 1;
        for (int k = 0; k < n; k++) p *= 10;
        return p;
    }
}

/// <summary>Writes an <see cref="FInt"/> as its two stored halves.</summary>
public sealed class FIntJsonConverter : JsonConverter<FInt>
{
    /// <summary>
    /// Accepts the halves in any order; a missing half stays 0 and a repeated one takes the last
    /// value. Skip steps over a nested value whole, so its closing brace does not end the loop
    /// early.
    /// </summary>
    public override FInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("a fixed-point value is an object with rawValueLow and rawValueHigh");
        FInt value = FInt.ZeroF;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            if (name == "rawValueLow") value.rawValueLow = reader.GetInt32();
            else if (name == "rawValueHigh") value.rawValueHigh = reader.GetInt32();
            else reader.Skip();
        }
        return value;
    }

    /// <summary>
    /// Both halves are signed: -1.0 (raw -262144) is written as low -262144 and high -1.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, FInt value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("rawValueLow", value.rawValueLow);
        writer.WriteNumber("rawValueHigh", value.rawValueHigh);
        writer.WriteEndObject();
    }
}
