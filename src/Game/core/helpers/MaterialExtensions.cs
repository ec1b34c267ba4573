/*
 * Replaces a material's colour with one of changed alpha or equal red, green and blue, and does
 * nothing for a null material.
 */
namespace Dragstrip.Game.Core;

public static class MaterialExtensions
{
    public static void SetAlpha(this Material? material, float newAlpha)
    {
        if (material == null) return;
        material.Color = material.Color.WithAlpha(newAlpha);
    }

    public static void SetGray(this Material? material, float grayScale)
    {
        if (material == null) return;
        material.Color = new Color(grayScale, grayScale, grayScale, material.Color.A);
    }
}
