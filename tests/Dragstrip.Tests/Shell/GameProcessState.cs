namespace Dragstrip.Tests;

/// <summary>The game started as a new process starts it, for tests that boot the game (or boot it
/// again) inside one test process.</summary>
internal static class GameProcessState
{
    /// <summary>A fresh engine over <paramref name="dataDir"/> (and <paramref name="contentRoot"/>), with
    /// the game's scenes registered and its statics reset.</summary>
    public static HeadlessHost NewHost(string? dataDir, string? contentRoot = null, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = dataDir, ContentRoot = contentRoot }, frameTime);
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        return host;
    }

    /// <summary>The saved tutorial state of a player who has finished it.</summary>
    public const string TutorialDone = "100.40.40.40.40";

    /// <summary>
    /// Runs the boot from the scene "Loader" until the loader has removed itself. Unless
    /// <paramref name="withTutorial"/>, a save that holds no tutorial state is given a finished one
    /// first, so that a test of another screen boots to the menu as a player past the tutorial does.
    /// </summary>
    public static void Boot(HeadlessHost host, int maxFrames = 600, bool withTutorial = false)
    {
        if (!withTutorial)
        {
            SaveManager.Create();
            SaveManager save = SaveManager.Instance;
            if (string.IsNullOrEmpty(save.GetString(TutorialManager.PrefsKey))) save.SetString(TutorialManager.PrefsKey, TutorialDone);
        }
        host.LoadFirstScene(Global.LoaderSceneName);
        host.RunFrame();
        Assert.True(host.RunUntil(() => !Loader.instance.IsAlive(), maxFrames), "the boot did not end");
    }
}
