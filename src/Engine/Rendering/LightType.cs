namespace Dragstrip.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the light object's +Z.</summary>
    Directional,
    /// <summary>Light from every side, added to every lit surface.</summary>
    Ambient,
}
