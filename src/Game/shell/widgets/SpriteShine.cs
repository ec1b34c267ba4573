namespace Dragstrip.Game.Shell;

/// <summary>A shine that sweeps over its underlay for <see cref="time"/> seconds every <see cref="interval"/> seconds.</summary>
public sealed class SpriteShine : Behaviour
{
    public const string ProgressProperty = "_Progress";
    /// <summary>The shader that draws the shine (the renderer knows it by this name).</summary>
    public const string ShaderName = "SpriteShine";

    /// <summary>Gives <paramref name="renderer"/>'s own material the shine's shader, at rest.</summary>
    public static void Prepare(SpriteRenderer renderer)
    {
        renderer.Material.ShaderName = ShaderName;
        renderer.Material.SetFloat(ProgressProperty, 0f);
    }

    public SpriteRenderer? underlay;
    public float time = 1f;
    public float interval = 5f;

    protected override void Start()
    {
        if (underlay != null) Prepare(underlay);
        Tweening.Sequence()
            .AppendInterval(interval)
            .Append(Tweening.Value(0f, 1f, time, Shine))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }

    /// <summary>Ends the sweeps for good, the picture at rest.</summary>
    public void Stop()
    {
        Tweening.Kill(this);
        Shine(0f);
        Enabled = false;
    }

    public void Shine(float progress) => underlay?.Material.SetFloat(ProgressProperty, progress);
}
