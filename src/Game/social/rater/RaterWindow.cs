namespace Dragstrip.Game.Social;

/// <summary>
/// Asks the player how they like the game: "later", a low or a high answer. The low and high answers
/// thank the player; "later" and the back key on the question close at once.
/// </summary>
public class RaterWindow
{
    public const string LabelId = "rater_label";
    public const string BodyId = "rater_body";
    public const string LaterId = "rater_later";
    public const string LowId = "rater_low";
    public const string HighId = "rater_high";
    public const string ThanksId = "rater_thanks";
    public const string ThanksLabelId = "popup_iap_label";

    /// <summary>The question with its three answers, while it shows.</summary>
    public Popup? mainGroup;
    /// <summary>The thank-you note, while it shows.</summary>
    public Popup? thanksGroup;

    public bool IsActive() => mainGroup.IsAlive() || thanksGroup.IsAlive();

    public void Show()
    {
        if (IsActive()) return;
        var popup = PopupManager.GetCleanPopup();
        if (popup == null) return;
        // Three answers side by side inside the frame.
        popup.buttonWidth = 265f;
        // The back key on the question is a "later".
        popup.Init(NoActionFromBack);
        popup.SetLabel(LabelId, null);
        popup.SetBody(BodyId, null);
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, NoAction, true, LaterId),
            new PopupButtonParams(PopupButton.Variant.Orange, LowAction, false, LowId),
            new PopupButtonParams(PopupButton.Variant.Green, HighAction, false, HighId),
        ]);
        mainGroup = popup;
        Analytics.AddPendingEvent("1st_session_end", new Dictionary<string, object?> { ["rater_popup"] = 1 });
    }

    public void Hide()
    {
        Close(ref mainGroup);
        Close(ref thanksGroup);
    }

    static void Close(ref Popup? popup)
    {
        if (popup.IsAlive() && !popup!.willClose) popup.Close();
        popup = null;
    }

    public void ShowThanks()
    {
        Close(ref mainGroup);
        var popup = PopupManager.GetCleanPopup();
        if (popup == null) return;
        popup.Init(ThanksAction);
        popup.SetLabel(ThanksLabelId, null);
        popup.SetBody(ThanksId, null);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, ThanksAction, true, "popup_ok")]);
        thanksGroup = popup;
    }

    void NoActionFromBack() => NoAction();

    public void NoAction()
    {
        // Answered once: a second tap in the closing frame counts nothing.
        if (!mainGroup.IsAlive()) return;
        Rater.Instance.NoAction();
        Hide();
    }

    public void LowAction()
    {
        if (!mainGroup.IsAlive()) return;
        Rater.Instance.LowAction();
        ShowThanks();
    }

    public void HighAction()
    {
        if (!mainGroup.IsAlive()) return;
        Rater.Instance.HighAction();
        ShowThanks();
    }

    public void ThanksAction() => Hide();

    public void EscapeButtonAction()
    {
        if (mainGroup.IsAlive()) NoAction();
        else if (thanksGroup.IsAlive()) Hide();
    }
}
