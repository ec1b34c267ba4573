/*
 * Creates tweens and finds the running ones again. Each To overload gives a ValueTween the
 * arithmetic for its type, and Start plays it, which enters it in the Tweens list that is advanced
 * once per frame. Kill, KillAll, IsTweening and ActiveCount look only at that list, so they miss
 * tweens a Sequence has adopted, since those leave it. Paused tweens stay listed and count as
 * active.
 */
using System.Numerics;

namespace Dragstrip.Engine.Motion;

/// <summary>Making and stopping tweens. Tweens start playing when made; the default ease is OutQuad.</summary>
public static class Tweening
{
    public const Ease StandardEase = Ease.OutQuad;

    /// <summary>The ease of new tweens (OutQuad unless changed).</summary>
    public static Ease DefaultEase { get; set; } = StandardEase;

    /// <summary>
    /// The three functions interpolate, add and subtract. Relative ends need the addition and
    /// incremental loops need both: from 2 to 5, the second loop runs from 5 to 8.
    /// </summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new ValueTween<float>(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new ValueTween<Vector3>(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new ValueTween<Color>(getter, setter, end, duration, LerpColor,
            (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
            (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A)));

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onStep"/> every frame.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onStep)
    {
        // From supplies the start, so the getter is not called when the tween begins. No target is
        // set, so Kill finds this tween only after SetTarget.
        var current = from;
        return To(() => current, v => { current = v; onStep(v); }, to, duration).From(from);
    }

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onStep)
    {
        var current = from;
        return To(() => current, v => { current = v; onStep(v); }, to, duration).From(from);
    }

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> onStep)
    {
        var current = from;
        return To(() => current, v => { current = v; onStep(v); }, to, duration).From(from);
    }

    /// <summary>
    /// The sequence enters the runner empty, with zero duration, and would complete at its first
    /// advance, so fill it before the next update.
    /// </summary>
    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (scaled time).</summary>
    public static Sequence Delay(float seconds, Action callback) => Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Stops every tween of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        // A killed tween stays listed until the runner's next clean-up, hence the IsActive test.
        // The list is copied because completing a tween runs callbacks that may start others and
        // change it.
        var list = Tweens.Running.Where(t => ReferenceEquals(t.Target, target) && t.IsActive).ToList();
        foreach (var t in list) t.Kill(complete);
        return list.Count;
    }

    public static void KillAll()
    {
        // Tweens stop where they are and their completion callbacks do not run; a stopped sequence
        // no longer drives its children.
        foreach (var t in Tweens.Running.ToList()) t.Kill();
    }

    public static bool IsTweening(EngineObject target) => Tweens.Running.Any(t => ReferenceEquals(t.Target, target) && t.IsActive);

    /// <summary>Tweens the runner is advancing.</summary>
    public static int ActiveCount => Tweens.Running.Count(t => t.IsActive);

    /// <summary>
    /// Play returns the base type, so this hands back the tween itself to keep its own type for
    /// chaining.
    /// </summary>
    private static T Start<T>(T tween) where T : Tween
    {
        tween.Play();
        return tween;
    }

    /// <summary>
    /// Alpha is interpolated like the other channels, without premultiplying.
    /// </summary>
    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
