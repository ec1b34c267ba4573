/*
 * Builds ready-made tweens of engine objects' properties. Each method hands Tweening.To a getter
 * and a setter that capture the object, then passes the tween through Target, which ties it to
 * that object. The tween is already playing when returned, but its getter runs only at the first
 * step after the delay, so settings chained in the same call still count. KillTweens matches the
 * target by reference: a tween made on a transform is found through that transform, not through
 * its game object.
 */
using System.Numerics;

namespace Dragstrip.Engine.Motion;

/// <summary>Motion and fade tweens of transforms, materials, sprites and texts; each targets its
/// object, so it stops silently when that object is destroyed.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> MoveLocal(this Transform t, Vector3 to, float duration) =>
        Target(Tweening.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration), t);

    /// <summary>
    /// The setter takes the position of the moment and replaces one axis, so tweens of X, Y and Z
    /// can run side by side; MoveLocal writes the whole vector and would override them.
    /// </summary>
    public static ValueTween<float> MoveLocalX(this Transform t, float to, float duration) =>
        Target(Tweening.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, to, duration), t);

    public static ValueTween<float> MoveLocalY(this Transform t, float to, float duration) =>
        Target(Tweening.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration), t);

    public static ValueTween<float> MoveLocalZ(this Transform t, float to, float duration) =>
        Target(Tweening.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, to, duration), t);

    /// <summary>
    /// The end is a world position, written anew on each step, so a parent moving meanwhile does
    /// not shift the path.
    /// </summary>
    public static ValueTween<Vector3> Move(this Transform t, Vector3 to, float duration) =>
        Target(Tweening.To(() => t.Position, v => t.Position = v, to, duration), t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 to, float duration) =>
        Target(Tweening.To(() => t.LocalScale, v => t.LocalScale = v, to, duration), t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>Turns to local Euler angles, interpolating the angles themselves, so (0, 360, 0) from
    /// (0, 0, 0) is a full turn.</summary>
    public static ValueTween<Vector3> RotateLocal(this Transform t, Vector3 eulerTo, float duration)
    {
        var current = Vector3.Zero;
        // The start angles are read once, when the tween begins, and each step is computed from
        // them rather than from angles read back. Going from 0 to 360 therefore passes 180 at half
        // the eased progress.
        return Target(Tweening.To(() => current = t.LocalEulerAngles, v => { current = v; t.LocalEulerAngles = v; }, eulerTo, duration), t);
    }

    /// <summary>Turns by local Euler angles; with <see cref="LoopType.Incremental"/> loops it keeps turning.</summary>
    public static ValueTween<Vector3> RotateBy(this Transform t, Vector3 eulerDelta, float duration) =>
        t.RotateLocal(eulerDelta, duration).SetRelative();

    /// <summary>
    /// Only alpha is replaced, over the colour of the moment. ColorTo writes alpha too, so running
    /// both on one material makes them compete for it.
    /// </summary>
    public static ValueTween<float> Fade(this Material m, float alpha, float duration) =>
        Target(Tweening.To(() => m.Color.A, a => m.Color = m.Color.WithAlpha(a), alpha, duration), m);

    public static ValueTween<Color> ColorTo(this Material m, Color to, float duration) =>
        Target(Tweening.To(() => m.Color, c => m.Color = c, to, duration), m);

    public static ValueTween<float> Fade(this SpriteRenderer r, float alpha, float duration) =>
        Target(Tweening.To(() => r.Color.A, a => r.Color = r.Color.WithAlpha(a), alpha, duration), r);

    public static ValueTween<float> Fade(this TextMesh r, float alpha, float duration) =>
        Target(Tweening.To(() => r.Color.A, a => r.Color = r.Color.WithAlpha(a), alpha, duration), r);

    /// <summary>Stops every tween of this object.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweening.Kill(target, complete);

    /// <summary>
    /// Setting the target after the tween has started is in time, because the runner advances it
    /// only in its next update. The concrete return type keeps SetRelative and From available to
    /// callers.
    /// </summary>
    private static ValueTween<T> Target<T>(ValueTween<T> tween, EngineObject target)
    {
        tween.SetTargetCore(target);
        return tween;
    }
}
