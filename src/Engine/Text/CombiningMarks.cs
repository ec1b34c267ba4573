using System.Globalization;

namespace Dragstrip.Engine.Text;

/// <summary>
/// Marks that sit on the letter before them instead of taking room of their own (Thai vowels above and
/// below and tone marks, Arabic harakat, Latin accents written apart), and Thai's one vowel that must
/// be split before drawing.
/// </summary>
public static class CombiningMarks
{
    public const int ThaiSaraAm = 0x0E33;
    public const int ThaiNikhahit = 0x0E4D;
    public const int ThaiSaraAa = 0x0E32;

    /// <summary>A mark with no advance of its own, drawn over or under the preceding base letter.</summary>
    public static bool IsMark(int c)
    {
        if (c is 0x0E31 or >= 0x0E34 and <= 0x0E3A or >= 0x0E47 and <= 0x0E4E) return true;
        if (c < 0x0300) return false;
        if (c > 0xFFFF) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>A mark drawn under its base (Thai sara u, sara uu, phinthu; Arabic kasra and the like).</summary>
    public static bool IsBelow(int c) =>
        c is >= 0x0E38 and <= 0x0E3A or 0x064D or 0x0650 or 0x0655 or 0x0656 or 0x065C or 0x0316 or 0x0317
            or 0x0323 or 0x0324 or 0x0325 or 0x0326 or 0x0327 or 0x0328 or 0x0331;

    /// <summary>Thai consonants with a tall stroke on the right, which marks above must clear.</summary>
    public static bool IsThaiTallConsonant(int c) => c is 0x0E1B or 0x0E1D or 0x0E1F or 0x0E2C;

    /// <summary>Thai tone marks and the like, which stack above a vowel that is already above.</summary>
    public static bool IsThaiTone(int c) => c is >= 0x0E48 and <= 0x0E4C;

    /// <summary>
    /// Splits Thai sara am into nikhahit and sara aa, so its ring can stack with a tone mark: a base,
    /// a tone mark and sara am become the base, nikhahit, the tone mark and sara aa. Other code points
    /// are copied. <paramref name="sourceIndex"/>, when given, receives each output's input index.
    /// </summary>
    public static void SplitThai(ReadOnlySpan<int> text, List<int> output, List<int>? sourceIndex)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != ThaiSaraAm)
            {
                output.Add(c);
                sourceIndex?.Add(i);
                continue;
            }
            // Tone marks already written right before it go above the ring.
            var tones = 0;
            while (tones < output.Count && IsThaiTone(output[^(tones + 1)])) tones++;
            output.Insert(output.Count - tones, ThaiNikhahit);
            sourceIndex?.Insert(sourceIndex.Count - tones, i);
            output.Add(ThaiSaraAa);
            sourceIndex?.Add(i);
        }
    }
}
