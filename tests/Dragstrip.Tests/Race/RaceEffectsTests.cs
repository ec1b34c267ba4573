/*
 * Checks visual effects and the handling of frame time on three kinds of setup: a hand-built flare
 * in a bare host, generated textures read pixel by pixel, and a whole race scene. A test changes a
 * cause, such as a collider, the camera, a speed or the frame time, lets the host run, and reads
 * the outcome from materials, render settings or the controller. Render settings, time scale and
 * current camera are static state, so each test works inside a host or run of its own that is
 * disposed at its end.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The race's finishing touches and its guards: flares that fade behind what blocks them, the road's
/// blurred surface at speed, the scene's lighting put back at start, a stalled frame taken in small steps
/// and a lost focus pausing the race.</summary>
public class RaceEffectsTests
{
    // A flare at the origin facing a camera 10 units along z, and a car body that can be put between them.
    private static (CarFlare flare, Material mat, BoxCollider blocker) FlareRig()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10f);
        camera.GameObject.AddComponent<GameCamera>();
        var lamp = new MeshBuilder();
        lamp.Quad(new Vector3(-0.1f, -0.1f, 0), new Vector3(0.1f, -0.1f, 0), new Vector3(0.1f, 0.1f, 0), new Vector3(-0.1f, 0.1f, 0), Color.White);
        // The alpha of 0.9 is this flare's full strength. Since it is not 1, a fade that came back
        // to plain opaque would be noticed.
        MeshRenderer r = lamp.AddTo(new GameObject("Car").Transform, "Flare", new Material("Unlit", "Head") { Color = new Color(1f, 1f, 1f, 0.9f), RenderQueue = 2600 });
        var flare = r.GameObject.AddComponent<CarFlare>();
        var body = new GameObject("Body") { Layer = RaceScene.CarLayer };
        var box = body.AddComponent<BoxCollider>();
        // The box reaches from z 4 to z 6, squarely between the flare at 0 and the camera at 10.
        // It starts switched off, so the flare begins in plain sight.
        box.Center = new Vector3(0, 0, 5f);
        box.Size = new Vector3(2f, 2f, 2f);
        box.Enabled = false;
        return (flare, r.Material, box);
    }

    [Fact]
    public void A_flare_fades_out_fast_behind_a_blocker_and_back_in_more_slowly_and_keeps_its_target_without_a_camera()
    {
        using var host = new HeadlessHost();
        var (flare, mat, blocker) = FlareRig();
        host.RunSeconds(1f);
        Assert.True(flare.isVisible);
        Assert.Equal(0.9f, mat.Color.A, 2);

        blocker.Enabled = true;
        host.RunSeconds(0.25f);
        Assert.False(flare.isVisible);
        // Going out uses 30 and coming back 15. The times below depend on these speeds: a quarter
        // second is enough to go dark, and 0.12 s catches the way back in the middle.
        Assert.Equal(30f, flare.fadeSpeed);
        Assert.True(mat.Color.A < 0.05f, $"alpha {mat.Color.A} a quarter second behind the blocker");

        blocker.Enabled = false;
        host.RunSeconds(0.12f);
        Assert.True(flare.isVisible);
        Assert.Equal(15f, flare.fadeSpeed);
        // The range leaves out both ends: below 0.2 the flare would hardly have started to return,
        // and above 0.85 it would nearly have reached its 0.9.
        Assert.InRange(mat.Color.A, 0.2f, 0.85f);
        host.RunSeconds(0.5f);
        Assert.Equal(0.9f, mat.Color.A, 2);

        // Without a camera to look at, the flare goes on towards its last target.
        blocker.Enabled = true;
        // No frame runs between switching the blocker on and destroying the camera, so the flare
        // is not tested against it and its last target is still the visible one.
        GameObject.Destroy(GameObject.FindObjectOfType<Camera>()!.GameObject);
        host.RunSeconds(0.5f);
        Assert.True(flare.isVisible);
        Assert.Equal(0.9f, mat.Color.A, 2);
    }

    [Fact]
    public void A_flare_forced_visible_before_its_start_is_opaque_at_once_and_never_tested()
    {
        using var host = new HeadlessHost();
        var (flare, mat, blocker) = FlareRig();
        blocker.Enabled = true;
        // No frame has run yet, so the full alpha read right after must be set by the call itself
        // and not by a fade. The blocker is already in the way, which would hide an ordinary
        // flare.
        flare.ForceVisible();
        Assert.Equal(0.9f, mat.Color.A, 3);
        host.RunSeconds(1f);
        Assert.True(flare.isVisible);
        Assert.Equal(0.9f, mat.Color.A, 3);
    }

    [Fact]
    public void The_race_cars_headlights_fade_as_the_camera_moves_behind_the_car_and_come_back_in_front_of_it()
    {
        using var run = new RaceSceneRun();
        CarModel model = run.Control.player.car.model!;
        CarFlare flare = model.flareR!.GetComponent<CarFlare>() ?? throw new InvalidOperationException("no flare on the race car");
        // The first intro camera looks at the front of the car and the last one at its back.
        // Waiting for GameCamera.current to change keeps the test free of the length of the shots,
        // and the half second after a cut lets the fade finish.
        Camera front = run.Control.cameraControl!.introCameras[0].camera;
        Assert.True(run.Host.RunUntil(() => GameCamera.current == front, 200));
        run.Host.RunSeconds(0.5f);
        Assert.True(flare.isVisible, "the front shot sees the headlights");
        Camera behind = run.Control.cameraControl.introCameras[^1].camera;
        Assert.True(run.Host.RunUntil(() => GameCamera.current == behind, 600));
        run.Host.RunSeconds(0.5f);
        Assert.False(flare.isVisible, "from behind the car's own body hides its headlights");
    }

    [Fact]
    public void The_road_turns_blurred_once_the_player_passes_twenty_mph_and_stays_so()
    {
        // No throttle is scripted here: the automatic driver, switched on through the launch
        // callback, takes the car past the swap speed.
        using var run = new RaceSceneRun(launch: () => RaceAutoDriver.On = true);
        RoadTextureSwapper swapper = run.Control.roadTextureSwapper!;
        // Single also requires that the race sets up exactly one group to swap.
        RoadTextureSwapper.TextureSwapGroup road = swapper.groups.Single();
        Assert.NotSame(road.normalTexture, road.blurredTexture);
        Assert.Same(road.normalTexture, road.mat!.MainTexture);
        Assert.True(run.Host.RunUntil(() => swapper.swapped, 60 * 20));
        // The upper bound catches a late swap, since the car is still gaining speed when the wait
        // ends.
        Assert.InRange(run.Control.player.car.Speed, RaceControl.MapBlurSpeed, RaceControl.MapBlurSpeed + 5f);
        Assert.Same(road.blurredTexture, road.mat.MainTexture);
        // Slowing down again changes nothing.
        run.Control.simRace.cars[0].engine.curr.speed = FInt.ZeroF;
        // Called directly while the speed is zero, so no frame can speed the car up before the
        // check.
        run.Control.CheckForMapBlur();
        Assert.Same(road.blurredTexture, road.mat.MainTexture);
    }

    [Fact]
    public void A_blurred_road_keeps_the_grain_across_the_road_and_smooths_it_along()
    {
        using var host = new HeadlessHost();
        RaceTextures.Register();
        var sharp = Resources.Load<Texture2D>(RaceTextures.AsphaltPath)!;
        var blurred = Resources.Load<Texture2D>(RaceTextures.AsphaltBlurPath)!;
        // Adds up the difference in red between 200 scattered pixels and a neighbour, where y runs
        // along the road and x across it. Taking the remainder by the size less one keeps the
        // neighbour inside the texture: with a width of 256, x stops at 254 and x + 1 at 255.
        float Roughness(Texture2D t, bool along)
        {
            float sum = 0;
            for (int i = 0; i < 200; i++)
            {
                int x = (i * 37) % (t.Width - 1), y = (i * 53) % (t.Height - 1);
                Color a = t.GetPixel(x, y), b = along ? t.GetPixel(x, y + 1) : t.GetPixel(x + 1, y);
                sum += MathF.Abs(a.R - b.R);
            }
            return sum;
        }
        // Both checks are ratios, so the asphalt's contrast may change without breaking them.
        // Along the road less than 30% of the sharp grain may be left, and across it more than
        // twice as much as along must remain.
        Assert.True(Roughness(blurred, along: true) < Roughness(sharp, along: true) * 0.3f);
        Assert.True(Roughness(blurred, along: false) > Roughness(blurred, along: true) * 2f);
    }

    [Fact]
    public void The_tier_scenes_lighting_is_put_back_when_the_scene_starts()
    {
        using var run = new RaceSceneRun(scene: null);
        SceneManager.LoadScene("Game_Vegas");
        SaveLm lighting = GameObject.FindObjectOfType<SaveLm>()!;
        // Read after loading but before the first frame, so these are the values from the scene's
        // making. The same ones must be back after that frame, in place of those set in between.
        Color ambient = RenderSettings.AmbientLight;
        float fogEnd = RenderSettings.FogEndDistance;
        Assert.Equal(SceneryTheme.ForScene("Game_Vegas")!.ReflectionTier, lighting.lmdata.index);
        // Something changes the shared settings between the scene's making and its first frame.
        RenderSettings.AmbientLight = Color.White;
        RenderSettings.FogEndDistance = 5f;
        RenderSettings.Fog = false;
        run.Host.RunFrame();
        Assert.Equal(ambient, RenderSettings.AmbientLight);
        Assert.Equal(fogEnd, RenderSettings.FogEndDistance);
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void A_stalled_frame_moves_the_race_on_by_a_few_steps_only_and_a_lost_focus_pauses_it()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        Assert.True(run.PastIntro());
        run.HoldThrottle(60);
        run.Host.RunFrames(10);
        Assert.Equal(RaceControl.State.Revving, control.state);
        FInt before = control.simRace.totalTime;
        // The window dragged for five seconds: the next frame reports the whole stall.
        run.Host.FrameTime = 5f;
        run.Host.RunFrame();
        // Put back at once, or the frames run for the focus check would count as five seconds
        // each.
        run.Host.FrameTime = 1f / 60f;
        // MaxFrameSeconds caps the time one frame may hand on, so of the five seconds at most that
        // much reaches the simulation. The extra 0.001 allows for rounding in the conversion to
        // float.
        Assert.InRange((control.simRace.totalTime - before).ToFloat(), 0f, RaceControl.MaxFrameSeconds + 0.001f);

        run.Host.RaiseFocus(false);
        run.Host.RunFrame();
        Assert.True(control.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(run.UI.pauseWindow!.GameObject.ActiveSelf);
        run.Host.RaiseFocus(true);
        run.Host.RunFrames(5);
        Assert.True(control.isPaused, "the player resumes, not the focus");
    }
}
