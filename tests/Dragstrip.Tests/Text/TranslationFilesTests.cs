using System.Text.RegularExpressions;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>Every language carries every text id the game uses, with the same placeholders as English.</summary>
public class TranslationFilesTests
{
    static readonly Regex placeholder = new(@"\{\d+(,[^}:]*)?(:[^}]*)?\}");
    static readonly Regex currencyTag = new(@"\[(vers|gold|cash|vswh|gowh|cawh|vsbl|gobl|cabl)\]");
    // Calls that take a text id as their first argument, and properties whose name ends in "Id" that answer one.
    static readonly Regex idInCode = new(@"(?:(?:StringManager\.(?:Get|Has)|RefreshWithId|SetId)\(\s*|\w+Id\s*=>\s*)""([a-z][a-z0-9_]*)""");

    public static TheoryData<string> Languages() => new(StringManager.supportedLangs);

    public static TheoryData<string> OtherLanguages() => new(StringManager.supportedLangs.Where(l => l != "en"));

    static string TranslationPath(string lang) => Path.Combine(AppContext.BaseDirectory, "content", "Translations", lang + ".xml");

    static Dictionary<string, string> Load(string lang) => FileManager.ParseTranslationText(File.ReadAllText(TranslationPath(lang)));

    // The screens' ids, and those the balance data refers to (written by the balance generator).
    static IEnumerable<string> ListedIds() =>
        new[] { Path.Combine(AppContext.BaseDirectory, "Data", "text_ids.txt"), Path.Combine(AppContext.BaseDirectory, "content", "XML", "Stats", "text_ids.txt") }
            .SelectMany(File.ReadLines)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'));

    static IEnumerable<string> IdsInCode()
    {
        string src = Path.Combine(BalanceGenVerb.FindRoot([]), "src");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in idInCode.Matches(File.ReadAllText(file)))
                yield return m.Groups[1].Value;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryUsedIdIsTranslated(string lang)
    {
        var table = Load(lang);
        var missing = ListedIds().Concat(IdsInCode()).Distinct().Where(id => !table.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, $"{lang}.xml lacks: {string.Join(", ", missing)}");
        Assert.DoesNotContain(table, e => e.Value.Trim().Length == 0);
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void PlaceholdersAndCurrencyTagsMatchEnglish(string lang)
    {
        var english = Load("en");
        var table = Load(lang);
        var wrong = new List<string>();
        foreach (var (id, text) in table)
        {
            if (!english.TryGetValue(id, out var en))
                continue;
            if (!SameTokens(placeholder, en, text) || !SameTokens(currencyTag, en, text))
                wrong.Add($"{id}: \"{text}\"");
            int args = placeholder.Matches(en).Count;
            if (StringManager.Format(text, Enumerable.Range(0, args).Select(i => "x" + i).ToArray()) == StringManager.FormatFailedText)
                wrong.Add($"{id} does not format: \"{text}\"");
        }
        Assert.True(wrong.Count == 0, $"{lang}.xml: " + string.Join("; ", wrong));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void TextsAreTranslatedNotCopied(string lang)
    {
        var english = Load("en");
        // Words such as "OK", "Turbo" or "Nitro" are the same in many languages, and car names in all; a copied file is not.
        var copied = Load(lang).Where(e => !e.Key.StartsWith("car_name_", StringComparison.Ordinal))
            .Where(e => english.TryGetValue(e.Key, out var en) && en == e.Value && en.Count(char.IsLetter) > 2)
            .Select(e => e.Key).ToList();
        Assert.True(copied.Count <= 6, $"{lang}.xml has English texts: {string.Join(", ", copied)}");
    }

    static bool SameTokens(Regex regex, string a, string b) =>
        regex.Matches(a).Select(m => m.Value).Order().SequenceEqual(regex.Matches(b).Select(m => m.Value).Order());
}
