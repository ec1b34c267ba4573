namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the career's own screens: the daily screen ("Daily"), the boss loading screen
/// ("BossLoader", loaded and waiting for its race button) and the after-boss screen ("AfterBoss", a won race
/// against the boss being fought). They show the save of the data folder (`--data-dir`, for instance a save
/// fixture): the boss pages the highest open tier's boss. Without one, a new player's career.
/// </summary>
public static class GalleryCareer
{
    public const string DailyPage = "Daily";
    public const string BossLoaderPage = "BossLoader";
    public const string AfterBossPage = "AfterBoss";

    public static DailyPane BuildDaily(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        var pane = DailyScreen.Build(parent);
        pane.Show();
        return pane;
    }

    /// <summary>The boss race of the highest open tier, as a record the race scene left behind.</summary>
    public static Race BossRace(bool won)
    {
        RaceManager career = RaceManager.Instance;
        var race = new Race(career.GetTierData(career.ClampedUnlockedTier).bossRaceGroup.GetCurrentRace(), new CarParams());
        race.SetPlayerResult(new Race.Result { timeMillis = won ? 11000 : 13000 });
        race.SetOpponentResult(new Race.Result { timeMillis = 12000 });
        return race;
    }

    public static BossRaceLoader? BuildBossLoader(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        if (CreationHelper.Spawn<BossRaceLoader>(RaceLoader.BossPrefabPath, System.Numerics.Vector3.Zero) is not { } loader) return null;
        // Shown as it waits in front of a loaded race: no scene is loaded behind it.
        loader.Enabled = false;
        loader.Setup();
        loader.SetupFor((BossRaceData)BossRace(true).raceData);
        loader.GameLoaded();
        return loader;
    }

    public static BossMenuLoader BuildAfterBoss(Transform parent)
    {
        Global.Init();
        Race.current = BossRace(true);
        // The screen is a scene of its own: the menu's backdrop does not show behind it.
        parent.Children.FirstOrDefault(c => c.GameObject.Name == "Backdrop")?.GameObject.SetActive(false);
        return BossScreens.BuildAfterBoss(parent);
    }
}
