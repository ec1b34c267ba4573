namespace Dragstrip.Tests;

/// <summary>Visual order of mixed right-to-left and left-to-right text on one line.</summary>
// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public sealed class BidiTextTests
{
    [Theory]
    [InlineData("abc def", "abc def")]
    // an Arabic line reads from the right: its first letter is drawn last
    [InlineData("ابت", "تبا")]
    // numbers inside Arabic keep their digit order and sit on the left of what precedes them
    [InlineData("ابت 123", "123 تبا")]
    [InlineData("ابت 1 234 ثج", "جث 1 234 تبا")]
    // a Latin word inside an Arabic line keeps its order; an Arabic word inside a Latin line is reversed
    [InlineData("ابت abc ثج", "جث abc تبا")]
    [InlineData("abc ابت def", "abc تبا def")]
    // brackets are mirrored in right-to-left runs
    [InlineData("(ابت)", "(تبا)")]
    // punctuation at the end of an Arabic sentence goes to its left end
    [InlineData("ابت؟", "؟تبا")]
    // a mark stays drawn after its base letter
    [InlineData("بَت", "تبَ")]
    public void LinesAreReorderedForDrawing(string logical, string visual)
    {
        Assert.Equal(visual, BidiText.ToVisual(logical));
    }

    [Theory]
    [InlineData("ابت abc", true)]
    [InlineData("123 ابت", true)]
    [InlineData("abc ابت", false)]
    [InlineData("123", false)]
    public void TheLineTakesTheDirectionOfItsFirstStrongLetter(string line, bool rtl)
    {
        Assert.Equal(rtl, BidiText.IsRightToLeft(line.EnumerateRunes().Select(r => r.Value).ToArray()));
    }
}
