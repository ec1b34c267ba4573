namespace Dragstrip.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    /// <summary>Bilinear between smaller copies of the image, for surfaces seen at a glancing angle (roads).</summary>
    Trilinear,
}
