using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>
/// How a renderer is drawn: a shader name, a main colour and texture, and named properties.
/// Shader names the backend knows: "Lit" (lit by the scene's lights), "Unlit", "Sprite" (unlit with
/// alpha); game effects add their own names and properties, and a backend that does not know a name
/// draws it as "Unlit". Sprites honour "_ColorAmp", a factor on their colour (a held button's flash);
/// the sprite effects "CircularColoredBar" (zones of a ring by "_ColorThresholds" and "_Color1".."_Color3")
/// and "SpriteShine" (a band swept by "_Progress") are drawn by the backend's own programs.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, Texture?> textures = new();
    private readonly Dictionary<string, Matrix4x4> matrices = new();

    public Material(string shaderName = "Lit", string name = "")
    {
        ShaderName = shaderName;
        Name = name;
    }

    /// <summary>A copy with its own properties (textures are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        RenderQueue = source.RenderQueue;
        CullBackFaces = source.CullBackFaces;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
    }

    public string ShaderName { get; set; }

    /// <summary>The main colour ("_Color"); its alpha fades the renderer.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Below 2500 opaque (drawn first, depth-tested), from 2500 transparent (sorted, blended).</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>
    /// Draws each face of a mesh only from its front: the side from which its corners, in index order,
    /// run clockwise (the side <c>cross(b - a, c - a)</c> points to). Off by default: faces show both sides.
    /// </summary>
    /// <remarks>For closed surfaces, whose back faces are hidden anyway: they are then skipped unshaded.</remarks>
    public bool CullBackFaces { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value)
    {
        if (name == "_Color") Color = value;
        else colors[name] = value;
    }
    public Color GetColor(string name) => name == "_Color" ? Color : colors.GetValueOrDefault(name, Color.Clear);
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value)
    {
        if (name == "_MainTex") MainTexture = value;
        else textures[name] = value;
    }
    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.GetValueOrDefault(name);

    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;
    public Matrix4x4 GetMatrix(string name) => matrices.GetValueOrDefault(name, Matrix4x4.Identity);

    public bool HasProperty(string name) =>
        name is "_Color" or "_MainTex" || floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name)
        || textures.ContainsKey(name) || matrices.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;
}
