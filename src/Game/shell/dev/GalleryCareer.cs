using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The gallery's pages of the career's own screens: the daily screen ("Daily"), the boss loading screen
/// ("BossLoader") and the after-boss screen ("AfterBoss"). They show the save of the data folder
/// (`--data-dir`, for instance a save fixture); without one, a new player's career.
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
}
