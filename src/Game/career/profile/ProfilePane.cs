using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>One row of the profile's car list: the car's name, rating and best quarter-mile time.</summary>
public class ProfileCarItem : Behaviour
{
    public TextMesh? nameDisplay, ratingDisplay, bestTimeDisplay;

    public void Set(string name, string rating) => Set(name, rating, "");

    public void Set(string name, string rating, string bestTime)
    {
        ProfilePane.SetText(nameDisplay, name);
        ProfilePane.SetText(ratingDisplay, rating);
        ProfilePane.SetText(bestTimeDisplay, bestTime);
    }
}

/// <summary>One row of the profile's tier table: the tier's best quarter-mile and half-mile times.</summary>
public class ProfileTierItem : Behaviour
{
    public TextMesh? quarterTimeDisplay, halfTimeDisplay;

    public void SetTimes(string quarterTime, string halfTime)
    {
        ProfilePane.SetText(quarterTimeDisplay, quarterTime);
        ProfilePane.SetText(halfTimeDisplay, halfTime);
    }
}

/// <summary>
/// The profile: the player's name, editable with the keyboard, and the lifetime statistics: cars
/// owned, the best times overall and per tier, the distance driven, the cash and premium currency
/// earned, the highest tier opened, and one row per owned car. Everything is read afresh at each
/// showing; only the name is written, when the screen hides and the name has changed.
/// </summary>
public class ProfilePane : Pane
{
    public const string NoTimeString = "--.--";
    public const string CarItemOdd = "Prefabs/ProfileCarItemOdd";
    public const string CarItemEven = "Prefabs/ProfileCarItemEven";
    public const string NameHintId = "profile_name_hint";

    public OnScreenKeyboardField? playerNameField;
    public TextMesh? carsOwnedDisplay, quarterTimeDisplay, halfTimeDisplay, totalDistanceDisplay, totalCashDisplay, totalPremiumDisplay;
    public SpriteRenderer? unlockedTierDisplay;
    public Transform? carList;
    public Transform? carSlot;
    public Vector3 initialCarSlotPosition;
    public List<ProfileCarItem> carItems = new();
    public float carItemHeight = 20f;
    public List<ProfileTierItem> tierItems = new();
    /// <summary>The car list's scroller and the height of its view, so that the list scrolls no further than its last row.</summary>
    public VerticalRoller? carRoller;
    public float carViewHeight;

    public override void Init()
    {
        base.Init();
        if (carSlot != null) initialCarSlotPosition = carSlot.LocalPosition;
    }

    public override void WillShow()
    {
        base.WillShow();
        Refresh();
    }

    public override void WillHide()
    {
        base.WillHide();
        if (playerNameField == null) return;
        playerNameField.ToggleKeyboard(false);
        // An emptied field keeps the name the player had: a blank name is no name to show.
        string typed = playerNameField.text.Trim();
        if (typed.Length > 0 && typed != PlayerData.Name) PlayerData.SetName(typed);
        else playerNameField.SetText(PlayerData.Name);
    }

    public override void Refresh()
    {
        base.Refresh();
        if (playerNameField != null)
        {
            playerNameField.placeholder = StringManager.Get(NameHintId);
            if (playerNameField.placeholderDisplay is { } hint) SetText(hint, playerNameField.placeholder);
            playerNameField.SetText(PlayerData.Name);
        }
        CarManager cars = CarManager.Instance;
        SetText(carsOwnedDisplay, cars.GetPlayerCarCount().ToString(CultureInfo.InvariantCulture));
        SetText(quarterTimeDisplay, GetFormattedTime(ProfileData.overallBestTime, RaceDistance.Quarter));
        SetText(halfTimeDisplay, GetFormattedTime(ProfileData.overallBestTime, RaceDistance.Half));
        SetText(totalDistanceDisplay, ProfileData.TotalDistance.ToString("f2", FormatHelper.numberFormatter));
        SetText(totalCashDisplay, ProfileData.TotalCash.ToString("n0", FormatHelper.numberFormatter));
        SetText(totalPremiumDisplay, ProfileData.TotalPremium.ToString("n0", FormatHelper.numberFormatter));
        if (unlockedTierDisplay != null) unlockedTierDisplay.Sprite = MenuSprites.GetTierSprite(RaceManager.Instance.ClampedUnlockedTier);
        for (int i = 0; i < tierItems.Count && i < ProfileData.tierBestTimes.Length; i++)
        {
            BestTimePair times = ProfileData.tierBestTimes[i];
            tierItems[i].SetTimes(GetFormattedTime(times, RaceDistance.Quarter), GetFormattedTime(times, RaceDistance.Half));
        }
        CreateCarList();
    }

    public void NameAction()
    {
        if (MenuControl.InputEnabled) playerNameField?.ToggleKeyboard(true);
    }

    /// <summary>The best time of one distance as "ss.mmm", or "--.--" when there is none.</summary>
    public static string GetFormattedTime(BestTimePair timePair, RaceDistance distance)
    {
        bool quarter = distance == RaceDistance.Quarter;
        bool has = quarter ? timePair.HasBestQuarterTime : timePair.HasBestHalfTime;
        return has ? FormatHelper.FormatTimeMillis(quarter ? timePair.BestQuarterTime : timePair.BestHalfTime, true) : NoTimeString;
    }

    public void CreateCarList()
    {
        ClearCarList();
        if (carList == null || carSlot == null) return;
        PlayerCar[] owned = CarManager.Instance.GetPlayerCars();
        for (int i = 0; i < owned.Length; i++)
        {
            PlayerCar car = owned[i];
            var row = CreationHelper.SpawnLocal<ProfileCarItem>(i % 2 == 0 ? CarItemEven : CarItemOdd, carList, carSlot.LocalPosition);
            carSlot.LocalPosition -= new Vector3(0, carItemHeight, 0);
            if (row == null) continue;
            string name = car.Data.displayName is { Length: > 0 } id ? StringManager.Get(id) : car.Data.id ?? "";
            row.Set(name, car.GetParams().Rating.ToString(CultureInfo.InvariantCulture),
                StringManager.Get("profile_best_car", [GetFormattedTime(car.bestTime, RaceDistance.Quarter)]));
            carItems.Add(row);
        }
        if (carRoller != null)
        {
            carRoller.Init();
            carRoller.end = Math.Max(carRoller.start, owned.Length * carItemHeight - carViewHeight);
            carRoller.MoveToStart();
        }
    }

    public void ClearCarList()
    {
        if (carSlot != null) carSlot.LocalPosition = initialCarSlotPosition;
        foreach (ProfileCarItem item in carItems)
            if (item.IsAlive()) GameObject.Destroy(item.GameObject);
        carItems.Clear();
    }

    // Names and texts of the current language need that language's font and its glyphs.
    internal static void SetText(TextMesh? mesh, string text)
    {
        if (mesh == null) return;
        if (StringManager.CurrentTMPFont is { } font && mesh.Font != font) mesh.Font = font;
        mesh.Text = text;
        mesh.Font?.RequestCharacters(text);
    }
}
