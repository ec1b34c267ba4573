namespace Dragstrip.Game.Racing;

/// <summary>One racer's share of the distance: a bar stretched along x and an indicator moved from
/// <see cref="start"/> to <see cref="end"/>.</summary>
public class RaceProgressBar : Behaviour
{
    public GameObject indicator = null!;
    public GameObject bar = null!;
    /// <summary>The indicator's local x at progress 0 and 1.</summary>
    public float start;
    public float end;
    /// <summary>The bar's x scale at progress 1.</summary>
    public float maxBarLength = 1f;
    public bool initialized;

    protected override void Awake() => Init();

    public void Init()
    {
        if (initialized) return;
        SetIndicatorX(start);
        SetBarLength(0f);
        initialized = true;
    }

    public void Set(float progress)
    {
        // A share outside 0..1 would push the bar beyond its track or turn it round; both ends hold instead.
        float p = Math.Clamp(progress, 0f, 1f);
        SetIndicatorX(MathUtil.Lerp(start, end, p));
        SetBarLength(maxBarLength * p);
    }

    public void SetBarColor(Color color)
    {
        switch (bar.GetComponent<Renderer>())
        {
            case SpriteRenderer sprite: sprite.Color = color; break;
            case { } renderer: renderer.Material.Color = color; break;
        }
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    void SetIndicatorX(float x)
    {
        Transform t = indicator.Transform;
        t.LocalPosition = t.LocalPosition with { X = x };
    }

    void SetBarLength(float length)
    {
        Transform t = bar.Transform;
        t.LocalScale = t.LocalScale with { X = length };
    }
}
