/*
 * Changes chosen coordinates of a transform by reading the whole vector, replacing the named
 * components in a copy and assigning that copy back. Overloads that take a vector or another
 * transform pick out the components they need, and the target keeps its others. The remaining
 * methods reset a transform, copy a pose, destroy children, or build a path by recursing through
 * the parents up to the root.
 */
using System.Numerics;

namespace Dragstrip.Game.Core;

/// <summary>One-coordinate setters and small conveniences on transforms ("world" is the scene position, "local" relative to the parent).</summary>
public static class TransformExtensions
{
    public static void SetPositionX(this Transform t, float x) => t.Position = t.Position with { X = x };

    public static void SetPositionY(this Transform t, float y) => t.Position = t.Position with { Y = y };

    public static void SetPositionZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };

    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void SetPositionXY(this Transform t, float x, float y) => t.Position = t.Position with { X = x, Y = y };

    public static void SetPositionXY(this Transform t, Vector3 newPos) => t.SetPositionXY(newPos.X, newPos.Y);

    public static void SetLocalPositionXY(this Transform t, Vector3 newPos) =>
        t.LocalPosition = t.LocalPosition with { X = newPos.X, Y = newPos.Y };

    /// <summary>
    /// Copies the numbers relative to each parent, so under different parents the two transforms
    /// can still end up at different scene positions.
    /// </summary>
    public static void SetLocalPositionXY(this Transform t, Transform otherTransform) => t.SetLocalPositionXY(otherTransform.LocalPosition);

    public static void SetLocalPositionXZ(this Transform t, Vector3 newPos) =>
        t.LocalPosition = t.LocalPosition with { X = newPos.X, Z = newPos.Z };

    public static void SetPositionXZ(this Transform t, float x, float z) => t.Position = t.Position with { X = x, Z = z };

    public static void SetPositionXZ(this Transform t, Vector3 newPos) => t.SetPositionXZ(newPos.X, newPos.Z);

    public static void SetPositionXZ(this Transform t, Transform otherTransform) => t.SetPositionXZ(otherTransform.Position);

    public static void SetEulerY(this Transform t, float y) => t.EulerAngles = t.EulerAngles with { Y = y };

    public static void SetLocalEulerX(this Transform t, float x) => t.LocalEulerAngles = t.LocalEulerAngles with { X = x };

    public static void SetLocalEulerY(this Transform t, float y) => t.LocalEulerAngles = t.LocalEulerAngles with { Y = y };

    public static void SetLocalEulerZ(this Transform t, float z) => t.LocalEulerAngles = t.LocalEulerAngles with { Z = z };

    public static void SetScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };

    /// <summary>
    /// Takes the scene pose only; scale and parent stay as they were.
    /// </summary>
    public static void CopyPosRotFrom(this Transform t, Transform otherTransform) =>
        t.SetPositionAndRotation(otherTransform.Position, otherTransform.Rotation);

    /// <summary>
    /// Position and rotation are reset in the scene, but scale only relative to the parent, so a
    /// scaled parent still affects the size.
    /// </summary>
    public static void Reset(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void DestroyAllChildren(this Transform t)
    {
        // Counts down so that a child leaving the list cannot shift the indices still to be
        // visited.
        for (int i = t.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).GameObject);
    }

    /// <summary>
    /// The root ends the recursion: "Wheel" under the root "Car" gives "/Car/Wheel". Siblings with
    /// equal names share one path, so it is no unique key.
    /// </summary>
    public static string GetPath(this Transform t) =>
        t.Parent == null ? "/" + t.Name : t.Parent.GetPath() + "/" + t.Name;

    /// <summary>Like <see cref="GetPath"/>, with the scene's name (empty when it has none) in front of the root.</summary>
    public static string GetPathWithScene(this Transform t) =>
        t.Parent == null ? SceneName(t) + "/" + t.Name : t.Parent.GetPathWithScene() + "/" + t.Name;

    private static string SceneName(Transform t)
    {
        // A scene that is not loaded yields an empty name, which makes the full path equal to that
        // of GetPath.
        Scene scene = t.GameObject.Scene;
        return scene.IsLoaded ? scene.Name : "";
    }
}
