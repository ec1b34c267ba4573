namespace Dragstrip.Engine.Raylib;

/// <summary>How a mesh is shaded, cheapest first.</summary>
enum MeshShading
{
    /// <summary>The colour as it is, without light (lamps, sky, glows).</summary>
    Flat,
    /// <summary>One directional light plus ambient, worked out at the corners of each face.</summary>
    Lit,
    /// <summary>Lit per pixel with a highlight, a decal layer and a reflection.</summary>
    Gloss,
}
