using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The bar under the map: the selected race's name, kind and description, the opponent group's picture,
/// the fuel it costs, the icon row (distance, difficulty, reward), and by kind the ladder progress, the
/// requirement line, the ranking button and the street rank chooser. A locked tier shows its locked
/// panel with the tier boss instead.
/// </summary>
public class RaceInfoBar : Behaviour
{
    public static readonly Vector3 PictureOffset = new(0, -23, 0);
    public const float LargeArtScale = 1.6f, SmallArtScale = 2.9f;
    public static readonly Vector3 LockedPictureOffset = new(0, -42, 0);
    public const float LockedPictureScale = 1.35f;
    public const string ModifiedCaptionId = "map_req_modified_label";
    public const string LimitedCaptionId = "map_req_limited_label";

    public TextMesh? fuelCostDisplay;
    public TMPStringLabel? raceNameDisplay;
    public TMPStringLabel? raceDescriptionDisplay;
    public RaceInfoDisplayGroup? infoDisplays;
    /// <summary>The daily race's wait, which the daily screen fills; the bar only hides it.</summary>
    public GameObject? raceCooldownDisplay;
    public ProgressBar? raceGroupProgressBar;
    public RankChooser? rankChooser;
    public int currentTier = 1;
    public RaceVariant currentRaceVariant;
    public GameObject? pic;
    public RaceButton? raceButton;
    public GameObject? raceInfoGroup;
    public GameObject? tierLockedInfoGroup;
    public StringLabel? tierLockedInfoDisplay;
    public SpriteRenderer? tierLockedPic;
    public bool isLocked;
    public GameObject? requirementGroup;
    public TMPStringLabel? requirementLabelDisplay;
    public TextMesh? requirementDisplay;
    public GameObject? rankingGroup;
    public GameObject? rankingGroupMultiplayer;

    /// <summary>The kind of the shown race in words and as an icon.</summary>
    public TMPStringLabel? raceKindDisplay;
    public SpriteRenderer? raceKindIcon;

    /// <summary>The race shown last.</summary>
    public RaceData? shownRace;

    public void LoadRace<T>(RaceGroup<T> raceGroup) where T : RaceData, new()
    {
        SetForUnlocked();
        currentTier = raceGroup.Tier;
        currentRaceVariant = raceGroup.Variant;
        T race = raceGroup.GetCurrentRace();
        currentTier = race.Tier;
        currentRaceVariant = race.Variant;
        shownRace = race;

        raceNameDisplay?.RefreshWithId(race.NameId ?? "");
        raceDescriptionDisplay?.RefreshWithId(race.DescriptionId ?? "");
        raceKindDisplay?.RefreshWithId(race.defaultNameId ?? raceGroup.DefaultNameId);
        if (raceKindIcon != null) raceKindIcon.Sprite = MenuSprites.GetSprite(MenuArt.RaceKindPath(race.Variant));
        infoDisplays?.SetInfo(race);
        MapTexts.Set(fuelCostDisplay, race.fuelCost.ToString(CultureInfo.InvariantCulture));
        raceCooldownDisplay?.SetActive(false);
        raceButton?.SetEnabled(true);

        if (pic != null)
        {
            string? id = raceGroup.MapPicId;
            float scale = MapPictures.IsLargeArt(id) ? LargeArtScale : SmallArtScale;
            MapPictures.Place(pic.Transform, id, PictureOffset, scale, PictureOrder(pic));
        }

        bool ladder = race is InfluenceRaceData;
        bool multi = ladder && MultiplayerController.CanUseMultiplayer();
        rankingGroupMultiplayer?.SetActive(multi);
        rankingGroup?.SetActive(ladder && !multi);

        if (race is InfluenceRaceData or ModifiedRaceData or LimitedRaceData or MasterRaceData && race is ProgressableRaceData rung)
        {
            raceGroupProgressBar?.SetActive(true);
            raceGroupProgressBar?.Set(rung.Progress);
        }
        else raceGroupProgressBar?.SetActive(false);

        switch (race)
        {
            case LimitedRaceData limited:
                requirementGroup?.SetActive(true);
                requirementLabelDisplay?.RefreshWithId(LimitedCaptionId);
                MapTexts.Set(requirementDisplay, CarName(limited.GetOpponent()?.carParams?.id));
                break;
            case ModifiedRaceData modified:
                requirementGroup?.SetActive(true);
                requirementLabelDisplay?.RefreshWithId(ModifiedCaptionId);
                MapTexts.Set(requirementDisplay, modified.maxRating.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                requirementGroup?.SetActive(false);
                break;
        }

        if (race is not ZoneRaceData || raceGroup is not ZoneRaceGroup street)
        {
            rankChooser?.SetActive(false);
            return;
        }
        if (rankChooser == null) return;
        rankChooser.SetActive(true);
        PlayerCar? car = CarManager.Instance.CurrentPlayerCar;
        // Without a car, or with one of a lower tier, only the rookie rank can be picked and the mark stays.
        if (car == null || car.Data.tier < street.Tier)
        {
            rankChooser.SetMaxRank(ZoneRaceData.Rank.Rookie);
            return;
        }
        rankChooser.SetMaxRank(ZoneChances.HighestRank(street, car) ?? ZoneRaceData.Rank.Rookie);
        rankChooser.SetRank(street.Rank);
    }

    static int PictureOrder(GameObject holder) => holder.GetComponent<Renderer>()?.SortingOrder ?? 0;

    static string CarName(string? carId) =>
        CarManager.Instance.GetCar(carId)?.displayName is { Length: > 0 } name ? StringManager.Get(name) : "";

    public void LoadRace(int currentTier, RaceVariant variant)
    {
        SetForUnlocked();
        this.currentTier = currentTier;
        currentRaceVariant = variant;
        Refresh();
    }

    public void Refresh()
    {
        if (isLocked) return;
        RaceManager career = RaceManager.Instance;
        if (currentTier < 1 || currentTier > career.TierCount) return;
        RaceTier tier = career.GetTierData(currentTier);
        switch (currentRaceVariant)
        {
            case RaceVariant.Influence: LoadRace(tier.influenceRaceGroup); break;
            case RaceVariant.Zone: LoadRace(tier.zoneRaceGroup); break;
            case RaceVariant.Boss: LoadRace(tier.bossRaceGroup); break;
            case RaceVariant.Daily: LoadRace(tier.dailyRaceGroup); break;
            case RaceVariant.Modified: LoadRace(tier.modifiedGroup); break;
            case RaceVariant.Limited: LoadRace(tier.limitedRaceGroup); break;
            case RaceVariant.Master: LoadRace(tier.masterRaceGroup); break;
        }
    }

    /// <summary>The locked panel: the tier whose bosses open this one, with this tier's boss.</summary>
    public void SetForLocked(int tier, string? picId)
    {
        raceInfoGroup?.SetActive(false);
        tierLockedInfoGroup?.SetActive(true);
        tierLockedInfoDisplay?.RefreshWithParams([(tier - 1).ToString(CultureInfo.InvariantCulture)]);
        if (tierLockedPic != null)
        {
            var template = string.IsNullOrEmpty(picId) ? null : MenuSprites.GetBigCharacterGameObject(picId);
            MapPictures.Place(tierLockedPic.Transform, template, LockedPictureOffset, LockedPictureScale, tierLockedPic.SortingOrder);
        }
        isLocked = true;
    }

    public void SetForUnlocked()
    {
        raceInfoGroup?.SetActive(true);
        tierLockedInfoGroup?.SetActive(false);
        isLocked = false;
    }

    /// <summary>A street rank picked on the bar: the street group takes it and the bar shows its race.</summary>
    public void ZoneRankChosen(ZoneRaceData.Rank rank)
    {
        RaceManager career = RaceManager.Instance;
        if (currentTier < 1 || currentTier > career.TierCount) return;
        ZoneRaceGroup street = career.GetTierData(currentTier).zoneRaceGroup;
        street.SetRank(rank);
        LoadRace(street);
    }

    public void ShowRankWindowAction() => ShowRankWindow(MenuControl.instance?.rankingWindow);

    public void ShowRankWindowMultiplayerAction() => ShowRankWindow(MenuControl.instance?.rankingWindowMultiplayer);

    void ShowRankWindow(RankingWindow? window)
    {
        if (window == null) return;
        // Opened from the map the window only informs: an action a results screen left in it must not run again.
        window.SetButtonAction(null);
        window.SetForTier(currentTier, false);
        window.Show();
    }

    public void ShowRequirementDisplay() { }

    public void HideRequirementDisplay() { }
}
