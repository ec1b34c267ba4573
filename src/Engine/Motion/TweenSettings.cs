namespace Dragstrip.Engine.Motion;

/// <summary>Chained settings of tweens and sequences; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }

    /// <summary>Seconds to wait before starting (start values are read after it).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }

    /// <summary>How many times to run (-1: for ever) and how each loop follows the last.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>True: advance in unscaled time, so it runs while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween { tween.SetUpdateCore(unscaledTime); return tween; }

    /// <summary>The object whose destruction stops the tween silently.</summary>
    public static T SetTarget<T>(this T tween, EngineObject? target) where T : Tween { tween.SetTargetCore(target); return tween; }

    /// <summary>Runs once when the tween reaches its end (not when killed or stopped by its target).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnComplete(action); return tween; }

    /// <summary>Runs after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.AddOnUpdate(action); return tween; }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnStepComplete(action); return tween; }
}
