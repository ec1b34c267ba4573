/*
 * Exercises StringManager, whose language, tables and fonts are static and so outlive a single
 * test. The constructor and Dispose reset that state around each test, and Host starts a headless
 * engine on the shipped content or on a temporary folder that Translation fills. The language is
 * picked on first use, not when the host starts, so a test sets the desktop language, preferences
 * and fixture files first and then reads. Later steps in a test often depend on what an earlier
 * lookup or switch has loaded.
 */
namespace Dragstrip.Tests;

/// <summary>Language choice, lookups, fall-backs and font sets, on the shipped translations or a small fixture.</summary>
public sealed class StringManagerTests : IDisposable
{
    /// <summary>
    /// Holds the fixture translations; a test that runs on the shipped content leaves it unused.
    /// </summary>
    readonly TempDir content = new();
    /// <summary>
    /// Kept in a field so that Dispose can end it even when an assertion fails halfway; null until
    /// the test calls Host.
    /// </summary>
    HeadlessHost? host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row too.
    /// </summary>
    public StringManagerTests() => StringManager.ResetState();

    /// <summary>
    /// The language override is cleared separately, since a value left behind would decide the
    /// language of later tests.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        content.Dispose();
        StringManager.ResetState();
        StringManager.LanguageOverride = null;
    }

    /// <summary>A host on the shipped content, or on the fixture when <paramref name="fixture"/> is set.</summary>
    HeadlessHost Host(bool fixture = false, SystemLanguage language = SystemLanguage.English)
    {
        // A null content root selects the shipped content.
        host = new HeadlessHost(new HostOptions { ContentRoot = fixture ? content.Path : null });
        // Set explicitly so that the language of the machine running the tests has no influence.
        Application.SystemLanguage = language;
        return host;
    }

    /// <summary>
    /// Writes one language file into the fixture. It can be called once per language, because
    /// creating a folder that exists does nothing. The tests call it before the first lookup, which
    /// is when the files are read.
    /// </summary>
    void Translation(string lang, string xml)
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "Translations"));
        File.WriteAllText(Path.Combine(content.Path, "Translations", lang + ".xml"), xml);
    }

    /// <summary>
    /// A language without a translation, such as Swedish, starts in English. Only the stored value
    /// 1 forces English: with 2, German still gives "de".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, 0, "de")]
    [InlineData(SystemLanguage.Japanese, 0, "jp")]
    [InlineData(SystemLanguage.Danish, 0, "dk")]
    [InlineData(SystemLanguage.Chinese, 0, "zh")]
    [InlineData(SystemLanguage.ChineseSimplified, 0, "zh")]
    [InlineData(SystemLanguage.ChineseTraditional, 0, "zh")]
    [InlineData(SystemLanguage.Swedish, 0, "en")]
    [InlineData(SystemLanguage.Unknown, 0, "en")]
    [InlineData(SystemLanguage.German, 1, "en")]
    [InlineData(SystemLanguage.German, 2, "de")]
    public void TheLanguageAtStartFollowsTheDesktopUnlessEnglishIsForced(SystemLanguage language, int forced, string expected)
    {
        Host(language: language);
        // Must come before the first read of the language, because that read makes the choice.
        Prefs.SetInt(StringManager.ForcedPrefsKey, forced);
        Assert.Equal(forced == 1, StringManager.ForceEnglish);
        Assert.Equal(expected, StringManager.currentLangId);
        Assert.Equal(expected, StringManager.currentLoadedLangId);
        // Choosing the language at start also stores it in the preferences.
        Assert.Equal(expected, Prefs.GetString(StringManager.PrefsKey));
    }

    [Fact]
    public void TheCommandLineLanguageStandsInForTheDesktops()
    {
        Host(language: SystemLanguage.German);
        // An override that names no supported language is ignored, so the desktop's German stands.
        StringManager.LanguageOverride = "xx";
        Assert.Equal("de", StringManager.SystemLang);
        StringManager.LanguageOverride = "pl";
        Assert.Equal("pl", StringManager.SystemLang);
        // This first lookup loads the table, so it already uses the Polish override set above.
        Assert.Equal("Nie", StringManager.Get("popup_no"));
        Assert.Equal("pl", StringManager.currentLangId);
    }

    [Fact]
    public void LookupsAnswerTheMarkersForMissingIdsAndBadFormats()
    {
        // The doubled backslash puts a literal backslash and n into the XML, which the lookup
        // later answers as a line break. The id "dup" appears twice to show that the first one
        // wins.
        Translation("en", "<strings><two tl=\"{0} and {1}\" /><wrap tl=\"a\\nb\" /><dup tl=\"first\" /><dup tl=\"second\" /></strings>");
        Host(fixture: true);
        Assert.Equal("#ARGH", StringManager.Get("nope"));
        Assert.Equal("#ARGH", StringManager.Get("nope", new[] { "x" }));
        // A known id whose placeholders outnumber the arguments gives a different marker from a
        // missing id, so the two mistakes can be told apart on screen.
        Assert.Equal("#FOARGH", StringManager.Get("two", new[] { "x" }));
        Assert.Equal("#FOARGH", StringManager.Get("two", null));
        Assert.Equal("x and y", StringManager.Get("two", new[] { "x", "y" }));
        Assert.Equal("a\nb", StringManager.Get("wrap"));
        Assert.Equal("first", StringManager.Get("dup"));
        Assert.True(StringManager.Has("dup"));
        Assert.False(StringManager.Has("nope"));
    }

    [Fact]
    public void SwitchingToTheLoadedOrAnUnknownLanguageChangesNothing()
    {
        Host();
        // This lookup loads English, which makes the later switch to "en" a switch to the loaded
        // language.
        Assert.Equal("No", StringManager.Get("popup_no"));
        Assert.Equal("en", StringManager.currentLoadedLangId);
        // With the key gone, any write by the next two switches would show up as its return.
        Prefs.DeleteKey(StringManager.PrefsKey);
        StringManager.SwitchTo("en");
        StringManager.SwitchTo("xx");
        Assert.False(Prefs.HasKey(StringManager.PrefsKey));
        Assert.Equal("en", StringManager.currentLangId);
        StringManager.SwitchTo("de");
        Assert.Equal("de", Prefs.GetString(StringManager.PrefsKey));
        Assert.Equal("Nein", StringManager.Get("popup_no"));
    }

    [Fact]
    public void ForcingEnglishSwitchesAndIsRemembered()
    {
        Host(language: SystemLanguage.French);
        Assert.Equal("Non", StringManager.Get("popup_no"));
        Assert.Equal("fr", StringManager.currentLangId);
        // Setting the value it already has writes nothing, hence the missing key below.
        StringManager.ForceEnglish = false;
        Assert.False(Prefs.HasKey(StringManager.ForcedPrefsKey));
        StringManager.ForceEnglish = true;
        Assert.Equal("en", StringManager.currentLangId);
        Assert.Equal(1, Prefs.GetInt(StringManager.ForcedPrefsKey));
        // Lifting the force returns to the desktop's language, French, rather than staying in
        // English.
        StringManager.ForceEnglish = false;
        Assert.Equal("fr", StringManager.currentLangId);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(StringManager.ForcedPrefsKey, -1));
    }

    /// <summary>
    /// The rows stand for no German file, XML with an unclosed element, and well-formed XML without
    /// a strings element.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<strings><popup_no tl=\"broken\"></strings>")]
    [InlineData("<other />")]
    public void AnUnreadableTranslationFallsBackToEnglish(string? german)
    {
        Translation("en", "<strings><popup_no tl=\"No\" /></strings>");
        if (german != null)
            Translation("de", german);
        Host(fixture: true, language: SystemLanguage.German);
        Assert.Equal("No", StringManager.Get("popup_no"));
        // Both ids must say English, so the manager reports what is shown and not the language
        // that was asked for.
        Assert.Equal("en", StringManager.currentLangId);
        Assert.Equal("en", StringManager.currentLoadedLangId);
    }

    [Fact]
    public void ALanguageLackingTextsOrWithOtherPlaceholdersShowsEnglishForThemAndSaysSoOnce()
    {
        // Against this table, German lacks "late" and numbers the placeholders of "won" as 1 and 2
        // instead of 0 and 1. Its "cash" has the same placeholder and so stays German.
        Translation("en", "<strings><popup_no tl=\"No\" /><won tl=\"{0} won {1}\" /><late tl=\"Too late\" /><cash tl=\"{0:n0} cash\" /></strings>");
        Translation("de", "<strings><popup_no tl=\"Nein\" /><won tl=\"{1} gewinnt {2}\" /><cash tl=\"{0:n0} Geld\" /></strings>");
        var warnings = new List<string>();
        // Subscribed before the host starts so that no early warning is missed; the filter keeps
        // unrelated warnings out of the count.
        Log.Logged += (level, message) => { if (level == LogLevel.Warning && message.Contains("English is shown")) warnings.Add(message); };
        Host(fixture: true, language: SystemLanguage.German);

        Assert.Equal("Nein", StringManager.Get("popup_no"));
        Assert.Equal("de", StringManager.currentLoadedLangId);
        Assert.Equal("Too late", StringManager.Get("late"));
        Assert.Equal("Ann won 3", StringManager.Get("won", ["Ann", "3"]));
        // The argument is already a string, so the n0 format has no effect on it and the text goes
        // in as it is.
        Assert.Equal("1,200 Geld", StringManager.Get("cash", ["1,200"]));
        string warning = Assert.Single(warnings);
        Assert.Contains(Path.Combine("Translations", "de.xml"), warning);
        Assert.Contains("late", warning);
        Assert.Contains("won", warning);

        // Leaving and returning applies the German table again; the gaps are still filled from
        // English, but the warning is not repeated.
        StringManager.SwitchTo("en");
        StringManager.SwitchTo("de");
        Assert.Equal("Too late", StringManager.Get("late"));
        Assert.Single(warnings);
    }

    [Fact]
    public void WithNoTranslationsAtAllLookupsStillAnswer()
    {
        Host(fixture: true, language: SystemLanguage.German);
        Assert.Equal("#ARGH", StringManager.Get("popup_no"));
        // An empty id, not "en", marks that no table could be loaded.
        Assert.Equal("", StringManager.currentLoadedLangId);
    }

    [Fact]
    public void FontSetsLoadOnlyWhenTheirNameChangesAndBakeTheLanguagesGlyphs()
    {
        Host();
        int mainLoads = 0;
        var mainFont = new Font("main-font");
        var altFont = new Font("alt-font");
        // The counter shows how often the set is built; it must stay at one when switching between
        // languages that share it.
        Resources.RegisterFactory("FontSwapper-main", () => { mainLoads++; return new FontSwapper { font = mainFont, tmpFont = mainFont }; });
        Resources.RegisterFactory("FontSwapper-alt", () => new FontSwapper { font = altFont, tmpFont = altFont });

        StringManager.SwitchTo("de");
        Assert.Same(mainFont, StringManager.CurrentFont);
        Assert.Equal(0, StringManager.baseFontSize);
        Assert.True(StringManager.usesMainFont);
        // German and French share the main set, so the font object stays and only its glyphs are
        // extended, as the é shows.
        StringManager.SwitchTo("fr");
        Assert.Equal(1, mainLoads);
        Assert.Contains('é', mainFont.CodePoints);

        StringManager.SwitchTo("jp");
        Assert.Equal("alt", StringManager.CurrentFontSetName);
        Assert.Same(altFont, StringManager.CurrentTMPFont);
        Assert.Equal(60, StringManager.baseFontSize);
        Assert.False(StringManager.usesMainFont);
        // The Chinese characters are required although the language is Japanese, so the baked
        // glyphs must cover more than the current language's texts.
        foreach (char c in StringManager.Get("popup_ok") + "双倍奖励")
            Assert.Contains(c, altFont.CodePoints);
    }

    /// <summary>
    /// Arabic has a font set of its own, and no factory is registered for it here. The texts switch
    /// anyway, the font is null, and the second switch to Arabic adds no second warning. The check
    /// filters by name because other sets are missing too.
    /// </summary>
    [Fact]
    public void AMissingFontSetStillSwitchesTheTexts()
    {
        Host();
        var warnings = new List<string>();
        Log.Logged += (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        StringManager.SwitchTo("ar");
        StringManager.SwitchTo("en");
        StringManager.SwitchTo("ar");
        Assert.Equal("ar", StringManager.currentLangId);
        Assert.Null(StringManager.CurrentFont);
        Assert.Single(warnings, w => w.Contains("FontSwapper-ar"));
    }

    [Fact]
    public void LabelsTakeTheAltSizeOverrideOnlyOutsideTheMainFontSet()
    {
        Host();
        Resources.RegisterFactory("FontSwapper-main", () => new FontSwapper { font = new Font("main") });
        Resources.RegisterFactory("FontSwapper-alt", () => new FontSwapper { font = new Font("alt") });

        StringManager.SwitchTo("jp");
        // Labels are made after the switch, so they take the font set of the language current at
        // that moment.
        var jp = Label(48);
        Assert.Equal(48, jp.display!.FontSize);
        Assert.Same(StringManager.CurrentFont, jp.display.Font);

        StringManager.SwitchTo("de");
        var de = Label(48);
        // The same override of 48 is ignored in the main set, leaving the size at 0.
        Assert.Equal(0, de.display!.FontSize);

        // A label already on the current font keeps a size set by other code.
        de.display.FontSize = 33;
        de.Refresh();
        Assert.Equal(33, de.display.FontSize);
    }

    /// <summary>
    /// Builds the label on an inactive object so that the override is in place before activation
    /// initialises and refreshes it. The assertion stops a test from judging a label that never
    /// ran.
    /// </summary>
    static FontLabel Label(int altSize)
    {
        var go = new GameObject("label");
        go.SetActive(false);
        go.AddComponent<TextMesh>();
        var label = go.AddComponent<FontLabel>();
        label.altFontSizeOverride = altSize;
        go.SetActive(true);
        Assert.True(label.initialized && label.refreshed);
        return label;
    }

    [Fact]
    public void EveryLanguagesCodePointsCoverItsOwnTexts()
    {
        Host();
        foreach (string lang in StringManager.supportedLangs)
        {
            // Computed before the switch, so the answer for a language by name is compared with
            // the one derived from the loaded state, order included.
            var points = StringManager.CodePointsForLanguage(lang);
            StringManager.SwitchTo(lang);
            Assert.Equal(points, StringManager.CurrentCodePoints());
            Assert.Contains((int)StringManager.Get("popup_yes")[0], points);
        }
    }
}
