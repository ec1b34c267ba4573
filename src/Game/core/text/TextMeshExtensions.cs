namespace Dragstrip.Game.Core;

public static class TextMeshExtensions
{
    public static void SetAlpha(this TextMesh tm, float alpha) => tm.Color = tm.Color.WithAlpha(alpha);

    /// <summary>Shows a text of the current language: its font, and the glyphs the text needs.</summary>
    public static void SetLocalizedText(this TextMesh tm, string text)
    {
        if (StringManager.CurrentTMPFont is { } font && tm.Font != font) tm.Font = font;
        tm.Text = text;
        tm.Font?.RequestCharacters(text);
    }
}
