using System.Runtime.CompilerServices;

namespace Dragstrip.Game;

/// <summary>
/// A divisor prepared for repeated fixed-point division. The quotient is bit-identical to
/// <see cref="FInt"/> division (shifted dividend, truncation toward zero, wrap on overflow), but
/// costs a multiplication instead of a hardware divide. The race divides by the same car and gear
/// constants thousands of times, so each use site keeps one of these and re-prepares it only
/// when its divisor changes.
/// </summary>
internal struct FIntDivisor
{
    private long divisor;
    private ulong magnitude;
    // floor(2^64 / magnitude) when magnitude is not a power of two; the estimate it gives is at
    // most one below the true quotient, and one comparison corrects it.
    private ulong reciprocal;
    private int shift;
    private bool prepared;

    private void Prepare(long value)
    {
        divisor = value;
        magnitude = value < 0 ? unchecked((ulong)-value) : (ulong)value;
        prepared = true;
        if (magnitude != 0 && (magnitude & (magnitude - 1)) == 0)
        {
            shift = System.Numerics.BitOperations.TrailingZeroCount(magnitude);
            reciprocal = 0;
        }
        else
        {
            shift = -1;
            reciprocal = magnitude == 0 ? 0 : (ulong)(((UInt128)1 << 64) / magnitude);
        }
    }

    /// <summary>r((a ÷ b)) for the raw values, as <see cref="FInt"/> division computes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long Divide(long dividendRaw, long divisorRaw)
    {
        if (!prepared || divisor != divisorRaw) Prepare(divisorRaw);
        return Quotient(dividendRaw << FInt.SHIFT_AMOUNT);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FInt Divide(FInt a, FInt b) => new(Divide(a.RawValue, b.RawValue));

    private readonly long Quotient(long n)
    {
        if (divisor == -1) return unchecked(-n);
        if (magnitude == 0) throw new DivideByZeroException();
        ulong un = n < 0 ? unchecked((ulong)-n) : (ulong)n;
        ulong q;
        if (shift >= 0)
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
