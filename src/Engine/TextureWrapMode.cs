/*
 * Offers two wrap choices, with Clamp as the zero and default value.
 */
namespace Dragstrip.Engine;

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
