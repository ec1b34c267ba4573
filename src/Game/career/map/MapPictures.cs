using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>Puts a copy of a map picture (a character or a race group's emblem) under a holder.</summary>
public static class MapPictures
{
    /// <summary>Ids drawn large by their design (the bosses and two of the rivals) take the small scale
    /// of a screen; every other picture its large scale.</summary>
    public static bool IsLargeArt(string? id) =>
        id != null && (id.Contains("boss", StringComparison.Ordinal) || id.Contains("rivalrace_1", StringComparison.Ordinal)
            || id.Contains("rivalrace_5", StringComparison.Ordinal));

    /// <summary>Removes whatever hangs under <paramref name="holder"/> at once.</summary>
    public static void Clear(Transform holder)
    {
        foreach (var child in holder.Children.ToArray())
        {
            child.SetParent(null, false);
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>
    /// Replaces what hangs under <paramref name="holder"/> by a copy of <paramref name="template"/> at
    /// <paramref name="position"/> and <paramref name="scale"/>; its pictures draw in the holder's layer.
    /// Null when there is no template.
    /// </summary>
    public static GameObject? Place(Transform holder, GameObject? template, Vector3 position, float scale, int sortingOrder)
    {
        Clear(holder);
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template, holder);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalScale = new Vector3(scale);
        foreach (var renderer in copy.GetComponentsInChildren<Renderer>(true))
            renderer.SortingOrder += sortingOrder;
        return copy;
    }

    /// <summary>The map picture of <paramref name="id"/> (as <see cref="MenuSprites.GetMapGameObject"/> finds it).</summary>
    public static GameObject? Place(Transform holder, string? id, Vector3 position, float scale, int sortingOrder) =>
        Place(holder, string.IsNullOrEmpty(id) ? null : MenuSprites.GetMapGameObject(id), position, scale, sortingOrder);
}
