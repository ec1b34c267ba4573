/*
 * Runs the career map's pages and the choice of a race on them. Page changes go through ShowTier,
 * which records the tier and, if it is unlocked, loads its data and selects the last launched kind
 * or the default one. SelectRace then moves the highlight and marker and loads currentChosenRace,
 * which RaceAction launches. Tiers count from 1 while pages, list elements and boss groups count
 * from 0, so watch the plus and minus ones. A pending new-tier demo suppresses input from
 * PlayNewTierDemo until SlowRollFinished.
 */
using System.Globalization;

namespace Dragstrip.Game.Career;

/// <summary>
/// The career map: one page per tier on a roller the player swipes, the race info bar under it and the
/// tier's name above. A first tap on a race item selects it, a second starts it through the menu's
/// launch; the map remembers the last tier and race kind for as long as the process runs, picks a
/// default race by a fixed order otherwise, and rolls slowly to a newly opened tier, whose boss greets
/// the player.
/// </summary>
public class MapPane : Pane
{
    public const float NewTierRollSeconds = 5f;
    public const string BossHelloLabelId = "popup_boss_hello_label";
    public const string OkId = "popup_ok";

    public RaceInfoBar? raceInfoBar;
    public RaceTier? currentTierData;
    public int currentTierIndex;
    public MapTier[] tiers = [];
    public ChosenRaceIndicator? chosenRaceIndicator;
    public MapTierList? list;
    public MapTierDisplay? tierDisplay;
    public RaceData? currentChosenRace;
    public bool initialized;
    /// <summary>
    /// Written when a race is launched, not when one is selected, and cleared by TierChanged, so a
    /// page turn falls back to the default order.
    /// </summary>
    public static MapItem.Type? lastChosenType;
    public static int? lastChosenTier;
    public RaceMapItem? lastSelectedRaceItem;
    public int? pendingDemoTier;

    [ProcessReset]
    static void ResetForProcess()
    {
        lastChosenType = null;
        lastChosenTier = null;
    }

    static RaceManager Career => RaceManager.Instance;

    public override void WillShow()
    {
        base.WillShow();
        if (!initialized)
        {
            // Has to come before Setup, which already sets the tier on this display through
            // ShowTier.
            tierDisplay?.Init();
            Setup();
            initialized = true;
        }
        else
        {
            Refresh();
            ShowLastTier();
        }
        raceInfoBar?.Refresh();
        // Comes last because ShowTier only stores the element index; the list is moved to it here.
        list?.SnapToCurrentElement();
    }

    public override void ShowFinished()
    {
        base.ShowFinished();
        // The demo waits until the pane is fully shown. The number counts from 1 and the roll
        // wants a page index, hence the minus one; the rating question is left out on such a
        // visit.
        if (pendingDemoTier is { } tier) PlayNewTierDemo(tier - 1);
        else Rater.AskFromMap();
    }

    public override void Refresh()
    {
        base.Refresh();
        raceInfoBar?.Refresh();
        foreach (var page in tiers) page.Refresh();
        SetupDailyRefresh();
    }

    public void Setup()
    {
        RaceTier[] data = Career.GetTierDatas();
        // Stops at the shorter of the two arrays, so surplus tiers or pages are left alone.
        for (int i = 0; i < data.Length && i < tiers.Length; i++)
        {
            tiers[i].Init(this);
            tiers[i].CreateItems(data[i]);
        }
        if (list != null)
        {
            list.control = this;
            list.Init();
            list.MoveToEnd();
        }
        pendingDemoTier = Career.GetLowestPendingDemoTier();
        // Opens on the page before the new tier, so there is something to roll from. With tier 3
        // pending, tier 2 is shown first and the demo later rolls to index 2, the page of tier 3.
        if (pendingDemoTier is { } tier) ShowTier(tier - 1);
        else ShowLastTier();
        SetupDailyRefresh();
    }

    /// <summary>
    /// At least 1, because Math.Clamp in ShowTier throws when its upper bound is below its lower
    /// one.
    /// </summary>
    int PageCount => Math.Max(1, Math.Min(tiers.Length, Career.TierCount));

    public void ShowLastTier()
    {
        // The tutorial, when it runs, keeps a first visit on tier 1.
        if (lastChosenTier == null && TutorialManager.instance.IsAlive() && !TutorialManager.instance.IsDone()) lastChosenTier = 1;
        // With no tier remembered, the map opens at the tier of the player's current car.
        ShowTier(lastChosenTier ?? CarManager.Instance.CurrentPlayerCarTier);
    }

    public void ShowTier(int tier)
    {
        tier = Math.Clamp(tier, 1, PageCount);
        lastChosenTier = tier;
        currentTierIndex = tier - 1;
        if (raceInfoBar != null) raceInfoBar.currentTier = tier;
        // A locked tier shows only its boss's picture in the bar; no race is selected and
        // currentTierData is not replaced.
        if (Career.UnlockedTier < tier)
        {
            raceInfoBar?.SetForLocked(tier, Career.GetBossGroup(tier - 1).MainBossMapPicId);
        }
        else
        {
            currentTierData = Career.GetTierData(tier);
            if (lastChosenType != null) SelectLastRace(currentTierData);
            else SelectFirstRace(currentTierData);
            raceInfoBar?.SetForUnlocked();
        }
        tierDisplay?.SetTier(tier);
        if (list != null)
        {
            list.currentElementIndex = tier - 1;
            list.Enabled = true;
        }
    }

    /// <summary>The tier display's arrows: the page before or after, as a swipe would turn it.</summary>
    public void PreviousTierAction() => list?.TierChanged(-1);

    public void NextTierAction() => list?.TierChanged(1);

    public void TierChanged(int tier)
    {
        // Dropping the kind before ShowTier is what makes the new page choose by DefaultKind.
        lastChosenType = null;
        ShowTier(tier);
    }

    /// <summary>The kind the default order picks on a tier: the master ladder after the last tier, the
    /// bosses, the rivals, the daily race, the capped and fixed-car ladders, and last the street races.</summary>
    public static MapItem.Type DefaultKind(RaceTier raceTier)
    {
        RaceManager career = Career;
        // The order of these checks is the priority. The street races at the end are returned
        // without a check, so there is always an answer.
        if (raceTier.masterRaceGroup.CanRace() && career.UnlockedTier > 5) return MapItem.Type.RaceMaster;
        if (raceTier.bossRaceGroup.CanRace()) return MapItem.Type.RaceBoss;
        if (raceTier.influenceRaceGroup.CanRace()) return MapItem.Type.RaceInfluence;
        if (DailyManager.Instance.CanRace()) return MapItem.Type.RaceDaily;
        if (raceTier.modifiedGroup.CanRace() && career.IsModifiedUnlocked()) return MapItem.Type.RaceModified;
        if (raceTier.limitedRaceGroup.CanRace() && career.IsLimitedUnlocked()) return MapItem.Type.RaceLimited;
        return MapItem.Type.RaceZone;
    }

    public void SelectFirstRace(RaceTier raceTier) => SelectOnPage(DefaultKind(raceTier));

    public void SelectLastRace(RaceTier raceTier)
    {
        // A kind is taken up again only while its group can still be raced. Kinds without a race
        // group, such as the mechanic, give false and lead to the default order.
        bool again = lastChosenType switch
        {
            MapItem.Type.RaceInfluence => raceTier.influenceRaceGroup.CanRace(),
            MapItem.Type.RaceBoss => raceTier.bossRaceGroup.CanRace(),
            MapItem.Type.RaceZone => raceTier.zoneRaceGroup.CanRace(),
            MapItem.Type.RaceModified => raceTier.modifiedGroup.CanRace(),
            MapItem.Type.RaceLimited => raceTier.limitedRaceGroup.CanRace(),
            MapItem.Type.RaceMaster => raceTier.masterRaceGroup.CanRace(),
            MapItem.Type.RaceDaily => DailyManager.Instance.CanRace(),
            _ => false,
        };
        if (again) SelectOnPage(lastChosenType!.Value);
        else SelectFirstRace(raceTier);
    }

    void SelectOnPage(MapItem.Type kind)
    {
        // Without a page or an item for the kind, the selection simply stays as it was.
        if (currentTierIndex < tiers.Length && tiers[currentTierIndex].GetRaceItem(kind) is { } item) SelectRace(item);
    }

    public void SelectRace(RaceMapItem item)
    {
        // The old item stops its animation before the new one starts. Selecting the same item
        // again skips this, and one already destroyed is not touched.
        if (lastSelectedRaceItem.IsAlive() && lastSelectedRaceItem != item) lastSelectedRaceItem!.ToggleAnim(false);
        item.ToggleAnim(true);
        chosenRaceIndicator?.SetItem(item.Transform);
        if (!item.IsActive()) item.SetActive(true);
        // Reads currentTierData, so ShowTier has to store the tier's data before it selects
        // anything.
        LoadRaceInfo(item.type);
        lastSelectedRaceItem = item;
    }

    public void ForceSelect(MapItem.Type kind) => SelectOnPage(kind);

    /// <summary>The current page shows the items of the groups the tutorial has opened.</summary>
    public void ShowUnlockedItems()
    {
        if (currentTierIndex < tiers.Length) tiers[currentTierIndex].ShowUnlockedItems();
        raceInfoBar?.Refresh();
    }

    /// <summary>
    /// Sets the race to launch and the info bar together, so the two agree. A kind without a case
    /// changes neither.
    /// </summary>
    public void LoadRaceInfo(MapItem.Type kind)
    {
        RaceTier? t = currentTierData;
        if (t == null) return;
        switch (kind)
        {
            case MapItem.Type.RaceInfluence: currentChosenRace = Load(t.influenceRaceGroup); break;
            case MapItem.Type.RaceBoss: currentChosenRace = Load(t.bossRaceGroup); break;
            case MapItem.Type.RaceZone: currentChosenRace = Load(t.zoneRaceGroup); break;
            case MapItem.Type.RaceModified: currentChosenRace = Load(t.modifiedGroup); break;
            case MapItem.Type.RaceDaily: currentChosenRace = Load(t.dailyRaceGroup); break;
            case MapItem.Type.RaceLimited: currentChosenRace = Load(t.limitedRaceGroup); break;
            case MapItem.Type.RaceMaster: currentChosenRace = Load(t.masterRaceGroup); break;
        }
    }

    RaceData Load<T>(RaceGroup<T> group) where T : RaceData, new()
    {
        raceInfoBar?.LoadRace(group);
        return group.GetCurrentRace();
    }

    /// <summary>A tap on a race item: the first selects it, the second starts its race (or opens the daily screen).</summary>
    public void PlayerSelectedRace(RaceMapItem item)
    {
        if (item != lastSelectedRaceItem) SelectRace(item);
        else if (item.type == MapItem.Type.RaceDaily) MenuControl.instance?.ShowPane(PaneType.Daily, true);
        else RaceAction();
    }

    public void RaceAction()
    {
        if (lastSelectedRaceItem == null || currentChosenRace == null) return;
        // The daily race is launched from its own screen, so this path opens that screen and does
        // not remember the kind.
        if (lastSelectedRaceItem.type == MapItem.Type.RaceDaily)
        {
            MenuControl.instance?.ShowPane(PaneType.Daily, true);
            return;
        }
        // Stored before the launch so that the map, when shown again, can select the same kind.
        lastChosenType = lastSelectedRaceItem.type;
        MenuControl.instance?.GoRace(currentChosenRace);
        GameAnalytics.ReportFirstSessionRaceStep("gorace", includeBoss: true);
    }

    public void ZoneRankChosen(ZoneRaceData.Rank rank)
    {
        if (currentTierData == null) return;
        ZoneRaceGroup street = currentTierData.zoneRaceGroup;
        street.SetRank(rank);
        // The race is read again after the rank is set; otherwise RaceAction would still launch
        // the one loaded before.
        currentChosenRace = street.GetCurrentRace();
        raceInfoBar?.Refresh();
    }

    /// <summary>
    /// Plans a Refresh for the moment the daily wait ends. Refresh calls this method again, so a
    /// wait still running is planned anew and a finished one cancels the call.
    /// </summary>
    public void SetupDailyRefresh()
    {
        int seconds = DailyManager.Instance.CooldownSeconds;
        if (seconds <= 0) CancelInvoke(nameof(Refresh));
        else this.Reinvoke(nameof(Refresh), seconds);
    }

    /// <summary>
    /// Takes a page index, not a tier number. Input stays suppressed until SlowRollFinished, so
    /// whichever way the roll ends has to reach that method; without a list it is called directly.
    /// </summary>
    public void PlayNewTierDemo(int tier)
    {
        MenuControl.InputSuppressed = true;
        if (list != null) list.SlowRoll(tier, NewTierRollSeconds);
        else
        {
            TierChanged(tier + 1);
            SlowRollFinished();
        }
    }

    /// <summary>
    /// The boss popup gets InformAboutNewModes both in Init and on its button, so it may be called
    /// twice; this flag lets only the first call through.
    /// </summary>
    bool newModesTold;

    public void SlowRollFinished()
    {
        MenuControl.InputSuppressed = false;
        // Uses the current page, so the new tier must already be the current one when the roll
        // finishes, or the demo would be recorded for the wrong tier.
        Career.ShownDemoForTier(currentTierIndex + 1);
        pendingDemoTier = null;
        newModesTold = false;
        var popup = PopupManager.GetCleanCharPopup();
        // Without a boss popup no callback would ever come, so the news about modes is started
        // from here.
        if (popup == null)
        {
            InformAboutNewModes();
            return;
        }
        popup.Init(InformAboutNewModes);
        popup.SetPic(Career.GetBossGroup(currentTierIndex).MainBossMapPicId ?? "");
        popup.SetLabel(BossHelloLabelId, null);
        popup.SetBody(BossHelloId(currentTierIndex + 1), null);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Orange, InformAboutNewModes, true, OkId)]);
    }

    /// <summary>
    /// Tier 3 gives "tier3_boss_hello". The invariant culture keeps the text id the same under any
    /// language setting.
    /// </summary>
    public static string BossHelloId(int tier) => "tier" + tier.ToString(CultureInfo.InvariantCulture) + "_boss_hello";

    /// <summary>The modes a new tier brings: the capped ladder with the third tier, the fixed-car ladder with the second.</summary>
    public void InformAboutNewModes()
    {
        if (newModesTold) return;
        newModesTold = true;
        // Works on the page index: 2 is the third tier and 1 the second. Other tiers bring no
        // message, and the method ends without a popup.
        string? body = currentTierIndex switch
        {
            2 => "popup_unlocked_modified",
            1 => "popup_unlocked_limited",
            _ => null,
        };
        if (body == null) return;
        var popup = PopupManager.GetCleanCharPopup();
        if (popup == null) return;
        popup.Init(null);
        popup.SetPic(GameConstants.CharAgent);
        popup.SetLabel(BossHelloLabelId, null);
        popup.SetBody(body, null);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Orange, null, true, OkId)]);
    }

    /// <summary>
    /// Answers with a popup in both cases: the no-video one when there is a connection, the
    /// no-network one when there is none.
    /// </summary>
    public void WatchAdFromPopup()
    {
        if (Connectivity.IsInternetConnected()) PopupManager.CreateNoVideoPopup();
        else PopupManager.CreateNoNetPopup(null);
    }

    public void PlayerAuthenticatedAnd(string param) => Refresh();
}
