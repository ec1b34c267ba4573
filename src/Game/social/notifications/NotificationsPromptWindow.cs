namespace Dragstrip.Game.Social;

/// <summary>
/// Asks the player whether the game may send reminders, at the place where one would help (an empty tank, a chase
/// cooling down, a delivery under way). The answer is kept: a "no" is never asked again at that place, a "yes" for good.
/// Only its buttons close it; the back key leaves the question open.
/// </summary>
public class NotificationsPromptWindow
{
    public const string LabelId = "notif_prompt_label";
    public const string AllowId = "notif_prompt_allow";
    public const string NotNowId = "popup_no_thanks";

    public Notifications.Place currentPlace;

    /// <summary>The popup showing the question while it is open.</summary>
    public Popup? popup;

    public static string BodyId(Notifications.Place place) => place switch
    {
        Notifications.Place.Fuel => "notif_prompt_fuel",
        Notifications.Place.Daily => "notif_prompt_daily",
        Notifications.Place.Upgrade => "notif_prompt_upgrade",
        _ => "notif_prompt_car",
    };

    public void ShowFor(Notifications.Place place)
    {
        currentPlace = place;
        Show();
    }

    public void Show()
    {
        if (popup.IsAlive()) return;
        var shown = PopupManager.GetCleanCharPopup();
        if (shown == null) return;
        shown.SetPic(GameConstants.CharAgent);
        shown.Init();
        shown.SetLabel(LabelId, null);
        shown.SetBody(BodyId(currentPlace), null);
        shown.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, CloseAction, true, NotNowId),
            new PopupButtonParams(PopupButton.Variant.Orange, AllowAction, true, AllowId),
        ]);
        popup = shown;
    }

    public void Hide()
    {
        // A button closes the popup itself once its action has run.
        if (popup.IsAlive() && !popup!.willClose) popup.Close();
        popup = null;
    }

    public bool IsActive() => popup.IsAlive();

    public void AllowAction()
    {
        ReportDecision(true);
        Hide();
    }

    public void CloseAction()
    {
        ReportDecision(false);
        Hide();
    }

    public void EscapeButtonAction() { }

    public void ReportDecision(bool allowed)
    {
        Notifications.Instance.MarkAskedForNotifs(currentPlace, allowed);
        Analytics.ReportEvent("notification_popup", new Dictionary<string, object?>
        {
            ["screen"] = currentPlace.ToString(),
            ["have_allowed"] = allowed,
        });
    }
}
