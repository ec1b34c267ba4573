namespace Dragstrip.Engine;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light added to lit surfaces besides any ambient <see cref="Light"/>.</summary>
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    internal static void Reset() => AmbientLight = new Color(0.2f, 0.2f, 0.2f);
}
