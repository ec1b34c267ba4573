/*
 * Shows one tier's versus ranking in timeframe tabs, loading each list through VersusManager. Show
 * lays out the tabs and picks the running week; SetTimeframe starts a request, and PlayersReceived
 * takes the answer and redraws. Meanwhile the WaitForPlayers routine counts down and reports a
 * failure if nothing came. Both paths are gated by isWaitingForPlayers, so whichever ends the wait
 * first shuts out the other. Refresh draws from the current state and reuses the row objects
 * between lists.
 */
using System.Collections;
using System.Numerics;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The versus leaderboards of one tier by points, in tabs: all time, the running week and (when offered) the
/// previous week. It opens on the running week and asks the back end, waiting at most
/// <see cref="WaitSeconds"/>; a failure or no answer in time closes it to the versus screen with the
/// no-network popup, and an answer that comes later is ignored.
/// </summary>
public class VersusLeaderboardWindow : Window
{
    public const float WaitSeconds = 5f;

    public enum Timeframe
    {
        None = 0,
        Global = 1,
        CurrentWeek = 2,
        LastWeek = 3,
    }

    public sealed class TimeframeButton
    {
        public Timeframe timeframe;
        public Transform? tf;
        public Transform? bg;
        public BoxCollider? collider;
    }

    /// <summary>The versus screen it is shown on (the one it is built under); none in the gallery.</summary>
    public VersusPane? parent;
    /// <summary>
    /// Builds a row under the given transform. Without it or leaderboardItemParent no rows can be
    /// made.
    /// </summary>
    public Func<Transform, VersusLeaderboardItem>? leaderboardItemPrefab;
    /// <summary>
    /// Rows are kept for reuse: the list grows to fit the longest ranking, and surplus rows are
    /// hidden.
    /// </summary>
    public readonly List<VersusLeaderboardItem> leaderboardItems = new();
    public Transform? leaderboardItemParent;
    public List<VersusLeaderboardPlayer> players = new();
    /// <summary>
    /// Indexed by place counted from zero, so the first sprite belongs to the winner.
    /// </summary>
    public Sprite?[] firstPlaceSprites = [];
    public TimeframeButton[] timeframeButtons = [];
    public int tier = 1;
    public Timeframe currentTimeframe = Timeframe.None;
    public GameObject? globalTimeframeUnderlay, currentTimeframeUnderlay, lastTimeframeUnderlay;
    public GameObject? loadingGroup, loadedGroup;
    /// <summary>Says so when an answer came with nobody on the board.</summary>
    public GameObject? emptyGroup;
    /// <summary>
    /// True from the start of a request until its answer, its timeout or Hide; answers that arrive
    /// while it is false are dropped.
    /// </summary>
    public bool isWaitingForPlayers;
    public float camSize = 384f;

    // The timeframe of the request whose answer is awaited.
    Timeframe requestedTimeframe = Timeframe.None;
    Routine? wait;

    public void Show(int tier)
    {
        parent ??= GetComponentInParent<VersusPane>();
        // Stored before SetTimeframe, whose request reads it.
        this.tier = tier;
        PlaceTimeframeButtons();
        base.Show();
        SetTimeframe(Timeframe.CurrentWeek);
        // Needed even after SetTimeframe, which returns without drawing when the tab already has
        // players.
        Refresh();
    }

    public override void Hide()
    {
        // Ends the wait first, so neither the timeout nor a late answer acts on a closed window.
        StopWaitingForPlayers();
        base.Hide();
    }

    public void SetTimeframe(Timeframe timeframe)
    {
        // A tab that already has players is not asked again; an empty one is, so pressing it
        // retries.
        if (timeframe == currentTimeframe && players.Count > 0) return;
        currentTimeframe = timeframe;
        RequestPlayers();
        Refresh();
    }

    public void TimeframeGlobalAction() => SetTimeframe(Timeframe.Global);

    public void TimeframeCurrentAction() => SetTimeframe(Timeframe.CurrentWeek);

    public void TimeframeLastAction() => SetTimeframe(Timeframe.LastWeek);

    /// <summary>The window's close button: back to the versus screen's main view.</summary>
    public void CloseAction()
    {
        if (parent != null) parent.ShowMain();
        else Hide();
    }

    public void RequestPlayers()
    {
        // A new list rather than a cleared one, because players may be the very list an earlier
        // answer handed over.
        players = new List<VersusLeaderboardPlayer>();
        // Must come before the flag is raised, since it lowers the flag as well as stopping the
        // old countdown.
        StopWaitingForPlayers();
        // Set before the request: offline the facade answers before this returns.
        isWaitingForPlayers = true;
        wait = StartCoroutine(WaitForPlayers());
        // A local copy for the callback: the answer then carries the tab it was asked for, even if
        // currentTimeframe has changed by then.
        Timeframe asked = currentTimeframe;
        // Like the flag, this must be in place before the manager is called, as PlayersReceived
        // compares against it.
        requestedTimeframe = asked;
        VersusManager manager = VersusManager.Instance;
        Action<bool, List<VersusLeaderboardPlayer>> answer = (success, list) => PlayersReceived(asked, success, list);
        switch (asked)
        {
            case Timeframe.CurrentWeek:
                manager.GetResettableLeaderboardPlayers(tier, true, answer);
                break;
            case Timeframe.LastWeek:
                manager.GetResettableLeaderboardPlayers(tier, false, answer);
                break;
            default:
                manager.GetGlobalLeaderboardPlayers(tier, answer);
                break;
        }
    }

    public void PlayersReceived(Timeframe timeframe, bool success, List<VersusLeaderboardPlayer> list)
    {
        if (!success)
        {
            // Once the wait is over (timed out, or the window closed) the screen has heard already.
            if (!isWaitingForPlayers) return;
            // Stopping the countdown first keeps the timeout from reporting the same failure
            // again.
            StopWaitingForPlayers();
            Failed();
            return;
        }
        // If the player presses the all-time tab and then last week, the all-time list no longer
        // matches and is dropped, while the wait for last week goes on.
        if (!isWaitingForPlayers || timeframe != currentTimeframe || timeframe != requestedTimeframe) return;
        StopWaitingForPlayers();
        players = list;
        Refresh();
    }

    public IEnumerator WaitForPlayers()
    {
        isWaitingForPlayers = true;
        float timeout = WaitSeconds;
        // Checked once a frame, so the wait ends on the first frame that takes the remaining time
        // below zero, slightly after WaitSeconds.
        while (isWaitingForPlayers && timeout >= 0f)
        {
            timeout -= Time.DeltaTime;
            yield return null;
        }
        if (timeout < 0f) WaitingForPlayersTimedOut();
        isWaitingForPlayers = false;
    }

    /// <summary>
    /// May be called with no wait running; it then just leaves the flag down.
    /// </summary>
    public void StopWaitingForPlayers()
    {
        wait?.Stop();
        wait = null;
        isWaitingForPlayers = false;
    }

    public void WaitingForPlayersTimedOut()
    {
        StopWaitingForPlayers();
        Failed();
    }

    /// <summary>
    /// Under a versus screen the failure is handed to that screen; standing alone, the window
    /// closes itself and raises the popup.
    /// </summary>
    void Failed()
    {
        if (parent != null)
        {
            parent.GettingLeaderboardPlayersFailed();
            return;
        }
        Hide();
        PopupManager.CreateNoNetPopup(null);
    }

    /// <summary>
    /// Asks again even when the tab already has players, which SetTimeframe would not do.
    /// </summary>
    public void DebugRefresh()
    {
        RequestPlayers();
        Refresh();
    }

    /// <summary>
    /// Rows are filled before they are placed because filling may create new ones, which start at
    /// the origin.
    /// </summary>
    public void Refresh()
    {
        RefreshLeaderboardItems();
        PlaceLeaderboardItems();
        globalTimeframeUnderlay?.SetActive(currentTimeframe == Timeframe.Global);
        currentTimeframeUnderlay?.SetActive(currentTimeframe == Timeframe.CurrentWeek);
        lastTimeframeUnderlay?.SetActive(currentTimeframe == Timeframe.LastWeek);
        loadingGroup?.SetActive(isWaitingForPlayers);
        loadedGroup?.SetActive(!isWaitingForPlayers);
        // Hidden while waiting, so a list that is still loading is not taken for an empty board.
        emptyGroup?.SetActive(!isWaitingForPlayers && players.Count == 0);
    }

    public void RefreshLeaderboardItems()
    {
        // Keeps one row more than there are players: ten players need eleven rows, the last
        // hidden. The null test ends the loop when rows cannot be created.
        while (leaderboardItems.Count < players.Count + 1 && CreateLeaderboardItem() != null) { }
        for (int i = 0; i < leaderboardItems.Count; i++)
        {
            VersusLeaderboardItem item = leaderboardItems[i];
            if (i < players.Count)
            {
                // The sprite follows the player's own place, not the row number, as the list may
                // skip places.
                item.Set(players[i], GetSpriteForPlace(players[i].pos));
                item.SetActive(true);
            }
            else item.SetActive(false);
        }
    }

    public void PlaceLeaderboardItems()
    {
        // Index of the last row of the top group, 2 when the tier has no data. With rows 30 high
        // the first three sit at 0, -30 and -60, and the fourth at -105 instead of -90.
        int gap = (VersusManager.Instance.GetLeaderboardData(tier)?.displayPlayersTopCount ?? 3) - 1;
        float y = 0f;
        for (int i = 0; i < leaderboardItems.Count; i++)
        {
            VersusLeaderboardItem item = leaderboardItems[i];
            Vector3 p = item.Transform.LocalPosition;
            item.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
            y -= item.height;
            if (i == gap) y -= item.height * 0.5f;
        }
    }

    public VersusLeaderboardItem? CreateLeaderboardItem()
    {
        if (leaderboardItemPrefab == null || leaderboardItemParent == null) return null;
        VersusLeaderboardItem item = leaderboardItemPrefab(leaderboardItemParent);
        // Sets x and z for good, since PlaceLeaderboardItems changes only y.
        item.Transform.LocalPosition = Vector3.Zero;
        leaderboardItems.Add(item);
        return item;
    }

    /// <summary>
    /// Places beyond the sprites give null, on which the row hides its underlay.
    /// </summary>
    public Sprite? GetSpriteForPlace(int place) => place >= 0 && place < firstPlaceSprites.Length ? firstPlaceSprites[place] : null;

    /// <summary>
    /// Shares the width among the tabs on offer, so leaving out last week widens the others instead
    /// of leaving a hole.
    /// </summary>
    public void PlaceTimeframeButtons()
    {
        bool lastWeek = VersusManager.Instance.previousWeekLeaderboardEnabled;
        var laidOut = new List<TimeframeButton>();
        foreach (TimeframeButton button in timeframeButtons)
        {
            bool active = button.timeframe != Timeframe.LastWeek || lastWeek;
            button.tf?.GameObject.SetActive(active);
            if (active) laidOut.Add(button);
        }
        // With no tabs the width below would be divided by zero.
        if (laidOut.Count == 0) return;
        float half = camSize * Device.UIRange;
        float w = half * 2f / laidOut.Count;
        for (int i = 0; i < laidOut.Count; i++)
        {
            TimeframeButton button = laidOut[i];
            if (button.tf != null)
            {
                Vector3 p = button.tf.LocalPosition;
                // Centres each tab in its share. With half at 300, three tabs are 200 wide at
                // -200, 0 and 200; two are 300 wide at -150 and 150.
                button.tf.LocalPosition = new Vector3(w / 2f - half + i * w, p.Y, p.Z);
            }
            if (button.bg != null)
            {
                Vector3 s = button.bg.LocalScale;
                button.bg.LocalScale = new Vector3(w, s.Y, s.Z);
            }
            if (button.collider != null)
            {
                Vector3 size = button.collider.Size;
                // The touch area follows the tab's width, so neighbouring tabs meet without
                // overlapping.
                button.collider.Size = new Vector3(w, size.Y, size.Z);
            }
        }
    }
}
