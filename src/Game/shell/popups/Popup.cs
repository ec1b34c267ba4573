/*
 * Fills a message box and passes on the player's answer. Init sets the back key rule and starts
 * the entry animation; then the setters put in the texts and SetButtons lays out the row, each
 * button bound to its index in buttonParams. Answers arrive through ButtonAction from a button or
 * CloseAction from the back key, and willClose stops a second one once the popup is closing. Both
 * ways end in Close, whose ClosedEvent lets PopupManager wake the popup beneath.
 */
using System.Numerics;
using EventExtensions;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A modal message box: title, body and a row of buttons. While enabled it answers the back key;
/// <see cref="PopupManager"/> keeps only the top popup enabled.
/// </summary>
public class Popup : Behaviour, IEscapeBackable
{
    public const float EntryDrop = 500f;
    public const float EntrySeconds = 0.2f;

    public static event EventDelegate<Popup>? ClosedEvent;

    /// <summary>
    /// Drops the manager's handler as well; PopupManager resets its initialized flag, so its next
    /// Init subscribes once again.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess() => ClosedEvent = null;

    public TMPStringLabel? labelDisplay;
    public TMPStringLabel? bodyDisplay;
    public Action? onCloseAction;
    public PopupButtonParams[] buttonParams = Array.Empty<PopupButtonParams>();
    public List<PopupButton> buttons = new();
    public float buttonWidth = 300f;
    public Vector2 buttonPivot;
    public bool willClose;
    public bool closeableViaButton;
    public Renderer? background;
    public Transform? bodyGroup;

    /// <summary>The popup closes with the back key, which runs <paramref name="closeAction"/>.</summary>
    public void Init(Action? closeAction)
    {
        onCloseAction = closeAction;
        closeableViaButton = true;
        SetAnimated();
    }

    /// <summary>Only the popup's buttons close it.</summary>
    public void Init()
    {
        closeableViaButton = false;
        SetAnimated();
    }

    public void SetAnimated()
    {
        if (bodyGroup == null)
            return;
        var group = bodyGroup;
        // The position found here is taken as the resting place, so the group must not be moving
        // yet: from y = 20 it jumps to 520 and slides back to 20.
        float y = group.LocalPosition.Y;
        group.LocalPosition = group.LocalPosition with { Y = y + EntryDrop };
        group.MoveLocalY(y, EntrySeconds).SetEase(Ease.OutSine).SetTarget(group);
        if (background is SpriteRenderer sprite)
        {
            float alpha = sprite.Color.A;
            sprite.Color = sprite.Color.WithAlpha(0f);
            sprite.Fade(alpha, EntrySeconds).SetEase(Ease.OutCubic).SetTarget(sprite);
        }
        else if (background != null)
        {
            var material = background.Material;
            float alpha = material.Color.A;
            material.Color = material.Color.WithAlpha(0f);
            material.Fade(alpha, EntrySeconds).SetEase(Ease.OutCubic).SetTarget(material);
        }
    }

    public void SetLabel(string labelId, string[]? parameters) => labelDisplay?.Refresh(labelId, parameters ?? Array.Empty<string>());

    public void SetBody(string bodyId, string[]? parameters) => bodyDisplay?.Refresh(bodyId, parameters ?? Array.Empty<string>());

    public void SetLabelExplicit(string text) => labelDisplay?.SetText(text);

    public void SetBodyExplicit(string text) => bodyDisplay?.SetText(text);

    public void HideLabel() => labelDisplay?.GameObject.SetActive(false);

    public void SetButtons(PopupButtonParams[] buttonParams)
    {
        this.buttonParams = buttonParams;
        var parent = bodyGroup ?? Transform;
        int n = buttonParams.Length;
        int a = Math.Max(n - 1, 0);
        for (int i = 0; i < n; i++)
        {
            // Centres the row on the pivot: with three buttons, width 300 and pivot X 0, a is 2
            // and the buttons stand at -300, 0 and 300; a single button sits on the pivot.
            var pos = new Vector3(buttonPivot.X - a * buttonWidth * 0.5f + i * buttonWidth, buttonPivot.Y, 0);
            var button = PopupButton.Create(buttonParams[i].variant, parent.GameObject, pos);
            if (button == null)
                continue;
            // The index is the place in buttonParams, so a button that failed to spawn leaves a
            // gap without shifting the other buttons' actions.
            button.Init(this, i);
            button.SetLabel(buttonParams[i].labelId);
        }
    }

    /// <summary>Binds the buttons placed in the popup's own template; nothing is spawned.</summary>
    public void SetButtonDatas(PopupButtonParams[] buttonParams)
    {
        this.buttonParams = buttonParams;
        for (int i = 0; i < buttonParams.Length && i < buttons.Count; i++)
        {
            buttons[i].Init(this, i);
            buttons[i].SetLabel(buttonParams[i].labelId);
        }
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void ButtonAction(int buttonIndex)
    {
        // A popup on its way out takes no second answer (a tap and the back key in one frame).
        if (willClose || buttonIndex < 0 || buttonIndex >= buttonParams.Length)
            return;
        var entry = buttonParams[buttonIndex];
        if (entry.closeOnPress)
            willClose = true;
        // The action runs before the close, so a popup it opens is already on the stack when
        // PopupClosed takes this one out from beneath it. An entry without closeOnPress leaves
        // willClose false and can be pressed again.
        entry.action?.Invoke();
        if (entry.closeOnPress)
            Close();
    }

    public void CloseAction()
    {
        if (willClose)
            return;
        willClose = true;
        onCloseAction?.Invoke();
        Close();
    }

    public void Close()
    {
        // Raised before the destruction, so that listeners still receive a live popup.
        ClosedEvent?.Invoke(this);
        Destroy(GameObject);
    }

    public virtual void EscapeButtonAction()
    {
        if (closeableViaButton)
            CloseAction();
    }

    protected override void OnEnable() => EscapeButtonHandler.Register(this);

    protected override void OnDisable() => EscapeButtonHandler.Deregister(this);
}
