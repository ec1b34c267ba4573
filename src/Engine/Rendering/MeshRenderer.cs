namespace Dragstrip.Engine.Rendering;

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    /// <summary>
    /// Drawn without the material's highlight and reflection (its colour, light and decal stay): for a
    /// faint copy such as a mirror image, where they would hardly show but cost the most to draw.
    /// </summary>
    public bool Matte { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;
}
