/*
 * Covers the steps between a translation sheet and the text on screen that need no running host:
 * building and parsing the XML, formatting, mapping locales to language ids, and choosing font
 * sets and code points. The methods call static functions of FileManager and StringManager with
 * inline input and compare the results, independently of one another.
 */
using System.Xml;

namespace Dragstrip.Tests;

public class TranslationParsingTests
{
    /// <summary>
    /// The strings element may sit below the root, and a second one is not read. Only backslash-n
    /// is turned into a control character; backslash-t stays as two characters. An element without
    /// a tl attribute gives an empty text.
    /// </summary>
    [Fact]
    public void FirstStringsElementFirstIdWinsAndBackslashNBreaksLines()
    {
        var table = FileManager.ParseTranslationText(
            "<?xml version=\"1.0\"?><root><!-- note --><strings>\n\t<a tl=\"a\\nb\" />\n\t<a tl=\"second\" /><empty /><t tl=\"x\\ty\" /></strings>" +
            "<strings><b tl=\"never\" /></strings></root>");
        Assert.Equal("a\nb", table["a"]);
        Assert.Equal("", table["empty"]);
        Assert.Equal("x\\ty", table["t"]);
        Assert.False(table.ContainsKey("b"));
    }

    /// <summary>
    /// The rows lack a strings element, hold loose text inside it, and leave an element unclosed.
    /// ThrowsAny also accepts exceptions derived from XmlException.
    /// </summary>
    [Theory]
    [InlineData("<root><a tl=\"x\" /></root>")]
    [InlineData("<strings>text<a tl=\"x\" /></strings>")]
    [InlineData("<strings><a tl=\"x\"></strings>")]
    public void ABrokenTranslationIsAnError(string xml) =>
        Assert.ThrowsAny<XmlException>(() => FileManager.ParseTranslationText(xml));

    /// <summary>
    /// Too few arguments, null arguments and stray braces give the marker instead of an exception.
    /// Standard composite formatting still works: "{0,5}" pads "a" to five characters.
    /// </summary>
    [Theory]
    [InlineData("Hello", null, "Hello")]
    [InlineData("{0} and {1}", new[] { "a", "b" }, "a and b")]
    [InlineData("{1} needs two", new[] { "a" }, "#FOARGH")]
    [InlineData("{0", new[] { "a" }, "#FOARGH")]
    [InlineData("}{0}", new[] { "a" }, "#FOARGH")]
    [InlineData("{{literal}} {0}", new[] { "a" }, "{literal} a")]
    [InlineData("{0,5}|", new[] { "a" }, "    a|")]
    [InlineData("{0}", null, "#FOARGH")]
    public void FormattingFailsSoftly(string text, string[]? args, string expected)
    {
        // Only the "Hello" row takes this branch, with an empty array; the "{0}" row passes null
        // itself on.
        if (args == null && !text.Contains('{'))
            Assert.Equal(expected, StringManager.Format(text, Array.Empty<string>()));
        else
            Assert.Equal(expected, StringManager.Format(text, args));
    }

    /// <summary>
    /// Several ids differ from the locale's code: da becomes "dk", ja "jp" and the older code in
    /// "id".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("da_DK.UTF-8", "dk")]
    [InlineData("ja_JP.UTF-8", "jp")]
    [InlineData("pt_BR.UTF-8", "pt")]
    [InlineData("zh_CN.UTF-8", "zh")]
    [InlineData("zh_TW.UTF-8", "zh")]
    [InlineData("zh", "zh")]
    [InlineData("ar_EG.UTF-8", "ar")]
    [InlineData("in_ID", "id")]
    [InlineData("sv_SE.UTF-8", "en")]
    [InlineData("C", "en")]
    public void DesktopLocalesMapToOurLanguages(string locale, string expected)
    {
        var language = Dragstrip.Engine.Hosts.Application.FromLocaleName(locale);
        // The map has no entry for an unsupported language, so the test supplies the "en" fallback
        // itself.
        Assert.Equal(expected, StringManager.langToIdMap.TryGetValue(language, out var id) ? id : "en");
    }

    /// <summary>
    /// Checked in both directions, so a language moved to another set must move in both lookups.
    /// </summary>
    [Theory]
    [InlineData("en", "main")]
    [InlineData("de", "main")]
    [InlineData("tr", "main")]
    [InlineData("ar", "ar")]
    [InlineData("th", "th")]
    [InlineData("jp", "alt")]
    [InlineData("ko", "alt")]
    [InlineData("ru", "alt")]
    [InlineData("zh", "alt")]
    public void EachLanguageHasItsFontSet(string lang, string set)
    {
        Assert.Equal(set, StringManager.FontSetFor(lang));
        Assert.Contains(lang, StringManager.LanguagesOfFontSet(set));
    }

    [Fact]
    public void CodePointsCoverTheTextsAsciiAndTheFixedChineseTexts()
    {
        // The emoji is a surrogate pair in the string but must come out as one code point. The '倍'
        // is absent from the input and comes from the fixed texts. The result is sorted, without
        // duplicates or line breaks.
        var points = StringManager.CodePointsOf(new[] { "Ça\nva 😀" });
        Assert.Contains('Ç', points);
        Assert.Contains(0x1F600, points);
        Assert.Contains('~', points);
        Assert.Contains('倍', points);
        Assert.DoesNotContain('\n', points);
        Assert.Equal(points.Order(), points);
        Assert.Equal(points.Distinct().Count(), points.Length);
    }

    [Fact]
    public void TheBuildToolWritesTheSeedCharactersThenTheTextsCharacters()
    {
        // The row without an id is skipped. The seed "o0123456789" is followed by new characters
        // in order of appearance: "ab" adds both, "ba" adds none.
        var sheet = Qor.GoogleDriveAccess.TSVData.GetDataFromTSVText("string_id\tstring\tnote\nfirst\tab\tx\n\tskipped\t\nsecond\tba\t\n", 1);
        var table = FileManager.ParseTranslationText(FileManager.TranslationXmlFromSheet(sheet));
        Assert.Equal(new[] { "first", "second", "allchars" }, table.Keys);
        Assert.Equal("o0123456789ab", table["allchars"]);
        // An id becomes an element name, and XML names can't begin with a digit.
        Assert.Throws<XmlException>(() =>
            FileManager.TranslationXmlFromSheet(Qor.GoogleDriveAccess.TSVData.GetDataFromTSVText("string_id\tstring\n1bad\tx", 1)));
    }
}
