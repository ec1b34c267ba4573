namespace Dragstrip.Game.Shell;

/// <summary>A plain touch area (behind a strip, or the strip's own) whose touches drive a roller.</summary>
public class RollerControl : Touchable
{
    public Roller? roller;

    public override void OnTouchDown()
    {
        if (!MainPane.isShowAbout)
            roller?.Pressed(Input.MousePosition);
    }

    public override void OnTouchDrag()
    {
        if (!MainPane.isShowAbout)
            roller?.Dragged(Input.MousePosition);
    }

    public override void OnTouchUp()
    {
        if (!MainPane.isShowAbout)
            roller?.Released();
    }

    public override void OnScroll(float notches)
    {
        if (!MainPane.isShowAbout)
            roller?.Scrolled(notches);
    }
}
