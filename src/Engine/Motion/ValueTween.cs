namespace Dragstrip.Engine.Motion;

/// <summary>A tween of a value read by a getter and written by a setter (the per-step callback).</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T> add;
    private readonly Func<T, T, T> subtract;
    private readonly T endValue;
    private bool relative;
    private T? from;
    private T? to;
    private bool hasFrom;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
        this.add = add;
        this.subtract = subtract;
    }

    /// <summary>The end value is a change from the start value, not a value.</summary>
    public ValueTween<T> SetRelative()
    {
        relative = true;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> rather than the value found when it begins.</summary>
    public ValueTween<T> From(T start)
    {
        from = start;
        hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!hasFrom) from = getter();
        hasFrom = true; // a restart starts from the same value again
        to = relative ? add(from!, endValue) : endValue;
    }

    protected override void Apply(int loop, float progress, float eased, float time)
    {
        var start = from!;
        var end = to!;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var change = subtract(end, start);
            for (var i = 0; i < loop; i++) start = add(start, change);
            end = add(start, change);
        }
        setter(lerp(start, end, eased));
    }
}
