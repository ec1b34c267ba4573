namespace Menu.PlayerInfo;

/// <summary>A number that counts to its new value in 1/<see cref="speed"/> seconds. Its enabled flag is
/// the animating state, so an idle display costs nothing per frame.</summary>
public class AnimatedDisplay : NamespacedMonoBehaviour
{
    public TextMesh? display;
    public int val, prevVal, nextVal;
    public float animProgress;
    public bool isBeingAnimated;
    public float speed = 1f;

    protected override void Awake() => Enabled = isBeingAnimated;

    public void SetImmediate(int newVal)
    {
        Enabled = false;
        val = newVal;
        Refresh();
    }

    public void SetAnimated(int newVal)
    {
        if (newVal == val) return;
        prevVal = val;
        nextVal = newVal;
        animProgress = 0f;
        Enabled = true;
    }

    public void Refresh()
    {
        if (display != null) display.Text = val.ToString("n0", FormatHelper.numberFormatter);
    }

    public void StopAnimation()
    {
        if (!Enabled) return;
        val = nextVal;
        Enabled = false;
        Refresh();
    }

    protected override void Update()
    {
        if (animProgress < 1f)
        {
            animProgress += Time.DeltaTime * speed;
            float t = Math.Clamp(animProgress, 0f, 1f);
            val = (int)(prevVal + (nextVal - prevVal) * t);
            Refresh();
        }
        else
        {
            val = nextVal;
            Refresh();
            Enabled = false;
        }
    }
}
