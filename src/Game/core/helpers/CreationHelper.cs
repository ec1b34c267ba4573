using System.Numerics;

namespace Dragstrip.Game.Core;

/// <summary>Creation of managers and scene objects under an anchor, and spawning of object templates.</summary>
public static class CreationHelper
{
    /// <summary>A new object named after <typeparamref name="T"/>, under <paramref name="anchor"/> (or at the
    /// root), carrying a new <typeparamref name="T"/>.</summary>
    public static T SpawnScriptInstance<T>(Transform? anchor) where T : Component, new()
    {
        var go = new GameObject(GameTypeNames.FullName(typeof(T)));
        if (anchor.IsAlive()) go.Transform.SetParent(anchor, false);
        return go.AddComponent<T>();
    }

    /// <summary>A copy of <paramref name="template"/>, under <paramref name="anchor"/> when given (keeping its
    /// world rotation and scale), at local position <paramref name="pos"/>.</summary>
    public static GameObject SpawnLocal(GameObject template, Transform? anchor, Vector3 pos)
    {
        var copy = EngineObject.Instantiate(template);
        if (anchor.IsAlive()) copy.Transform.SetParent(anchor, true);
        copy.Transform.LocalPosition = pos;
        return copy;
    }

    /// <summary>As above for the template stored under <paramref name="path"/>; null when there is none.</summary>
    public static GameObject? SpawnLocal(string path, Transform? anchor, Vector3 pos)
    {
        var template = LoadTemplate(path);
        return template == null ? null : SpawnLocal(template, anchor, pos);
    }

    public static T? SpawnLocal<T>(GameObject template, Transform? anchor, Vector3 pos) where T : class =>
        SpawnLocal(template, anchor, pos).GetComponent<T>();

    public static T? SpawnLocal<T>(string path, Transform? anchor, Vector3 pos) where T : class =>
        SpawnLocal(path, anchor, pos)?.GetComponent<T>();

    /// <summary>A copy at the root at world position <paramref name="pos"/>, keeping the template's rotation.</summary>
    public static T? Spawn<T>(GameObject template, Vector3 pos) where T : class
    {
        var copy = EngineObject.Instantiate(template);
        copy.Transform.Position = pos;
        return copy.GetComponent<T>();
    }

    public static T? Spawn<T>(string path, Vector3 pos) where T : class
    {
        var template = LoadTemplate(path);
        return template == null ? null : Spawn<T>(template, pos);
    }

    /// <summary>A copy at the root with the world position and rotation of <paramref name="spawnPoint"/>.</summary>
    public static T? Spawn<T>(GameObject template, Transform spawnPoint) where T : class
    {
        var copy = EngineObject.Instantiate(template);
        copy.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
        return copy.GetComponent<T>();
    }

    public static T? Spawn<T>(string path, Transform spawnPoint) where T : class
    {
        var template = LoadTemplate(path);
        return template == null ? null : Spawn<T>(template, spawnPoint);
    }

    private static GameObject? LoadTemplate(string path)
    {
        Log.Info("prefabPath>>>>>>>>>>>>" + path);
        return Resources.Load<GameObject>(path);
    }
}
