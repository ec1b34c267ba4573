namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the profile screen and of the level-up popup. The statistics and the cars
/// are made up in memory on the page (set directly, so nothing reaches the save).
/// </summary>
public static class GalleryProfile
{
    public const string ProfilePage = "Profile";
    public const string LevelUpPage = "LevelUp";

    public static ProfilePane BuildProfile(Transform parent)
    {
        Global.Init();
        PlayerData.Name = "Nightshift";
        ProfileData.overallBestTime = new BestTimePair { BestQuarterTime = 9876, BestHalfTime = 17450 };
        ProfileData.InitTierTimes();
        ProfileData.tierBestTimes[0] = new BestTimePair { BestQuarterTime = 12480, BestHalfTime = 0 };
        ProfileData.tierBestTimes[1] = new BestTimePair { BestQuarterTime = 11020, BestHalfTime = 19870 };
        ProfileData.tierBestTimes[2] = new BestTimePair { BestQuarterTime = 9876, BestHalfTime = 17450 };
        ProfileData.TotalDistance = 48.75f;
        ProfileData.TotalCash = 1_284_500;
        ProfileData.TotalPremium = 2_340;
        RaceManager.Instance.UnlockedTier = 3;
        CarManager cars = CarManager.Instance;
        cars.playerCars.Clear();
        // More cars than the list's view shows, so that it scrolls.
        int i = 0;
        foreach (CarData data in cars.GetCars(c => c.buyable && c.tier <= 3, false).Take(12))
        {
            string id = data.id!;
            var car = new PlayerCar { carId = id, owned = true };
            if (i % 3 != 2) car.bestTime = new BestTimePair { BestQuarterTime = 13900 - 700 * i, BestHalfTime = 0 };
            cars.playerCars[id] = car;
            i++;
        }
        ProfilePane pane = ProfileScreen.Build(parent);
        pane.Init();
        pane.Show();
        return pane;
    }

    public static PopupLevel BuildLevelUp(Transform parent)
    {
        Global.Init();
        PopupLevel popup = LevelUpScreen.Build(parent);
        popup.Show(7, new PlayerLevelData(0, 25, false), null);
        return popup;
    }
}
