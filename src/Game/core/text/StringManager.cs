using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Dragstrip.Game.Core;

/// <summary>Text lookup by id in the language in force, and which font set that language draws with.</summary>
public static class StringManager
{
    public const string PrefsKey = "Lang";
    public const string ForcedPrefsKey = "ForcedEn";
    public const string DefaultLangId = "en";
    public const string MissingText = "#ARGH";
    public const string FormatFailedText = "#FOARGH";
    public const string TranslationsPath = "Translations/";

    public static readonly string[] supportedLangs =
        { "en", "pl", "de", "dk", "es", "fr", "id", "it", "jp", "ko", "nl", "pt", "ru", "th", "tr", "zh", "ar" };

    public static readonly string[] mainFontLangs = { "en", "pl", "es", "fr", "de", "it", "pt", "dk", "nl", "id", "tr" };

    /// <summary>The four font sets, by the name that follows "FontSwapper-".</summary>
    public static readonly string[] fontSetNames = { "main", "ar", "th", "alt" };

    public static readonly IReadOnlyDictionary<SystemLanguage, string> langToIdMap = new Dictionary<SystemLanguage, string>
    {
        [SystemLanguage.English] = "en", [SystemLanguage.Polish] = "pl", [SystemLanguage.German] = "de",
        [SystemLanguage.Danish] = "dk", [SystemLanguage.Spanish] = "es", [SystemLanguage.French] = "fr",
        [SystemLanguage.Indonesian] = "id", [SystemLanguage.Italian] = "it", [SystemLanguage.Japanese] = "jp",
        [SystemLanguage.Korean] = "ko", [SystemLanguage.Dutch] = "nl", [SystemLanguage.Portuguese] = "pt",
        [SystemLanguage.Russian] = "ru", [SystemLanguage.Thai] = "th", [SystemLanguage.Turkish] = "tr",
        [SystemLanguage.Chinese] = "zh", [SystemLanguage.ChineseSimplified] = "zh",
        [SystemLanguage.ChineseTraditional] = "zh", [SystemLanguage.Arabic] = "ar",
    };

    /// <summary>Texts shown as they are in every language, so every font set must hold their glyphs.</summary>
    public static readonly string[] fixedTexts = { "双倍奖励", "玩家", "对手" };

    static Dictionary<string, string> strings = new();
    // English, read once: the fallback of every other language, text by text.
    static Dictionary<string, string>? english;
    static TranslationFileException? englishFault;
    // Languages whose gaps were reported, so a file is reported once however often it loads.
    static readonly HashSet<string> reportedLanguages = new();
    static readonly Regex placeholder = new(@"\{\d+(,[^}:]*)?(:[^}]*)?\}", RegexOptions.CultureInvariant);
    public static string currentLangId = DefaultLangId;
    public static string currentLoadedLangId = "";
    public static bool usesMainFont;
    public static int baseFontSize = 1;
    static bool forceEnglish;
    static bool initialized;
    static int[]? currentCodePoints;
    static FontSwapper? fontSwapper;
    static readonly HashSet<string> missingFontSets = new();

    /// <summary>Font of the text meshes for the loaded language; none when its font set is missing (the renderer's fallback draws).</summary>
    public static Font? CurrentFont
    {
        get
        {
            EnsureInit();
            return currentFont;
        }
        private set => currentFont = value;
    }

    static Font? currentFont;

    /// <summary>Font of the rich-text labels for the loaded language.</summary>
    public static Font? CurrentTMPFont
    {
        get
        {
            EnsureInit();
            return currentTMPFont;
        }
        private set => currentTMPFont = value;
    }

    static Font? currentTMPFont;

    /// <summary>A language id given on the command line; it stands in for the desktop's language.</summary>
    public static string? LanguageOverride { get; set; }

    /// <summary>Raised after a language has been loaded, so fonts can follow it.</summary>
    public static event Action? LanguageChanged;

    public static string Get(string id)
    {
        EnsureInit();
        return strings.TryGetValue(id, out var text) ? text : MissingText;
    }

    public static string Get(string id, string[]? args)
    {
        EnsureInit();
        if (!strings.TryGetValue(id, out var text))
            return MissingText;
        return Format(text, args);
    }

    /// <summary>Composite formatting, invariant so a translation formats the same on every desktop.</summary>
    public static string Format(string text, string[]? args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, (object[])args!);
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            return FormatFailedText;
        }
    }

    public static bool Has(string id)
    {
        EnsureInit();
        return strings.ContainsKey(id);
    }

    public static bool HasLanguage(string langId) => Array.IndexOf(supportedLangs, langId) >= 0;

    public static bool ForceEnglish
    {
        get
        {
            EnsureInit();
            return forceEnglish;
        }
        set
        {
            EnsureInit();
            if (value == forceEnglish)
                return;
            forceEnglish = value;
            SwitchTo(value ? DefaultLangId : SystemLang);
            Prefs.SetInt(ForcedPrefsKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>The id of the desktop's language (or of the command-line override), "en" when it is none of ours.</summary>
    public static string SystemLang
    {
        get
        {
            if (LanguageOverride != null && HasLanguage(LanguageOverride))
                return LanguageOverride;
            return langToIdMap.TryGetValue(Application.SystemLanguage, out var id) ? id : DefaultLangId;
        }
    }

    public static void Init()
    {
        try
        {
            Load();
            SwitchTo(currentLangId);
        }
        catch (Exception e)
        {
            LogWarning("could not load the language: " + e.Message);
        }
    }

    public static void Load()
    {
        forceEnglish = Prefs.GetInt(ForcedPrefsKey, 0) == 1;
        currentLangId = forceEnglish ? DefaultLangId : SystemLang;
    }

    public static void Save()
    {
        Prefs.SetString(PrefsKey, currentLangId);
        Prefs.Save();
    }

    public static void SwitchTo(string langId)
    {
        EnsureInit();
        if (langId == currentLoadedLangId || !HasLanguage(langId))
            return;
        var fallback = English();
        Dictionary<string, string> table;
        if (langId == DefaultLangId)
        {
            table = fallback;
        }
        else
        {
            try
            {
                table = WithEnglishGaps(langId, FileManager.ParseTranslationFile(TranslationsPath + langId), fallback);
            }
            catch (Exception e) when (e is IOException or XmlException)
            {
                // A broken or missing translation must not leave every label unreadable: English stands in.
                LogWarning($"translation \"{langId}\" is unreadable ({e.Message}); using English");
                if (currentLoadedLangId == DefaultLangId)
                    return;
                langId = DefaultLangId;
                table = fallback;
            }
        }
        if (langId == DefaultLangId && englishFault != null)
            throw englishFault;
        LoadLang(langId, table);
        currentLangId = langId;
        Save();
        LanguageChanged?.Invoke();
    }

    /// <summary>Stops the boot when the English texts cannot be read, naming their file: the install is broken.</summary>
    public static void RequireEnglish()
    {
        EnsureInit();
        English();
        if (englishFault != null)
            throw englishFault;
    }

    /// <summary>The file behind a language's translation resource, as named in reports.</summary>
    public static string TranslationFile(string langId) =>
        Path.Combine(Resources.ContentRoot, TranslationsPath + langId + ".xml");

    static Dictionary<string, string> English()
    {
        if (english != null)
            return english;
        try
        {
            english = FileManager.ParseTranslationFile(TranslationsPath + DefaultLangId);
        }
        catch (Exception e) when (e is IOException or XmlException)
        {
            // Reported by the boot, which stops on it.
            englishFault = new TranslationFileException(TranslationFile(DefaultLangId), e);
            english = new Dictionary<string, string>();
        }
        return english;
    }

    /// <summary>
    /// A language's table with English put in for every text it lacks and every text whose
    /// placeholders differ from English (which would format wrongly or not at all); reported once per file.
    /// </summary>
    static Dictionary<string, string> WithEnglishGaps(string langId, Dictionary<string, string> table, Dictionary<string, string> fallback)
    {
        List<string>? missing = null, unlike = null;
        foreach (var (id, text) in fallback)
        {
            if (!table.TryGetValue(id, out var own))
                (missing ??= new List<string>()).Add(id);
            else if (id != FileManager.AllCharsId && !SamePlaceholders(text, own))
                (unlike ??= new List<string>()).Add(id);
        }
        if (missing == null && unlike == null)
            return table;
        var merged = new Dictionary<string, string>(table);
        foreach (string id in missing ?? [])
            merged[id] = fallback[id];
        foreach (string id in unlike ?? [])
            merged[id] = fallback[id];
        if (reportedLanguages.Add(langId))
        {
            var parts = new List<string>();
            if (missing != null)
                parts.Add($"{missing.Count} texts missing ({Few(missing)})");
            if (unlike != null)
                parts.Add($"{unlike.Count} with placeholders unlike English ({Few(unlike)})");
            LogWarning($"{TranslationFile(langId)}: {string.Join(", ", parts)}; English is shown for them");
        }
        return merged;
    }

    static bool SamePlaceholders(string a, string b) =>
        placeholder.Matches(a).Select(m => m.Value).Order(StringComparer.Ordinal)
            .SequenceEqual(placeholder.Matches(b).Select(m => m.Value).Order(StringComparer.Ordinal));

    static string Few(List<string> ids) => ids.Count <= 5 ? string.Join(", ", ids) : string.Join(", ", ids.Take(5)) + ", ...";

    static void LoadLang(string id, Dictionary<string, string> table)
    {
        strings = table;
        currentLoadedLangId = id;
        currentCodePoints = null;
        usesMainFont = Array.IndexOf(mainFontLangs, id) >= 0;
        EnsureFontSet(FontSetFor(id));
        baseFontSize = usesMainFont ? 0 : 60;
        CurrentTMPFont = fontSwapper?.tmpFont;
        CurrentFont = fontSwapper?.font;
        // The fonts bake only the glyphs the language's texts need.
        string glyphs = Glyphs();
        CurrentFont?.RequestCharacters(glyphs);
        if (CurrentTMPFont != CurrentFont)
            CurrentTMPFont?.RequestCharacters(glyphs);
        fontSwapper?.SwapMatsToCurrent();
    }

    static string Glyphs()
    {
        var sb = new StringBuilder();
        foreach (int cp in CurrentCodePoints())
            sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    // A set that is not there is reported once; texts still switch and draw in the renderer's fallback font.
    static void EnsureFontSet(string name)
    {
        string fullName = "FontSwapper-" + name;
        if (fontSwapper != null && fontSwapper.Name == fullName)
            return;
        var loaded = Resources.Load<FontSwapper>(fullName);
        if (fontSwapper != null)
            Resources.UnloadAsset(fontSwapper);
        fontSwapper = loaded;
        if (loaded == null)
        {
            if (missingFontSets.Add(fullName))
                LogWarning($"font set \"{fullName}\" is missing; texts use the fallback font");
            return;
        }
        loaded.Name = fullName;
    }

    /// <summary>When a font set is loaded, puts its texture on the project's font materials again.</summary>
    public static void RefreshCurrentFont()
    {
        EnsureInit();
        fontSwapper?.SwapMatsToCurrent();
    }

    /// <summary>Name of the font set the loaded language draws with: "main", "ar", "th" or "alt".</summary>
    public static string CurrentFontSetName
    {
        get
        {
            EnsureInit();
            return FontSetFor(currentLoadedLangId.Length == 0 ? DefaultLangId : currentLoadedLangId);
        }
    }

    /// <summary>The resource name of the current font set ("FontSwapper-" + set name).</summary>
    public static string CurrentFontSetResource => "FontSwapper-" + CurrentFontSetName;

    public static string FontSetFor(string langId)
    {
        if (Array.IndexOf(mainFontLangs, langId) >= 0)
            return "main";
        return langId switch
        {
            "ar" => "ar",
            "th" => "th",
            _ => "alt",
        };
    }

    /// <summary>The language ids that draw with one font set.</summary>
    public static string[] LanguagesOfFontSet(string fontSet) =>
        Array.FindAll(supportedLangs, l => FontSetFor(l) == fontSet);

    /// <summary>Every code point the loaded language's texts need, sorted; see <see cref="CodePointsOf"/>.</summary>
    public static int[] CurrentCodePoints()
    {
        EnsureInit();
        return currentCodePoints ??= CodePointsOf(strings.Values);
    }

    /// <summary>The code points one language's texts need (its translation resource read afresh).</summary>
    public static int[] CodePointsForLanguage(string langId) =>
        CodePointsOf(FileManager.ParseTranslationFile(TranslationsPath + langId).Values);

    /// <summary>The code points of the given texts plus printable ASCII (numbers, names the player types)
    /// and the fixed texts every language shows, sorted and distinct.</summary>
    public static int[] CodePointsOf(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++)
            set.Add(c);
        foreach (string t in fixedTexts)
            AddRunes(set, t);
        foreach (string t in texts)
            AddRunes(set, t);
        return set.ToArray();
    }

    static void AddRunes(SortedSet<int> set, string text)
    {
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value >= 0x20)
                set.Add(r.Value);
    }

    static void EnsureInit()
    {
        if (initialized)
            return;
        initialized = true;
        Init();
    }

    /// <summary>Forgets everything loaded, so the next use starts again (tests, a full reload).</summary>
    internal static void ResetState()
    {
        strings = new Dictionary<string, string>();
        currentLangId = DefaultLangId;
        currentLoadedLangId = "";
        usesMainFont = false;
        baseFontSize = 1;
        forceEnglish = false;
        initialized = false;
        currentCodePoints = null;
        fontSwapper = null;
        CurrentFont = null;
        CurrentTMPFont = null;
        missingFontSets.Clear();
        english = null;
        englishFault = null;
        reportedLanguages.Clear();
    }

    /// <summary>As <see cref="ResetState"/>, also forgetting the command line's language and the listeners.</summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        ResetState();
        LanguageOverride = null;
        LanguageChanged = null;
    }

    static void LogWarning(string message) => Log.Warning("[StringManager] " + message);
}
