namespace Dragstrip.Engine.Rendering;

/// <summary>A texture that cameras draw into (<see cref="Camera.TargetTexture"/>); the backend owns its pixels.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "") : base(width, height) => Name = name;

    /// <summary>Changes the size; the backend re-creates its surface.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}
