namespace Dragstrip.Game.Core;

/// <summary>The project's font materials, whose texture follows the font set in use.</summary>
public class ProjectFontMaterials : EngineObject
{
    public Material[] materials = Array.Empty<Material>();
}
