namespace Dragstrip.Engine.Rendering;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light added to lit surfaces besides any ambient <see cref="Light"/>.</summary>
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Distance fog on meshes: from <see cref="FogStartDistance"/> to <see cref="FogEndDistance"/>
    /// in front of the camera a mesh blends linearly into <see cref="FogColor"/>.</summary>
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    internal static void Reset()
    {
        AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }
}
