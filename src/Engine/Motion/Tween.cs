namespace Dragstrip.Engine.Motion;

/// <summary>
/// A timed change, advanced once per frame after LateUpdate in scaled time (unless
/// <see cref="SetUpdate"/> asks for unscaled). After <see cref="Delay"/> it runs <see cref="Duration"/>
/// seconds per loop, <see cref="Loops"/> times (-1: for ever). A tween whose target has been destroyed
/// stops silently (no callbacks). A finished or killed tween is inactive; <see cref="Restart"/> revives it.
/// Start values are read when the tween first runs (after its delay). Settings are chained with the
/// extension methods of <see cref="TweenSettings"/>, which keep the tween's own type.
/// </summary>
public abstract class Tween
{
    private bool started;
    private bool running;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
        Ease = Tweening.DefaultEase;
    }

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool UnscaledTime { get; private set; }

    /// <summary>The object changed; when it is destroyed the tween stops.</summary>
    public EngineObject? Target { get; private set; }

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying => IsActive && running;
    public bool IsComplete { get; private set; }

    /// <summary>Seconds since the start, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Loop length × loops; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal Sequence? parent;
    private Action? onComplete;
    private Action? onUpdate;
    private Action? onStepComplete;

    internal void SetEaseCore(Ease ease) => Ease = ease;
    internal void SetDelayCore(float seconds) => Delay = Math.Max(0f, seconds);
    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
    }
    internal void SetUpdateCore(bool unscaledTime) => UnscaledTime = unscaledTime;
    internal void SetTargetCore(EngineObject? target) => Target = target;
    internal void AddOnComplete(Action action) => onComplete += action;
    internal void AddOnUpdate(Action action) => onUpdate += action;
    internal void AddOnStepComplete(Action action) => onStepComplete += action;

    /// <summary>Starts it (tweens start playing when made).</summary>
    public Tween Play()
    {
        running = true;
        if (parent == null && IsActive) Tweens.Add(this);
        return this;
    }

    public Tween Pause()
    {
        running = false;
        return this;
    }

    /// <summary>Stops it where it is; with <paramref name="complete"/> it first jumps to the end and
    /// completes (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !float.IsInfinity(TotalDuration)) GotoElapsed(Delay + TotalDuration);
        IsActive = false;
        running = false;
    }

    /// <summary>Back to the start (before the delay) and playing, even after it finished or was killed.</summary>
    public Tween Restart()
    {
        Elapsed = 0f;
        IsComplete = false;
        IsActive = true;
        OnRestart();
        return Play();
    }

    internal bool TargetGone => Target != null && !Target.Alive;

    internal void Advance(float dt)
    {
        if (!IsActive || !running) return;
        if (TargetGone)
        {
            IsActive = false;
            return;
        }
        GotoElapsed(Elapsed + dt);
    }

    /// <summary>Moves to a point of the timeline, applying values and firing what was crossed.</summary>
    internal void GotoElapsed(float elapsed)
    {
        if (TargetGone) { IsActive = false; return; }
        var before = Elapsed;
        Elapsed = elapsed;
        if (Elapsed < Delay) return;
        var t = Elapsed - Delay;
        if (!started)
        {
            started = true;
            Begin();
        }
        var total = TotalDuration;
        var finished = t >= total;
        if (finished) t = total;
        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            local = 1f;
        }
        else
        {
            loop = (int)(t / Duration);
            local = t / Duration - loop;
            if (finished || (local == 0f && loop > 0 && t >= total)) { loop = Math.Max(0, Loops - 1); local = 1f; }
        }
        var beforeLoop = Duration > 0f ? (int)(Math.Max(0f, before - Delay) / Duration) : 0;
        var p = local;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) p = 1f - p;
        Apply(loop, p, Easing.Evaluate(Ease, p), t);
        if (TargetGone) { IsActive = false; return; }
        onUpdate?.Invoke();
        if (loop > beforeLoop && !finished) onStepComplete?.Invoke();
        if (finished && !IsComplete)
        {
            IsComplete = true;
            IsActive = false;
            running = false;
            onStepComplete?.Invoke();
            onComplete?.Invoke();
        }
    }

    /// <summary>First run after the delay: read start values.</summary>
    protected virtual void Begin() { }

    protected virtual void OnRestart() => started = false;

    /// <summary>Puts the change in place for loop <paramref name="loop"/> at linear progress
    /// <paramref name="progress"/> (eased: <paramref name="eased"/>); <paramref name="time"/> is seconds after the delay.</summary>
    protected abstract void Apply(int loop, float progress, float eased, float time);

    internal void DetachFromRunner() => Tweens.Remove(this);
}
