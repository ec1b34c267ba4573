using System.Runtime.CompilerServices;

namespace Dragstrip.Simulation;

/// <summary>
/// A divisor prepared for repeated fixed-point division. The quotient is bit-identical to
/// <see cref="FInt"/> division (shifted dividend, truncation toward zero, wrap on overflow), but
/// costs a multiplication instead of a hardware divide. The race divides by the same car and gear
/// constants thousands of times, so each use site keeps one of these and re-prepares it only
/// when its divisor changes. The default value stands for a zero divisor.
/// </summary>
internal struct FIntDivisor
{
    private long divisor;
    private ulong magnitude;
    // floor(2^64 / magnitude) when magnitude is not a power of two (0 otherwise); the estimate it
    // gives is at most one below the true quotient, and one comparison corrects it.
    private ulong reciprocal;
    private int shift;

    private void Prepare(long value)
    {
        divisor = value;
        magnitude = value < 0 ? unchecked((ulong)-value) : (ulong)value;
        if ((magnitude & (magnitude - 1)) == 0)
        {
            shift = magnitude == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(magnitude);
            reciprocal = 0;
        }
        else
        {
            shift = 0;
            reciprocal = (ulong)(((UInt128)1 << 64) / magnitude);
        }
    }

    /// <summary>r(a ÷ b) for the raw values a and b, as <see cref="FInt"/> division computes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long Divide(long dividendRaw, long divisorRaw)
    {
        if (divisor != divisorRaw) Prepare(divisorRaw);
        long n = dividendRaw << FInt.SHIFT_AMOUNT;
        // The race's quotients are almost all of two positive numbers.
        if (n >= 0 && divisor > 0)
        {
            ulong un = (ulong)n;
            if (reciprocal == 0) return (long)(un >> shift);
            ulong q = Math.BigMul(un, reciprocal, out _);
            if (un - q * magnitude >= magnitude) q++;
            return (long)q;
        }
        return Quotient(n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FInt Divide(FInt a, FInt b) => new(Divide(a.RawValue, b.RawValue));

    private readonly long Quotient(long n)
    {
        if (divisor == -1) return unchecked(-n);
        if (magnitude == 0) throw new DivideByZeroException();
        ulong un = n < 0 ? unchecked((ulong)-n) : (ulong)n;
        ulong q;
        if (reciprocal == 0)
        {
            q = un >> shift;
        }
        else
        {
            q = Math.BigMul(un, reciprocal, out _);
            if (un - q * magnitude >= magnitude) q++;
        }
        return (n < 0) != (divisor < 0) ? unchecked(-(long)q) : unchecked((long)q);
    }
}
