using System.Numerics;
using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Raylib;
using Dragstrip.Engine.Rendering;
using Dragstrip.Engine.Scenes;

namespace Dragstrip.Tests;

/// <summary>The frame figures `--frame-stats` prints: which frames a window holds, which is its worst, and how a
/// camera's draw calls and blended share are counted.</summary>
public class FrameFiguresTests
{
    [Fact]
    public void The_window_holds_only_its_own_frames_and_its_worst_is_the_longest_of_them()
    {
        var figures = new FrameFigures();
        var phases = new FramePhases();
        long frame = 0;
        void Frame(double work, double lasted)
        {
            phases.Begin();
            figures.Add(frame++, phases, 0, null, work, 0);
            figures.Lasted(lasted);
        }
        // A slow start-up before the window opens does not count.
        Frame(300, 300);
        Frame(120, 120);
        figures.WatchFromNextFrame("after the menu takes input");
        Frame(4, 16.7);
        Frame(38, 40);
        Frame(5, 16.7);
        figures.StopWatching();
        Frame(90, 95);

        Assert.Equal(3, figures.WindowFrames.Count);
        Assert.Equal(38, figures.WindowWork.Percentile(1));
        var worst = figures.Worst!.Value;
        Assert.Equal((40, 38, 3), (worst.Milliseconds, worst.Work, worst.Frame));
        var lines = figures.Summary().ToList();
        Assert.StartsWith("frames after the menu takes input: 3,", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("worst frame after the menu takes input: 40.0 ms (frame 3;", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_counts_a_draw_call_per_texture_run_and_only_blended_quads_as_blended()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("ui").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Screen.Height / 2f;
        var view = (0, 0, Screen.Width, Screen.Height);
        float w = Screen.Width / 2f, h = Screen.Height / 2f;
        var draw = new DrawFigures { Counting = true };
        draw.BeginFrame();
        draw.BeginCamera(camera, view);
        // The left half of the view blended, the right half opaque.
        draw.Quad(1, true, new Vector3(-w, -h, 0), new Vector3(0, -h, 0), new Vector3(0, h, 0), new Vector3(-w, h, 0));
        draw.Quad(1, false, new Vector3(0, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(0, h, 0));
        draw.Quad(2, true, new Vector3(-w, -h, 0), new Vector3(-w / 2, -h, 0), new Vector3(-w / 2, h, 0), new Vector3(-w, h, 0));
        draw.Flushed();
        draw.Quad(2, true, new Vector3(-w * 4, -h, 0), new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(-w * 4, h, 0));
        draw.EndCamera();

        var pass = Assert.Single(draw.Cameras);
        Assert.Equal(("ui", 3, 8), (pass.Name, pass.DrawCalls, pass.Triangles));
        // The last quad lies off the view to the left: clamped to the view it covers nothing.
        Assert.Equal(0.75, pass.BlendedShare, 3);
    }
}
