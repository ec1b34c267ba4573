using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>Marks a camera of the race; the one enabled last frame is <see cref="current"/>, which the
/// car flares test their line of sight against.</summary>
public sealed class GameCamera : Behaviour
{
    public static Camera? current;

    [ProcessReset]
    static void ResetForProcess() => current = null;

    public Camera? cam;

    protected override void Start() => cam ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        cam ??= GetComponent<Camera>();
        if (cam != null && cam.IsActiveAndEnabled) current = cam;
    }

    protected override void OnDestroy()
    {
        if (current != null && ReferenceEquals(current, cam)) current = null;
    }
}

/// <summary>Keeps its object on the player's car (the object tagged "Player").</summary>
public sealed class FollowPlayer : Behaviour
{
    public Transform? playerRoot;
    public Transform? thisTransform;
    public Vector3 pos;
    public bool[] otherMoved = [];

    protected override void Start()
    {
        thisTransform = Transform;
        playerRoot ??= GameObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.GameObject.Tag == "Player");
    }

    protected override void LateUpdate()
    {
        if (playerRoot == null || thisTransform == null) return;
        pos = playerRoot.Position;
        thisTransform.Position = pos;
    }
}

/// <summary>Turns its object about local z without end, a full turn every 100 / <see cref="speed"/> seconds.</summary>
public sealed class SimpleRotator : Behaviour
{
    public float speed = 1f;

    protected override void Start() =>
        Tweening.Value(0f, 360f, 100f / Math.Max(1e-3f, speed), a => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = a })
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
}

/// <summary>Flashes the race HUD's overlay whenever its object is switched on.</summary>
public sealed class FlashOnEnable : Behaviour
{
    public float time = 0.5f;
    public RaceUI? ui;

    protected override void OnEnable()
    {
        ui ??= GameObject.FindObjectOfType<RaceUI>();
        ui?.Flash(time);
    }
}

/// <summary>Eases the camera code needs beyond the engine's own, applied to a linear tween's progress.</summary>
public static class CameraEase
{
    /// <summary>Overshoots the end a little and settles back.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2f);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>, its
    /// progress shaped by <paramref name="ease"/> (linear without one).</summary>
    public static ValueTween<float> Tween(float from, float to, float duration, Func<float, float>? ease, Action<float> onStep) =>
        Tweening.Value(0f, 1f, duration, p => onStep(from + (to - from) * (ease?.Invoke(p) ?? p))).SetEase(Ease.Linear);

    /// <summary>The same, shaped by a curve over 0..1.</summary>
    public static ValueTween<float> Tween(float from, float to, float duration, AnimationCurve? curve, Action<float> onStep) =>
        Tween(from, to, duration, curve == null ? null : curve.Evaluate, onStep);
}
