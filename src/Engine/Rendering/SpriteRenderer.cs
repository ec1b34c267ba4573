namespace Dragstrip.Engine.Rendering;

/// <summary>Draws a sprite as a quad in the object's local x-y plane, tinted by <see cref="Color"/>
/// (alpha included) and by the material colour when there is a material.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override bool IsTransparent => true;

    public override Bounds LocalBounds => Sprite?.Bounds ?? default;

    protected override string DefaultShader => "Sprite";
}
