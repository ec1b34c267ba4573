using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The standard menu button: acts on release, only when the finger stayed inside the dead zone, the
/// press lasted under <see cref="MaxPressSeconds"/> and menu input is on both at the press and at the
/// release. With <see cref="roller"/> set, its touches also drive that roller, so a list made of buttons
/// can be dragged by them: a drag that leaves the dead zone scrolls instead of pressing.
/// </summary>
public class MenuButton : Qor.Button
{
    public const float MaxPressSeconds = 2.5f;
    public const string ItemBarName = "ItemBar";

    public Roller? roller;
    public bool wasPressed;
    public float pressedTime;
    public bool hasLeftDeadzone;
    public Vector2 initialInput;
    public float deadzoneLength = 100f;
    public float deadzoneOverride = -1f;
    public string actionName = "";

    protected override void Awake()
    {
        float length = deadzoneLength;
        if (!MathUtil.Approximately(deadzoneOverride, -1f))
        {
            length = deadzoneOverride;
            deadzoneLength = deadzoneOverride;
        }
        float norm = length / Math.Max(1, Screen.Height);
        deadzoneLength = norm * norm;
    }

    public override void OnTouchDown()
    {
        // While the about panel is open every widget but its own close control ignores touches.
        if (!MenuControl.InputEnabled || MainPane.isShowAbout)
            return;
        roller?.Pressed(Input.MousePosition);
        initialInput = Input.MousePosition;
        pressedTime = Time.GameTime;
        hasLeftDeadzone = false;
        GetComponent<MenuButtonFlash>()?.OnPress();
        wasPressed = true;
    }

    public override void OnTouchDrag()
    {
        if (!MenuControl.InputEnabled || MainPane.isShowAbout)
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
        if (GameObject.Name == ItemBarName)
            GameObject.SetActive(false);
        if (wasPressed)
        {
            // The gate is checked again here, so a press held across a screen change does not act during it.
            if (MenuControl.InputEnabled && IsPressValid())
            {
                MenuAudio.instance?.PlayButtonSound();
                CallTarget();
            }
            roller?.Released();
            GetComponent<MenuButtonFlash>()?.OnRelease();
        }
        wasPressed = false;
    }

    public override void OnScroll(float notches)
    {
        if (roller != null && MenuControl.InputEnabled && !MainPane.isShowAbout)
            roller.Scrolled(notches);
    }

    public virtual bool IsPressValid()
    {
        if (hasLeftDeadzone)
            return false;
        if (Time.GameTime - pressedTime >= MaxPressSeconds)
            return false;
        // While the tutorial names the only actions allowed, any other button does nothing and says nothing.
        return !TutorialManager.Restricts(actionName);
    }

    public virtual void SetActive(bool active) => GameObject.SetActive(active);
}
