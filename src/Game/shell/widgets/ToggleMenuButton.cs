namespace Dragstrip.Game.Shell;

/// <summary>A menu button with an on and an off state, each with its own label and background alpha.</summary>
public class ToggleMenuButton : MenuButton
{
    public StringLabel? labelDisplay;
    /// <summary>A rich-text label that takes the state's text instead of, or beside, <see cref="labelDisplay"/>.</summary>
    public TMPStringLabel? richLabelDisplay;
    public SpriteRenderer? bg;
    public string enabledText = "";
    public string disabledText = "";
    public bool buttonEnabled = true;
    public bool transparentWhenDisabled;

    public override bool IsPressValid() => base.IsPressValid() && buttonEnabled;

    public void Set(bool active, bool buttonEnabled)
    {
        GameObject.SetActive(active);
        this.buttonEnabled = buttonEnabled;
        labelDisplay?.RefreshWithId(buttonEnabled ? enabledText : disabledText);
        richLabelDisplay?.RefreshWithId(buttonEnabled ? enabledText : disabledText);
        if (bg != null)
            bg.Color = bg.Color.WithAlpha(BackgroundAlpha(buttonEnabled, transparentWhenDisabled));
    }

    public static float BackgroundAlpha(bool buttonEnabled, bool transparentWhenDisabled) =>
        buttonEnabled == transparentWhenDisabled ? 1f : 0.6f;
}
