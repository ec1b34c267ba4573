/*
 * Selects a texture's wrapping; Clamp is zero, the enum's default value.
 */
namespace Dragstrip.Engine.Rendering;

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
