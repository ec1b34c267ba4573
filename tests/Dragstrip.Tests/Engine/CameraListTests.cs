/*
 * Puts the static camera list through one change at a time. The theory builds a Rig of two
 * cameras, runs a frame and reads the list, applies the named case's change, and then compares the
 * list, the main camera and the cameras of the next frame with the expected names. The theory data
 * carries only the names, which look the delegates up in Cases. Two further tests cover cameras
 * switched off and on again, a fresh host, and the lights a frame lists.
 */
namespace Dragstrip.Tests;

/// <summary>The list of cameras is kept between frames: every change that adds, removes or re-orders
/// a camera must show in the next read, and in the frame drawn next.</summary>
public class CameraListTests
{
    private sealed class Rig
    {
        public readonly Camera World, Ui;
        public readonly GameObject Hud;

        public Rig()
        {
            World = new GameObject("world") { Tag = "MainCamera" }.AddComponent<Camera>();
            Hud = new GameObject("hud");
            Ui = new GameObject("ui").AddComponent<Camera>();
            Ui.Transform.SetParent(Hud.Transform);
            // Depth 5 puts this camera after World, which keeps the default, and leaves a gap
            // between them for a camera added at depth 2.
            Ui.Depth = 5;
        }
    }

    /// <summary>
    /// Each case holds the change, the names expected afterwards in list order, and the main
    /// camera's name, null where no tagged camera is left. Order is by rising depth, then by age: a
    /// clone of ui has the same depth 5 and so comes after it.
    /// </summary>
    private static readonly Dictionary<string, (Action<Rig> Change, string[] Expected, string? Main)> Cases = new()
    {
        ["added"] = (r => new GameObject("map").AddComponent<Camera>().Depth = 2, ["world", "map", "ui"], "world"),
        ["added at equal depth goes after the older"] = (r => new GameObject("map").AddComponent<Camera>(), ["world", "map", "ui"], "world"),
        ["cloned"] = (r => EngineObject.Instantiate(r.Ui.GameObject).Name = "copy", ["world", "ui", "copy"], "world"),
        ["object destroyed"] = (r => EngineObject.DestroyImmediate(r.World.GameObject), ["ui"], null),
        ["camera component destroyed"] = (r => EngineObject.DestroyImmediate(r.Ui), ["world"], "world"),
        ["parent destroyed"] = (r => EngineObject.DestroyImmediate(r.Hud), ["world"], "world"),
        ["disabled"] = (r => r.World.Enabled = false, ["ui"], null),
        ["parent deactivated"] = (r => r.Hud.SetActive(false), ["world"], "world"),
        ["moved under an inactive object"] = (r =>
        {
            // World's own flags stay on here; it drops out only because an ancestor is inactive.
            var off = new GameObject("off");
            off.SetActive(false);
            r.World.Transform.SetParent(off.Transform);
        }, ["ui"], null),
        ["depth lowered below another"] = (r => r.Ui.Depth = -1, ["ui", "world"], "world"),
        ["retagged"] = (r =>
        {
            r.World.GameObject.Tag = "Untagged";
            r.Ui.GameObject.Tag = "MainCamera";
        }, ["world", "ui"], "ui"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_change_after_the_list_was_read_shows_in_the_next_read_and_frame(string name)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        // The frame and the two reads make sure a list exists before the change. Without them the
        // list would be built afterwards, and a stale one could not be noticed.
        host.RunFrame();
        Assert.Equal(["world", "ui"], Camera.AllCameras.Select(c => c.Name));
        Assert.Same(rig.World, Camera.Main);

        var (change, expected, main) = Cases[name];
        change(rig);

        Assert.Equal(expected, Camera.AllCameras.Select(c => c.Name));
        Assert.Equal(main, Camera.Main?.Name);
        host.RunFrame();
        Assert.Equal(expected, host.NullRenderer.LastFrame!.Cameras.Select(c => c.Name));
    }

    [Fact]
    public void Re_enabling_brings_a_camera_back_in_its_place_and_a_new_host_starts_with_none()
    {
        using (var host = new HeadlessHost())
        {
            var rig = new Rig();
            Assert.Equal(["world", "ui"], Camera.AllCameras.Select(c => c.Name));
            rig.World.Enabled = false;
            rig.Hud.SetActive(false);
            Assert.Empty(Camera.AllCameras);
            // World went out by its own flag and Ui through its parent. They return in the
            // opposite order, so a list that merely appended them would read ui, world.
            rig.Hud.SetActive(true);
            rig.World.Enabled = true;
            Assert.Equal(["world", "ui"], Camera.AllCameras.Select(c => c.Name));
        }
        using var next = new HeadlessHost();
        Assert.Empty(Camera.AllCameras);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Frames_list_the_lights_live_at_that_frame()
    {
        using var host = new HeadlessHost();
        var sun = new GameObject("sun").AddComponent<Light>();
        host.RunFrame();
        Assert.Equal([sun], host.NullRenderer.LastFrame!.Lights);
        sun.GameObject.SetActive(false);
        host.RunFrame();
        Assert.Empty(host.NullRenderer.LastFrame!.Lights);
        sun.GameObject.SetActive(true);
        var lamp = new GameObject("lamp").AddComponent<Light>();
        host.RunFrame();
        Assert.Equal([sun, lamp], host.NullRenderer.LastFrame!.Lights);
    }
}
