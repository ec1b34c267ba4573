using System.Runtime.CompilerServices;

namespace Dragstrip.Game.Art;

/// <summary>
/// Greyed-out pictures: a grey, dimmed twin of a sprite, made once from its pixels and kept as long as
/// the sprite lives. A screen greys a whole subtree by swapping each picture for its twin (and back), and
/// records the grey amount on the material under the name the screen asks for, for whoever reads it.
/// </summary>
public static class GreySprites
{
    /// <summary>How bright a greyed picture stays, against its own luminance.</summary>
    public const float Dim = 0.78f;

    [KeptAcrossResets("grey copies keyed weakly by the picture they copy; made again they would look the same")]
    static readonly ConditionalWeakTable<Sprite, Sprite> twins = new();

    [KeptAcrossResets("the reverse of the grey copies, keyed weakly like them")]
    static readonly ConditionalWeakTable<Sprite, Sprite> originals = new();

    public static bool IsGrey(Sprite sprite) => originals.TryGetValue(sprite, out _);

    /// <summary>The grey twin of <paramref name="sprite"/> (itself when it is already a twin).</summary>
    public static Sprite Of(Sprite sprite)
    {
        if (IsGrey(sprite)) return sprite;
        if (twins.TryGetValue(sprite, out var twin)) return twin;
        twin = MakeTwin(sprite);
        twins.AddOrUpdate(sprite, twin);
        originals.AddOrUpdate(twin, sprite);
        return twin;
    }

    /// <summary>The coloured picture a twin was made from (itself when it is no twin).</summary>
    public static Sprite ColourOf(Sprite sprite) => originals.TryGetValue(sprite, out var original) ? original : sprite;

    /// <summary>
    /// Greys (<paramref name="factor"/> at or above one half) or restores every picture under
    /// <paramref name="root"/>, itself included, and stores <paramref name="factor"/> as the material float
    /// <paramref name="property"/> of each.
    /// </summary>
    public static void Apply(Transform root, float factor, string property)
    {
        foreach (var renderer in root.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            renderer.Material.SetFloat(property, factor);
            if (renderer.Sprite is not { } sprite) continue;
            renderer.Sprite = factor >= 0.5f ? Of(sprite) : ColourOf(sprite);
        }
    }

    static Sprite MakeTwin(Sprite sprite)
    {
        var source = sprite.Texture as Texture2D;
        if (source == null) return sprite;
        var grey = new Texture2D(source.Width, source.Height, source.Name + "_grey") { FilterMode = source.FilterMode };
        // A copy, so that pixels the source keeps deflated stay so.
        byte[] from = source.CopyPixels();
        var to = new byte[from.Length];
        for (int i = 0; i + 3 < from.Length; i += 4)
        {
            float l = (0.3f * from[i] + 0.59f * from[i + 1] + 0.11f * from[i + 2]) * Dim;
            byte v = (byte)Math.Clamp((int)(l + 0.5f), 0, 255);
            to[i] = v;
            to[i + 1] = v;
            to[i + 2] = v;
            to[i + 3] = from[i + 3];
        }
        grey.LoadRgba(source.Width, source.Height, to);
        return new Sprite(grey, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name + "_grey");
    }
}
