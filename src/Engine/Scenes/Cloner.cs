/*
 * Instantiate copies a hierarchy in two passes. CopyTree first builds the new objects depth-first
 * and records each source with its copy in a map; then Remap goes through the copied components'
 * fields and swaps references through that map, after which CopyFrom lets a component copy what it
 * owns. The order matters, since a field may point to an object copied later. Assets have no
 * GameObject and take the separate path through CopyAsset.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dragstrip.Engine.Scenes;

/// <summary>
/// Copies a scene object or template with its children and components. Each component is copied field
/// by field; references to objects and components inside the copied hierarchy are redirected to their
/// copies, arrays and lists are copied (their elements redirected the same way), and everything else
/// (assets such as meshes, sprites, shared materials, other objects) is shared with the original.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (sourceGo == null) return (T)CopyAsset(original);

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copyRoot = null!;
        World.Building(() =>
        {
            copyRoot = CopyTree(sourceGo, null, map);
            foreach (var (src, dst) in map)
                if (dst is Component dc && src is Component sc && dc is not Transform)
                {
                    Remap(dc, map);
                    dc.CopyFrom(sc);
                }
            // A copy of "Car" is named "Car(Clone)", but a template's copy keeps the plain name.
            copyRoot.Name = sourceGo.Name + (sourceGo.isTemplate ? "" : "(Clone)");
            // Parenting comes before the world position and rotation are set, so that those end up
            // as given whatever the parent's own transform.
            if (parent != null) copyRoot.Transform.SetParent(parent, worldPositionStays && position == null);
            if (position != null) copyRoot.Transform.Position = position.Value;
            if (rotation != null) copyRoot.Transform.Rotation = rotation.Value;
        });
        // Copying a component copies its whole object and children, and returns the matching
        // component on the copy.
        return (T)map[original];
    }

    /// <summary>Assets copy what they own, so a copy can change without changing the original.</summary>
    private static EngineObject CopyAsset(EngineObject original)
    {
        switch (original)
        {
            case Material m:
                return new Material(m);
            case Mesh mesh:
                return new Mesh(mesh.Name)
                {
                    Vertices = (System.Numerics.Vector3[])mesh.Vertices.Clone(),
                    Normals = (System.Numerics.Vector3[])mesh.Normals.Clone(),
                    Uvs = (System.Numerics.Vector2[])mesh.Uvs.Clone(),
                    Colors = (Color[])mesh.Colors.Clone(),
                    Indices = (int[])mesh.Indices.Clone(),
                };
            case Texture2D tex:
                return new Texture2D(tex.Width, tex.Height, tex.CopyPixels(), tex.Name) { FilterMode = tex.FilterMode, WrapMode = tex.WrapMode };
            default:
                // This copy is shallow: arrays or objects its fields refer to stay shared.
                return original.CloneMemberwise();
        }
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name) { Layer = src.Layer, Tag = src.Tag, Flags = src.Flags & ~ObjectFlags.DontSave };
        go.SetActiveSilently(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = go.Transform;
        var t = go.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        if (parent != null) t.SetParent(parent, false);
        foreach (var c in src.components.ToArray())
        {
            // The new object already has its own Transform, mapped above, so copying this one
            // would add a second.
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)c.CloneMemberwise();
            // Clears awoken, isOn and started on a behaviour; otherwise the copy would inherit
            // them from a running source and count as already awake.
            copy.ResetAfterClone();
            go.AddClonedComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.children.ToArray())
            if (!child.destroyed) CopyTree(child.GameObject, t, map);
        return go;
    }

    /// <summary>
    /// Until this runs, the copy's fields still hold the source's own references, arrays and lists.
    /// </summary>
    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object? RemapValue(object v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                // A reference outside the copied hierarchy isn't in the map and stays as it is.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return v;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                // Clone is enough for value elements such as int or Vector3; reference elements
                // are looked up one level deep, and nulls stay null.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            // Only List itself matches; its subclasses and other collections, such as
            // dictionaries, fall to the default and stay shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                return copy;
            }
            default:
                return v;
        }
    }

    /// <summary>
    /// Walks the class chain because reflection on a derived type doesn't return its base classes'
    /// private fields. It stops at Behaviour or Component, leaving engine state such as gameObject
    /// and awoken out of the remap; the result is cached per type.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
