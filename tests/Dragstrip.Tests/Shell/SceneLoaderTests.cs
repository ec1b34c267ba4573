/*
 * Runs the loader that follows a network error frame by frame, from the menu through the
 * interscene and back, and checks that the hint it picked stays the same until the loader is gone.
 */
namespace Dragstrip.Tests;

public sealed class SceneLoaderTests : IDisposable
{
    readonly HeadlessHost host = GameProcessState.NewHost(null);

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    [Fact]
    public void After_a_dropped_connection_the_hint_stays_up_through_the_interscene_back_to_the_menu()
    {
        GameProcessState.Boot(host);
        NetworkErrorMenuLoader.Create();
        var loader = FindLoader();
        host.RunFrame();
        string id = loader.tipDisplay!.id;
        Assert.Matches("^hint_[0-9]+$", id);
        Assert.Contains(int.Parse(id["hint_".Length..]), GameData.instance!.enabledHints);

        var scenes = new List<string>();
        // The cap of 40 frames makes a loader that never goes away fail the assertion below
        // instead of hanging the test.
        for (int i = 0; i < 40 && loader.IsAlive(); i++)
        {
            host.RunFrame();
            // Recorded on change only, so a scene lasting several frames appears once.
            if (scenes.Count == 0 || scenes[^1] != SceneManager.ActiveSceneName) scenes.Add(SceneManager.ActiveSceneName);
            if (loader.IsAlive()) Assert.Equal(id, loader.tipDisplay.id);
        }
        Assert.False(loader.IsAlive());
        Assert.Equal([Loader.MenuSceneName, IntersceneLoader.SceneName, Loader.MenuSceneName], scenes);
        Assert.NotNull(MenuControl.instance);
    }

    static NetworkErrorMenuLoader FindLoader() =>
        GameObject.Find("NetworkErrorMenuLoader")!.GetComponent<NetworkErrorMenuLoader>()!;
}
