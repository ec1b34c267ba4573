using Dragstrip.Engine;
using Dragstrip.Game;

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

    /// <summary>Runs the boot from the scene "Loader" until the loader has removed itself.</summary>
    public static void Boot(HeadlessHost host, int maxFrames = 600)
    {
        host.LoadFirstScene(Global.LoaderSceneName);
        host.RunFrame();
        Assert.True(host.RunUntil(() => !Loader.instance.IsAlive(), maxFrames), "the boot did not end");
    }
}
