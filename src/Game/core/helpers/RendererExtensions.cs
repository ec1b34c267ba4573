namespace Dragstrip.Game.Core;

public static class RendererExtensions
{
    public static void SetSpriteAlpha(this SpriteRenderer renderer, float newAlpha) =>
        renderer.Color = renderer.Color.WithAlpha(newAlpha);

    /// <summary>Changes the renderer's own material instance, not the shared one.</summary>
    public static void SetMaterialAlpha(this Renderer renderer, float newAlpha) => renderer.Material.SetAlpha(newAlpha);
}
