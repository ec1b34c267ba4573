using System.Numerics;

namespace Dragstrip.Engine.Scenes;

/// <summary>Ray casts against enabled colliders of active objects, limited by a layer mask.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>The nearest hit within <paramref name="maxDistance"/>; ties go to the older collider.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var all = RaycastAll(ray, maxDistance, layerMask);
        hit = all.Length > 0 ? all[0] : default;
        return all.Length > 0;
    }

    /// <summary>Every hit, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<(RaycastHit hit, long order)>();
        // Walk the hierarchy top-down so each world matrix is built once from its parent's.
        foreach (var root in World.Roots())
            if (root.ActiveSelf) Cast(root, Matrix4x4.Identity, null, ray, maxDistance, layerMask, hits);
        return hits.OrderBy(h => h.hit.Distance).ThenBy(h => h.order).Select(h => h.hit).ToArray();
    }

    private static void Cast(GameObject go, Matrix4x4 parentWorld, Rect? clip, Ray ray, float maxDistance, int layerMask,
        List<(RaycastHit hit, long order)> hits)
    {
        var world = go.Transform.LocalMatrix * parentWorld;
        clip = ClipArea.Narrow(go, world, clip);
        if ((layerMask & (1 << (go.Layer & 31))) != 0)
            foreach (var c in go.components)
            {
                if (c is not Collider col || col.destroyed || !col.Enabled) continue;
                var h = col.Intersect(ray, maxDistance, world);
                // What a clip area hides cannot be touched either.
                if (h != null && (clip is not { } r || r.Contains(new Vector2(h.Value.Point.X, h.Value.Point.Y))))
                    hits.Add((h.Value, c.creationOrder));
            }
        foreach (var child in go.Transform.children)
            if (!child.destroyed && child.GameObject.ActiveSelf) Cast(child.GameObject, world, clip, ray, maxDistance, layerMask, hits);
    }

    /// <summary>Enabled colliders of active objects that contain <paramref name="point"/>, in creation order.</summary>
    public static Collider[] OverlapPoint(System.Numerics.Vector3 point, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        foreach (var go in World.AllObjects())
        {
            if ((layerMask & (1 << (go.Layer & 31))) == 0 || !go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (c is Collider col && !col.destroyed && col.Enabled && col.ContainsPoint(point)) list.Add(col);
        }
        return list.ToArray();
    }
}
