using System.Globalization;
using System.Numerics;
using Menu.PlayerInfo;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The window for races that cap the car's rating: a grid of the seven upgrade kinds by their six
/// stages, where a tap fits a stage at once, the car's stats and rating against the cap, the race's
/// expected difficulty, and the race button, which starts the race once the rating is at most the cap.
/// What is fitted here is for the race only: closing the window puts the levels back that were fitted
/// when it opened, and so does the menu's return from the race.
/// </summary>
public class QuickUpgradesWindow : Window, IEscapeBackable
{
    public const string ItemTemplatePath = "Prefabs/QuickUpgradesWindowItem";
    public const int StageCount = 6;

    public StatDisplayGroup? statGroup;
    public GameObject[] slots = [];
    public float itemHeight = 70f;
    public readonly UpgradeType[] upgradeOrder =
        [UpgradeType.Tires, UpgradeType.Nitro, UpgradeType.Intake, UpgradeType.Engine, UpgradeType.Gearbox, UpgradeType.Turbo, UpgradeType.Body];
    public readonly Dictionary<UpgradeType, QuickUpgradesWindowItem[]> items = new();
    public GameObject[] dots = [];
    public TextMesh? requirementDisplay;
    public int reqRating;
    public PlayerCar? currentCar;
    public RaceButton? raceButton;
    public bool initialized;
    public int tier;
    public int targetTime;
    public StringLabel? difficultyDisplay;
    public SpriteRenderer? difficultyPic;
    /// <summary>The window recorded the car's levels and holds automatic fitting back until it hides.</summary>
    public bool holdsLevels;

    public void SetTargetTime(int targetTime, int tier)
    {
        this.targetTime = targetTime;
        this.tier = tier;
    }

    /// <summary>The cap, and the race button's state for it, so the button is right from the first look.</summary>
    public void SetReqRating(int rating)
    {
        reqRating = rating;
        if (requirementDisplay != null) requirementDisplay.Text = rating.ToString(CultureInfo.InvariantCulture);
        raceButton?.SetEnabled(currentCar != null && currentCar.GetRating() <= rating);
    }

    public override void Show()
    {
        CarManager cars = CarManager.Instance;
        if (cars.CurrentPlayerCar == null) return;
        base.Show();
        Init();
        Refresh();
        EscapeButtonHandler.Register(this);
        cars.suppressAutomaticFitting = true;
        cars.RecordPreRaceUpgrades();
        holdsLevels = true;
    }

    public override void Hide()
    {
        base.Hide();
        EscapeButtonHandler.Deregister(this);
        ReleaseLevels();
    }

    /// <summary>Automatic fitting comes back and the recorded levels are fitted again.</summary>
    void ReleaseLevels()
    {
        if (!holdsLevels) return;
        holdsLevels = false;
        CarManager cars = CarManager.Instance;
        cars.suppressAutomaticFitting = false;
        if (cars.preRacePlayerUpgrades != null) cars.RestorePreRaceUpgrades();
        InfoBar.instance?.ResetCar();
    }

    /// <summary>
    /// The menu is left with the window open when its race starts: automatic fitting comes back then, so
    /// a delivery that ends during the race is fitted. The recorded levels stay for the menu's return
    /// (or the next start, when the game stops in the race) to fit back.
    /// </summary>
    protected override void OnDestroy()
    {
        EscapeButtonHandler.Deregister(this);
        if (!holdsLevels || !Global.initialized) return;
        holdsLevels = false;
        if (CarManager.instance is { } cars) cars.suppressAutomaticFitting = false;
    }

    public void EscapeButtonAction() => Hide();

    /// <summary>Races the menu's current race, with every check of the race road; the window stays open.</summary>
    public void RaceAction() => MenuControl.instance?.GoRace();

    public void ItemClicked(UpgradeType type, int level)
    {
        if (currentCar == null) return;
        currentCar.SetUsedUpgradeStage(type, level);
        InfoBar.instance?.ResetCar();
        Refresh();
    }

    public QuickUpgradesWindowItem? GetItem(UpgradeType type, int level) =>
        items.TryGetValue(type, out var row) && level >= 0 && level < row.Length ? row[level] : null;

    public static string GetDifficultyId(RaceDifficulty difficulty) => difficulty switch
    {
        RaceDifficulty.Easy => "difficulty_easy",
        RaceDifficulty.Challenging => "difficulty_medium",
        RaceDifficulty.Difficult => "difficulty_hard",
        RaceDifficulty.Impossible => "difficulty_impossible",
        _ => "difficulty_easy",
    };

    /// <summary>Spawns the grid once: under each kind's anchor its six stages downwards.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        for (int i = 0; i < upgradeOrder.Length && i < slots.Length; i++)
        {
            UpgradeType kind = upgradeOrder[i];
            var row = new QuickUpgradesWindowItem[StageCount];
            Vector3 anchor = slots[i].Transform.Position;
            for (int j = 0; j < StageCount; j++)
            {
                var item = CreationHelper.SpawnLocal<QuickUpgradesWindowItem>(ItemTemplatePath, Transform, Vector3.Zero)!;
                item.Transform.Position = new Vector3(anchor.X, anchor.Y - j * itemHeight, anchor.Z + 1f);
                item.Setup(this, kind, j);
                if (item.stageDisplay != null) item.stageDisplay.Text = j.ToString(CultureInfo.InvariantCulture);
                row[j] = item;
            }
            items[kind] = row;
        }
    }

    /// <summary>
    /// Only a stage the car has received may be fitted: one still on its way is shown but not offered,
    /// as elsewhere in the game, so the window never fits what has not arrived.
    /// </summary>
    public void Refresh()
    {
        currentCar = CarManager.Instance.CurrentPlayerCar;
        if (currentCar == null) return;
        for (int i = 0; i < upgradeOrder.Length; i++)
        {
            UpgradeType kind = upgradeOrder[i];
            int owned = currentCar.GetMaxOwnedStage(kind, withDelivered: false);
            int fitted = currentCar.GetUsedUpgradeStage(kind);
            if (!items.TryGetValue(kind, out var row)) continue;
            for (int j = 0; j < row.Length; j++) row[j].SetClickable(owned >= j);
            if (i < dots.Length && fitted < row.Length)
            {
                var dot = dots[i].Transform;
                Vector3 p = dot.Position;
                dot.Position = new Vector3(p.X, row[fitted].Transform.Position.Y, p.Z);
            }
        }
        CarParams carParams = currentCar.GetParams();
        StatGroup stats = carParams.Stats;
        statGroup?.SetBoundsForTier(currentCar.Data.tier);
        statGroup?.Set(stats.power, stats.weight, stats.grip, stats.gearbox, stats.nitroTime, stats.nitroPower);
        statGroup?.SetRating(carParams.Rating);
        RaceDifficulty difficulty = RaceManager.Instance.CalcRelativeDifficultyByTime(tier, targetTime, carParams.GetSimTime(false));
        if (difficultyPic != null) difficultyPic.Sprite = MenuSprites.GetDifficultySprite(difficulty);
        difficultyDisplay?.RefreshWithId(GetDifficultyId(difficulty));
        raceButton?.SetEnabled(reqRating >= carParams.Rating);
    }
}
