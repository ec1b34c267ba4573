using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The race scene's cameras, made in code: the chase rig with its gap clip and kicks, the close chase
/// rig of the close-camera zones, the intro shots under the start pivot, and the slow-motion end camera
/// at the finish line, all under one director. Poses are given for the player's lane on the left.
/// </summary>
public static class RaceCameraRigs
{
    public const string ChaseClip = "ChaseGap";
    public const string CloseClip = "CloseGap";
    public const string EndClip = "EndApproach";
    public const string IntroClip = "Shot";
    public const string RevClip = "Rev";

    /// <summary>The chase clip spans 40 m either way of level: clip time is 1 + gap / 40.</summary>
    public const float GapRange = 40f;
    /// <summary>Gaps (player ahead, m) where the pair framing has dropped back its most, holds it, and has gone
    /// back to the player alone.</summary>
    public const float NearGap = 14f, HoldGap = 22f, FarGap = 40f;

    public static readonly Vector3 PairOffset = new(RaceTrack.LaneOffset, 3.6f, -13.5f);
    public static readonly Vector3 PairLook = new(RaceTrack.LaneOffset, -1.6f, 14f);
    public static readonly Vector3 SoloOffset = new(1.7f, 2.5f, -10.6f);
    public static readonly Vector3 SoloLook = new(0.9f, 0.6f, 12f);
    public static readonly Vector3 CloseOffset = new(1.6f, 1.35f, -7.4f);
    public static readonly Vector3 CloseLook = new(0.2f, 0.6f, 10f);

    /// <summary>Where the close chase camera takes over along the track, and where it gives back.</summary>
    public const float CloseZoneStart = 150f, CloseZoneEnd = 235f;

    /// <summary>The end camera's place beside the finish line, and the distances before and past it its clip spans.</summary>
    public static readonly Vector3 EndCameraPlace = new(-7.9f, 1.05f, 0f);
    public const float EndBefore = 40f, EndPast = 20f;

    /// <summary>Euler angles (signed, degrees) that look along <paramref name="direction"/>.</summary>
    public static Vector3 LookAngles(Vector3 direction)
    {
        Vector3 e = MathUtil.ToEuler(MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY));
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    static void Pose(AnimationClip clip, float time, Vector3 place, Vector3 look, string path)
    {
        clip.AddKey(AnimationTrack.LocalPosition, time, place, path);
        clip.AddKey(AnimationTrack.LocalRotation, time, LookAngles(look - place), path);
    }

    /// <summary>The chase camera's poses by clip time (1 + gap / 40): level or behind, over the road's middle
    /// framing both cars; a rival close behind, dropped back with it; the rival far behind, the player alone.</summary>
    public static AnimationClip ChaseGapClip()
    {
        var clip = new AnimationClip(ChaseClip);
        var back = new Vector3(0f, 0f, -NearGap);
        Pose(clip, 0f, PairOffset, PairLook, "Pose");
        Pose(clip, 1f, PairOffset, PairLook, "Pose");
        Pose(clip, 1f + NearGap / GapRange, PairOffset + back, PairLook + back, "Pose");
        Pose(clip, 1f + HoldGap / GapRange, PairOffset + back, PairLook + back, "Pose");
        Pose(clip, 1f + FarGap / GapRange, SoloOffset, SoloLook, "Pose");
        return clip;
    }

    static AnimationClip CloseGapClip()
    {
        var clip = new AnimationClip(CloseClip);
        Pose(clip, 0f, CloseOffset, CloseLook, "Pose");
        Pose(clip, 2f, CloseOffset, CloseLook, "Pose");
        return clip;
    }

    /// <summary>A kick: the follow point and the camera pulled back, the rig yawed, then settling with a small overshoot.</summary>
    static AnimationCurve KickCurve() => new(
        new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.18f, -1f), new Keyframe(0.55f, 0.25f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>A chase rig on <paramref name="followPoint"/>: Rig (the camera behaviours, yawed by the kicks) /
    /// Pose (the clip) / Dolly (the kick's distance) / Shake (the nitro shake) / Clearance (kept off the scenery) / the camera.</summary>
    public static RaceCamera Chase(string name, Transform player, Transform? opponent, Transform followPoint, bool close, int cullingMask)
    {
        var rig = new GameObject(name);
        var pose = Child(rig.Transform, "Pose");
        var dolly = Child(pose, "Dolly");
        var shakeRoot = Child(dolly, "Shake");
        var camObject = Child(Clearance(shakeRoot), "Camera").GameObject;
        camObject.Tag = "MainCamera";
        Camera cam = NewCamera(camObject, close ? 56f : 60f, cullingMask);
        camObject.AddComponent<GameCamera>();

        var anim = rig.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        AnimationClip clip = close ? CloseGapClip() : ChaseGapClip();
        anim.AddClip(clip);
        var chase = rig.AddComponent<RaceCamera>();
        chase.anim = anim;
        chase.clipName = clip.Name;
        chase.minDistance = -GapRange;
        chase.maxDistance = GapRange;
        chase.timeMin = 0f;
        chase.timeMid = 1f;
        chase.timeEnd = 2f;
        chase.player = player;
        chase.opponent = opponent;
        chase.followPoint = followPoint;
        chase.cam = cam;
        chase.fov = cam.FieldOfView;
        chase.root = rig.Transform;
        chase.endSpeedFade = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        var shake = shakeRoot.GameObject.AddComponent<SteadyCam>();
        shake.type = SteadyCam.NoiseType.Dual;
        shake.positionShakeSpeed = 0.9f;
        shake.positionShakeRange = new Vector3(0.06f, 0.05f, 0.03f);
        shake.rotationShakeSpeed = 0.8f;
        shake.rotationShakeRange = new Vector3(0.5f, 0.5f, 0.7f);
        shake.Enabled = false;
        chase.nitroShake = shake;

        var kicks = rig.AddComponent<RaceCameraTweens>();
        kicks.followedCam = chase;
        kicks.shiftCurve = KickCurve();
        kicks.shiftTime = 0.55f;
        kicks.shiftAmplitude = close ? 0.3f : 0.55f;
        kicks.shiftSpeed = 4f;
        kicks.maxDistance = 20f;
        kicks.distanceCurve = AnimationCurve.Linear(0f, 1.6f, 1f, 0.4f);
        kicks.pointMove.tf = followPoint;
        kicks.cameraMove.tf = dolly;
        kicks.cameraRootRotation.tf = rig.Transform;
        kicks.cameraRootRotation.overrideVals = true;
        kicks.cameraRootRotation.overrideAmplitude = close ? 1.5f : 0.8f;
        kicks.nitroFactor = 1.4f;
        kicks.closeShiftFactorRegainCurve = AnimationCurve.Linear(0f, 0.35f, 1f, 1f);
        return chase;
    }

    static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>The node between a rig and its camera that lifts the camera over (or dips it under) the
    /// scenery over the road.</summary>
    static Transform Clearance(Transform parent)
    {
        var node = Child(parent, "Clearance");
        node.GameObject.AddComponent<CameraClearance>().obstacles = RaceScenery.CameraObstacles;
        return node;
    }

    static Camera NewCamera(GameObject go, float fov, int cullingMask)
    {
        var cam = go.AddComponent<Camera>();
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 1200f;
        cam.FieldOfView = fov;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = RenderSettings.FogColor;
        cam.CullingMask = cullingMask;
        return cam;
    }

    /// <summary>One intro shot under the start pivot: a root that its clips move, and the camera with a hand-held wobble.</summary>
    static RaceCameraControl.CameraWithTime Shot(Transform pivot, string name, float at, float depth, float fov, int cullingMask,
        (float time, Vector3 place, Vector3 look)[] keys, (float time, Vector3 place, Vector3 look)[]? rev = null)
    {
        var root = Child(pivot, name);
        var anim = root.GameObject.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip(IntroClip);
        foreach (var (time, place, look) in keys) Pose(clip, time, place, look, "");
        anim.AddClip(clip);
        if (rev != null)
        {
            var revClip = new AnimationClip(RevClip);
            foreach (var (time, place, look) in rev) Pose(revClip, time, place, look, "");
            anim.AddClip(revClip);
        }
        clip.SampleAnimation(root.GameObject, 0f);
        var animator = root.GameObject.AddComponent<CameraAnimator>();
        animator.anim = anim;
        animator.defaultClip = IntroClip;
        var camObject = Child(Clearance(root), "Camera").GameObject;
        camObject.Tag = "MainCamera";
        Camera cam = NewCamera(camObject, fov, cullingMask);
        cam.Depth = depth;
        camObject.AddComponent<GameCamera>();
        var wobble = camObject.AddComponent<SteadyCam>();
        wobble.positionShakeSpeed = 0.05f;
        wobble.positionShakeRange = new Vector3(0.05f, 0.04f, 0.05f);
        wobble.rotationShakeSpeed = 0.05f;
        wobble.rotationShakeRange = new Vector3(0.8f, 1.1f, 0.5f);
        return new RaceCameraControl.CameraWithTime { cameraRoot = root.GameObject, camera = cam, time = at };
    }

    /// <summary>The intro: low in front of both cars, beside the player's car, then behind both at the line,
    /// the last (negative depth) ending the intro and pushing in when the countdown starts.</summary>
    static RaceCameraControl.CameraWithTime[] IntroShots(Transform pivot, int cullingMask)
    {
        float left = -RaceTrack.LaneOffset;
        return
        [
            Shot(pivot, "IntroFront", 0f, 0f, 52f, cullingMask,
                [(0f, new Vector3(-1.4f, 0.55f, 10.5f), new Vector3(0f, 0.6f, -2.5f)), (2.6f, new Vector3(-0.5f, 0.9f, 7.4f), new Vector3(0f, 0.5f, -2.5f))]),
            Shot(pivot, "IntroSide", 2.4f, 0f, 50f, cullingMask,
                [(0f, new Vector3(left - 5.8f, 2.6f, -9.5f), new Vector3(left + 1.5f, 0.3f, -2.5f)), (2.6f, new Vector3(left - 5.9f, 2.9f, -4.5f), new Vector3(left + 2f, 0.3f, -1.5f))]),
            Shot(pivot, "IntroStart", 4.6f, -1f, 60f, cullingMask,
                [(0f, new Vector3(0f, 4.6f, -17.5f), new Vector3(0f, -0.2f, 12f)), (6f, new Vector3(0f, 4.3f, -16.5f), new Vector3(0f, -0.3f, 13f))],
                [(0f, new Vector3(0f, 4.4f, -16.8f), new Vector3(0f, -0.3f, 13f)), (3f, new Vector3(0f, 3.7f, -14f), new Vector3(0f, -0.4f, 14f))]),
        ];
    }

    /// <summary>The end camera's clip by time (0: <see cref="EndPast"/> m past the line, 1 on it, 2: <see cref="EndBefore"/> m
    /// before it): beside the line, turning with the framed car from its approach to past it.</summary>
    static AnimationClip EndApproachClip()
    {
        var clip = new AnimationClip(EndClip);
        for (float d = -EndPast; d <= EndBefore + 0.01f; d += 2f)
        {
            float progress = d > 0f ? 0.5f + 0.5f * d / EndBefore : 0.5f + 0.5f * d / EndPast;
            var look = new Vector3(0f, 0.55f, -d) - EndCameraPlace;
            clip.AddKey(AnimationTrack.LocalRotation, progress * 2f, LookAngles(look), "Track/Pivot");
        }
        clip.AddKey(AnimationTrack.LocalPosition, 0f, EndCameraPlace + new Vector3(0f, 0.15f, 0f), "Track/Pivot");
        clip.AddKey(AnimationTrack.LocalPosition, 2f, EndCameraPlace, "Track/Pivot");
        return clip;
    }

    static RaceEndCamera EndCamera(Transform parent, Transform player, Transform? opponent, Transform finish, int cullingMask)
    {
        var root = new GameObject("EndCamera");
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        var track = Child(root.Transform, "Track");
        var pivot = Child(track, "Pivot");
        var camObject = Child(Clearance(pivot), "Camera").GameObject;
        camObject.Tag = "MainCamera";
        Camera cam = NewCamera(camObject, 34f, cullingMask);
        camObject.AddComponent<GameCamera>();
        var wobble = camObject.AddComponent<SteadyCam>();
        wobble.positionShakeSpeed = 0.3f;
        wobble.positionShakeRange = new Vector3(0.03f, 0.03f, 0.02f);
        wobble.rotationShakeSpeed = 0.3f;
        wobble.rotationShakeRange = new Vector3(0.6f, 0.6f, 0.4f);
        var anim = root.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        AnimationClip clip = EndApproachClip();
        anim.AddClip(clip);
        var end = root.AddComponent<RaceEndCamera>();
        end.cam = cam;
        end.anim = anim;
        end.clipName = clip.Name;
        end.minDistance = EndPast;
        end.maxDistance = EndBefore;
        end.timeMin = 0f;
        end.timeMid = 1f;
        end.timeEnd = 2f;
        end.player = player;
        end.opponent = opponent;
        end.end = finish;
        end.track = track;
        end.timeScale = RaceEndCamera.SlowMotion;
        return end;
    }

    /// <summary>The director with every camera of a race scene; the chase cameras follow <paramref name="followPoint"/>
    /// on the player's car.</summary>
    public static RaceCameraControl Build(CarHolder player, CarHolder opponent, Transform followPoint, Transform finishLine, int cullingMask)
    {
        var root = new GameObject("RaceCameras");
        var pivot = Child(root.Transform, "StartPivot");
        var director = root.AddComponent<RaceCameraControl>();
        director.startPivot = pivot;
        director.introCameras = IntroShots(pivot, cullingMask);
        director.standardCamera = Chase("ChaseCamera", player.Transform, opponent.Transform, followPoint, close: false, cullingMask);
        director.standardCloseCamera = Chase("CloseChaseCamera", player.Transform, opponent.Transform, followPoint, close: true, cullingMask);
        director.endCamera = EndCamera(root.Transform, player.Transform, opponent.Transform, finishLine, cullingMask);
        // The flight from the start shot into the chase: eased in and out, the rotation a little ahead.
        director.mainCamChaseCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        director.mainCamChaseRotationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.6f), new Keyframe(1f, 1f, 0f, 0f));
        director.mainCamEaseCurve = AnimationCurve.Linear(0f, 0.4f, 1f, 1f);
        director.mainCamChaseDelay = 0.6f;
        director.mainCamChaseTime = 1.4f;
        // A close finish: within 20 m of each other (about half a second at the line) when the leader is 10 m out.
        director.endCameraDistance = 10f;
        director.endCameraDistanceDelta = 20f;
        director.endCameraSoloDistance = 0f;
        director.revCameraTriggerName = RevClip;

        var zone = new GameObject("CloseCameraZone");
        zone.Transform.SetParent(root.Transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, (CloseZoneStart + CloseZoneEnd) / 2f);
        box.Size = new Vector3(RaceTrack.RoadHalfWidth * 2f, 6f, CloseZoneEnd - CloseZoneStart);
        box.IsTrigger = true;
        zone.AddComponent<RaceAltCameraTrigger>().control = director;
        return director;
    }
}
