/*
 * Checks what a frame hands to the renderer, and how materials, sounds, particles and animations
 * change as frames pass. The tests build objects in a HeadlessHost, step it with RunFrame, and
 * read the cameras, the renderer order and the matrices from NullRenderer.LastFrame. With a fixed
 * frame time, the audio, particle and animation results can be worked out by counting frames.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class RenderDataTests
{
    private static SpriteRenderer Sprite(string name, float z, int order = 0, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Frames_list_cameras_by_depth_and_renderers_in_drawing_order_per_culling_mask()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("ui").AddComponent<Camera>();
        // "ui" is created first, so only its greater depth can put it after "world".
        ui.Depth = 1;
        ui.CullingMask = 1 << 5;
        var world = new GameObject("world").AddComponent<Camera>();
        // The two masks are opposites, so a renderer on layer 5 shows up for "ui" only and one on
        // layer 0 for "world" only.
        world.CullingMask = ~(1 << 5);
        var mesh = new GameObject("car").AddComponent<MeshRenderer>();
        Sprite("near", 1);
        Sprite("far", 9);
        // Sprites are drawn from far to near, but the sorting order goes first: "front" is the
        // farthest away and is still drawn last.
        Sprite("front", 50, order: 2);
        Sprite("button", 0, layer: 5);
        Sprite("hidden", 0).Enabled = false;
        host.RunFrame();
        var frame = host.NullRenderer.LastFrame!;
        Assert.Equal(["world", "ui"], frame.Cameras.Select(c => c.Name));
        Assert.Equal(["car", "far", "near", "front"], frame.RenderersFor(world).Select(r => r.Name));
        Assert.Equal(["button"], frame.RenderersFor(ui).Select(r => r.Name));
        Assert.Same(mesh, frame.RenderersFor(world)[0]);
    }

    [Fact]
    public void Opaque_renderers_are_drawn_by_render_queue_then_creation_order()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        MeshRenderer Mesh(string name, int queue)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("Unlit", name) { RenderQueue = queue };
            return r;
        }
        Mesh("backdrop", 2450);
        Mesh("first", 2000);
        // It has no material set, yet lands between "first" and "second", so it is sorted as if
        // its queue were 2000.
        new GameObject("plain").AddComponent<MeshRenderer>();
        Mesh("glass", 3000);
        Mesh("second", 2000);
        host.RunFrame();
        Assert.Equal(["first", "plain", "second", "backdrop", "glass"], host.NullRenderer.LastFrame!.RenderersFor(cam).Select(r => r.Name));
    }

    [Fact]
    public void Frames_give_each_renderer_its_world_matrix_as_it_was_when_gathered()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Sprite("child", 1);
        // With false the child keeps its local position, which now counts from the parent: z = 1
        // times the scale of 2 gives 2, and x = 0 plus 3 gives 3.
        child.Transform.SetParent(parent.Transform, false);
        var loose = Sprite("loose", 5);
        host.RunFrame();
        var first = host.NullRenderer.LastFrame!;
        Assert.Equal(child.Transform.LocalToWorldMatrix, first.WorldMatrixOf(child));
        Assert.Equal(new Vector3(3, 0, 2), first.WorldMatrixOf(child).Translation);
        Assert.Equal(new Vector3(0, 0, 5), first.WorldMatrixOf(loose).Translation);

        parent.Transform.Position = new Vector3(-1, 0, 0);
        // The frame holds the matrix from when it was gathered, so moving the parent afterwards
        // shows only in the next frame.
        Assert.Equal(new Vector3(3, 0, 2), first.WorldMatrixOf(child).Translation);
        host.RunFrame();
        Assert.Equal(new Vector3(-1, 0, 2), host.NullRenderer.LastFrame!.WorldMatrixOf(child).Translation);
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_of_the_shared_one()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Sprite") { Color = Color.Red };
        var a = Sprite("a", 0);
        var b = Sprite("b", 0);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer a copy and puts it in place of the shared one. That
        // is why a.SharedMaterial has the new value below, while b still points to the original.
        a.Material.SetFloat("_ColorAmp", 1.3f);
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.HasProperty("_ColorAmp"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(1.3f, a.SharedMaterial!.GetFloat("_ColorAmp"));
    }

    [Fact]
    public void Audio_sources_keep_their_own_state_without_a_device()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        Assert.False(host.Audio.IsAvailable);
        // 50 samples at 100 per second last two frames of 0.25 s, so both sounds still play after
        // the first frame and are over after the second.
        var clip = new AudioClip("beep", new float[50], 1, 100); // 0.5 s
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        src.PlayOneShot(clip);
        host.RunFrame();
        Assert.True(src.IsPlaying);
        Assert.Single(src.OneShots);
        host.RunFrame();
        Assert.False(src.IsPlaying);
        Assert.Empty(src.OneShots);
        src.Loop = true;
        src.Play();
        host.RunFrames(3);
        Assert.True(src.IsPlaying);
        // Three frames make 0.75 s; one full pass of 0.5 s is taken off and 0.25 s remains.
        Assert.Equal(0.25f, src.Time, 3);
        src.GameObject.SetActive(false);
        // A looping sound never ends by itself, so it is the deactivation that stopped it.
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Particles_and_animations_advance_in_scaled_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        fx.EmissionRate = 20;
        fx.Lifetime = 0.5f;
        var anim = new GameObject("a").AddComponent<Animation>();
        var clip = new AnimationClip("pulse") { WrapMode = WrapMode.Loop };
        clip.AddKey(AnimationTrack.LocalScale, 0, Vector3.One).AddKey(AnimationTrack.LocalScale, 1, new Vector3(3));
        anim.AddClip(clip);
        host.RunFrames(6);
        // Six frames emit 12 particles, and the 2 from the first frame have expired by then.
        Assert.Equal(10, fx.ParticleCount); // 2 per frame, each living 5 frames
        // At 0.6 s the scale has gone 0.6 of the way from 1 to 3: 1 + 0.6 x 2 = 2.2. Adding the
        // clip is enough to start it.
        Assert.Equal(2.2f, anim.Transform.LocalScale.X, 3);
        // At time scale zero particles are neither emitted nor aged, so their count holds as the
        // pose does.
        Time.TimeScale = 0;
        host.RunFrames(3);
        Assert.Equal(2.2f, anim.Transform.LocalScale.X, 3);
        Assert.Equal(10, fx.ParticleCount);
    }
}
