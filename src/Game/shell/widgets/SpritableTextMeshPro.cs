namespace Dragstrip.Game.Shell;

/// <summary>
/// Drives a rich-text mesh: keeps it on the current language's rich-text font and turns the short
/// currency tags ("[cash]" and the like) into inline sprites of the currency icon set.
/// </summary>
public class SpritableTextMeshPro : Behaviour
{
    /// <summary>One tag and the inline sprite tag it becomes.</summary>
    public class PatternGroup
    {
        public string pattern;
        public string replacement;
        public string prefabPath;

        public PatternGroup(string pattern, string replacement, string prefabPath)
        {
            this.pattern = pattern;
            this.replacement = replacement;
            this.prefabPath = prefabPath;
        }
    }

    public PatternGroup[] patternGroups = DefaultPatternGroups();
    public TextMesh? tmPro;

    /// <summary>The nine currency tags in sprite order: versus, premium, cash; then white, then black variants.</summary>
    public static PatternGroup[] DefaultPatternGroups() => new[]
    {
        new PatternGroup("[vers]", "<sprite=0>", ""),
        new PatternGroup("[gold]", "<sprite=1>", ""),
        new PatternGroup("[cash]", "<sprite=2>", ""),
        new PatternGroup("[vswh]", "<sprite=3>", ""),
        new PatternGroup("[gowh]", "<sprite=4>", ""),
        new PatternGroup("[cawh]", "<sprite=5>", ""),
        new PatternGroup("[vsbl]", "<sprite=6>", ""),
        new PatternGroup("[gobl]", "<sprite=7>", ""),
        new PatternGroup("[cabl]", "<sprite=8>", ""),
    };

    protected override void Awake() => Reset();

    /// <summary>Takes the object's own text mesh and makes it rich text with the currency icons.</summary>
    public void Reset()
    {
        tmPro ??= GetComponent<TextMesh>();
        if (tmPro != null)
        {
            tmPro.RichText = true;
            if (tmPro.InlineSprites.Length == 0)
                tmPro.InlineSprites = CurrencyIcons.Sprites;
        }
    }

    public void SetText(string text)
    {
        // Text may be set before Awake, while a scene is still being built.
        if (tmPro == null)
            Reset();
        var font = StringManager.CurrentTMPFont;
        if (tmPro != null && tmPro.Font != font)
            tmPro.Font = font;
        foreach (var group in patternGroups)
            text = text.Replace(group.pattern, group.replacement, StringComparison.Ordinal);
        if (tmPro == null)
            return;
        tmPro.Text = text;
        tmPro.Font?.RequestCharacters(text);
    }
}
