namespace Dragstrip.Engine;

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;
}
