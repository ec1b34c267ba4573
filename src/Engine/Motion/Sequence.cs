namespace Dragstrip.Engine.Motion;

/// <summary>
/// Tweens and callbacks on one timeline: appended one after another, joined to the last one, or
/// inserted at a time. Its tweens are driven by the sequence (they leave the frame runner); a callback
/// fires once per loop when the timeline reaches its time. An empty sequence with an interval and a
/// callback serves as a delay.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Item> items = new();
    // The items by start time, rebuilt only when items are added; a callback that adds one leaves
    // the frame's walk over the old array untouched.
    private Item[]? byStart;
    private float lastStart;
    private int appliedLoop = -1;

    internal Sequence() : base(0f) => SetEaseCore(Ease.Linear);

    public Sequence Append(Tween tween)
    {
        lastStart = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Runs alongside the last appended or inserted tween.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        lastStart = time;
        items.Add(new Item { Start = time, Tween = tween });
        byStart = null;
        Duration = Math.Max(Duration, time + tween.Delay + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Shifts everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        foreach (var i in items) i.Start += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        items.Add(new Item { Start = Math.Max(0f, time), Callback = callback });
        byStart = null;
        Duration = Math.Max(Duration, time);
        return this;
    }

    private void Adopt(Tween tween)
    {
        tween.parent = this;
        tween.DetachFromRunner();
    }

    protected override void OnRestart()
    {
        base.OnRestart();
        appliedLoop = -1;
        foreach (var i in items) i.Tween?.Restart().Pause();
    }

    protected override void Apply(int loop, float progress, float eased, float time)
    {
        var local = Duration * progress;
        if (loop != appliedLoop)
        {
            appliedLoop = loop;
            foreach (var i in items)
            {
                i.Fired = false;
                if (loop > 0 && i.Tween != null) i.Tween.Restart().Pause();
            }
        }
        foreach (var i in byStart ??= items.OrderBy(i => i.Start).ToArray())
        {
            if (i.Start > local + 1e-6f) continue;
            if (i.Callback != null)
            {
                if (i.Fired) continue;
                i.Fired = true;
                i.Callback();
            }
            else if (i.Tween is { IsActive: true, IsComplete: false } t && !t.TargetGone)
            {
                t.GotoElapsed(local - i.Start);
            }
        }
    }
}
