using System.Collections;
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The chase camera. Its rig rides on the player car's follow point; a hand-made clip, scrubbed by the
/// gap between the two cars, picks the pose (over the road's middle framing both cars, dropped back
/// with a rival close behind, close behind the player alone). The view punches wider at every gear
/// change, drifts a little on its own and shakes when the nitro fires; at the end it can leave a
/// drifting copy of itself behind.
/// </summary>
public class RaceCamera : Behaviour
{
    public sealed class ShiftFOVData
    {
        /// <summary>Degrees added at a shift.</summary>
        public float strength = 4f;
        /// <summary>Seconds to reach it and to return.</summary>
        public float time = 0.15f;
        public float backTime = 0.7f;
    }

    public sealed class MinMaxPair(float min, float max)
    {
        public float min = min;
        public float max = max;

        public float Pick(IRandom random) => random.Range(min, max);
    }

    public sealed class RandomFOVChangeData
    {
        public bool enabled = true;
        /// <summary>Seconds between drifts, seconds each drift takes, and the degrees it drifts to.</summary>
        public MinMaxPair time = new(1.5f, 4f);
        public MinMaxPair duration = new(1f, 2.5f);
        public MinMaxPair delta = new(-1.5f, 1.5f);
    }

    public Animation? anim;
    public string clipName = "";
    /// <summary>The gap range along the track, behind (≤ 0) and ahead (≥ 0).</summary>
    public float minDistance = -40f;
    public float maxDistance = 40f;
    public float timeMin;
    public float timeMid = 1f;
    public float timeEnd = 2f;
    public Transform? player;
    /// <summary>The other car; none in a race alone, which counts as far ahead.</summary>
    public Transform? opponent;
    public Transform? followPoint;
    public float currentProgress = 0.5f;
    public float lastProgress = 0.5f;
    public float speed = 2.5f;
    public Camera? cam;
    public float fov = 60f;
    public ShiftFOVData shiftFOV = new();
    public float currentShiftFOV;
    public RandomFOVChangeData randomFOVChange = new();
    public float currentRandomFOV;
    public CarHolder? playerCar;
    public int lastPlayerGear;
    public bool nitroUsed;
    public SteadyCam? nitroShake;
    public float nitroShakeTime = 1.2f;
    public Transform? root;
    /// <summary>Units per second along the track that the rig moved last frame.</summary>
    public float moveSpeed;
    public AnimationCurve? endSpeedFade;
    public float endSpeedFadeTime = 2.5f;
    public float endFlashTime = 0.5f;

    /// <summary>The drift's own dice: the camera never draws from the race's random source.</summary>
    public IRandom random = new SeededRandom(0x5EED);
    Sequence? punch;
    Tween? drift;
    bool snapped;

    public bool IsActive() => cam != null && cam.Enabled;

    public void SetActive(bool active)
    {
        if (cam != null) cam.Enabled = active;
    }

    public void Init()
    {
    }

    protected override void Start()
    {
        root ??= Transform;
        cam ??= GetComponentInChildren<Camera>(true);
        playerCar = player?.GetComponent<CarHolder>();
        if (playerCar != null) lastPlayerGear = playerCar.GearNum;
        if (anim != null)
        {
            anim.Speed = 0f;
            if (clipName.Length > 0) anim.Play(clipName);
        }
        StartCoroutine(RandomFOV());
    }

    /// <summary>Puts the rig on the follow point and the pose for the present gap at once, without easing.</summary>
    public void Snap()
    {
        root ??= Transform;
        if (followPoint != null) root.Position = followPoint.Position;
        currentProgress = lastProgress = TargetProgress();
        Scrub();
        snapped = true;
    }

    protected override void LateUpdate()
    {
        root ??= Transform;
        if (!snapped) Snap();
        float dt = Time.DeltaTime;
        if (followPoint != null)
        {
            Vector3 target = followPoint.Position;
            if (dt > 0f) moveSpeed = (target.Z - root.Position.Z) / dt;
            root.Position = target;
        }
        if (cam != null) cam.FieldOfView = fov + currentShiftFOV + currentRandomFOV;
        if (playerCar != null)
        {
            if (playerCar.GearNum != lastPlayerGear)
            {
                AnimateForGearShift();
                lastPlayerGear = playerCar.GearNum;
            }
            if (!nitroUsed && playerCar.NitroOn)
            {
                nitroUsed = true;
                if (nitroShake != null)
                {
                    nitroShake.Enabled = true;
                    Invoke(nameof(DisableNitroShake), nitroShakeTime);
                }
            }
        }
        float target01 = TargetProgress();
        currentProgress = lastProgress = lastProgress + (target01 - lastProgress) * Math.Clamp(dt * speed, 0f, 1f);
        Scrub();
    }

    /// <summary>Minus the gap: how far the player is behind the opponent along the track.</summary>
    public float GetDistance() => -Gap();

    float Gap()
    {
        if (player == null) return 0f;
        if (opponent == null) return maxDistance;
        return player.Position.Z - opponent.Position.Z;
    }

    /// <summary>0 at the behind bound, 0.5 level, 1 at the ahead bound.</summary>
    public float TargetProgress()
    {
        float g = Math.Clamp(Gap(), minDistance, maxDistance);
        if (g > 0f) return maxDistance > 0f ? 0.5f + 0.5f * g / maxDistance : 0.5f;
        return minDistance < 0f ? 0.5f - 0.5f * g / minDistance : 0.5f;
    }

    /// <summary>The clip time of a progress: timeMin..timeMid over the first half, timeMid..timeEnd over the second.</summary>
    public float ClipTime(float progress) =>
        progress <= 0.5f ? timeMin + (timeMid - timeMin) * 2f * progress : timeMid + (timeEnd - timeMid) * 2f * (progress - 0.5f);

    void Scrub()
    {
        if (anim == null) return;
        anim.Time = ClipTime(currentProgress);
        anim.Sample();
    }

    public void AnimateForGearShift()
    {
        punch?.Kill();
        float from = currentShiftFOV;
        punch = Tweening.Sequence()
            .Append(CameraEase.Tween(from, shiftFOV.strength, shiftFOV.time, CameraEase.OutBack, SetPunchFOV))
            .Append(CameraEase.Tween(shiftFOV.strength, 0f, shiftFOV.backTime, CameraEase.OutSine, SetPunchFOV))
            .SetTarget(this);
    }

    IEnumerator RandomFOV()
    {
        while (true)
        {
            yield return new WaitForSeconds(randomFOVChange.time.Pick(random));
            if (!randomFOVChange.enabled) continue;
            float to = randomFOVChange.delta.Pick(random), duration = randomFOVChange.duration.Pick(random);
            drift?.Kill();
            drift = CameraEase.Tween(currentRandomFOV, to, duration, CameraEase.OutSine, SetRandomFOV).SetTarget(this);
        }
    }

    public float GetPunchFOV() => currentShiftFOV;

    public void SetPunchFOV(float value) => currentShiftFOV = value;

    public float GetRandomFOV() => currentRandomFOV;

    public void SetRandomFOV(float value) => currentRandomFOV = value;

    public void DisableNitroShake()
    {
        if (nitroShake != null) nitroShake.Enabled = false;
    }

    /// <summary>Moves <paramref name="t"/> along the track by this frame's share of <paramref name="speed"/>.</summary>
    public void MoveEndCam(Transform t, float speed) => t.Position += new Vector3(0f, 0f, Time.DeltaTime * speed);

    /// <summary>
    /// Leaves a copy of this camera where it is, gliding on along the track at the rig's last speed and
    /// slowing to a stop, and flashes the screen as it takes over; this camera goes off.
    /// </summary>
    public Camera? SpawnEndCamera()
    {
        if (cam == null) return null;
        var go = new GameObject("EndingCamera") { Tag = "MainCamera" };
        go.SetActive(false);
        Camera copy = CopyCamera(cam, go);
        go.AddComponent<GameCamera>();
        go.AddComponent<FlashOnEnable>().time = endFlashTime;
        go.Transform.Position = cam.Transform.Position;
        go.Transform.Rotation = cam.Transform.Rotation;
        SetActive(false);
        go.SetActive(true);
        Transform t = go.Transform;
        CameraEase.Tween(moveSpeed, 0f, endSpeedFadeTime, endSpeedFade, v => MoveEndCam(t, v)).SetTarget(go.Transform);
        return copy;
    }

    /// <summary>A listener left at this camera's place that drifts on and stops; the race does not call it.</summary>
    public GameObject SpawnEndListener()
    {
        var go = new GameObject("EndingListener");
        go.AddComponent<AudioListener>();
        if (cam != null)
        {
            go.Transform.Position = cam.Transform.Position;
            go.Transform.Rotation = cam.Transform.Rotation;
        }
        Transform t = go.Transform;
        CameraEase.Tween(moveSpeed * 0.5f, 0f, 1f, CameraEase.OutSine, v => MoveEndCam(t, v))
            .SetTarget(go.Transform)
            .OnComplete(() => Destroy(go));
        return go;
    }

    /// <summary>A new camera on <paramref name="go"/> with every setting of <paramref name="source"/>.</summary>
    public static Camera CopyCamera(Camera source, GameObject go)
    {
        Camera c = go.AddComponent<Camera>();
        c.Orthographic = source.Orthographic;
        c.OrthographicSize = source.OrthographicSize;
        c.FieldOfView = source.FieldOfView;
        c.NearClipPlane = source.NearClipPlane;
        c.FarClipPlane = source.FarClipPlane;
        c.Depth = source.Depth;
        c.CullingMask = source.CullingMask;
        c.EventMask = source.EventMask;
        c.ClearFlags = source.ClearFlags;
        c.BackgroundColor = source.BackgroundColor;
        c.Rect = source.Rect;
        c.TargetTexture = source.TargetTexture;
        go.Layer = source.GameObject.Layer;
        return c;
    }
}
