using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The race's camera director: after the loading screen it plays the timed chain of intro shots (the
/// player can skip them), nudges the last one into its revving shot when the countdown starts, flies
/// into the chase camera once the race is on, swaps to the close chase camera inside its track zones,
/// and near the finish goes to the slow-motion end camera or leaves a drifting ending camera behind.
/// </summary>
public class RaceCameraControl : Behaviour
{
    /// <summary>An intro shot and when, after the loading screen has gone, it takes over.</summary>
    public sealed class CameraWithTime
    {
        public GameObject? cameraRoot;
        public Camera camera = null!;
        public float time;

        public GameObject Root => cameraRoot ?? camera.GameObject;

        public void SetOn(bool on) => Root.SetActive(on);
    }

    public RaceControl? control;
    public CameraWithTime[] introCameras = [];
    public int index;
    public RaceCamera? standardCamera;
    public RaceCamera? standardCloseCamera;
    public RaceEndCamera? endCamera;
    public RaceEndCamera? altEndCamera;
    public float endCameraDistance = 10f;
    public float endCameraDistanceDelta = 5f;
    public float endCameraSoloDistance;
    public string revCameraTriggerName = "Rev";
    public float mainCamChaseDelay = 1f;
    public float mainCamChaseTime = 1f;
    public AnimationCurve? mainCamChaseCurve;
    public AnimationCurve? mainCamChaseRotationCurve;
    public AnimationCurve? mainCamEaseCurve;
    public float startChaseMultiplier = 1f;
    public Transform? startPivot;
    public GameObject? lightObject;

    /// <summary>The intro has ended (at its last shot or by the skip); it ends once.</summary>
    public bool introFinished;
    /// <summary>An end camera has taken over; the chase cameras stay off from then on.</summary>
    public bool ended;
    public CameraLerper? lerper;
    bool firstFrame = true;

    public static string GetTag() => "[RaceCameras] ";

    protected override void Awake()
    {
        startPivot ??= Transform.Find("StartPivot");
        foreach (CameraWithTime c in introCameras) c.SetOn(false);
        standardCamera?.SetActive(false);
        endCamera?.SetActive(false);
        altEndCamera?.SetActive(false);
    }

    protected override void Update()
    {
        if (!firstFrame) return;
        firstFrame = false;
        standardCloseCamera?.SetActive(false);
    }

    /// <summary>Moves the start shots' pivot to the start line along the road, keeping its height.</summary>
    public void SetupStartCam(Vector3 startPos)
    {
        if (startPivot == null) return;
        Vector3 p = startPivot.Position;
        startPivot.Position = new Vector3(startPos.X, p.Y, startPos.Z);
    }

    public void SetupEndCam(Transform end, float distance)
    {
    }

    public void RaceWillStart()
    {
    }

    public void SetStartChaseMult(float multiplier) => startChaseMultiplier = multiplier;

    /// <summary>A race without a rival: the cameras frame the player alone.</summary>
    public void RaceIsSolo()
    {
        foreach (RaceCamera? chase in new[] { standardCamera, standardCloseCamera })
        {
            if (chase == null) continue;
            chase.opponent = null;
            chase.Snap();
        }
        foreach (RaceEndCamera? end in new[] { endCamera, altEndCamera })
        {
            if (end == null) continue;
            end.opponent = null;
            end.playerOnly = true;
        }
    }

    // ---- the intro ----

    public void PlayCameras()
    {
        foreach (CameraWithTime c in introCameras) Invoke(nameof(SwitchIntroCamera), c.time);
    }

    CameraWithTime? Current => index > 0 && index <= introCameras.Length ? introCameras[index - 1] : null;

    public void SwitchIntroCamera()
    {
        if (index >= introCameras.Length) return;
        Current?.SetOn(false);
        CameraWithTime next = introCameras[index];
        next.SetOn(true);
        index++;
        // A negative depth marks the shot that ends the intro.
        if (next.camera.Depth < 0f) IntroAnimFinished();
    }

    public void IntroAnimFinished()
    {
        if (introFinished) return;
        introFinished = true;
        control?.IntroCamerasFinished();
        lightObject?.SetActive(true);
    }

    public void SkipIntroCams()
    {
        if (introFinished || introCameras.Length == 0) return;
        CancelInvoke(nameof(SwitchIntroCamera));
        Current?.SetOn(false);
        introCameras[^1].SetOn(true);
        index = introCameras.Length;
        IntroAnimFinished();
    }

    public void CountdownStarted()
    {
        if (Current is not { } shot) return;
        CameraAnimator? animator = shot.camera.GetComponentInParent<CameraAnimator>() ?? shot.camera.GetComponent<CameraAnimator>();
        animator?.SetTrigger(revCameraTriggerName);
    }

    public void DisableAnim()
    {
        if (Current is not { } shot) return;
        CameraAnimator? animator = shot.camera.GetComponent<CameraAnimator>() ?? shot.camera.GetComponentInParent<CameraAnimator>();
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>The camera a racer's badge is shot with: the chase camera without an intro chain, else the last intro shot.</summary>
    public Camera? GetBadgeCamera() => introCameras.Length <= 1 ? standardCamera?.cam : introCameras[^1].camera;

    // ---- into the chase ----

    public void StartChasingMainCam() => Invoke(nameof(AfterDelay), mainCamChaseDelay * startChaseMultiplier);

    public void AfterDelay()
    {
        if (ended || standardCamera?.cam == null) return;
        // A race started during the intro still ends it before the flight: no later shot may cut in.
        if (!introFinished) SkipIntroCams();
        if (Current is not { } shot)
        {
            SwitchToStandardCam();
            return;
        }
        shot.SetOn(false);
        if (shot.camera.GetComponent<SteadyCam>() is { } shake) shake.Enabled = false;
        lerper ??= GameObject.GetComponent<CameraLerper>() ?? GameObject.AddComponent<CameraLerper>();
        lerper.StartLerping(shot.camera, standardCamera.cam, mainCamChaseTime * startChaseMultiplier, ChasingMainCamFinished,
            mainCamChaseCurve, mainCamChaseRotationCurve, mainCamEaseCurve);
    }

    public void ChasingMainCamFinished()
    {
        if (Current is { } shot) shot.SetOn(false);
        SwitchToStandardCam();
    }

    public void StartCameraEnded()
    {
        SwitchToStandardCam();
        CancelInvoke();
    }

    public void SwitchToStandardCam()
    {
        if (ended || standardCamera == null || standardCamera.IsActive()) return;
        standardCamera.SetActive(true);
        standardCloseCamera?.SetActive(false);
    }

    public void SwitchToStandardCloseCam()
    {
        if (ended || standardCloseCamera == null || standardCloseCamera.IsActive()) return;
        // The close camera takes over only from the chase itself, not from the intro or the flight.
        if (standardCamera == null || !standardCamera.IsActive()) return;
        standardCamera.SetActive(false);
        standardCloseCamera.SetActive(true);
    }

    // ---- the end ----

    /// <summary>Stops whatever the chase was doing (a flight, an intro shot) before an end camera takes over.</summary>
    void EndChase()
    {
        ended = true;
        CancelInvoke();
        if (lerper != null && lerper.IsLerping) lerper.Stop();
        if (Current is { } shot) shot.SetOn(false);
    }

    public void SwitchToEndCam()
    {
        if (endCamera == null || endCamera.IsActive()) return;
        EndChase();
        standardCamera?.SetActive(false);
        standardCloseCamera?.SetActive(false);
        endCamera.SetActive(true);
        Time.TimeScale = RaceEndCamera.SlowMotion;
    }

    public void SwitchToAltEndCam()
    {
        RaceCamera? chase = ActiveChase() ?? standardCamera;
        EndChase();
        standardCamera?.SetActive(false);
        standardCloseCamera?.SetActive(false);
        if (altEndCamera != null && !altEndCamera.IsActive()) altEndCamera.SetActive(true);
        else if (altEndCamera == null) chase?.SpawnEndCamera();
    }

    RaceCamera? ActiveChase() =>
        standardCloseCamera != null && standardCloseCamera.IsActive() ? standardCloseCamera : standardCamera;

    /// <summary>A quit or a restart during the slow-motion end: time runs normally again and stays so.</summary>
    public void EndSlowMotion()
    {
        endCamera?.ReleaseTime();
        altEndCamera?.ReleaseTime();
        Time.TimeScale = 1f;
    }
}
