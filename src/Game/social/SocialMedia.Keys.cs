/*
 * Runs the prize for collected keys: three distinct stored key ids earn one car. CheckFreeCar
 * polls until it can show the offer, its button leads to TryShowPromotionWindow, and ClaimPrize
 * gives the car and marks the claim. isClaimingKeyCode is held from the offer to the end of the
 * claim so that no second offer opens in between. The rest keeps the list of friends whose ask for
 * a key was put off, and merges newly received keys into the stored ones.
 */
namespace Dragstrip.Game.Social;

public partial class SocialMedia
{
    public const string KeyIdsKey = "KC_IDS", AskKcLaterKey = "ASK_KC_LATER", FreeCarClaimedKey = "FreeCarClaimed";
    public const string KeysCompleteKey = "KC_COMPLETE", AlreadyOwnedRewardKey = "ALREADY_OWNED_FB_REWARD";
    public const string PrizeCarId = "8";
    public const int KeysNeeded = 3;
    public const float FreeCarCheckInterval = 5f;
    public const string PrizePopupBodyId = "fc_ppup_succ_6", PrizePopupButtonId = "fc_face_btn_3", AlreadyOwnedBodyId = "update_car_already_own";

    /// <summary>
    /// Counts distinct valid ids, since SplitList drops repeats and malformed parts: "a|b|a|"
    /// counts as 2.
    /// </summary>
    public static int KeyCount() => SocialEntries.SplitList(Prefs.GetString(KeyIdsKey, "")).Count;

    public static bool IsFreeCarClaimed() => Prefs.GetInt(FreeCarClaimedKey, 0) != 0;

    public static bool IsTutorialDone() => TutorialManager.instance?.IsDone() ?? false;

    /// <summary>The prize check, every 5 s until it has offered the prize once: three keys held, in the menu with nothing open.</summary>
    public void CheckFreeCar()
    {
        // A direct call may come while a timed one is pending; cancelling first keeps a single
        // timer running.
        CancelInvoke(nameof(CheckFreeCar));
        if (KeyCount() >= KeysNeeded && !IsFreeCarClaimed() && SceneManager.ActiveSceneName == "Menu" && !PopupManager.HasActivePopups()
            && IsTutorialDone() && !isClaimingKeyCode)
        {
            // Raised before the popup is built and left raised on return. That path schedules no
            // further check, so polling ends once the offer is shown.
            isClaimingKeyCode = true;
            var popup = PopupManager.GetCleanPopup();
            if (popup != null)
            {
                popup.Init(TryShowPromotionWindow);
                popup.HideLabel();
                popup.SetBody(PrizePopupBodyId, null);
                popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, TryShowPromotionWindow, true, PrizePopupButtonId)]);
                return;
            }
            // No popup could be had, so the flag is released and the next timed check may try
            // again.
            isClaimingKeyCode = false;
        }
        Invoke(nameof(CheckFreeCar), FreeCarCheckInterval);
    }

    /// <summary>
    /// The flag works in reverse: true means there is nothing to announce. Asks that were put off
    /// set it to false, which lets IsNewFreeCarNotif report them.
    /// </summary>
    public void InitFreeCarIndicator()
    {
        dailyFreeCarNotifOnce = true;
        if (HasPendingKeyCodesRequests()) dailyFreeCarNotifOnce = false;
    }

    public bool HasPendingKeyCodesRequests() => SocialEntries.SplitList(Prefs.GetString(AskKcLaterKey, "")).Count > 0;

    public bool IsNewFreeCarNotif() => IsOnline && !dailyFreeCarNotifOnce && IsTutorialDone();

    public bool GetSocialPromoStatus() => isSocialPromoActive;

    /// <summary>Claims the prize: the promotion lives on the social rewards screen, which is left for the garage.</summary>
    public void TryShowPromotionWindow()
    {
        // Runs later than the check that opened the popup, so the keys are counted again; with too
        // few, the flag is released to allow another offer.
        if (KeyCount() >= KeysNeeded) ClaimPrize();
        else isClaimingKeyCode = false;
    }

    /// <summary>
    /// Gives the prize car once. The car is owned and written before the claim is marked, so a stop between the two
    /// finds the car owned and marks the claim without a second copy.
    /// </summary>
    public void ClaimPrize()
    {
        if (IsFreeCarClaimed())
        {
            isClaimingKeyCode = false;
            return;
        }
        var cars = CarManager.Instance;
        // Read before the purchase, because afterwards the car is owned either way and the two
        // endings below could not be told apart.
        bool alreadyOwned = cars.IsCarOwned(PrizeCarId);
        if (!alreadyOwned)
        {
            cars.BuyCar(PrizeCarId, skipDelivery: true, colorId: 0, setAsUsedIfSkipped: false);
            SaveManager.Instance.ForceSave();
        }
        Prefs.SetInt(FreeCarClaimedKey, 1);
        Prefs.SetInt(KeysCompleteKey, 1);
        Prefs.Save();
        isClaimingKeyCode = false;
        if (alreadyOwned)
        {
            CreateRewardAlreadyOwnedPopup();
            return;
        }
        // The claim is already saved here, so without a menu just the move to the garage is
        // skipped. The car is chosen before the pane is shown.
        var menu = MenuControl.instance;
        if (menu == null) return;
        if (menu.garagePane is GaragePane garage) garage.ForceCar(PrizeCarId);
        menu.ShowPane(PaneType.Garage, true);
    }

    public static void CreateRewardAlreadyOwnedPopup()
    {
        if (!CarManager.Instance.IsCarOwned(PrizeCarId)) return;
        Prefs.SetInt(KeysCompleteKey, 1);
        // The stored flag keeps this notice from being shown again on later calls.
        if (Prefs.GetInt(AlreadyOwnedRewardKey, 0) == 0)
        {
            Prefs.SetInt(AlreadyOwnedRewardKey, 1);
            var popup = PopupManager.GetCleanPopup();
            if (popup != null)
            {
                popup.Init(null);
                popup.HideLabel();
                popup.SetBody(AlreadyOwnedBodyId, null);
                popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, null, true, "popup_ok")]);
            }
        }
        Prefs.Save();
    }

    public void CreatePopupAskForKeyCode(string askRequestId, string askUserId) { }

    public void AskResend(string askUserId)
    {
        CreateRequest(RequestType.Send, RewardType.RewardKeyCode, true, askUserId, "");
        DeleteAskUserId(askUserId);
    }

    /// <summary>
    /// Takes a friend off the put-off list; an id that is not in it changes nothing.
    /// </summary>
    public void DeleteAskUserId(string askUserId)
    {
        var ids = SocialEntries.SplitList(Prefs.GetString(AskKcLaterKey, ""));
        ids.Remove(askUserId);
        Prefs.SetString(AskKcLaterKey, SocialEntries.JoinList(ids));
        Prefs.Save();
    }

    /// <summary>
    /// Puts a friend's ask off: the id is stored once, if valid, and the notification is switched
    /// back on.
    /// </summary>
    public void AskNotNow(string askUserId)
    {
        var ids = SocialEntries.SplitList(Prefs.GetString(AskKcLaterKey, ""));
        if (SocialEntries.IsValidId(askUserId) && !ids.Contains(askUserId)) ids.Add(askUserId);
        dailyFreeCarNotifOnce = false;
        Prefs.SetString(AskKcLaterKey, SocialEntries.JoinList(ids));
        Prefs.Save();
    }

    public void CheckAskPopups()
    {
        if (checkAskPopups) return;
        checkAskPopups = true;
        foreach (string id in SocialEntries.SplitList(Prefs.GetString(AskKcLaterKey, ""))) CreatePopupAskForKeyCode("", id);
    }

    /// <summary>Stores the keys received in this run that are not stored yet (whole ids), once the tutorial is done.</summary>
    public void UpdateSavedKeyCodes()
    {
        // Before the tutorial is done the keys stay in receivedKeys. Each later call merges that
        // whole list, so they are picked up then: stored "a|b|" with b and c received becomes
        // "a|b|c|".
        if (!IsTutorialDone()) return;
        var stored = SocialEntries.SplitList(Prefs.GetString(KeyIdsKey, ""));
        foreach (string id in receivedKeys)
            if (!stored.Contains(id)) stored.Add(id);
        Prefs.SetString(KeyIdsKey, SocialEntries.JoinList(stored));
        Prefs.Save();
    }

    public void CreatePopupNewKeyReceived(string entry) { }
}
