namespace Dragstrip.Engine.Raylib;

/// <summary>The extras a glossy surface is shaded with; each costs per pixel, so only those that show are used.</summary>
[Flags]
enum GlossFeatures
{
    None = 0,
    /// <summary>A specular highlight of the light.</summary>
    Highlight = 1,
    /// <summary>A tinted decal picture over the colour.</summary>
    Decal = 2,
    /// <summary>A reflection of a picture of the surroundings.</summary>
    Reflection = 4,
}
