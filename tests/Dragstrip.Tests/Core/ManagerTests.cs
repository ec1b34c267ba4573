/*
 * Covers the helpers that other game code relies on to create objects. ManagerInstance keeps one
 * manager of a type and hangs it under the PersistentAnchor, which outlives scene loads;
 * CreationHelper makes objects from templates registered under a path in Resources.
 * Global.PauseEventSuppressed, which depends on the active scene, is checked here too. Each test
 * opens its own HeadlessHost, registers the scenes or templates it needs and only then loads or
 * spawns them.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class ManagerTests
{
    public sealed class SampleManager : Behaviour
    {
        private static SampleManager? instance;
        public int loads;

        /// <summary>
        /// The callback is the manager's setup and runs only when a new one is made, so loads shows
        /// whether a second creation took place.
        /// </summary>
        public static SampleManager Create() => ManagerInstance.Create(ref instance, m => m.loads++);

        public static SampleManager Instance => ManagerInstance.Get(ref instance, Create);
    }

    [Fact]
    public void Create_after_an_early_instance_access_returns_the_same_manager()
    {
        using var host = new HeadlessHost();
        // Instance creates the manager when there is none. The later Create must find it and skip
        // the setup, which leaves loads at 1.
        var early = SampleManager.Instance;
        var again = SampleManager.Create();
        Assert.Same(early, again);
        Assert.Equal(1, early.loads);
        Assert.Single(GameObject.FindObjectsOfType<SampleManager>());
        Assert.Same(PersistentAnchor.Get(), early.Transform.Parent);
        // The object is named after the full type name; the plus sign is how .NET writes a nested
        // type.
        Assert.Equal("Dragstrip.Tests.ManagerTests+SampleManager", early.Name);
    }

    [Fact]
    public void The_anchor_is_one_object_that_survives_every_scene_load()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", () => new GameObject("a"));
        var first = PersistentAnchor.Get();
        Assert.Same(first, PersistentAnchor.Get());
        // A scene load clears the objects of the scene before it, so an anchor without protection
        // would be gone after the first round and made anew by Get.
        for (var i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("A");
            host.RunFrame();
        }
        Assert.Same(first, PersistentAnchor.Get());
        Assert.Single(GameObject.FindObjectsOfType<Transform>(), t => t.Name == "PersistentAnchor");
    }

    /// <summary>
    /// The whole name has to match: "IntersceneLoader" ends in "Loader" but is not the boot scene.
    /// </summary>
    [Theory]
    [InlineData("Loader", true)]
    [InlineData("Menu", false)]
    [InlineData("IntersceneLoader", false)]
    public void Pause_reports_are_suppressed_only_in_the_boot_scene(string scene, bool suppressed)
    {
        using var host = new HeadlessHost();
        SceneManager.Register(scene, () => { });
        SceneManager.LoadScene(scene);
        Assert.Equal(suppressed, Global.PauseEventSuppressed());
    }

    [Fact]
    public void Spawning_copies_templates_under_an_anchor_keeping_world_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            var go = new GameObject("Thing");
            go.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 30);
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            go.AddComponent<BoxCollider>();
            return go;
        });
        var anchor = new GameObject("anchor");
        // The scale of 4 and the offset of 10 make a mix-up of local and world values visible. The
        // given position is local and stays (1, 2, 3), while the world scale stays at the
        // template's 2, which needs a local scale of 2 / 4 = 0.5.
        anchor.Transform.LocalScale = new Vector3(4, 4, 4);
        anchor.Transform.Position = new Vector3(10, 0, 0);

        var copy = CreationHelper.SpawnLocal("Prefabs/Thing", anchor.Transform, new Vector3(1, 2, 3))!;
        Assert.Same(anchor.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(2f, copy.Transform.LossyScale.X, 4);
        Assert.Equal(30f, copy.Transform.EulerAngles.Z, 3);

        var spawnPoint = new GameObject("sp").Transform;
        spawnPoint.Position = new Vector3(5, 6, 7);
        spawnPoint.Rotation = MathUtil.FromEuler(0, 90, 0);
        // Given a spawn point, the copy takes over its position and rotation but is not parented
        // to it, so it won't follow when the point moves.
        var col = CreationHelper.Spawn<BoxCollider>("Prefabs/Thing", spawnPoint)!;
        Assert.Null(col.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 7), col.Transform.Position);
        Assert.Equal(90f, col.Transform.EulerAngles.Y, 3);
        Assert.NotSame(copy, col.GameObject);

        // An unknown path gives null and does not throw, so callers have to check the result.
        Assert.Null(CreationHelper.SpawnLocal("Prefabs/Missing", null, Vector3.Zero));
        Assert.Null(CreationHelper.Spawn<BoxCollider>("Prefabs/Missing", Vector3.Zero));
        var script = CreationHelper.SpawnScriptInstance<Recorder>(null);
        Assert.Equal("Dragstrip.Tests.Recorder", script.Name);
        Assert.Null(script.Transform.Parent);
    }
}
