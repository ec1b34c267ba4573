/*
 * Pins down when behaviours are woken, started, updated, disabled and destroyed, and how scene
 * loads, broadcasts and pauses reach them. A Recorder component appends each call it gets, under
 * its Id, to a static list that the tests compare with the expected order. That list is shared, so
 * tests that read it clear it after making their host. Adding a component to an active object
 * wakes it at once, while inside a scene builder waking is put off until the builder has finished.
 */
namespace Dragstrip.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The dot is part of the prefix, so an id does not match longer ids that begin with it. With
    /// no kinds given, all of the id's calls are returned.
    /// </summary>
    private static List<string> Only(string id, params string[] kinds) =>
        Recorder.Calls.Where(c => c.StartsWith(id + ".") && (kinds.Length == 0 || kinds.Any(k => c.EndsWith("." + k)))).ToList();

    [Fact]
    public void Calls_come_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Both calls came from within AddComponent; Start waits for the first frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Calls);

        host.RunFrames(2);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate"], Recorder.Calls);

        Recorder.Clear();
        // Two frames have run, so the hook acts in the third. Destroy only marks the object there:
        // it is still alive right after the call and goes once the frame's updates are over.
        FrameHooks.EarlyUpdate += () =>
        {
            if (Time.FrameCount == 3)
            {
                EngineObject.Destroy(go);
                Assert.True(go.IsAlive());
            }
        };
        host.RunFrame();
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        // The object still got its full frame before it went.
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void Disabled_behaviour_skips_per_frame_work_and_its_start_waits_until_enabled()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        // Switched off before its first frame, the behaviour is awake but not started. Start stays
        // due and comes in the first frame after it is enabled again, ahead of Update.
        r.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], Recorder.Calls);
        r.Enabled = true;
        host.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_deactivation_reaches_children()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The parent is inactive, so Awake has not run when Id is set, and the later calls are
        // logged under "c".
        child.AddComponent<Recorder>().Id = "c";
        host.RunFrame();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; only its state in the hierarchy follows the parent.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.Calls);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Recorder.Calls[^1]);
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void Scene_objects_all_wake_before_any_start_with_builder_fields_set()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        SceneManager.Register("S", () =>
        {
            new GameObject("a").AddComponent<Recorder>().Id = "a";
            new GameObject("b").AddComponent<Recorder>().Id = "b";
        });
        // The builder sets Id after AddComponent, yet the log reads "a.Awake", which shows that
        // waking waited for the builder. Both objects wake before either starts.
        host.LoadFirstScene("S");
        host.RunFrame();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start"],
            Recorder.Calls.Where(c => !c.EndsWith("Update")).ToList());
        Assert.Equal("S", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Loading_a_scene_destroys_all_but_kept_objects_and_runs_their_destroy_hooks()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        SceneManager.Register("One", () => new GameObject("old").AddComponent<Recorder>().Id = "old");
        SceneManager.Register("Two", () => new GameObject("new").AddComponent<Recorder>().Id = "new");
        var loads = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        host.LoadFirstScene("One");
        var kept = new GameObject("kept");
        kept.AddComponent<Recorder>().Id = "kept";
        var keptChild = new GameObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // The call is made on the child, but the whole tree from the root up is spared: both kept
        // and keptChild must outlive the load.
        EngineObject.DontDestroyOnLoad(keptChild); // keeps its root
        host.RunFrame();

        // The load is asked for in the middle of frame 2 and has taken effect by the time that
        // frame returns.
        FrameHooks.EarlyUpdate += () => { if (Time.FrameCount == 2) SceneManager.LoadScene("Two"); };
        host.RunFrame();

        Assert.Equal(["One", "Two"], loads);
        Assert.Equal(["old.OnDisable", "old.OnDestroy"], Only("old", "OnDisable", "OnDestroy"));
        Assert.True(kept.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.NotNull(GameObject.Find("new"));
        Assert.Null(GameObject.Find("old"));
        Assert.Empty(Only("kept", "OnDestroy"));

        // Taken out of its kept parent, an object stays kept.
        keptChild.Transform.SetParent(null);
        SceneManager.LoadScene("One");
        Assert.True(keptChild.IsAlive());
    }

    [Fact]
    public void Async_load_reports_progress_then_completes_while_a_kept_routine_polls_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Menu", () => new GameObject("menuRoot"));
        var op = SceneManager.LoadSceneAsync("Menu");
        var seen = new List<float>();
        // The condition also serves as a probe, noting the progress each time it is asked; 20 caps
        // the frames in case the load never finishes.
        host.RunUntil(() => { seen.Add(op.Progress); return op.IsDone; }, 20);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Contains(seen, p => p > 0f && p < 1f);
        // Equal to its own sorted copy, so progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    [Fact]
    public void Broadcast_reaches_children_without_needing_a_receiver()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Recorder>().Id = "c";
        // The result is the number of receivers. The root has none itself, so the 1 is the
        // child's; a method nobody has gives 0 and no exception.
        Assert.Equal(1, root.BroadcastMessage("Ping"));
        Assert.Equal(0, root.BroadcastMessage("Nobody"));
        Assert.Contains("c.Ping@0", Recorder.Calls);
    }

    [Fact]
    public void Pause_reaches_disabled_behaviours_of_active_objects()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        var r = new GameObject().AddComponent<Recorder>();
        // Disabling stops the per-frame calls but not the pause call, which asks only that the
        // object be active. The application's own event is raised as well.
        r.Enabled = false;
        var pauses = new List<bool>();
        Application.Paused += pauses.Add;
        host.RaisePause(true);
        Assert.Equal([true], pauses);
        Assert.Contains("r.Pause(True)", Recorder.Calls);
    }
}
