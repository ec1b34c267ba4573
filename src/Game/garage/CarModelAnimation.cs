/*
 * Tilts and bobs a car's body from contributions held in one shared list: slot 0 is the rev tilt,
 * and a start, shift or nitro appends a slot of its own. Rev calls ease or tween slot 0, tweens
 * fill the appended slots, and LateUpdate adds the clamped sum to the resting X angle. Init has to
 * run first, since it binds the model and records the rest pose. The bob bypasses the list and
 * writes the body's height directly.
 */
using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The body's tilt and bob: a sum of contributions (the rev tilt and one per start, shift and nitro
/// animation), each following a curve, clamped to <see cref="tiltMax"/> and applied late every frame.
/// </summary>
public sealed class CarModelAnimation : Behaviour
{
    /// <summary>One animation: a curve over progress 0..1, its duration and its amplitude in degrees (or metres for the bob).</summary>
    public sealed class DataGroup
    {
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 0);
        public float time = 0.5f;
        public float amplitude;

        public DataGroup() { }

        public DataGroup(AnimationCurve curve, float time, float amplitude)
        {
            this.curve = curve;
            this.time = time;
            this.amplitude = amplitude;
        }

        public float ValueAt(float progress) => curve.Evaluate(progress) * amplitude;
    }

    public const string TemplatePath = "Prefabs/ModelAnimData";

    public CarModel? carModel;
    public DataGroup rev = new();
    public DataGroup revInteria = new();
    public DataGroup start = new();
    public DataGroup shift = new();
    public DataGroup nitro = new();
    public DataGroup bodyBobbing = new();
    public Tween? revInteriaTween;
    public bool bobbingEnabled;
    public Vector3 initialBodyTilt;
    public Vector3 currentBodyTilt;
    public float initialY;
    public float tiltMax = 6f;
    /// <summary>
    /// Running tweens hold indexes into this list, so an entry must keep its position.
    /// </summary>
    public List<float> vals = new();
    public bool wasRevvingUp;

    Tween? startTween;

    /// <summary>The shared animation data: a nose-up squat on revs and at the launch, a dip at each
    /// shift, a lift with the nitro and a slow idle bob.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, () =>
    {
        var go = new GameObject("ModelAnimData");
        var a = go.AddComponent<CarModelAnimation>();
        // Progress here is the rpm, so the 0.6 s serves only as the fade of slot 0 at a start.
        a.rev = new DataGroup(AnimationCurve.Linear(0, 0, 1, 1), 0.6f, -1.6f);
        a.revInteria = new DataGroup(new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(0.6f, 1.1f), new Keyframe(1, 1)), 0.5f, 1f);
        a.start = new DataGroup(new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.18f, -1f), new Keyframe(0.55f, -0.55f), new Keyframe(1, -0.35f)), 1.4f, 4.2f);
        a.shift = new DataGroup(new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, 1f), new Keyframe(0.55f, -0.35f), new Keyframe(1, 0)), 0.55f, 1.6f);
        a.nitro = new DataGroup(new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, -1f), new Keyframe(1, -0.3f)), 0.9f, 1.8f);
        a.bodyBobbing = new DataGroup(new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1f), new Keyframe(0.5f, 0), new Keyframe(0.75f, -1f), new Keyframe(1, 0)), 0.35f, 0.006f);
        a.tiltMax = 5f;
        return go;
    });

    Transform? Body => carModel?.bodyGroup?.Transform;

    public void Init(CarModel model)
    {
        carModel = model;
        vals = new List<float> { 0f };
        if (Body is { } body)
        {
            initialBodyTilt = body.LocalEulerAngles;
            currentBodyTilt = initialBodyTilt;
            initialY = body.LocalPosition.Y;
        }
    }

    /// <summary>The summed tilt now, clamped.</summary>
    public float TotalTilt
    {
        get
        {
            float total = 0;
            foreach (var v in vals) total += v;
            // With the template's limit of 5, a start at -4.2 and a rev at -1.6 sum to -5.8 and
            // give -5.
            return Math.Clamp(total, -tiltMax, tiltMax);
        }
    }

    protected override void LateUpdate()
    {
        if (Body is not { } body || vals.Count == 0) return;
        // Built from the rest angle, not the current one, so the tilt cannot accumulate over
        // frames.
        body.LocalEulerAngles = new Vector3(initialBodyTilt.X + TotalTilt, currentBodyTilt.Y, currentBodyTilt.Z);
    }

    public void SetForRevUp(float rpmProgress)
    {
        if (vals.Count == 0) vals.Add(0);
        if (!wasRevvingUp) KillRevDown();
        // Closes part of the gap per frame: at 1/60 s that is 1/15, so full revs (-1.6) move 0 to
        // about -0.107. The clamp keeps a frame longer than 0.25 s from overshooting.
        vals[0] += (rev.ValueAt(rpmProgress) - vals[0]) * Math.Clamp(Time.DeltaTime * 4f, 0, 1);
        wasRevvingUp = true;
    }

    public void SetForRevDown()
    {
        // Only the first call after a rev-up starts the return, so repeated calls do not restart
        // it.
        if (!wasRevvingUp || vals.Count == 0) return;
        KillRevDown();
        // Captured once because the tween overwrites slot 0. The template curve reaches 1.1, so
        // -1.6 swings to +0.16 before settling at 0.
        float from = vals[0];
        // The curve is the ease: value = from × (1 − curve(t)).
        revInteriaTween = Tweening.Value(0f, 1f, revInteria.time, t => vals[0] = from * (1 - revInteria.curve.Evaluate(t)))
            .SetEase(Ease.Linear).SetTarget(this);
        wasRevvingUp = false;
    }

    void KillRevDown()
    {
        revInteriaTween?.Kill();
        revInteriaTween = null;
    }

    public void SetForStart()
    {
        Append(start);
        // The rev-down tween also writes slot 0, so it must stop before the fade begins.
        KillRevDown();
        float from = vals[0];
        startTween?.Kill();
        startTween = Tweening.Value(from, 0f, rev.time, v => vals[0] = v).SetEase(Ease.InOutSine).SetTarget(this);
    }

    public void SetForShift() => Append(shift);

    public void SetForNitro() => Append(nitro);

    void Append(DataGroup data)
    {
        // Fixed per call, so overlapping animations write separate slots. A slot keeps its curve's
        // end value: the template's start leaves -0.35 × 4.2 = -1.47 degrees, a shift 0.
        int index = vals.Count;
        vals.Add(0);
        Tweening.Value(0f, 1f, data.time, x => vals[index] = data.ValueAt(x)).SetTarget(this);
    }

    public void EnableBobbing()
    {
        if (bobbingEnabled) return;
        bobbingEnabled = true;
        // Repeats endlessly; the template curve begins and ends at 0, so the loops join without a
        // jump.
        Tweening.Value(0f, 1f, bodyBobbing.time, x =>
        {
            if (Body is { } body) body.LocalPosition = body.LocalPosition with { Y = initialY + bodyBobbing.ValueAt(x) };
        }).SetLoops(-1).SetTarget(this);
    }
}
