/*
 * Shows one reusable message window, reached through the static instance. Init records and hides
 * it; callers then set text and button, and call Show. Show and Hide both pass through SetActive,
 * which keeps the back key registration in step with visibility.
 */
namespace Dragstrip.Game.Shell;

/// <summary>A small message window of the agent with one button; the back key closes it.</summary>
public class AgentWindow : Window, IEscapeBackable
{
    public static AgentWindow? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public StringLabel? labelDisplay;
    public TMPStringLabel? bodyDisplay;
    public Action? buttonAction;
    public StringLabel? buttonLabelDisplay;

    public void Init()
    {
        instance = this;
        Hide();
    }

    /// <summary>The title keeps the text of the window's template.</summary>
    public void SetText(string labelId, string bodyId, string[] bodyParams) => bodyDisplay?.Refresh(bodyId, bodyParams);

    public void SetButton(string buttonLabelId, Action buttonAction)
    {
        buttonLabelDisplay?.RefreshWithId(buttonLabelId);
        this.buttonAction = buttonAction;
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        if (active)
            EscapeButtonHandler.Register(this);
        else
            EscapeButtonHandler.Deregister(this);
    }

    public void ButtonPressed()
    {
        // Hiding comes first, so an action that shows this window again is not undone afterwards.
        Hide();
        buttonAction?.Invoke();
    }

    public void EscapeButtonAction() => Hide();

    protected override void OnDestroy()
    {
        // Another window may already hold the reference, so only the current holder clears it.
        if (instance == this)
            instance = null;
    }
}
