using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>A shine that sweeps over its underlay for <see cref="time"/> seconds every <see cref="interval"/> seconds.</summary>
public sealed class SpriteShine : Behaviour
{
    public const string ProgressProperty = "_Progress";

    public SpriteRenderer? underlay;
    public float time = 1f;
    public float interval = 5f;

    protected override void Start()
    {
        Tweening.Sequence()
            .AppendInterval(interval)
            .Append(Tweening.Value(0f, 1f, time, Shine))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }

    public void Shine(float progress) => underlay?.Material.SetFloat(ProgressProperty, progress);
}
