/*
 * Sizes and places up to three bars from shares of the main bar's original width. Init records the
 * main bar's scale and position once, at Awake or at the first Set, and each Set works from that
 * record, so repeated calls don't compound the scaling.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Three bars laid end to end (main, secondary, tertiary), each scaled to its share of the main bar's width.</summary>
public sealed class ColoredBar : Behaviour
{
    public Transform? mainBar, secondaryBar, tertiaryBar;
    public bool initialized;
    public Vector3 initialSize;
    public Vector3 initialPosition;

    protected override void Awake() => Init();

    public void Init()
    {
        // While mainBar is unassigned the flag stays false, so a later call can still take the
        // measurements.
        if (initialized || mainBar == null) return;
        initialSize = mainBar.LocalScale;
        initialPosition = mainBar.LocalPosition;
        initialized = true;
    }

    public void Set(float mainProgress) => Set(mainProgress, 0f, 0f);

    public void Set(float mainProgress, float secondaryProgress, float tertiaryProgress)
    {
        Init();
        float w = initialSize.X, x0 = initialPosition.X;
        if (mainBar != null) mainBar.LocalScale = new Vector3(w * mainProgress, initialSize.Y, initialSize.Z);
        // Each bar starts where the one before ends: with x0 = 0, w = 10 and shares 0.5, 0.3 and
        // 0.2, the secondary starts at 5 and the tertiary at 8. Shares are not clamped, so a sum
        // above 1 runs past the original width.
        Place(secondaryBar, x0 + w * mainProgress, w * secondaryProgress);
        Place(tertiaryBar, x0 + w * (mainProgress + secondaryProgress), w * tertiaryProgress);
    }

    void Place(Transform? bar, float x, float width)
    {
        if (bar == null) return;
        var p = bar.LocalPosition;
        bar.LocalPosition = new Vector3(x, p.Y, p.Z);
        bar.LocalScale = new Vector3(width, initialSize.Y, initialSize.Z);
    }
}
