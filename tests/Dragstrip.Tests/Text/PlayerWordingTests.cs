using System.Text.RegularExpressions;
using Dragstrip.Engine.Hosts;
using Dragstrip.Game.Core;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>What the shipped texts say to a player on a desktop, in every language: clicks, not taps; places
/// written as the language writes them.</summary>
public sealed class PlayerWordingTests : IDisposable
{
    HeadlessHost? host;

    public PlayerWordingTests() => StringManager.ResetState();

    public void Dispose()
    {
        host?.Dispose();
        StringManager.ResetState();
    }

    static Dictionary<string, string> Load(string lang) =>
        FileManager.ParseTranslationText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Translations", lang + ".xml")));

    // The touch-screen verbs of each language; the words they share with other meanings stay ("tippe deinen
    // Namen" types it, "tocca a te" and "te toca" are your turn, "tryk på Esc" is a key, a boss's knocking and nerves).
    [Theory]
    [InlineData("en", @"\btap(s|ped)?\b")]
    [InlineData("jp", "タップ")]
    [InlineData("ko", "탭")]
    [InlineData("es", @"(?<!te )\btoca\b")]
    [InlineData("fr", @"\btouche[sz]?\b")]
    [InlineData("it", @"\btocca\b(?! a te)")]
    [InlineData("nl", @"\btik\b")]
    [InlineData("pl", @"\bdotknij\b")]
    [InlineData("pt", @"\btoque\b")]
    [InlineData("th", "แตะ")]
    [InlineData("zh", "点按|轻点")]
    public void No_text_asks_a_desktop_player_to_tap(string lang, string touchVerb)
    {
        var verb = new Regex(touchVerb, RegexOptions.IgnoreCase);
        var taps = Load(lang).Where(e => verb.IsMatch(e.Value)).Select(e => $"{e.Key}: {e.Value}").ToList();
        Assert.True(taps.Count == 0, $"{lang}.xml still says tap:\n" + string.Join("\n", taps));
    }

    [Theory]
    [InlineData("en", 1, "1st")]
    [InlineData("en", 5, "5th")]
    [InlineData("en", 22, "22nd")]
    [InlineData("de", 5, "5.")]
    [InlineData("fr", 1, "1er")]
    [InlineData("fr", 5, "5e")]
    [InlineData("es", 5, "5.º")]
    [InlineData("jp", 5, "5位")]
    [InlineData("zh", 5, "第5名")]
    [InlineData("ru", 3, "3-й")]
    public void A_place_is_written_as_the_language_writes_it(string lang, int place, string written)
    {
        host = new HeadlessHost(new HostOptions());
        StringManager.SwitchTo(lang);
        Assert.Equal(written, FormatHelper.IntToOrdinal(place));
    }

    [Fact]
    public void Every_language_has_a_pattern_for_each_ordinal_form_holding_the_number()
    {
        foreach (string lang in StringManager.supportedLangs)
        {
            var table = Load(lang);
            foreach (string form in new[] { "one", "two", "few", "other" })
                Assert.Contains("{0}", table["format_ordinal_" + form]);
        }
    }
}
