namespace Dragstrip.Game;

/// <summary>
/// What a race needs of the process-wide services when its scene is the first one started (as in
/// development); after the normal boot everything is already there and nothing happens.
/// </summary>
public static class RaceServices
{
    public static void EnsureStarted()
    {
        if (GameData.instance == null) GameData.Init();
        if (SaveManager.instance == null)
        {
            SaveManager.Create();
            PlayerData.Load();
            ProfileData.Load();
        }
        _ = CarManager.Instance;
        EscapeButtonHandler.Init();
    }
}
