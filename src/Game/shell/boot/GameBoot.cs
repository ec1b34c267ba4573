namespace Dragstrip.Game.Shell;

/// <summary>What the game registers with a fresh engine before its first scene loads.</summary>
public static class GameBoot
{
    /// <summary>Registers the scenes by name and the resources made in code. Call after creating the host,
    /// which starts the engine afresh (and, to run the game again in one process, after
    /// <see cref="ProcessState.Reset"/>).</summary>
    public static void RegisterScenes()
    {
        UiSprites.Register();
        PopupTemplates.Register();
        TiShiMgr.Register();
        MenuSounds.Register();
        MenuAudio.Register();
        ButtonListItem.Register();
        CompactListItem.Register();
        MapScreen.RegisterTemplates();
        ColorPickerElement.Register();
        ShowroomArt.Register();
        QuickUpgradesScreen.RegisterTemplates();
        DailyScreen.RegisterTemplate();
        MenuArt.Register();
        MenuSprites.RegisterTemplate();
        SceneManager.Register(Global.LoaderSceneName, LoaderScene.Build);
        FontSets.Register();
        SceneManager.Register(Loader.MenuSceneName, MenuScene.Build);
        SceneManager.Register(IntersceneLoader.SceneName, IntersceneLoader.Build);
        NetworkErrorMenuLoader.RegisterTemplate();
        TextSampleScene.Register();
        GalleryScene.Register();
        DevScenes.Register();
        RaceScenes.Register();
        NormalRaceLoader.RegisterTemplate();
        VersusRaceLoader.RegisterTemplate();
        BossScreens.RegisterTemplates();
        SceneManager.Register(BossMenuLoader.SceneName, BossScreens.BuildAfterBossScene);
        RaceFinishedOverlay.RegisterTemplate();
        RaceHudArt.Register();
        RaceSceneArt.Register();
    }
}
