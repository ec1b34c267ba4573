namespace Dragstrip.Game.Shell;

/// <summary>A roller's touch area in the menu: a touch starts only while menu input is on, and then
/// is followed to its end whatever the gate does meanwhile.</summary>
public class MenuRollerControl : RollerControl
{
    public bool pressed;

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout || !MenuControl.InputEnabled)
            return;
        base.OnTouchDown();
        pressed = true;
    }

    public override void OnTouchDrag()
    {
        if (pressed)
            base.OnTouchDrag();
    }

    public override void OnTouchUp()
    {
        if (MainPane.isShowAbout)
            return;
        if (pressed)
        {
            base.OnTouchUp();
            pressed = false;
        }
    }

    public override void OnScroll(float notches)
    {
        if (MenuControl.InputEnabled)
            base.OnScroll(notches);
    }
}
