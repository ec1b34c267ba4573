using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>What the game registers with a fresh engine before its first scene loads.</summary>
public static class GameBoot
{
    /// <summary>Registers the scenes by name and the resources made in code. Call after creating the host,
    /// which starts the engine afresh.</summary>
    public static void RegisterScenes()
    {
        UiSprites.Register();
        PopupTemplates.Register();
        TiShiMgr.Register();
        MenuSounds.Register();
        MenuAudio.Register();
        ButtonListItem.Register();
        MenuArt.Register();
        MenuSprites.RegisterTemplate();
        SceneManager.Register(Global.LoaderSceneName, LoaderScene.Build);
        FontSets.Register();
        SceneManager.Register(Loader.MenuSceneName, MenuScene.Build);
        SceneManager.Register(IntersceneLoader.SceneName, IntersceneLoader.Build);
        NetworkErrorMenuLoader.RegisterTemplate();
        TextSampleScene.Register();
        GalleryScene.Register();
        RaceScenes.Register();
        NormalRaceLoader.RegisterTemplate();
        RaceFinishedOverlay.RegisterTemplate();
        RaceHudArt.Register();
        RaceSceneArt.Register();
    }

    /// <summary>Forgets this process's start-up and what its scenes left in statics, as a new process would
    /// begin; for tests that run the game more than once in one process, each time on a fresh engine.</summary>
    internal static void ResetForNewProcess()
    {
        Global.ResetForNewProcess();
        Loader.ResetForNewProcess();
        MenuControl.ResetForNewProcess();
        GameData.instance = null;
        PlayerData.ClearState();
        ProfileData.ClearState();
        DateTimeStore.Unload();
        Qor.ProjectPluginParameters.ParameterManager.ResetInstance();
        PopupManager.initialized = false;
        PopupManager.stack.Clear();
        EscapeButtonHandler.Clear();
    }
}
