namespace Dragstrip.Game.Racing;

/// <summary>The race scenes, one per map tier, and how a race record is taken into its scene.</summary>
public static class RaceScenes
{
    /// <summary>Scenes of map tiers 1 to 6; any other tier races in <see cref="FallbackScene"/>.</summary>
    public static readonly string[] TierScenes =
        ["Game_Factory", "Game_Ghetto", "Game_Highway", "Game_ChinaTown", "Game_Vegas", "Game_Carrier"];

    public const string FallbackScene = "Factory_Game";

    public static IEnumerable<string> AllScenes => TierScenes.Append(FallbackScene);

    public static string SceneForTier(int tier) => tier >= 1 && tier <= TierScenes.Length ? TierScenes[tier - 1] : FallbackScene;

    public static int MapTier(RaceData raceData) => raceData.mapTierOverride ?? raceData.Tier;

    public static void Register()
    {
        foreach (string name in AllScenes)
        {
            string scene = name;
            SceneManager.Register(scene, () => RaceScene.Build(scene));
        }
    }

    /// <summary>Loads the scene of the race's map tier.</summary>
    public static void LoadRace(Race? race)
    {
        if (race == null) return;
        SceneManager.LoadSceneAsync(SceneForTier(MapTier(race.raceData)));
    }
}
