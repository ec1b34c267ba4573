namespace Dragstrip.Game.Core;

/// <summary>Puts the current language's font and base size on a text mesh; labels derive from it.</summary>
public class FontLabel : Behaviour
{
    public TextMesh? display;
    public bool initialized;
    public bool refreshed;
    /// <summary>Font size for languages outside the main font set; -1 keeps the set's base size.</summary>
    public int altFontSizeOverride = -1;

    protected override void Awake() => AutoInit();

    public void Init()
    {
        if (initialized)
            return;
        display ??= GetComponent<TextMesh>();
        initialized = true;
    }

    public virtual void AutoInit()
    {
        if (initialized)
            return;
        Init();
        if (!refreshed)
            Refresh();
    }

    public virtual void Refresh()
    {
        if (!initialized)
            Init();
        var font = StringManager.CurrentFont;
        // Written only when the font differs, so a size set by other code on the current font stays.
        if (display != null && display.Font != font)
        {
            display.FontSize = !StringManager.usesMainFont && altFontSizeOverride != -1
                ? altFontSizeOverride
                : StringManager.baseFontSize;
            display.Font = font;
        }
        refreshed = true;
    }
}
