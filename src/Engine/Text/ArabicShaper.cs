namespace Dragstrip.Engine.Text;

/// <summary>
/// Arabic letters joined the way a reader expects: each letter takes its isolated, initial, medial or
/// final form by whether its neighbours join to it, and lam followed by alef becomes one ligature.
/// Output is in logical order, written with the Arabic Presentation Forms-B (and, for the Persian
/// letters, Forms-A) code points, so a renderer that draws by code point shows the joined forms.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    // Letter -> (isolated, final, initial, medial); initial and medial are 0 for right-joining letters.
    private static readonly Dictionary<int, (int Iso, int Fin, int Ini, int Med)> forms = BuildForms();

    private static Dictionary<int, (int, int, int, int)> BuildForms()
    {
        var f = new Dictionary<int, (int, int, int, int)>();
        void R(int letter, int iso) => f[letter] = (iso, iso + 1, 0, 0);
        void D(int letter, int iso) => f[letter] = (iso, iso + 1, iso + 2, iso + 3);
        f[0x0621] = (0xFE80, 0, 0, 0); // hamza joins nothing
        R(0x0622, 0xFE81); R(0x0623, 0xFE83); R(0x0624, 0xFE85); R(0x0625, 0xFE87);
        D(0x0626, 0xFE89); R(0x0627, 0xFE8D); D(0x0628, 0xFE8F); R(0x0629, 0xFE93);
        D(0x062A, 0xFE95); D(0x062B, 0xFE99); D(0x062C, 0xFE9D); D(0x062D, 0xFEA1);
        D(0x062E, 0xFEA5); R(0x062F, 0xFEA9); R(0x0630, 0xFEAB); R(0x0631, 0xFEAD);
        R(0x0632, 0xFEAF); D(0x0633, 0xFEB1); D(0x0634, 0xFEB5); D(0x0635, 0xFEB9);
        D(0x0636, 0xFEBD); D(0x0637, 0xFEC1); D(0x0638, 0xFEC5); D(0x0639, 0xFEC9);
        D(0x063A, 0xFECD); D(0x0641, 0xFED1); D(0x0642, 0xFED5); D(0x0643, 0xFED9);
        D(0x0644, 0xFEDD); D(0x0645, 0xFEE1); D(0x0646, 0xFEE5); D(0x0647, 0xFEE9);
        R(0x0648, 0xFEED); R(0x0649, 0xFEEF); D(0x064A, 0xFEF1);
        // Letters of Persian and Urdu words that show up in names.
        R(0x0671, 0xFB50); D(0x067E, 0xFB56); D(0x0686, 0xFB7A); R(0x0698, 0xFB8A);
        D(0x06A9, 0xFB8E); D(0x06AF, 0xFB92); D(0x06CC, 0xFBFC);
        return f;
    }

    private static Joining JoiningOf(int c)
    {
        if (forms.TryGetValue(c, out var f)) return f.Ini != 0 ? Joining.Dual : f.Fin != 0 ? Joining.Right : Joining.None;
        if (c == 0x0640 || c == 0x200D) return Joining.Causing; // tatweel, zero-width joiner
        if (IsTransparent(c)) return Joining.Transparent;
        return Joining.None;
    }

    /// <summary>Arabic combining marks (harakat and the like), which joining looks through.</summary>
    public static bool IsTransparent(int c) =>
        c is >= 0x0610 and <= 0x061A or >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06DC
            or >= 0x06DF and <= 0x06E4 or 0x06E7 or 0x06E8 or >= 0x06EA and <= 0x06ED;

    /// <summary>Every code point shaping can turn <paramref name="letter"/> into (its forms, and the lam-alef
    /// ligatures for lam and the alefs), so a font can bake them before the text is laid out.</summary>
    public static void AddFormsOf(int letter, ICollection<int> output)
    {
        if (!forms.TryGetValue(letter, out var f)) return;
        foreach (var c in new[] { f.Iso, f.Fin, f.Ini, f.Med })
            if (c != 0) output.Add(c);
        if (letter == 0x0644 || LamAlef(letter) != 0)
            for (var c = 0xFEF5; c <= 0xFEFC; c++) output.Add(c);
    }

    /// <summary>The isolated form of an Arabic letter (the letter itself when it has none): how the letter
    /// looks when nothing joins it, as an unshaped renderer would draw every letter.</summary>
    public static int IsolatedForm(int letter) => forms.TryGetValue(letter, out var f) ? f.Iso : letter;

    /// <summary>Whether the text holds any letter this shaper changes.</summary>
    public static bool NeedsShaping(ReadOnlySpan<int> text)
    {
        foreach (var c in text)
            if (c is >= 0x0600 and <= 0x06FF) return true;
        return false;
    }

    /// <summary>Shapes a string; see <see cref="Shape(ReadOnlySpan{int}, List{int}, List{int})"/>.</summary>
    public static string Shape(string text)
    {
        var cps = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) cps.Add(r.Value);
        var output = new List<int>(cps.Count);
        Shape(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps), output, null);
        var sb = new System.Text.StringBuilder(output.Count);
        foreach (var c in output) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    /// <summary>
    /// Appends the shaped form of <paramref name="text"/> to <paramref name="output"/>. When
    /// <paramref name="sourceIndex"/> is given, it receives for each output code point the index of the
    /// input code point it came from (a ligature takes the lam's), so styles can follow the letters.
    /// </summary>
    public static void Shape(ReadOnlySpan<int> text, List<int> output, List<int>? sourceIndex)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var join = JoiningOf(c);
            if (join is not (Joining.Dual or Joining.Right) && c != 0x0621)
            {
                output.Add(c);
                sourceIndex?.Add(i);
                continue;
            }
            var joinsBefore = PreviousJoinsForward(text, i);
            var next = NextLetter(text, i);

            // Lam followed directly by an alef: one ligature glyph, which joins only to the right.
            if (c == 0x0644 && next == i + 1 && LamAlef(text[next]) is var lig && lig != 0)
            {
                output.Add(joinsBefore ? lig + 1 : lig);
                sourceIndex?.Add(i);
                i = next;
                continue;
            }

            var f = forms[c];
            var joinsAfter = join == Joining.Dual && next >= 0 && JoiningOf(text[next]) is Joining.Dual or Joining.Right or Joining.Causing;
            if (join != Joining.Dual && join != Joining.Right) joinsBefore = false;
            var shaped = (joinsBefore, joinsAfter) switch
            {
                (true, true) => f.Med,
                (true, false) => f.Fin,
                (false, true) => f.Ini,
                _ => f.Iso,
            };
            output.Add(shaped);
            sourceIndex?.Add(i);
        }
    }

    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    // Whether the letter before i (looking through marks) joins towards the letter at i.
    private static bool PreviousJoinsForward(ReadOnlySpan<int> text, int i)
    {
        for (var k = i - 1; k >= 0; k--)
        {
            var j = JoiningOf(text[k]);
            if (j == Joining.Transparent) continue;
            return j is Joining.Dual or Joining.Causing;
        }
        return false;
    }

    // Index of the next letter after i, looking through marks; -1 when there is none.
    private static int NextLetter(ReadOnlySpan<int> text, int i)
    {
        for (var k = i + 1; k < text.Length; k++)
            if (JoiningOf(text[k]) != Joining.Transparent) return k;
        return -1;
    }
}
