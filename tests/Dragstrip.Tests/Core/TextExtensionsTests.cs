/*
 * Pins the exact output of small text, StringBuilder, collection-printing and list helpers, mostly
 * at their edges: text that already fits, removals longer than the content, null collections and
 * indexes outside a list.
 */
using System.Text;
using Extensions.Printables;

namespace Dragstrip.Tests;

public class TextExtensionsTests
{
    /// <summary>
    /// With a limit of 10, unbroken text is cut with a hyphen that counts towards the limit: nine
    /// letters and a hyphen fill the first line. Where there are spaces the break replaces one, so
    /// "the quick" stands alone because "brown" would pass 10. A break already in the text starts a
    /// new line count, and a limit of 0 returns the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxy", 10, false, "abcdefghi-\njklmnopq-\nrstuvwxy")]
    [InlineData("the quick brown fox jumps", 10, false, "the quick\nbrown fox\njumps")]
    [InlineData("one\ntwo three four five", 10, true, "one\ntwo three\nfour five")]
    [InlineData("short", 10, false, "short")]
    [InlineData("abc", 0, false, "abc")]
    public void FitInWrapsAtSpacesOrWithAHyphen(string text, int fitLength, bool newlines, string expected) =>
        Assert.Equal(expected, text.FitIn(fitLength, newlines));

    [Fact]
    public void ShortenToEndsWithDots()
    {
        // The limit includes the dots: 8 letters and 3 dots make 11.
        Assert.Equal("abcdefgh...", "abcdefghijkl".ShortenTo(11));
        Assert.Equal("abc", "abc".ShortenTo(11));
    }

    [Fact]
    public void BuilderRemovals()
    {
        // Asking for more characters than there are removes none, rather than emptying the
        // builder.
        Assert.Equal("a", new StringBuilder("a").RemoveLast(2).ToString());
        Assert.Equal("a", new StringBuilder("abc").RemoveLast(2).ToString());
        Assert.Equal("", new StringBuilder().RemoveLast().ToString());
        Assert.Equal(" x", new StringBuilder(" x \n\t").TrimEnd()!.ToString());
    }

    [Fact]
    public void PrintableForms()
    {
        Assert.Equal("{}", Array.Empty<int>().ToPrintableString());
        // The cast gives null a type to pick the extension method by; a call on null is legal
        // since extensions are static.
        Assert.Equal("<nullCollection>", ((int[]?)null).ToPrintableString());
        Assert.Equal("{ a, null, c }", new[] { "a", null, "c" }.ToPrintableString());
        Assert.Equal("{\n  1,\n  2\n}", new[] { 1, 2 }.ToPrintableString(PrintDir.Vertical));
    }

    [Fact]
    public void ListPopOutsideTheListChangesNothing()
    {
        var list = new List<string> { "a", "b", "c" };
        // Index 3 is one past the end. The final list check shows that neither refused pop removed
        // anything.
        Assert.Null(list.Pop(3));
        Assert.Null(list.Pop(-1));
        Assert.Equal("b", list.Pop(1));
        Assert.Equal(["a", "c"], list);
        Assert.Null(new List<string>().Pop(0));
    }
}
