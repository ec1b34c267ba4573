using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>Lights meshes whose material shader is "Lit".</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Layers it lights.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
