namespace Dragstrip.Tests;

/// <summary>Joining forms of Arabic letters by their neighbours, and the lam-alef ligature.</summary>
// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public sealed class ArabicShaperTests
{
    static string Hex(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value.ToString("X4")));

    [Theory]
    // seen initial, lam+alef as the final ligature, meem alone after the non-joining alef
    [InlineData("سلام", "FEB3 FEFC FEE1")]
    // beh initial, alef final, beh isolated
    [InlineData("باب", "FE91 FE8E FE8F")]
    // meem initial, hah medial, meem medial, dal final
    [InlineData("محمد", "FEE3 FEA4 FEE4 FEAA")]
    // lam-alef alone is the isolated ligature; with hamza above it is its own ligature
    [InlineData("لا", "FEFB")]
    [InlineData("بلأ", "FE91 FEF8")]
    // right-joining letters never join forward: every letter stands alone
    [InlineData("دار", "FEA9 FE8D FEAD")]
    // a haraka is looked through: beh still joins teh
    [InlineData("بَت", "FE91 064E FE96")]
    // a space breaks joining; Latin letters and digits are left as they are
    [InlineData("في 3", "FED3 FEF2 0020 0033")]
    [InlineData("ab", "0061 0062")]
    // tatweel joins on both sides
    [InlineData("بـب", "FE91 0640 FE90")]
    public void LettersTakeTheirJoinedForms(string word, string expected)
    {
        Assert.Equal(expected, Hex(ArabicShaper.Shape(word)));
    }

    [Fact]
    public void ShapedLettersRememberWhichLetterTheyCameFrom()
    {
        int[] text = "سلام".EnumerateRunes().Select(r => r.Value).ToArray();
        var output = new List<int>();
        var source = new List<int>();
        ArabicShaper.Shape(text, output, source);
        Assert.Equal(new[] { 0, 1, 3 }, source);
    }
}
