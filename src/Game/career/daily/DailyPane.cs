using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The daily screen: the daily chain as a strip of day cards. The race button sits on the card of the
/// day that can be raced; while a wait runs, a countdown takes its place, captioned as the wait for a
/// retry or for the next day. After a won daily race the day just won gets its stamp animated.
/// </summary>
public class DailyPane : Pane
{
    /// <summary>How far below its slot the button group sits on the last card once the chain is all raced.</summary>
    public const float ChainEndDrop = 70f;

    public HorizontalScrollList? scrollList;
    public string currentItemId = "";
    public int currentDay;
    public DailyRaceCooldownDisplay? raceCooldownDisplay;
    public RaceButton? raceButton;
    public bool listCreated;
    public List<DailyListItem> dailyItems = [];
    public GameObject? glow;
    public GameObject? raceButtonGroup;
    public bool animateBusted;
    /// <summary>The card the race button group sits on.</summary>
    public int buttonCard = -1;

    static DailyManager Daily => DailyManager.Instance;

    public override void WillShow()
    {
        base.WillShow();
        CreateList();
        int index = Math.Max(Daily.ClearedDay, 0);
        scrollList?.ForceCurrentElement(index, true);
        // The strip fills the screen from edge to edge instead of leaving one side empty beside the day in the middle.
        scrollList?.KeepViewFilled(2f * MenuScene.Half * Device.UIRange, DailyScreen.EdgeMargin);
        currentDay = index + 1;
        currentItemId = currentDay.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    public override void WillHide()
    {
        base.WillHide();
        CancelInvoke(nameof(Refresh));
    }

    public override void Refresh()
    {
        RefreshItemsCompletion();
        RefreshStatus();
    }

    public void CreateList()
    {
        if (listCreated || scrollList == null) return;
        scrollList.Init();
        scrollList.Clear();
        foreach (DailyRaceData race in Daily.races.OrderBy(r => r.day))
        {
            var item = DailyListItem.CreateDaily();
            if (item == null) continue;
            item.SetDaily(race, Daily.GetStateForDay(race.day - 1));
            item.SetAction(ButtonPressed);
            item.SetRoller(scrollList);
            dailyItems.Add(item);
            scrollList.AddElement(item.Transform);
        }
        scrollList.RefreshEnd();
        scrollList.MoveBoundsBack();
        scrollList.MoveToEnd();
        scrollList.onElementChange = ElementChanged;
        listCreated = true;
    }

    public void RefreshItemsCompletion()
    {
        for (int i = 0; i < dailyItems.Count && i < Daily.races.Length; i++)
            dailyItems[i].RefreshCompletion(Daily.GetStateForDay(i));
    }

    /// <summary>
    /// Places the race button or the countdown on the card of the day to race, plays the stamp of a day
    /// just won when it was asked for, and moves the highlight under that card.
    /// </summary>
    public void RefreshStatus()
    {
        DailyManager daily = Daily;
        int days = dailyItems.Count;
        if (days == 0) return;
        int wait = daily.CooldownSeconds;
        int b = Math.Max(daily.ClearedDay + 1, 0);
        bool atEnd = b >= days;
        if (atEnd) b = days - 1;

        if (wait <= 0)
        {
            raceCooldownDisplay?.SetActive(false);
            raceButton?.GameObject.SetActive(true);
            raceButton?.SetEnabled(true);
            CancelInvoke(nameof(Refresh));
        }
        else
        {
            raceCooldownDisplay?.SetActive(true);
            raceCooldownDisplay?.Set(wait);
            raceButton?.GameObject.SetActive(false);
            CancelInvoke(nameof(Refresh));
            Invoke(nameof(Refresh), wait);
            if (daily.IsCurrentRaceRepeated()) raceCooldownDisplay?.SetForRepeat();
            else raceCooldownDisplay?.SetForNext();
        }

        // The stamp goes on the day just won, wherever it lies in the chain.
        int won = daily.ClearedDay;
        if (animateBusted && won >= 0 && won < days && daily.GetStateForDay(won) == DailyState.Completed)
        {
            dailyItems[won].SetAnimatedBusted();
            animateBusted = false;
        }
        if (b > 0)
        {
            if (daily.GetStateForDay(b) == DailyState.Completed) b++;
            // A lost day can be raced again.
            else if (daily.GetStateForDay(b - 1) == DailyState.ActiveFailed) b--;
        }
        b = Math.Min(b, days - 1);
        PlaceButtonGroup(b, atEnd);
        if (glow != null && scrollList != null)
        {
            var p = glow.Transform.LocalPosition;
            glow.Transform.LocalPosition = new Vector3(-scrollList.GetElementCoord(b), p.Y, p.Z);
        }
    }

    void PlaceButtonGroup(int card, bool atEnd)
    {
        buttonCard = card;
        DailyListItem item = dailyItems[card];
        if (raceButtonGroup == null || item.completionSlot == null) return;
        raceButtonGroup.Transform.SetParent(item.Transform, false);
        Vector3 slot = item.completionSlot.Transform.LocalPosition;
        if (atEnd)
        {
            raceButtonGroup.Transform.LocalPosition = slot + new Vector3(0, -ChainEndDrop, -4f);
        }
        else
        {
            raceButtonGroup.Transform.LocalPosition = slot + new Vector3(0, 0, -4f);
            item.completionSlot.SetActive(false);
            item.completionPic?.GameObject.SetActive(false);
        }
    }

    /// <summary>A card pressed: it becomes the current one.</summary>
    public void ButtonPressed(ButtonListItem.Type type, string value)
    {
        scrollList?.ForceCurrentElement(t => t.GetComponent<ButtonListItem>()?.itemId == value, false);
        SetCurrent(value);
        RefreshStatus();
    }

    /// <summary>The strip settled on another card.</summary>
    public void ElementChanged(ButtonListItem.Type type, string value)
    {
        SetCurrent(value);
        RefreshStatus();
    }

    void SetCurrent(string value)
    {
        currentItemId = value;
        currentDay = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int day) ? day : currentDay;
    }

    /// <summary>The results ask for the stamp of the day just won.</summary>
    public void SetForAnimation() => animateBusted = true;

    public void RaceAction() => MenuControl.instance?.GoRace(Daily.GetCurrentRace());
}
