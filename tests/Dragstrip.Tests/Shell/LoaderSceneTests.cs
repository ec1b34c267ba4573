using Dragstrip.Engine;
using Dragstrip.Game;

namespace Dragstrip.Tests;

public class LoaderSceneTests
{
    static float RightEnd() => GameObject.Find("FillRight")!.Transform.LocalPosition.X;

    [Fact]
    public void The_loading_screen_is_drawn_by_a_ui_camera_and_its_bar_fills_once_to_the_track_end()
    {
        using var host = new HeadlessHost();
        GameBoot.RegisterScenes();
        host.LoadFirstScene("Loader");
        host.RunFrame();

        Assert.Equal("Loader", SceneManager.ActiveSceneName);
        var camera = Assert.Single(host.NullRenderer.LastFrame!.Cameras);
        Assert.True(camera.Orthographic);
        var drawn = host.NullRenderer.LastFrame.RenderersFor(camera);
        Assert.Contains(drawn, r => r is TextMesh { Text: LoaderScene.TitleText });
        Assert.Contains(drawn, r => r is TextMesh { Text: LoaderScene.CaptionText });
        Assert.Equal("Backdrop", drawn[0].GameObject.Name);

        float trackEnd = GameObject.Find("TrackRight")!.Transform.LocalPosition.X;
        var ends = new List<float>();
        for (int i = 0; i < 60 * 5; i++)
        {
            host.RunFrame();
            if (GameObject.Find("FillRight")!.GetComponent<SpriteRenderer>()!.Enabled) ends.Add(RightEnd());
        }
        Assert.NotEmpty(ends);
        // The track is drawn under the fill.
        var names = host.NullRenderer.LastFrame.RenderersFor(host.NullRenderer.LastFrame.Cameras[0]).Select(r => r.GameObject.Name).ToList();
        Assert.InRange(names.IndexOf("TrackMiddle"), 0, names.IndexOf("FillMiddle") - 1);
        for (int i = 1; i < ends.Count; i++) Assert.True(ends[i] >= ends[i - 1], $"the bar went back at sample {i}");
        Assert.Equal(trackEnd, ends[^1], 3);
        Assert.True(ends.Count(e => Math.Abs(e - trackEnd) < 1e-3f) < ends.Count / 2 + 60,
            "the bar should take about three seconds to fill, not jump to full");
    }
}
