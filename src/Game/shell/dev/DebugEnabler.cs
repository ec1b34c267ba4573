namespace Dragstrip.Game.Shell;

/// <summary>
/// The hidden switch of the developer overlay: holding its touch area for two seconds turns the
/// overlay on or off. It sits in the main menu; the about panel, when open, takes its touches.
/// </summary>
public class DebugEnabler : Touchable
{
    public const float HoldSeconds = 2f;

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout) return;
        base.OnTouchDown();
        Invoke(nameof(HeldLongEnough), HoldSeconds);
    }

    public override void OnTouchUp()
    {
        if (MainPane.isShowAbout) return;
        base.OnTouchUp();
        CancelInvoke(nameof(HeldLongEnough));
    }

    public void HeldLongEnough() => Global.debugGUIEnabled = !Global.debugGUIEnabled;
}
