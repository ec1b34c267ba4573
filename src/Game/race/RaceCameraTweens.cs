using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// Kicks the chase rig at each completed gear change and at the first nitro: the follow point, the
/// camera's distance and the rig's yaw each get a short curve of movement, the kicks adding up when
/// they overlap. A kick soon after another is weaker and regains its strength over a second.
/// </summary>
public class RaceCameraTweens : Behaviour
{
    /// <summary>One kick on a channel: its present value and how strongly it counts.</summary>
    public sealed class ValPair
    {
        public float val;
        public float lastVal;
        public float speed;
        public Action<ValPair>? onComplete;
        public float factor = 1f;

        public void Setup(Action<ValPair> callback) => onComplete = callback;

        public void Completed() => onComplete?.Invoke(this);
    }

    /// <summary>One channel: a coordinate of a transform driven by the sum of its kicks.</summary>
    public sealed class TweenData
    {
        public Transform? tf;
        public float lastFrameVal;
        public float initialVal;
        public Tween? currentTween;
        public List<ValPair> vals = new();
        public bool overrideVals;
        public float overrideAmplitude = 1f;
        public Action<float>? setter;
        public bool log;
        public float amplitude = 1f;

        public void Setup(Action<float> setter, float defaultAmp)
        {
            this.setter = setter;
            amplitude = overrideVals ? overrideAmplitude : defaultAmp;
        }

        /// <summary>A new kick: over <paramref name="time"/> its value follows <paramref name="curve"/> × <paramref name="factor"/>.</summary>
        public ValPair StartAnim(float time, AnimationCurve? curve, float factor)
        {
            var pair = new ValPair { factor = factor };
            vals.Add(pair);
            currentTween = Tweening.Value(0f, 1f, time, p =>
            {
                pair.lastVal = pair.val;
                pair.val = factor * (curve?.Evaluate(p) ?? 0f);
            }).SetEase(Ease.Linear).SetTarget(tf);
            return pair;
        }

        public void Tick()
        {
            float total = GetTotalVal();
            lastFrameVal = total;
            setter?.Invoke(total);
        }

        /// <summary>The kicks' sum times the channel's amplitude.</summary>
        public float GetTotalVal()
        {
            float sum = 0f;
            foreach (ValPair v in vals) sum += v.val;
            return sum * amplitude;
        }

        public void RemoveCompleted(ValPair pair) => vals.Remove(pair);

        /// <summary>A debug grid of the channel's kicks; the race does not draw it.</summary>
        public void DrawOnGUI(string name, int column, int startRow)
        {
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            int row = startRow;
            GUIGrid.Box(column, row++, name);
            foreach (ValPair v in vals) GUIGrid.Box(column, row++, (v.val * amplitude).ToString("f2", culture));
            GUIGrid.Box(column, row, "Total:\n" + GetTotalVal().ToString("f2", culture));
        }
    }

    public CarHolder? car;
    public RaceCamera? followedCam;
    public int lastGear;
    /// <summary>One kick's shape over its time, ending at 0.</summary>
    public AnimationCurve? shiftCurve;
    public float shiftTime = 0.5f;
    public float shiftAmplitude = 1f;
    public float shiftSpeed = 1f;
    public float maxDistance = 10f;
    public float minDistanceFactor = 0.3f;
    /// <summary>How strongly the camera's distance channel counts, by how far the camera sits from the follow point.</summary>
    public AnimationCurve? distanceCurve;
    public TweenData pointMove = new();
    public TweenData cameraMove = new();
    public TweenData cameraRootRotation = new();
    public float nitroFactor = 1f;
    public AnimationCurve? closeShiftFactorRegainCurve;
    public float closeShiftFactorRegainTime = 1f;
    public float closeShiftFactor = 1f;
    public float lastFrameVal;
    public Vector3 initialPointPosition;
    public float lastDistanceVal;
    public bool startedAcceptingGears;
    public bool nitroUsed;
    public Tween? closeFactorRegainTween;
    public bool drawGUI;

    protected override void Start()
    {
        followedCam ??= GetComponent<RaceCamera>();
        car ??= followedCam?.player?.GetComponent<CarHolder>();
        pointMove.tf ??= car?.Transform.Find("FollowPoint");
        if (pointMove.tf != null)
        {
            initialPointPosition = pointMove.tf.LocalPosition;
            pointMove.initialVal = pointMove.tf.LocalPosition.Z;
        }
        if (cameraMove.tf != null) cameraMove.initialVal = cameraMove.tf.LocalPosition.Z;
        if (cameraRootRotation.tf != null) cameraRootRotation.initialVal = Signed(cameraRootRotation.tf.LocalEulerAngles.Y);
        pointMove.Setup(AnimMovePoint, shiftAmplitude);
        cameraMove.Setup(AnimMoveCamera, shiftAmplitude);
        cameraRootRotation.Setup(AnimRotRoot, shiftAmplitude);
        lastDistanceVal = GetDistanceFactor();
        closeFactorRegainTween = Tweening.Value(0f, 1f, closeShiftFactorRegainTime,
                x => closeShiftFactor = closeShiftFactorRegainCurve?.Evaluate(x) ?? 1f)
            .SetEase(Ease.Linear).SetTarget(this);
        closeFactorRegainTween.Pause();
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    protected override void Update()
    {
        if (car == null) return;
        if (!startedAcceptingGears && followedCam != null && followedCam.IsActive())
        {
            startedAcceptingGears = true;
            lastGear = car.GearNum;
        }
        if (car.GearNum != lastGear && !car.IsShifting && startedAcceptingGears)
        {
            AnimateForGearShift(closeShiftFactor);
            closeFactorRegainTween?.Restart();
            lastGear = car.GearNum;
        }
        if (!nitroUsed && car.NitroOn)
        {
            AnimateForGearShift(closeShiftFactor * nitroFactor);
            closeFactorRegainTween?.Restart();
            nitroUsed = true;
        }
        pointMove.Tick();
        cameraMove.Tick();
        cameraRootRotation.Tick();
    }

    /// <summary>One kick on all three channels.</summary>
    public void AnimateForGearShift(float factor)
    {
        pointMove.StartAnim(shiftTime, shiftCurve, factor);
        cameraMove.StartAnim(shiftTime, shiftCurve, factor);
        cameraRootRotation.StartAnim(shiftTime, shiftCurve, factor);
    }

    /// <summary>0 to 1 by where the camera sits along the track from the follow point, within ±<see cref="maxDistance"/>.</summary>
    public float GetDistanceFactor()
    {
        if (cameraMove.tf == null || pointMove.tf == null || maxDistance <= 0f) return 1f;
        float d = Math.Clamp(cameraMove.tf.Position.Z - pointMove.tf.Position.Z, -maxDistance, maxDistance);
        float x = (d / maxDistance + 1f) * 0.5f;
        return distanceCurve?.Evaluate(x) ?? 1f;
    }

    public void AnimMovePoint(float v)
    {
        if (pointMove.tf == null) return;
        pointMove.tf.LocalPosition = pointMove.tf.LocalPosition with { Z = pointMove.initialVal + v };
    }

    public void AnimRotRoot(float v)
    {
        if (cameraRootRotation.tf == null) return;
        cameraRootRotation.tf.LocalEulerAngles = cameraRootRotation.tf.LocalEulerAngles with { Y = cameraRootRotation.initialVal + v };
    }

    public void AnimMoveCamera(float v)
    {
        if (cameraMove.tf == null) return;
        lastDistanceVal += (GetDistanceFactor() - lastDistanceVal) * Math.Clamp(Time.DeltaTime * shiftSpeed, 0f, 1f);
        cameraMove.tf.LocalPosition = cameraMove.tf.LocalPosition with { Z = lastDistanceVal * v + cameraMove.initialVal };
    }

    protected override void OnGUI()
    {
        if (!drawGUI) return;
        pointMove.DrawOnGUI("Point", 0, 0);
        cameraMove.DrawOnGUI("Camera", 1, 0);
        cameraRootRotation.DrawOnGUI("Rotation", 2, 0);
    }
}
