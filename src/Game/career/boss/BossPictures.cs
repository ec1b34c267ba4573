using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>What both boss screens do with a boss: its big picture under a holder, its shine and its speech bubble.</summary>
public static class BossPictures
{
    public static readonly Vector3 PictureOffset = new(0, -42, 0);
    public static readonly Vector3 NextPictureOffset = new(0, -23, 0);
    public const float PictureScale = 1.6f;
    public const string ProgressProperty = TierBossProgressIndicator.ProgressProperty;

    /// <summary>Replaces what hangs under <paramref name="holder"/> by the big picture of <paramref name="id"/>, drawn in the holder's layer.</summary>
    public static GameObject? Place(Transform holder, string? id, Vector3 offset, int sortingOrder)
    {
        MapPictures.Clear(holder);
        if (string.IsNullOrEmpty(id) || MenuSprites.GetBigCharacterGameObject(id) is not { } template) return null;
        var copy = MapPictures.Place(holder, template, offset, PictureScale, sortingOrder);
        if (copy != null)
            foreach (var t in copy.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = holder.GameObject.Layer;
        return copy;
    }

    /// <summary>The pictures under <paramref name="holder"/>.</summary>
    public static IEnumerable<SpriteRenderer> Renderers(Transform? holder) =>
        holder == null ? [] : holder.GameObject.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.Transform != holder);

    /// <summary>The shine sweeping over a picture: the value the material takes, shown by the sprite pass as a brightening.</summary>
    public static void Shine(Transform? holder, float progress)
    {
        float amp = 1f + 0.8f * Math.Clamp(1f - Math.Abs(progress - 0.3f) / 0.7f, 0f, 1f);
        foreach (var r in Renderers(holder))
        {
            r.Material.SetFloat(ProgressProperty, progress);
            r.Material.SetFloat(MenuButtonFlash.ColorAmpProperty, amp);
        }
    }

    /// <summary>
    /// Sizes the speech bubble for <paramref name="lines"/> of text: its length (local x scale, the bubble
    /// is turned upright) from the start length, at most <paramref name="max"/>; the pointer stays a quarter
    /// of that length above the bubble's middle.
    /// </summary>
    public static void SizeBubble(Transform? bubble, Transform? pointer, Vector3 initialScale, float factor, float max)
    {
        if (bubble == null) return;
        float x = Math.Clamp(factor * initialScale.X, 0f, max);
        bubble.LocalScale = new Vector3(x, initialScale.Y, initialScale.Z);
        if (pointer != null)
        {
            var p = pointer.LocalPosition;
            pointer.LocalPosition = new Vector3(p.X, bubble.LocalPosition.Y + 0.25f * x, p.Z);
        }
    }
}
