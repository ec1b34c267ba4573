namespace Dragstrip.Game.Racing;

/// <summary>
/// The close-finish camera: it stands at the finish line and turns with the car that is behind, as a
/// hand-made clip scrubbed by that car's distance to the line, while time runs slowly. It holds its time
/// scale every frame it is on and gives normal time back when it goes, so slow motion never outlives it.
/// </summary>
public class RaceEndCamera : Behaviour
{
    /// <summary>The time scale of the slow motion.</summary>
    public const float SlowMotion = 0.1733f;

    public Camera? cam;
    public Animation? anim;
    public string clipName = "";
    /// <summary>Distances past the line and before it that the clip spans.</summary>
    public float minDistance = 20f;
    public float maxDistance = 40f;
    public float timeMin;
    public float timeMid = 1f;
    public float timeEnd = 2f;
    public Transform? player;
    public Transform? opponent;
    public Transform? end;
    public bool playerOnly;
    /// <summary>The car framed, chosen once.</summary>
    public Transform? target;
    public float endOffset;
    public float currentProgress;
    public float speed = 6f;
    public float timeScale = 1f;
    public RaceUI? ui;
    public bool playFade;
    public bool fadePlayed;
    public float fadeTime = 1f;
    /// <summary>The object whose local z is set on the finish line (the camera's own when unset).</summary>
    public Transform? track;
    bool started;
    bool holdingTime;
    bool released;

    public bool IsActive() => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    protected override void Start()
    {
        started = true;
        if (anim != null)
        {
            anim.Speed = 0f;
            if (clipName.Length > 0) anim.Play(clipName);
        }
        Transform t = track ?? cam?.Transform ?? Transform;
        if (end != null) t.LocalPosition = t.LocalPosition with { Z = end.Position.Z };
        ui ??= GameObject.FindObjectOfType<RaceUI>();
        Animate();
    }

    protected override void OnEnable() => holdingTime = !released && timeScale != 1f;

    protected override void Update()
    {
        if (started) Animate();
    }

    protected override void LateUpdate()
    {
        if (holdingTime) Time.TimeScale = timeScale;
    }

    /// <summary>Lets time run at its normal rate again for the rest of the race (a quit or a restart).</summary>
    public void ReleaseTime()
    {
        released = true;
        StopHolding();
    }

    void StopHolding()
    {
        if (!holdingTime) return;
        holdingTime = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Slow motion ends with the camera, whether it is switched off or its scene goes.</summary>
    protected override void OnDisable() => StopHolding();

    protected override void OnDestroy() => StopHolding();

    public bool IsHoldingTime => holdingTime;

    public void ForceTimescale() => Time.TimeScale = SlowMotion;

    public void FadeOut(float time) => ui?.FadeOut(time);

    public void Flash(float time) => ui?.Flash(time);

    /// <summary>How far <paramref name="car"/> is before the line (past it: negative), within the clip's span.</summary>
    public float GetDistance(Transform car)
    {
        if (end == null) return 0f;
        return Math.Clamp(end.Position.Z + endOffset - car.Position.Z, -minDistance, maxDistance);
    }

    void Animate()
    {
        if (target == null)
        {
            if (playerOnly || opponent == null) target = player;
            else if (player != null) target = player.Position.Z >= opponent.Position.Z ? opponent : player;
        }
        if (target != null)
        {
            float d = GetDistance(target);
            currentProgress = d > 0f ? 0.5f + 0.5f * d / maxDistance : minDistance > 0f ? 0.5f + 0.5f * d / minDistance : 0.5f;
            if (anim != null)
            {
                float p = currentProgress;
                anim.Time = p <= 0.5f ? timeMin + (timeMid - timeMin) * 2f * p : timeMid + (timeEnd - timeMid) * 2f * (p - 0.5f);
                anim.Sample();
            }
        }
        if (playFade && !fadePlayed)
        {
            fadePlayed = true;
            FadeOut(fadeTime);
        }
    }
}
