using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>A horizontal swipe over the upgrade screen changes the kind: to the right the next, to the left the previous.</summary>
public class UpgradeSwipe : Touchable
{
    public UpgradePane? control;
    public Vector2 initialPos;
    /// <summary>The share of the screen width a swipe must exceed.</summary>
    public float screenPercentThreshold = 0.15f;

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout) return;
        initialPos = Input.MousePosition;
    }

    public override void OnTouchUp()
    {
        // A swipe that ends while a screen changes does nothing, as a button would not.
        if (MainPane.isShowAbout || !MenuControl.InputEnabled || control == null) return;
        float d = (Input.MousePosition.X - initialPos.X) / Math.Max(1, Screen.Width);
        if (Math.Abs(d) <= screenPercentThreshold) return;
        if (d > 0) control.NextUpgradeAction();
        else control.PrevUpgradeAction();
    }
}
