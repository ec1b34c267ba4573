/*
 * Checks the race cameras in two kinds of setup. Most tests build a RaceSceneRun and step its Host
 * a frame at a time until a wanted camera draws or the race reaches a state, often with
 * RaceAutoDriver switched on so that the race needs no input. The geometry tests place bare
 * transforms in a HeadlessHost and read poses or progress from a single camera. In the scene tests
 * Drawing() is the usual probe: its result is compared with the cameras held by the director,
 * RaceCameraControl, to tell which shot is on.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The race's cameras and their director: the intro chain and its skip, the flight into the chase,
/// the gap framing and the kicks, the close-camera zone, the choice of end camera and its slow motion.</summary>
public class RaceCameraTests
{
    /// <summary>The 3D camera that draws the race now (the only one on).</summary>
    private static Camera? Drawing() => Camera.AllCameras.SingleOrDefault(c => !c.Orthographic);

    /// <summary>
    /// Shot times count from the frame in which the HUD turns input on, not from the start of the
    /// scene, so the test waits for that frame before it reads the clock. The launch is left alone,
    /// so the intro plays out by itself.
    /// </summary>
    [Fact]
    public void The_intro_shots_take_over_at_their_times_and_the_last_ends_the_intro()
    {
        using var run = new RaceSceneRun();
        RaceCameraControl director = run.Control.cameraControl!;
        RaceCameraControl.CameraWithTime[] shots = director.introCameras;
        Assert.Equal(3, shots.Length);
        // A negative camera depth marks the shot that ends the intro. Exactly one shot may carry
        // it and it has to be the last, or the intro would end early.
        Assert.Equal(1, shots.Count(s => s.camera.Depth < 0f));
        Assert.True(shots[^1].camera.Depth < 0f, "the last shot ends the intro");
        // Nothing draws the road until the loading screen has gone.
        Assert.Null(Drawing());
        Assert.True(run.Host.RunUntil(() => run.UI.inputActive, 120));
        float start = Time.GameTime;
        for (int i = 0; i < shots.Length; i++)
        {
            // Drawing() throws if two perspective cameras are on at once, so this wait also proves
            // that each shot turns the one before it off.
            Assert.True(run.Host.RunUntil(() => Drawing() == shots[i].camera, 600), $"shot {i} never came");
            Assert.InRange(Time.GameTime - start, shots[i].time - 0.05f, shots[i].time + 0.05f);
            // With three shots the expected values run false, false, true: the intro ends and
            // pausing is allowed only with the last shot.
            Assert.Equal(i == shots.Length - 1, run.Control.introFinished);
            Assert.Equal(i == shots.Length - 1, run.Control.pausable);
        }
        Assert.False(run.UI.skipIntroCollider!.ActiveSelf);
    }

    /// <summary>
    /// Skips one second into the first shot, then lets five more seconds pass so that a shot change
    /// still scheduled would have time to show itself by taking the picture away from the last
    /// shot.
    /// </summary>
    [Fact]
    public void A_skip_jumps_to_the_last_shot_and_the_calls_still_due_never_come()
    {
        using var run = new RaceSceneRun();
        RaceCameraControl director = run.Control.cameraControl!;
        Assert.True(run.Host.RunUntil(() => Drawing() == director.introCameras[0].camera, 200));
        Assert.True(run.UI.skipIntroCollider!.ActiveSelf);
        run.Host.RunSeconds(1f);
        // The skip area lies behind every button: a tap on the middle of the screen skips.
        run.Host.Tap(Screen.Width / 2f, Screen.Height / 2f);
        run.Host.RunFrames(2);
        Assert.Same(director.introCameras[^1].camera, Drawing());
        Assert.True(run.Control.introFinished);
        Assert.False(run.UI.skipIntroCollider.ActiveSelf);
        run.Host.RunSeconds(5f);
        Assert.Same(director.introCameras[^1].camera, Drawing());
        // An index equal to the number of shots means that the chain is used up and no shot is
        // left to start.
        Assert.Equal(director.introCameras.Length, director.index);
    }

    /// <summary>
    /// The multiplier falls in a straight line from 1 at 200 to 0.55 at 1400 and is held flat
    /// beyond both ends. For 800, halfway along, it is 1 - 0.5 * 0.45 = 0.775.
    /// </summary>
    [Theory]
    [InlineData(1400f, 0.55f)]
    [InlineData(2000f, 0.55f)]
    [InlineData(800f, 0.775f)]
    [InlineData(200f, 1f)]
    [InlineData(50f, 1f)]
    public void Strong_cars_get_a_shorter_wait_for_the_chase_camera(float power, float multiplier) =>
        Assert.Equal(multiplier, RaceControl.StartChaseMultiplier(power), 4);

    /// <summary>
    /// Follows the hand-over after the launch: the last intro shot keeps drawing for the chase
    /// delay, LerpCam then flies, and the standard camera takes over. The delay is
    /// mainCamChaseDelay scaled by the multiplier for the car's power.
    /// </summary>
    [Fact]
    public void The_race_flies_into_the_chase_camera_after_the_launch_and_the_temporary_camera_goes()
    {
        using var run = new RaceSceneRun(launch: () => RaceAutoDriver.On = true);
        RaceCameraControl director = run.Control.cameraControl!;
        Assert.True(run.Host.RunUntil(() => run.Control.state == RaceControl.State.Started, 60 * 15));
        float launched = Time.GameTime;
        Assert.Same(director.introCameras[^1].camera, Drawing());
        Assert.True(run.Host.RunUntil(() => Drawing()?.GameObject.Name == "LerpCam", 120));
        Assert.InRange(Time.GameTime - launched, director.mainCamChaseDelay * director.startChaseMultiplier - 0.05f,
            director.mainCamChaseDelay * director.startChaseMultiplier + 0.05f);
        Assert.True(run.Host.RunUntil(() => Drawing() == director.standardCamera!.cam, 200));
        // The temporary camera may still exist in the frame that switches to the chase camera, so
        // one more frame runs before it is looked up by name.
        run.Host.RunFrame();
        Assert.Null(GameObject.Find("LerpCam"));
        Assert.DoesNotContain(director.introCameras, s => s.Root.ActiveSelf);
    }

    /// <summary>
    /// Progress is the player's lead placed between minDistance and maxDistance and clamped to
    /// 0..1. With -6 and 6 a lead of 3 gives (3 + 6) / 12 = 0.75, while -20 is held at 0 and 9 at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.75f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-6f, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(-3f, 0.25f)]
    [InlineData(9f, 1f)]
    public void The_chase_pose_follows_the_gap_between_the_cars(float gap, float progress)
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Player").Transform;
        var rival = new GameObject("Rival").Transform;
        player.Position = new Vector3(0, 0, 100f + gap);
        rival.Position = new Vector3(0, 0, 100f);
        var camera = new GameObject("Chase").AddComponent<RaceCamera>();
        camera.player = player;
        camera.opponent = rival;
        camera.minDistance = -6f;
        camera.maxDistance = 6f;
        Assert.Equal(progress, camera.TargetProgress(), 4);
        // Without a rival there is no gap to measure, and the camera takes the same progress as
        // for a player far ahead.
        camera.opponent = null;
        Assert.Equal(1f, camera.TargetProgress());
    }

    /// <summary>
    /// Walks the rival from level to far behind and compares where the camera stands. The player
    /// stays at z 200, so every change of position comes from the gap alone.
    /// </summary>
    [Fact]
    public void The_chase_camera_frames_both_cars_level_drops_back_with_a_close_rival_and_frames_the_player_alone_far_ahead()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Player").Transform;
        var rival = new GameObject("Rival").Transform;
        player.Position = new Vector3(RaceTrack.LaneX(true), 0, 200f);
        RaceCamera chase = RaceCameraRigs.Chase("Chase", player, rival, player, close: false, cullingMask: -1);
        // A positive gap puts the rival behind the player, a negative one ahead. Snap puts the
        // camera straight into its pose, so no frames have to run before the position is read.
        Vector3 At(float gap)
        {
            rival.Position = new Vector3(RaceTrack.LaneX(false), 0, 200f - gap);
            chase.Snap();
            return chase.cam!.Transform.Position;
        }
        Vector3 level = At(0f), close = At(RaceCameraRigs.NearGap), held = At(RaceCameraRigs.HoldGap), alone = At(60f), behind = At(-30f);
        Assert.Equal(0f, level.X, 2);
        // A rival ahead changes nothing: the camera keeps the pose it has when the cars are level.
        Assert.Equal(level, behind);
        // Up to NearGap the camera drops back metre for metre with the rival. From there to
        // HoldGap it stays put, which is why the next check expects an equal position.
        Assert.Equal(level.Z - RaceCameraRigs.NearGap, close.Z, 2);
        Assert.Equal(close, held);
        Assert.True(alone.X < 0f && alone.X > player.Position.X, "alone, the camera sits between the player and the road's middle");
        Assert.True(alone.Z > level.Z, "alone, the camera comes closer");
    }

    /// <summary>
    /// Each kick adds one entry to the vals of the rig's three curves, so a growing count is how
    /// the test sees a kick. It samples the count every frame and sorts each rise into the nitro's
    /// single kick or a gear's.
    /// </summary>
    [Fact]
    public void Every_kick_of_the_chase_rig_lands_when_a_shift_has_ended_and_the_nitro_kicks_once()
    {
        using var run = new RaceSceneRun(launch: () => RaceAutoDriver.On = true);
        RaceCameraTweens kicks = run.Control.cameraControl!.standardCamera!.GetComponent<RaceCameraTweens>()!;
        CarHolder car = run.Control.player.car;
        // A lastGear of -1 means that no gear has been noted yet. The first gear seen once the rig
        // accepts gears is only a baseline: seeing 2, 3 and 4 counts two changes, not three.
        int kicksSeen = 0, shiftingKicks = 0, gearsAccepted = 0, lastGear = -1;
        bool nitroKicked = false;
        run.Host.RunUntil(() =>
        {
            int now = kicks.pointMove.vals.Count;
            // The nitro's kick comes the moment it fires, shifting or not; a gear's only once its shift is over.
            bool nitroNow = now > kicksSeen && kicks.nitroUsed && !nitroKicked;
            if (nitroNow) nitroKicked = true;
            else if (now > kicksSeen && car.IsShifting) shiftingKicks++;
            kicksSeen = now;
            // The comparison has to come before lastGear is updated on the next line, or no change
            // would ever be counted.
            if (kicks.startedAcceptingGears && car.GearNum != lastGear && lastGear >= 0) gearsAccepted++;
            if (kicks.startedAcceptingGears) lastGear = car.GearNum;
            return run.Control.state == RaceControl.State.Finished;
        }, 60 * 60);
        Assert.Equal(0, shiftingKicks);
        Assert.True(nitroKicked, "the nitro gave no kick");
        Assert.True(gearsAccepted >= 2, $"{gearsAccepted} gear changes under the chase camera");
        // One kick for each counted gear change and one more for the nitro. A gear changed before
        // the rig accepts gears must leave no entry.
        Assert.Equal(gearsAccepted + 1, kicks.pointMove.vals.Count);
        Assert.All(new[] { kicks.pointMove, kicks.cameraMove, kicks.cameraRootRotation }, c => Assert.Equal(kicksSeen, c.vals.Count));
    }

    /// <summary>
    /// Records the car's z and which of the two cameras draws in every frame, then checks each
    /// sample against the zone.
    /// </summary>
    [Fact]
    public void The_close_camera_shows_the_player_inside_its_zone_and_the_chase_camera_outside()
    {
        using var run = new RaceSceneRun(launch: () => RaceAutoDriver.On = true);
        RaceCameraControl director = run.Control.cameraControl!;
        var seen = new List<(float z, bool close)>();
        run.Host.RunUntil(() =>
        {
            Camera? drawing = Drawing();
            float z = run.Control.player.car.Transform.Position.Z;
            // Frames drawn by an intro shot or by the flight into the chase are left out, as the
            // zone rule covers just these two cameras.
            if (drawing == director.standardCamera!.cam || drawing == director.standardCloseCamera!.cam)
                seen.Add((z, drawing == director.standardCloseCamera!.cam));
            // Driving 30 metres past the end of the zone gives samples from beyond it too.
            return z > RaceCameraRigs.CloseZoneEnd + 30f;
        }, 60 * 40);
        Assert.Contains(seen, s => s.close);
        Assert.All(seen, s => Assert.Equal(s.z >= RaceCameraRigs.CloseZoneStart && s.z <= RaceCameraRigs.CloseZoneEnd, s.close));
    }

    /// <summary>
    /// Sets up the finish by hand instead of driving to it. With a distance delta of 5 metres a gap
    /// of 3 counts as close and a gap of 6 as clear.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void A_close_finish_gets_the_slow_motion_end_camera_and_a_clear_one_the_drifting_camera_at_the_line(float gapMetres, bool slowMotion)
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        RaceCameraControl director = control.cameraControl!;
        director.endCameraDistance = 10f;
        director.endCameraDistanceDelta = 5f;
        director.endCameraSoloDistance = 0f;
        control.state = RaceControl.State.Started;
        director.standardCamera!.SetActive(true);
        float track = control.currentTrackVariant.distance * RaceControl.MetresPerMile;
        // Car distances are kept in miles, so metres are converted here. The player stands 9.5
        // metres before the line, just inside the 10 metres at which the end camera is considered.
        control.player.distance = (track - 9.5f) / RaceControl.MetresPerMile;
        control.opponent.distance = (track - 9.5f - gapMetres) / RaceControl.MetresPerMile;
        control.CheckEndCameras();
        Assert.Equal(slowMotion, director.endCamera!.IsActive());
        Assert.Equal(slowMotion ? RaceEndCamera.SlowMotion : 1f, Time.TimeScale);
        Assert.Equal(slowMotion, control.raceWillEnd);
        // The rest covers the clear finish, where the chase camera draws on until the player is
        // over the line.
        if (slowMotion) return;
        Assert.True(director.standardCamera.IsActive());
        // A tenth of a metre past the line is enough to hand over to the drifting camera, and time
        // keeps its normal speed.
        control.player.distance = (track + 0.1f) / RaceControl.MetresPerMile;
        control.CheckEndCameras();
        Assert.True(control.raceWillEnd);
        Assert.False(director.standardCamera.IsActive());
        GameObject ending = GameObject.Find("EndingCamera") ?? throw new InvalidOperationException("no drifting camera");
        Assert.True(ending.GetComponent<Camera>()!.Enabled);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The end camera picks the car behind when it comes on and keeps it, even after that car has
    /// moved ahead of the other.
    /// </summary>
    [Fact]
    public void The_end_camera_frames_the_car_behind_for_the_rest_of_the_race()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Player").Transform;
        var rival = new GameObject("Rival").Transform;
        var line = new GameObject("Line").Transform;
        line.Position = new Vector3(0, 0, 400f);
        player.Position = new Vector3(0, 0, 395f);
        rival.Position = new Vector3(0, 0, 390f);
        var go = new GameObject("End");
        // The object stays inactive while its fields are filled, so the camera wakes with both
        // cars, the line and its distances already set.
        go.SetActive(false);
        var end = go.AddComponent<RaceEndCamera>();
        end.player = player;
        end.opponent = rival;
        end.end = line;
        end.minDistance = 20f;
        end.maxDistance = 40f;
        go.SetActive(true);
        host.RunFrame();
        Assert.Same(rival, end.target);
        // Progress is 0.5 at the line. Before it the remaining distance is measured against
        // maxDistance: 10 metres to go gives 0.5 + 0.5 * 10 / 40 = 0.625.
        Assert.Equal(0.5f + 0.5f * 10f / 40f, end.currentProgress, 4);
        rival.Position = new Vector3(0, 0, 410f);
        host.RunFrame();
        Assert.Same(rival, end.target);
        // Past the line minDistance is the measure: 10 metres beyond gives 0.5 - 0.5 * 10 / 20 =
        // 0.25. The rival is now 15 metres ahead of the player and is still the target.
        Assert.Equal(0.5f - 0.5f * 10f / 20f, end.currentProgress, 4);
    }

    /// <summary>
    /// Time scale is shared by the whole game, so leaving a race in slow motion must restore it.
    /// The cases cover a quit and a restart before the player's finish and a quit after it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_quit_or_restart_in_the_slow_motion_brings_time_back_to_normal_and_silences_every_engine(bool restart, bool pastTheLine)
    {
        using var run = new RaceSceneRun(launch: () => RaceAutoDriver.On = true);
        // A delta this large counts any gap as close, so the slow-motion camera comes however the
        // race goes.
        run.Control.cameraControl!.endCameraDistanceDelta = 1000f;
        RaceEndCamera end = run.Control.cameraControl.endCamera!;
        Assert.True(run.Host.RunUntil(() => end.IsActive(), 60 * 40), "the end camera never came");
        run.Host.RunFrames(5);
        // The player over the line, the end camera still slowing the rival's last metres.
        if (pastTheLine) Assert.True(run.Host.RunUntil(() => run.Control.player.finished, 60 * 20), "the player never finished");
        Assert.Equal(RaceEndCamera.SlowMotion, Time.TimeScale);
        // The list is copied before leaving, so that after a restart it still holds the old race's
        // voices and not those of the new one.
        List<EngineSound> voices = EngineSound.All.ToList();
        // Over the line the player's engine has already gone quiet.
        if (!pastTheLine) Assert.Contains(voices, v => v.IsPlaying);
        if (restart) run.UI.Restart();
        else run.UI.QuitAction();
        run.Host.RunFrames(30);
        Assert.Equal(1f, Time.TimeScale);
        // The race's own engines are silent; after a restart the new race's wait at the line.
        Assert.All(voices, v => Assert.False(EngineObject.IsAlive(v) && v.IsPlaying, "an engine of the race still sounds"));
        // Leaving before the player has finished forfeits the race; once over the line the result
        // stands.
        Assert.Equal(!pastTheLine, run.Control.race.forfeited);
    }

    /// <summary>How near a box may come to the camera before its near plane cuts into it: the distance to the
    /// near plane's corners.</summary>
    private static float NearPlaneReach(Camera cam)
    {
        // Pi / 360 turns the full field of view in degrees into half of it in radians. With a near
        // distance of 0.3, a 60 degree view and a 16:9 screen, h is about 0.17, w about 0.31 and
        // the reach about 0.46.
        float n = cam.NearClipPlane, h = n * MathF.Tan(cam.FieldOfView * MathF.PI / 360f), w = h * Screen.Width / Screen.Height;
        return MathF.Sqrt(n * n + h * h + w * w);
    }

    /// <summary>
    /// Clamping the point into the box gives the box's nearest point, so a position inside the box
    /// has distance 0.
    /// </summary>
    private static float Distance(Bounds b, Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, b.Min, b.Max));

    // The chase camera once rode through the top of the start lights between the lanes, a couple of seconds
    // after the launch, and showed their inside across the screen.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_camera_of_an_autodriven_race_comes_near_enough_to_the_scenery_over_the_road_to_cut_into_it(string scene)
    {
        using var run = new RaceSceneRun(scene, launch: () => RaceAutoDriver.On = true);
        // The slow-motion end camera too, whatever the gap.
        run.Control.cameraControl!.endCameraDistanceDelta = 1000f;
        float nearest = float.MaxValue;
        string where = "";
        void Measure()
        {
            foreach (Camera cam in Camera.AllCameras.Where(c => !c.Orthographic && c.IsActiveAndEnabled))
                foreach (Bounds b in RaceScenery.CameraObstacles)
                {
                    // What counts is the space left after the near plane's reach. It is negative
                    // once the camera is nearer than that.
                    float margin = Distance(b, cam.Transform.Position) - NearPlaneReach(cam);
                    if (margin >= nearest) continue;
                    nearest = margin;
                    where = $"{cam.GameObject.Name} at {cam.Transform.Position} by the box {b.Min}..{b.Max}";
                }
        }
        int after = 0;
        // On past the line while the ending camera glides.
        Assert.True(run.Host.RunUntil(() =>
        {
            // Measuring comes first so that every frame is covered, the finishing ones too. The
            // counter rises only in the Finished state, since && skips it before then.
            Measure();
            return run.Control.state == RaceControl.State.Finished && ++after > 60 * 2;
        }, 60 * 60), "the race never ended");
        Assert.True(nearest > 0.3f, $"a camera came within {nearest:F2} m of cutting into the scenery: {where}");
    }

    /// <summary>
    /// Each scene becomes a test case of its own, so one added to AllScenes is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Scenes() => new(RaceScenes.AllScenes);
}
