/*
 * Drives the social rewards screen, whose object fields and row factory are filled in by
 * SocialRewardsScreen.Build. WillShow picks the state: offline it shows a popup and leaves, logged
 * out it shows the login prompt, and logged in it shows the cards. While the screen is up,
 * repeating calls reload the counts, the countdown and the day change, and WillHide stops them.
 * Button handlers pass their work to SocialMedia and then redraw from its fields and the stored
 * values. The two friend windows are rebuilt from stored lists each time they open.
 */
using System.Globalization;

namespace Dragstrip.Game.Social;

/// <summary>
/// The social rewards screen: the fuel and power-boost gifts friends sent, with buttons to use them; the daily task
/// of sending three gifts, with its cash and the time left in the day; buttons to send and ask for gifts; the lists
/// of friends to return a favour to and of friends who asked; the key-collection promotion for a free car; and the
/// share for fuel. It needs the social network: offline it shows the no-connection popup and goes back.
/// </summary>
public class SocialRewardsPane : Pane
{
    /// <summary>
    /// Null until Init or WillShow has run. SocialMedia reaches the screen through it to switch the
    /// daily card when the task completes or a new day starts.
    /// </summary>
    public static SocialRewardsPane? instance;

    public TextMesh? fuelIndicatorDisplay, powerBoostIndicatorDisplay;
    public GameObject? windowNoFb, mainGroup;
    public GameObject? returnFavorWindow, returnAskRequestsWindow;
    public Transform? playerBoxesParent, playerBoxesAskParent;
    public TMPStringLabel? returnFavourButtonLabel, returnAskButtonLabel;
    public TextMesh? timeUntilDailyEnd;
    public GameObject? dailyToDo, dailyCompleted;
    public TMPStringLabel? dailyRewardLabel;
    public TMPStringLabel? keysLabel;
    public GameObject? keysClaimed, askKeysButton;
    public GameObject? shareButton, shareWaitLabel;
    public bool isReturnAsk;
    /// <summary>Builds one friend row under a list (the screen's builder supplies it).</summary>
    public Func<Transform, int, string, string, bool, ReturnFavorPlayerBox>? rowFactory;
    public readonly List<ReturnFavorPlayerBox> playerBoxes = new();

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    static SocialMedia? Social => SocialMedia.instance;

    public override void Init()
    {
        base.Init();
        instance = this;
    }

    public override void WillShow()
    {
        base.WillShow();
        instance = this;
        // Each showing starts with both windows closed and the login prompt up, so a logged-in
        // player only needs the switch in FbLoginSuccess. The offline case returns before the
        // repeating calls are started.
        CloseReturnFavorAction();
        CloseReturnAskRequestsAction();
        FbNotLogged();
        if (!SocialMedia.IsOnline)
        {
            CreateNoNetPopup();
            return;
        }
        if (SocialMedia.Network.IsLoggedIn) FbLoginSuccess();
        InvokeRepeating(nameof(RefreshCounts), 0f, 5f);
        InvokeRepeating(nameof(SetDailyTimer), 0f, 1f);
        // Checks for a new day once a second, so the daily task restarts even if midnight passes
        // while the screen is open. On the same day SocialMedia.InitDaily returns without
        // resetting anything.
        InvokeRepeating(nameof(InitDailyPane), 0f, 1f);
        InitDaily();
        // Counts as having seen the notifications: SocialMedia.IsNewNotificationCenterNotif
        // answers false until this flag is cleared again.
        SocialMedia.dailyNotifCenterNotifOnce = true;
    }

    public override void WillHide()
    {
        base.WillHide();
        CancelInvoke(nameof(RefreshCounts));
        CancelInvoke(nameof(SetDailyTimer));
        CancelInvoke(nameof(InitDailyPane));
    }

    /// <summary>
    /// An open friend window keeps the pane from hiding; a window that was not built counts as
    /// closed. PrepareToHide closes both, after which this answers true.
    /// </summary>
    public override bool CanHide() => !(returnFavorWindow?.ActiveSelf ?? false) && !(returnAskRequestsWindow?.ActiveSelf ?? false);

    public override void PrepareToHide()
    {
        CloseReturnFavorAction();
        CloseReturnAskRequestsAction();
    }

    public void BackAction() => MenuControl.instance?.GoBack();

    public static void CreateNoNetPopup()
    {
        var popup = PopupManager.CreateNoNetPopup(() => instance?.CloseNoInternetWindow());
        // Without a popup its close callback would not run and the player would stay on an offline
        // screen, so the closing is done directly.
        if (popup == null) instance?.CloseNoInternetWindow();
    }

    public void CloseNoInternetWindow()
    {
        CloseReturnFavorAction();
        CloseReturnAskRequestsAction();
        // The player may be on another pane by the time the popup closes, so it goes back only
        // while this one is current.
        if (MenuControl.instance?.GetCurrentPaneType() == PaneType.SocialRewards) MenuControl.instance.GoBack();
    }

    public void FbLoginSuccess()
    {
        windowNoFb?.SetActive(false);
        mainGroup?.SetActive(true);
        // Refresh is handed over as the callback for the fetch, and the call below it draws the
        // stored values without waiting for the network.
        Social?.FetchIncoming(Refresh);
        Refresh();
    }

    public void FbNotLogged()
    {
        windowNoFb?.SetActive(true);
        mainGroup?.SetActive(false);
    }

    public void CheckFbStatus() => FbNotLogged();

    public void LoginToFb()
    {
        if (!SocialMedia.IsOnline)
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        // The login may be answered after the screen was left or destroyed, so the callback
        // switches the view only if the pane still exists and is active.
        SocialMedia.LoginToFb(() => { if (instance.IsAlive() && instance!.GameObject.ActiveSelf) FbLoginSuccess(); });
    }

    public override void Refresh()
    {
        base.Refresh();
        RefreshCounts();
        RefreshKeys();
        RefreshShare();
        InitDaily();
    }

    void RefreshCounts()
    {
        // Must come before the labels: it loads the stored counts into SocialMedia, and the labels
        // read them from there.
        SocialMediaRewardChecker.instance?.CheckRewards();
        RefreshFuelStatus();
        RefreshPowerBoostStatus();
        RefreshDonorsCount();
        RefreshRequestersCount();
    }

    public void RefreshFuelStatus()
    {
        if (fuelIndicatorDisplay != null) fuelIndicatorDisplay.Text = Social?.GetFuelCount() ?? "0";
    }

    public void RefreshPowerBoostStatus()
    {
        if (powerBoostIndicatorDisplay != null) powerBoostIndicatorDisplay.Text = Social?.GetPowerBoostsCount() ?? "0";
    }

    public void RefreshDonorsCount() =>
        returnFavourButtonLabel?.RefreshWithParams([(Social?.donorsCnt ?? 0).ToString(CultureInfo.InvariantCulture)]);

    public void RefreshRequestersCount() =>
        returnAskButtonLabel?.RefreshWithParams([(Social?.requestersCnt ?? 0).ToString(CultureInfo.InvariantCulture)]);

    void RefreshKeys()
    {
        // Capped so that surplus keys do not show as more than the number needed.
        int keys = Math.Min(SocialMedia.KeyCount(), SocialMedia.KeysNeeded);
        keysLabel?.RefreshWithParams([keys.ToString(CultureInfo.InvariantCulture), SocialMedia.KeysNeeded.ToString(CultureInfo.InvariantCulture)]);
        bool claimed = SocialMedia.IsFreeCarClaimed();
        keysClaimed?.SetActive(claimed);
        askKeysButton?.SetActive(!claimed);
    }

    void RefreshShare()
    {
        bool can = SocialMedia.CanShareForFuel();
        shareButton?.SetActive(can);
        shareWaitLabel?.SetActive(!can);
    }

    // ---- the daily task ----

    public void InitDaily()
    {
        // This call also sets SocialMedia.dailyReward, the sum paid when the task completes, so
        // the card and the payment agree. Tier 2, for example, gives 7500.
        int amount = Social?.GetDailyCashAmount() ?? 0;
        dailyRewardLabel?.RefreshWithParams([amount.ToString("n0", FormatHelper.numberFormatter)]);
        if (Prefs.GetInt(SocialMedia.DailyStateKey, 0) == 1) DailyCompleted();
        else DailyReactivate();
    }

    public void SetDailyTimer()
    {
        if (timeUntilDailyEnd == null) return;
        int s = SocialMedia.SecondsUntilDayEnd;
        timeUntilDailyEnd.Text = FormatDailyTime(s);
    }

    /// <summary>
    /// For 3725 seconds the hours are 3725 / 3600 = 1, the minutes 62 % 60 = 2 and the seconds 5,
    /// giving "01:02:05".
    /// </summary>
    public static string FormatDailyTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds / 60 % 60, seconds % 60);

    public void InitDailyPane() => Social?.InitDaily();

    public void DailyReactivate()
    {
        dailyToDo?.SetActive(true);
        dailyCompleted?.SetActive(false);
    }

    public void DailyCompleted()
    {
        dailyToDo?.SetActive(false);
        dailyCompleted?.SetActive(true);
    }

    // ---- requests ----

    public void SendFuelSimple() => Social?.CreateRequest(SocialMedia.RequestType.Send, SocialMedia.RewardType.Fuel, false, "", "");
    public void SendPowerBoostSimple() => Social?.CreateRequest(SocialMedia.RequestType.Send, SocialMedia.RewardType.PowerBoost, false, "", "");
    public void AskFuel() => Social?.CreateRequest(SocialMedia.RequestType.AskFor, SocialMedia.RewardType.Fuel, false, "", "");
    public void AskPowerBoost() => Social?.CreateRequest(SocialMedia.RequestType.AskFor, SocialMedia.RewardType.PowerBoost, false, "", "");

    public void AskKeys()
    {
        Social?.CreateRequest(SocialMedia.RequestType.AskFor, SocialMedia.RewardType.RewardKeyCode, false, "", "");
        // The friends' answers are looked for after a moment.
        Invoke(nameof(FetchAfterAsk), 1f);
    }

    /// <summary>
    /// Runs CheckFreeCar from the fetch callback, once the answers are in, and not right after
    /// asking.
    /// </summary>
    void FetchAfterAsk() => Social?.FetchIncoming(() =>
    {
        Refresh();
        Social?.CheckFreeCar();
    });

    public void ShareForFuel() => Social?.TweetForFuel();

    // ---- using gifts ----

    public void UseFuel()
    {
        var social = Social;
        if (social == null || social.prevFuelCnt <= 0) return;
        // A full tank would take nothing, so the gift is kept.
        if (PlayerData.IsFuelFull())
        {
            PopupManager.CreateFull();
            return;
        }
        PlayerData.AddFuel(1);
        // Takes the oldest gift off the list and stores the lower count; true also queues its
        // request for deletion on the network. With 3 gifts, the tank gains 1 and 2 gifts remain.
        social.UseFuel(true);
        Prefs.Save();
        RefreshFuelStatus();
    }

    public void UsePowerBoost()
    {
        var social = Social;
        if (social == null || social.prevPowerBoostCnt <= 0) return;
        // A boost is granted as one more mechanic race. Unlike fuel there is no full check, so a
        // waiting gift can be used at any time.
        PlayerData.SetMechanicRaces(PlayerData.MechanicRaces + 1);
        social.UsePowerBoost(true);
        Prefs.Save();
        RefreshPowerBoostStatus();
        Refresh();
    }

    // ---- the friend lists ----

    public void ReturnFavorAction()
    {
        isReturnAsk = false;
        returnFavorWindow?.SetActive(true);
        BuildRows(playerBoxesParent, SocialMedia.DonorsKey, false);
    }

    public void CloseReturnFavorAction() => returnFavorWindow?.SetActive(false);

    public void ReturnAskRequestsAction()
    {
        isReturnAsk = true;
        returnAskRequestsWindow?.SetActive(true);
        BuildRows(playerBoxesAskParent, SocialMedia.RequestersKey, true);
    }

    public void CloseReturnAskRequestsAction()
    {
        isReturnAsk = false;
        returnAskRequestsWindow?.SetActive(false);
    }

    /// <summary>
    /// Further friends stay in the stored list but get no row. The window built in
    /// SocialRewardsScreen has room for this many above its close button.
    /// </summary>
    public const int MaxRows = 6;

    /// <summary>
    /// Replaces the rows under the parent with new ones for the ids stored under the key. The
    /// isReqs flag tells a row whether its friend asked for a gift or sent one.
    /// </summary>
    void BuildRows(Transform? parent, string key, bool isReqs)
    {
        if (parent == null) return;
        // ToList takes a copy, so destroying rows cannot disturb the collection being walked.
        foreach (var child in parent.Children.ToList()) Destroy(child.GameObject);
        playerBoxes.Clear();
        var social = Social;
        if (social == null || rowFactory == null) return;
        // The slot counts up from 0 with each row and is what the factory uses to place it.
        social.playerBoxSlot = 0;
        foreach (string id in SocialEntries.SplitList(Prefs.GetString(key, "")).Take(MaxRows))
        {
            var row = rowFactory(parent, social.playerBoxSlot++, id, social.FriendName(id), isReqs);
            playerBoxes.Add(row);
        }
    }
}
