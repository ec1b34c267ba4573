using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A touch receiver on a strip's element that always drives the strip, and on a short tap (under
/// <see cref="MaxTapSeconds"/>, inside the dead zone) also calls a method by name. No sound, no input gate.
/// </summary>
public class RollerButton : Touchable
{
    public const float MaxTapSeconds = 0.5f;

    public Roller? roller;
    public Behaviour? control;
    public string methodToCall = "";
    public float pressedTime;
    public bool hasLeftDeadzone;
    public Vector2 initialInput;
    public float deadzoneLength = 100f;

    protected override void Awake()
    {
        float norm = deadzoneLength / Math.Max(1, Screen.Height);
        deadzoneLength = norm * norm;
    }

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout)
            return;
        roller?.Pressed(Input.MousePosition);
        initialInput = Input.MousePosition;
        pressedTime = Time.GameTime;
        hasLeftDeadzone = false;
    }

    public override void OnTouchDrag()
    {
        if (MainPane.isShowAbout)
            return;
        if (!hasLeftDeadzone)
        {
            var d = Input.MousePosition - initialInput;
            var n = new Vector2(d.X / Math.Max(1, Screen.Width), d.Y / Math.Max(1, Screen.Height));
            if (n.X * n.X + n.Y * n.Y > deadzoneLength)
                hasLeftDeadzone = true;
        }
        roller?.Dragged(Input.MousePosition);
    }

    public override void OnTouchUp()
    {
        if (MainPane.isShowAbout)
            return;
        if (!hasLeftDeadzone && Time.GameTime - pressedTime < MaxTapSeconds && control.IsAlive() && methodToCall.Length > 0)
            control!.Invoke(methodToCall, 0f);
        roller?.Released();
    }

    public override void OnScroll(float notches)
    {
        if (!MainPane.isShowAbout)
            roller?.Scrolled(notches);
    }
}
