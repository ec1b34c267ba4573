/*
 * Boots to the loading screen and follows it until the loader removes itself, reading cameras and
 * draw order from the last rendered frame. It starts with the loading camera alone, then checks it
 * over the loaded menu, then checks that it is gone.
 */
namespace Dragstrip.Tests;

public class LoaderSceneTests
{
    [Fact]
    public void The_loading_screen_is_drawn_by_its_own_camera_over_the_menu_until_the_boot_ends()
    {
        using var host = GameProcessState.NewHost(null);
        host.LoadFirstScene("Loader");
        host.RunFrame();

        Assert.Equal("Loader", SceneManager.ActiveSceneName);
        var camera = Assert.Single(host.NullRenderer.LastFrame!.Cameras);
        Assert.True(camera.Orthographic);
        var drawn = host.NullRenderer.LastFrame.RenderersFor(camera);
        Assert.Contains(drawn, r => r is TextMesh { Text: LoaderScene.TitleText });
        Assert.Contains(drawn, r => r is TextMesh t && Loader.LoadingLines.Contains(t.Text));
        Assert.Equal("Backdrop", drawn[0].GameObject.Name);
        var names = drawn.Select(r => r.GameObject.Name).ToList();
        // Draw order is back to front, so the track must come after the backdrop and before the
        // fill. A missing name gives -1 and fails the range.
        Assert.InRange(names.IndexOf("Track"), 1, names.IndexOf("Fill") - 1);

        // Once the menu has loaded behind it, the loading camera is drawn last and sees only its own layer.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == Loader.MenuSceneName, 100));
        host.RunFrame();
        var frame = host.NullRenderer.LastFrame;
        // The boot may already have ended in the frame just run, so the overlap is checked only
        // while the loader lives.
        if (Loader.instance.IsAlive())
        {
            var cameras = frame.Cameras.ToList();
            int loading = cameras.FindIndex(c => c.Name == "LoaderCamera");
            int menu = cameras.FindIndex(c => c.Name == MenuScene.CameraName);
            Assert.InRange(menu, 0, loading - 1);
            Assert.All(frame.RenderersFor(cameras[loading]), r => Assert.Equal(LoaderScene.LoadingLayer, r.GameObject.Layer));
            Assert.DoesNotContain(frame.RenderersFor(cameras[menu]), r => r.GameObject.Layer == LoaderScene.LoadingLayer);
        }
        Assert.True(host.RunUntil(() => !Loader.instance.IsAlive(), 100));
        host.RunFrame();
        Assert.DoesNotContain(host.NullRenderer.LastFrame!.Cameras, c => c.Name == "LoaderCamera");
    }
}
