namespace Dragstrip.Game.Core;

/// <summary>The fonts of one group of languages, loaded as the resource "FontSwapper-" + set name.</summary>
public class FontSwapper : EngineObject
{
    public ProjectFontMaterials? projectMaterials;
    public Font? font;
    public Texture? fontTexture;
    public Font? tmpFont;

    /// <summary>Puts this set's glyph texture on every font material of the project.</summary>
    public void SwapMatsToCurrent()
    {
        if (projectMaterials == null)
            return;
        foreach (var material in projectMaterials.materials)
            if (material != null)
                material.MainTexture = fontTexture;
    }
}
