/*
 * Builds one tier's map page from its RaceTier data and keeps its items in step with the player's
 * progress. CreateItems stores the tier data, spawns the items through AddItem, which keys them by
 * kind, and ends in Refresh, which decides locking and much of the visibility. Later calls to
 * Refresh or ShowUnlockedItems reuse those items instead of creating new ones. A press comes in
 * through ItemPressed and goes on to the menu or, for a race, to the MapPane given to Init.
 */
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// One page of the career map: the items of a tier's race groups, the mechanic and the versus entry,
/// laid out where the balance data places them. A locked tier's page shows none of them.
/// </summary>
public class MapTier : Behaviour
{
    public const string MechanicItemPath = "Prefabs/MapItems/MechanicItem";
    public const string VersusItemPath = "Prefabs/MapItems/VersusMapItem";
    public const string VersusNameId = "versus_mode";

    /// <summary>The kinds whose item every page must hold.</summary>
    public static readonly MapItem.Type[] RequiredKinds =
    [
        MapItem.Type.RaceDaily, MapItem.Type.RaceModified, MapItem.Type.RaceLimited, MapItem.Type.RaceZone,
        MapItem.Type.RaceMaster, MapItem.Type.RaceBoss, MapItem.Type.Versus,
    ];

    public MapPane? control;
    public Dictionary<MapItem.Type, MapItem> items = new();
    public GameObject? itemsAnchor;
    public RaceTier? tierData;

    /// <summary>What a locked page shows in place of its items.</summary>
    public GameObject? lockedOverlay;

    public void Init(MapPane control) => this.control = control;

    /// <summary>
    /// The tier data is stored first because AddItem's error text and the closing Refresh read it.
    /// Refresh must stay last: it overrides the active state that creation gave to the modified,
    /// limited, master and versus items.
    /// </summary>
    public void CreateItems(RaceTier tierData)
    {
        this.tierData = tierData;
        CreateRaceItem(MapItem.Type.RaceBoss, tierData.bossRaceGroup);
        CreateRaceItem(MapItem.Type.RaceZone, tierData.zoneRaceGroup);
        CreateRaceItem(MapItem.Type.RaceInfluence, tierData.influenceRaceGroup);
        CreateRaceItem(MapItem.Type.RaceDaily, tierData.dailyRaceGroup);
        CreateRaceItem(MapItem.Type.RaceModified, tierData.modifiedGroup);
        CreateRaceItem(MapItem.Type.RaceLimited, tierData.limitedRaceGroup);
        CreateRaceItem(MapItem.Type.RaceMaster, tierData.masterRaceGroup);
        CreateMechanic(tierData.mechanicPosition, tierData.mechanicUnlocked, tierData.mechanicScale);
        CreateVersus(tierData.versusPosition, false, tierData.versusScale);
        Refresh();
    }

    /// <summary>
    /// Returns null when the group is null, the kind has no race item, or the page already holds
    /// that kind. The type is set before AddItem, which uses it as the key.
    /// </summary>
    public RaceMapItem? CreateRaceItem<T>(MapItem.Type type, RaceGroup<T>? raceGroup) where T : RaceData, new()
    {
        if (raceGroup == null) return null;
        RaceMapItem? item = type switch
        {
            MapItem.Type.RaceInfluence => RankingRaceMapItem.Create(),
            MapItem.Type.RaceBoss => BossRaceMapItem.Create(),
            MapItem.Type.RaceZone => StreetRaceMapItem.Create(),
            MapItem.Type.RaceModified or MapItem.Type.RaceDaily or MapItem.Type.RaceLimited or MapItem.Type.RaceMaster => RaceMapItem.Create(type),
            _ => null,
        };
        if (item == null) return null;
        item.type = type;
        if (!AddItem(item)) return null;
        item.Setup(raceGroup);
        // The boss item keeps the scale it was created with and gets no multiplayer mark; the
        // daily item is scaled but gets no mark either.
        if (type != MapItem.Type.RaceBoss)
        {
            float s = raceGroup.mapScale;
            item.Transform.LocalScale = new Vector3(s, s, s);
            if (type is not MapItem.Type.RaceDaily) item.SetMultiplayer();
        }
        // The item of a closed group is still created and registered, only hidden, so that
        // ShowUnlockedItems can reveal it later.
        if (!raceGroup.isUnlocked) item.SetActive(false);
        return item;
    }

    public MapItem? CreateMechanic(Position2D position, bool unlocked, float scale)
    {
        var item = CreateFixed(MechanicItemPath, position, scale);
        if (item != null && !unlocked) item.SetActive(false);
        return item;
    }

    public MapItem? CreateVersus(Position2D position, bool unlocked, float scale)
    {
        var item = CreateFixed(VersusItemPath, position, scale);
        item?.nameDisplay?.RefreshWithId(VersusNameId);
        return item;
    }

    /// <summary>
    /// The key is the type the spawned prefab carries, as nothing sets it here. Position and scale
    /// are applied after AddItem has parented the item, so they are relative to the anchor.
    /// </summary>
    MapItem? CreateFixed(string path, Position2D position, float scale)
    {
        var item = CreationHelper.Spawn<MapItem>(path, Vector3.Zero);
        if (item == null || !AddItem(item)) return null;
        item.Transform.LocalPosition = new Vector3(position.x, position.y, 0);
        item.Transform.LocalScale = new Vector3(scale, scale, scale);
        return item;
    }

    /// <summary>Attaches an item to the page; a second item of a kind is refused (and removed).</summary>
    public bool AddItem(MapItem item)
    {
        // The first item of a kind wins; the later one's object is destroyed, so callers must drop
        // it when this returns false.
        if (items.ContainsKey(item.type))
        {
            Log.Error(GetTag() + "a second " + item.type + " item on tier " + tierData?.Tier + " was refused");
            Destroy(item.GameObject);
            return false;
        }
        item.Transform.SetParent(itemsAnchor?.Transform ?? Transform, false);
        item.control = this;
        items[item.type] = item;
        // The roller is searched for among the parents, so the page must already sit under its
        // MapTierList when items are added, or they get no roller.
        if (GetComponentInParent<MapTierList>() is { } roller) item.SetRoller(roller);
        return true;
    }

    /// <summary>
    /// Null both when the kind is missing and when its item is not a RaceMapItem.
    /// </summary>
    public RaceMapItem? GetRaceItem(MapItem.Type type) => items.GetValueOrDefault(type) as RaceMapItem;

    public MapItem? GetItem(MapItem.Type type) => items.GetValueOrDefault(type);

    public void SetLocked(bool locked)
    {
        itemsAnchor?.SetActive(!locked);
        lockedOverlay?.SetActive(locked);
    }

    /// <summary>
    /// Read from the anchor's own active flag; a page without an anchor counts as unlocked.
    /// </summary>
    public bool IsLocked => itemsAnchor != null && !itemsAnchor.ActiveSelf;

    public void Refresh()
    {
        if (tierData == null) return;
        RaceManager career = RaceManager.Instance;
        // With UnlockedTier at 2, the page of tier 2 is open and that of tier 3 is locked.
        SetLocked(career.UnlockedTier < tierData.Tier);
        foreach (var kind in RequiredKinds)
            if (!items.ContainsKey(kind)) Log.Error(GetTag() + "tier " + tierData.Tier + " has no " + kind + " item");

        if (GetItem(MapItem.Type.RaceDaily) is { } daily)
        {
            // The daily item stays clickable even when grayed out, so it can still be selected
            // while no daily race can be run.
            daily.SetClickable(true);
            daily.SetGrayedOut(!DailyManager.Instance.CanRace());
        }
        if (GetItem(MapItem.Type.RaceModified) is { } modified)
        {
            // Without the debug switch, two conditions must hold: modified races are open in the
            // career and this tier's boss group is completed.
            bool shown = career.debugUnlockRaces || (career.IsModifiedUnlocked() && tierData.bossRaceGroup.IsCompleted());
            modified.SetActive(shown);
            if (shown) modified.SetClickable(tierData.modifiedGroup.CanRace());
        }
        GetItem(MapItem.Type.RaceLimited)?.SetActive(career.debugUnlockRaces || career.IsLimitedUnlocked());
        GetItem(MapItem.Type.RaceZone)?.Refresh();
        if (GetItem(MapItem.Type.RaceMaster) is { } master)
        {
            // At UnlockedTier 6 the master item replaces the boss; at 5 the master is hidden and
            // the boss is left as it was. ShowUnlockedItems tests the same limit so that it
            // doesn't bring the boss back.
            bool open = career.UnlockedTier > 5;
            master.SetActive(open);
            if (open) GetItem(MapItem.Type.RaceBoss)?.SetActive(false);
        }
        // Hidden unless a developer turned the versus entry on and the remote switch allows it.
        GetItem(MapItem.Type.Versus)?.SetActive(MenuControl.VersusModeEnabled);
    }

    public void ItemPressed(MapItem item)
    {
        switch (item.type)
        {
            case MapItem.Type.Mechanic:
                MenuControl.instance?.ShowMechanic();
                break;
            case MapItem.Type.Versus:
                if (MenuControl.VersusModeEnabled && tierData != null) MenuControl.instance?.ShowVersus(tierData.Tier);
                break;
            // Depends on the enum's order: a kind with a value above Versus is ignored, while a
            // lower one other than Mechanic reaches the race branch.
            case > MapItem.Type.Versus:
                break;
            default:
                if (item is RaceMapItem race) control?.PlayerSelectedRace(race);
                break;
        }
    }

    /// <summary>Shows the street, rival, boss, daily and mechanic items whose groups have opened since the page was made.</summary>
    public void ShowUnlockedItems()
    {
        // Only turns items on; hiding is left to creation and Refresh.
        if (tierData == null) return;
        if (tierData.zoneRaceGroup.isUnlocked) GetItem(MapItem.Type.RaceZone)?.SetActive(true);
        if (tierData.influenceRaceGroup.isUnlocked) GetItem(MapItem.Type.RaceInfluence)?.SetActive(true);
        if (tierData.bossRaceGroup.isUnlocked && RaceManager.Instance.UnlockedTier <= 5) GetItem(MapItem.Type.RaceBoss)?.SetActive(true);
        if (tierData.dailyRaceGroup.isUnlocked) GetItem(MapItem.Type.RaceDaily)?.SetActive(true);
        if (tierData.mechanicUnlocked) GetItem(MapItem.Type.Mechanic)?.SetActive(true);
    }

    public void RefreshMultiplayerStatus()
    {
        // The same kinds that CreateRaceItem marks for multiplayer; a kind missing from the page
        // is skipped.
        foreach (var kind in new[] { MapItem.Type.RaceInfluence, MapItem.Type.RaceZone, MapItem.Type.RaceLimited, MapItem.Type.RaceModified, MapItem.Type.RaceMaster })
            GetRaceItem(kind)?.SetMultiplayer();
    }

    /// <summary>
    /// The state's text is not read: whatever it says, the marks are refreshed.
    /// </summary>
    public void ConnectionState(string state) => RefreshMultiplayerStatus();

    /// <summary>Nothing to show: the versus mode, which the popup would explain, is off in this edition.</summary>
    public void ShowRequiredBossPopup() { }

    public string GetTag() => "[MapTier] ";
}
