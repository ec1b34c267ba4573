/*
 * Animates a bar's horizontal scale towards a value that may lie past a full bar. SetAnimated
 * stores both ends of the run and enables the component, Update interpolates and wraps the value
 * each frame, and StopAnimation settles on the wrapped target and disables the component again.
 */
using System.Numerics;

namespace Menu.PlayerInfo;

/// <summary>A bar scaled horizontally that runs to its new value and wraps past a full bar, so a level
/// gained runs it to the end, empties it and runs on.</summary>
public class AnimatedProgressBar : NamespacedMonoBehaviour
{
    public float val, prevVal, nextVal, targetVal;
    public bool isWrappingAround;
    public float animProgress;
    public bool isBeingAnimated;
    public float speed = 1f;
    public Transform? bar;
    public Vector3 barInitialScale;
    public bool initialized;

    protected override void Awake() => Init();

    public void Init()
    {
        if (initialized) return;
        initialized = true;
        Enabled = isBeingAnimated;
        // Read once, before Refresh alters the scale; a later reading would take a shortened bar
        // for the full width.
        if (bar != null) barInitialScale = bar.LocalScale;
    }

    public void SetImmediate(float newVal)
    {
        // May be called before Awake, and Refresh needs the initial scale.
        Init();
        Enabled = false;
        val = newVal;
        Refresh();
    }

    public void SetAnimated(float newVal)
    {
        animProgress = 0f;
        nextVal = newVal;
        prevVal = val;
        Enabled = true;
    }

    public void Refresh()
    {
        if (bar != null) bar.LocalScale = new Vector3(barInitialScale.X * val, barInitialScale.Y, barInitialScale.Z);
    }

    public void StopAnimation(bool forced)
    {
        if (!Enabled && !forced) return;
        val = Wrap(nextVal);
        Enabled = false;
        Refresh();
    }

    /// <summary>
    /// Keeps the fractional part: 1.3 gives 0.3, and exactly 1 gives 0, an empty bar.
    /// </summary>
    static float Wrap(float v) => v - MathF.Floor(v);

    protected override void Update()
    {
        if (animProgress < 1f)
        {
            animProgress += Time.DeltaTime * speed;
            float t = Math.Clamp(animProgress, 0f, 1f);
            // The wrap comes after interpolation: a run from 0.8 to 1.3 fills up, restarts from
            // empty about t = 0.4 and ends at 0.3.
            val = Wrap(prevVal + (nextVal - prevVal) * t);
            Refresh();
        }
        else
        {
            StopAnimation(false);
        }
    }
}
