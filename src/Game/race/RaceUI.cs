using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The race HUD and the player's input: the throttle pedal (or the Up key), the shift button (or Space)
/// and the nitro button (or N), touched through the scene's multi-touch dispatcher; the tachometer and the
/// nitro gauge fed from the player's car; the race time and both progress bars; the full-screen flash and
/// fades of the end cameras and the intro. The first throttle press starts the race and the countdown;
/// Escape pauses and resumes.
/// </summary>
public class RaceUI : Behaviour, IEscapeBackable
{
    public static readonly Color[] progressBarColors =
    [
        new(0.72f, 0.72f, 0.72f, 1f),
        new(0.2f, 0.62f, 0.83f, 1f),
        new(0.52f, 0.76f, 0.16f, 1f),
        new(0.93f, 0.7f, 0.2f, 1f),
        new(0.89f, 0.2f, 0.16f, 1f),
        new(0.49f, 0.55f, 0.54f, 1f),
    ];

    public RaceControl control = null!;
    public Camera? uiCamera;
    public MTouchSCamController? input;
    public RaceUIBoolButton throttle = null!;
    public NitroButton nitroButton = null!;
    public ShiftButton gearUp = null!;
    public GameObject pauseButton = null!;
    public RaceClock? clock;
    public RaceNitro? nitroClock;
    public CarHolder? focusedCar;
    public bool startedRevving;
    public RaceCountdown countdown = null!;
    public RaceProgressBar playerProgressBar = null!;
    public RaceProgressBar opponentProgressBar = null!;
    public TextMesh timeDisplay = null!;
    public GameObject pauseOverlay = null!;
    public RacePauseWindow? pauseWindow;
    /// <summary>The full-screen overlay of the flash and the fade-out, and its own material.</summary>
    public GameObject? overlay;
    public Material? overlayMat;
    public Tween? flashTween;
    /// <summary>The black overlay faded away when the intro ends.</summary>
    public GameObject? fadeOverlay;
    /// <summary>The touch area that skips the intro shots.</summary>
    public GameObject? skipIntroCollider;
    public FinishDisplay? finishDisplay;
    public RaceVariant raceVariant;
    public Car.ShiftType lastShiftType = Car.ShiftType.VeryEarly;
    public int lastGear;
    public bool suppressFade;
    /// <summary>The controls take input; off until the race scene has loaded and again after the end.</summary>
    public bool inputActive;
    public bool throttlePressed;
    /// <summary>The pedal held by the hands-free driver (<see cref="RaceAutoDriver"/>), read with the keys and the pointer.</summary>
    public bool throttleHeldByDriver;
    public bool nitroUsed;
    private int shownTimeMs = int.MinValue;
    /// <summary>The tutorial's in-race prompts are on: the tutorial runs and has not reached its free play.</summary>
    public bool tutorialActive;
    /// <summary>The tutorial's step when the race scene was made.</summary>
    public TutorialStep tutorialStep;
    /// <summary>Early shifts this race counted by the early-shift notice.</summary>
    public int tutorialFails;
    public RaceTutorialElements? tutorialElements;
    /// <summary>Shifts are ignored while the nitro prompt waits.</summary>
    public bool tutorialNitroShiftBlock;
    // The solo run's shift prompt comes once, at the first shift.
    private bool tutorialShiftPrompted;
    // The early-shift notice that closes by itself, on unscaled time.
    private float tooFastHideAt = -1f;

    /// <summary>The flash's colour; the fade-out goes to black.</summary>
    public static readonly Color FlashColor = Color.White;
    public static readonly Color FadeColor = Color.Black;

    protected override void Awake()
    {
        TutorialManager? tutorial = TutorialManager.instance.IsAlive() ? TutorialManager.instance : null;
        tutorialActive = tutorial != null && !tutorial.IsDone() && !tutorial.StepIsDone(TutorialStep.ZeroRacesAfterRanking);
        tutorialStep = tutorial?.Step ?? TutorialStep.TutorialFinished;
        EscapeButtonHandler.Register(this);
    }

    static TutorialStep LiveStep => TutorialManager.instance.IsAlive() ? TutorialManager.instance.Step : TutorialStep.TutorialFinished;

    protected override void OnDestroy() => EscapeButtonHandler.Deregister(this);

    protected override void Start()
    {
        if (Race.current != null) raceVariant = Race.current.raceData.Variant;
        SetBarColor(playerProgressBar, progressBarColors[0], control.player.paint);
        if (control.race?.opponent?.carParams != null && !control.isSoloRace)
            SetBarColor(opponentProgressBar, progressBarColors[Math.Clamp(control.race.opponent.GetCarTier(), 1, 5)], control.opponent.paint);
        else
            opponentProgressBar.SetActive(false);
        pauseOverlay.SetActive(false);
        if (raceVariant is RaceVariant.Daily or RaceVariant.Versus) pauseWindow?.DisableRestartButton();
        if (overlay != null && overlay.GetComponent<SpriteRenderer>() is { } shade)
        {
            overlayMat = shade.Material;
            overlay.SetActive(false);
        }
        if (tutorialActive && tutorialElements != null)
        {
            (tutorialStep switch
            {
                TutorialStep.SoloRace => tutorialElements.rev,
                TutorialStep.InitialOpponentRace => tutorialElements.perfectEssential,
                _ => tutorialElements.keepGreen,
            }).SetActive(true);
            if (raceVariant == RaceVariant.Tutorial) pauseButton.SetActive(false);
        }
    }

    public void SetInputActive(bool active)
    {
        inputActive = active;
        if (!active) throttlePressed = false;
        ApplyDispatcher();
    }

    // The dispatcher takes touches only while the controls are on and the race is not paused (the pause
    // window reads its own); switching it off releases whatever was held.
    void ApplyDispatcher()
    {
        if (input == null) return;
        bool on = inputActive && (control == null || !control.isPaused);
        if (input.IsActive() != on) input.Toggle(on);
    }

    public void SetCar(CarHolder car)
    {
        focusedCar = car;
        clock?.SetCar(car);
        if (clock?.shiftDisplay != null) clock.shiftDisplay.car = car.simCar;
        if (car.HasNitro && !nitroUsed) nitroButton.SetState(0);
        else nitroButton.SetDisabled();
        nitroClock?.SetCar(car);
        gearUp.SetShift(Car.ShiftType.VeryEarly);
    }

    public void SetTime(int ms)
    {
        // The text is rebuilt only when what it shows changes, not every frame.
        if (ms == shownTimeMs) return;
        shownTimeMs = ms;
        timeDisplay.Text = FormatHelper.FormatTimeMillis(ms, true);
    }

    public void SetSkipColliderActive(bool active) => skipIntroCollider?.SetActive(active);

    public void SkipIntroAction() => control.SkipIntroCameras();

    public void SetForRaceState(RaceControl.State state)
    {
        switch (state)
        {
            case RaceControl.State.NotStarted:
            case RaceControl.State.Revving:
                nitroButton.pressable = false;
                throttle.SetActive(true);
                gearUp.pressable = false;
                break;
            case RaceControl.State.Started:
                nitroButton.pressable = focusedCar != null && focusedCar.NitroCurrentTime > 0 && !nitroUsed;
                throttle.SetActive(false);
                gearUp.pressable = true;
                if (clock != null) clock.useArrowSpeed = true;
                break;
            case RaceControl.State.Finished:
                nitroButton.pressable = false;
                throttle.SetActive(false);
                gearUp.pressable = false;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "no HUD state for it");
        }
    }

    public void RaceWillEnd() => pauseButton.SetActive(false);

    /// <summary>At a finished race: a paused race is resumed.</summary>
    public void SetForFinished(bool playerWon)
    {
        if (tutorialActive) EndTutorialPrompts();
        if (!control.isPaused) return;
        pauseOverlay.SetActive(false);
        control.Unpause();
    }

    public void SuppressFade()
    {
        suppressFade = true;
        overlay?.SetActive(false);
    }

    /// <summary>Takes the pause window and its shade off the screen.</summary>
    public void HidePause()
    {
        pauseWindow?.SetActive(false);
        pauseOverlay.SetActive(false);
    }

    public void ShowPause()
    {
        if (pauseWindow != null) pauseWindow.SetActive(true);
        else pauseOverlay.SetActive(true);
    }

    protected override void Update()
    {
        ApplyDispatcher();
        ReadInput();
        if (focusedCar == null) return;

        if (!startedRevving && throttlePressed) ManualStartCountdown();
        focusedCar.SetThrottle(throttlePressed);

        Car.ShiftType grade = focusedCar.GearNum == focusedCar.MaxGear ? Car.ShiftType.VeryEarly : focusedCar.CurrentPotentialShiftType;
        gearUp.SetShift(grade);
        if (focusedCar.GearNum != lastGear) clock?.GearShifted();

        SetTime(control.GetPlayerRaceTime());
        SetProgresses(control.player.progress, control.opponent.progress);
        if (tutorialActive) UpdateTutorialPrompts(focusedCar, grade);

        lastShiftType = grade;
        lastGear = focusedCar.GearNum;
    }

    /// <summary>The developer's key that writes the race log to the data folder.</summary>
    public const Key RaceLogKey = Key.F9;

    // The keys work the same controls as the pointer: Space and N press their buttons (looks included),
    // Up holds the throttle; nothing is read while the controls are off or the race is paused.
    private void ReadInput()
    {
        if (Input.GetKeyDown(RaceLogKey) && control.race != null) control.CreateRaceLogFile();
        if (!inputActive || control.isPaused)
        {
            throttlePressed = false;
            ReleaseKeyPress(gearUp);
            ReleaseKeyPress(nitroButton);
            return;
        }
        throttlePressed = throttle.isPressed || Input.GetKey(Key.Up) || throttleHeldByDriver;
        // A tutorial notice waiting for a tap, or the restart popup, takes the shift key's press.
        if (!(Input.GetKeyDown(Key.Space) && TutorialKeyDown())) KeyPress(Key.Space, gearUp);
        KeyPress(Key.N, nitroButton);
    }

    readonly HashSet<MultiTouchable> heldByKey = new();

    void KeyPress(Key key, MultiTouchable button)
    {
        if (Input.GetKeyDown(key) && heldByKey.Add(button)) button.OnTouchDown(Vector2.Zero);
        else if (heldByKey.Contains(button) && (Input.GetKeyUp(key) || !Input.GetKey(key))) ReleaseKeyPress(button);
    }

    void ReleaseKeyPress(MultiTouchable button)
    {
        if (heldByKey.Remove(button)) button.OnTouchUp(Vector2.Zero);
    }

    public Vector2 ToUi(Vector2 screen)
    {
        if (uiCamera == null) return screen;
        Vector3 world = uiCamera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    public void SetProgresses(float player, float opponent)
    {
        playerProgressBar.Set(player);
        opponentProgressBar.Set(opponent);
    }

    /// <summary>
    /// The bar takes its racer's colour; the racer's marker, a little car, wears the paint of the car it
    /// stands for, so each marker is told by the car on the road it follows (a bar colour on the marker
    /// read as the other racer's whenever that car's paint was the bar's colour). A paint too dark for the
    /// panel is lightened.
    /// </summary>
    private static void SetBarColor(RaceProgressBar bar, Color color, Color? paint)
    {
        bar.SetBarColor(color);
        if (bar.indicator.GetComponent<SpriteRenderer>() is { } marker) marker.Color = paint is { } p ? MarkerPaint(p) : color;
    }

    /// <summary>The lightest channel of a marker's paint, so it stands off the dark top panel.</summary>
    public const float MarkerMinBrightness = 0.45f;

    public static Color MarkerPaint(Color paint)
    {
        float brightest = Math.Max(paint.R, Math.Max(paint.G, paint.B));
        if (brightest >= MarkerMinBrightness) return paint.WithAlpha(1f);
        float lift = (MarkerMinBrightness - brightest) / (1f - brightest);
        return Color.Lerp(paint, Color.White, lift).WithAlpha(1f);
    }

    public void ManualStartCountdown()
    {
        CancelInvoke(nameof(ManualStartCountdown));
        if (startedRevving) return;
        startedRevving = true;
        control.StartRace();
        // The solo run's countdown waits until the needle first sits in the green.
        if (!(tutorialActive && tutorialStep == TutorialStep.SoloRace)) StartCountdown();
    }

    /// <summary>Plays the countdown against the simulation's clock; the cars launch by themselves when the
    /// revving time has passed, with or without it.</summary>
    public void StartCountdown()
    {
        if (countdown.IsPlaying()) return;
        countdown.Play(CountdownFinished, control.GetTotalRaceTime);
        control.CountdownStarted();
        control.Invoke(nameof(RaceControl.CountdownAlmostFinished), CountdownAlmostFinishedDelay);
    }

    /// <summary>Seconds from the countdown's start to the controller's almost-finished call.</summary>
    public const float CountdownAlmostFinishedDelay = 2.5f;

    /// <summary>The end of the countdown display; the race itself has launched with its last picture.</summary>
    public void CountdownFinished()
    {
        if (!tutorialActive || tutorialElements == null) return;
        tutorialElements.keepGreen.SetActive(false);
        if (LiveStep != TutorialStep.InitialOpponentRace || focusedCar?.StartGrade is null or Car.ShiftType.Perfect) return;
        TutorialManager tutorial = TutorialManager.instance!;
        tutorial.timesFailedPerfectStart += 1;
        if (tutorial.timesFailedPerfectStart < (GameData.instance?.tutorialData.maxPerfectRetries ?? 1))
            ShowTutorialPopup("tutorial_perfect_start_try_again", nameof(TutorialQuickRestartAction));
    }

    public void GearUpAction()
    {
        if (tutorialNitroShiftBlock || !gearUp.pressable || focusedCar == null) return;
        Car.ShiftType grade = focusedCar.CurrentPotentialShiftType;
        if (!focusedCar.ShiftUp()) return;
        if (clock != null) clock.useArrowSpeed = true;
        if (tutorialActive) TutorialShiftAccepted(focusedCar, grade);
    }

    public void NitroAction()
    {
        if (focusedCar == null || !focusedCar.HasNitro || nitroUsed || control.state != RaceControl.State.Started) return;
        StartNitro();
        if (LiveStep == TutorialStep.InitialOpponentRace)
        {
            TutorialManager.instance!.TutorialEventCompleted(TutorialEvent.NitroUsed);
            Time.TimeScale = 1f;
            tutorialElements?.nitro.SetActive(false);
            tutorialNitroShiftBlock = false;
        }
    }

    private void StartNitro()
    {
        focusedCar!.StartNitro();
        Invoke(nameof(NitroEnded), focusedCar.NitroCurrentTime);
        nitroButton.SetState(0);
        nitroButton.pressable = false;
        nitroUsed = true;
        nitroClock?.NitroStarted();
    }

    public void NitroEnded()
    {
        // The burn begins at the simulation's next tick (after a running shift), so it can outlast the time read at
        // the press: the spent look and the empty gauge wait until it is really over.
        if (focusedCar != null && focusedCar.NitroOn && focusedCar.NitroCurrentTime > 0f)
        {
            Invoke(nameof(NitroEnded), focusedCar.NitroCurrentTime);
            return;
        }
        nitroButton.SetDisabled();
        nitroClock?.NitroStopped();
    }

    public void PauseAction()
    {
        if (control.CanPause())
        {
            NexoCallSDK.Instance?.Pause();
            control.Pause();
            ShowPause();
        }
    }

    /// <summary>Resumes only when the pause window closes; from one of its inner groups it steps back instead.</summary>
    public void ResumeAction()
    {
        if (pauseWindow != null && pauseWindow.GameObject.ActiveSelf && !pauseWindow.TryClose()) return;
        pauseOverlay.SetActive(false);
        control.Unpause();
    }

    public void QuitAction() => control.QuitToMain();

    public void Restart() => control.RestartRace();

    public void QuitToShop() => control.QuitToShop();

    /// <summary>The back key: dismisses a loading screen that has loaded, else resumes a paused race or
    /// pauses it; nothing while the controls are off.</summary>
    public void EscapeButtonAction()
    {
        if (RaceLoader.Current is { isLoaded: true } loader)
        {
            loader.Hide();
            return;
        }
        if (!inputActive) return;
        if (control.isPaused) ResumeAction();
        else PauseAction();
    }

    public void LoadMenu() => control.LoadMenu();

    // ---- the tutorial's prompts ----

    private void UpdateTutorialPrompts(CarHolder car, Car.ShiftType grade)
    {
        if (tutorialElements is not { } e) return;
        RaceControl.State state = control.state;
        // Until the tachometer shows the launch window, the start prompts' rim shows the grade a launch would get now.
        if (state is RaceControl.State.NotStarted or RaceControl.State.Revving)
            foreach (var (prompt, rim) in e.startRims)
                if (prompt.ActiveSelf)
                    rim.Color = RaceControlsArt.ShiftStateColors[ShiftButton.StateFor(grade) ?? 0];
        if (tooFastHideAt >= 0f && Time.UnscaledTime >= tooFastHideAt) TutorialEarlyNoticeHide();
        switch (tutorialStep)
        {
            case TutorialStep.SoloRace:
                if (state == RaceControl.State.Revving && grade == Car.ShiftType.Perfect && e.rev.ActiveSelf)
                {
                    StartCountdown();
                    e.rev.SetActive(false);
                }
                if (state == RaceControl.State.Started && grade == Car.ShiftType.Perfect && car.GearNum == 1 && !car.IsShifting && !tutorialShiftPrompted)
                {
                    tutorialShiftPrompted = true;
                    Time.TimeScale = 0f;
                    e.shift.SetActive(true);
                }
                break;
            case TutorialStep.InitialOpponentRace:
                if (state != RaceControl.State.NotStarted && state != RaceControl.State.Revving) e.perfectEssential.SetActive(false);
                if (grade == Car.ShiftType.Late && lastShiftType != Car.ShiftType.Late && car.GearNum != 0 && state == RaceControl.State.Started)
                {
                    CancelInvoke(nameof(TutorialLateNoticeShow));
                    Invoke(nameof(TutorialLateNoticeShow), 1f);
                }
                else if ((grade != Car.ShiftType.Late && lastShiftType == Car.ShiftType.Late) || state == RaceControl.State.Finished)
                {
                    CancelInvoke(nameof(TutorialLateNoticeShow));
                    e.gearShiftReminder.SetActive(false);
                }
                break;
        }
    }

    private void TutorialShiftAccepted(CarHolder car, Car.ShiftType grade)
    {
        if (tutorialElements is not { } e) return;
        bool early = grade is not (Car.ShiftType.Late or Car.ShiftType.Perfect);
        switch (tutorialStep)
        {
            case TutorialStep.SoloRace:
                Time.TimeScale = 1f;
                e.shift.SetActive(false);
                if (early) RestartEarlyNotice();
                break;
            case TutorialStep.InitialOpponentRace:
                if (car.GearNum >= 2 && early) RestartEarlyNotice();
                if (car.GearNum == 3 && !car.NitroOn && car.NitroCurrentTime > 0 && nitroButton.pressable) TutorialNitroPromptShow();
                break;
            default:
                e.shortTooFast.SetActive(early);
                e.shortTooLate.SetActive(grade == Car.ShiftType.Late);
                break;
        }
    }

    private void RestartEarlyNotice()
    {
        CancelInvoke(nameof(TutorialEarlyNoticeShow));
        Invoke(nameof(TutorialEarlyNoticeShow), 0.2f);
    }

    /// <summary>At the finish every prompt goes and time runs again; only the restart popup may follow.</summary>
    private void EndTutorialPrompts()
    {
        CancelInvoke(nameof(TutorialEarlyNoticeShow));
        CancelInvoke(nameof(TutorialLateNoticeShow));
        tooFastHideAt = -1f;
        tutorialNitroShiftBlock = false;
        if (tutorialElements != null)
            foreach (GameObject prompt in tutorialElements.Prompts) prompt.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void TutorialLateNoticeShow() => tutorialElements?.gearShiftReminder.SetActive(true);

    public void TutorialNitroPromptShow()
    {
        Time.TimeScale = 0f;
        tutorialElements?.nitro.SetActive(true);
        tutorialNitroShiftBlock = true;
    }

    public void TutorialEarlyNoticeShow()
    {
        // A shift late in the race can leave the call due after the finish, when there is nothing to teach.
        if (tutorialElements is not { } e || control.state != RaceControl.State.Started) return;
        tutorialFails += 1;
        Time.TimeScale = 0f;
        if (tutorialFails > 2)
        {
            ShowTutorialPopup("tutorial_too_fast_popup");
            return;
        }
        if (LiveStep == TutorialStep.SoloRace) e.tooFastTap.SetActive(true);
        else
        {
            e.tooFast.SetActive(true);
            tooFastHideAt = Time.UnscaledTime + (GameData.instance?.tutorialData.changedTooFastDuration ?? 4f);
        }
        gearUp.pressable = false;
        pauseButton.SetActive(false);
    }

    public void TutorialEarlyNoticeHide()
    {
        tooFastHideAt = -1f;
        Time.TimeScale = 1f;
        tutorialElements?.tooFast.SetActive(false);
        tutorialElements?.tooFastTap.SetActive(false);
        gearUp.pressable = control.state == RaceControl.State.Started;
        // The pause button comes back only to a race still running; it has gone for good once the race ends.
        if (raceVariant != RaceVariant.Tutorial && control.state == RaceControl.State.Started) pauseButton.SetActive(true);
    }

    public void ShowTutorialPopup(string textId) => ShowTutorialPopup(textId, nameof(TutorialRestartAction));

    /// <summary>The race stands still under the restart popup; its button calls <paramref name="action"/>.</summary>
    public void ShowTutorialPopup(string textId, string action)
    {
        if (tutorialElements is not { } e) return;
        Time.TimeScale = 0f;
        e.tutorialRestartPopup.SetActive(true);
        e.tutorialPopupText.RefreshWithId(textId);
        e.tutorialPopupMethod = action;
        SetInputActive(true);
    }

    /// <summary>The scripted race again from the start; no fuel is spent.</summary>
    public void TutorialRestartAction()
    {
        SetInputActive(false);
        tutorialElements?.tutorialRestartPopup.SetActive(false);
        Race.SetRestart();
        RaceLoader.LoadMap();
        Time.TimeScale = 1f;
    }

    // The launch has happened by the time the countdown ends, so a quick restart reloads the race as the full one does.
    public void TutorialQuickRestartAction() => TutorialRestartAction();

    private bool TutorialKeyDown()
    {
        if (tutorialElements is not { } e) return false;
        if (e.tutorialRestartPopup.ActiveSelf)
        {
            PressTutorialPopupButton();
            return true;
        }
        if (e.tooFastTap.ActiveSelf)
        {
            TutorialEarlyNoticeHide();
            return true;
        }
        return false;
    }

    /// <summary>The restart popup's button, touched through the dispatcher or pressed with the shift key.</summary>
    public void PressTutorialPopupButton()
    {
        if (tutorialElements!.tutorialPopupMethod == nameof(TutorialQuickRestartAction)) TutorialQuickRestartAction();
        else TutorialRestartAction();
    }

    // ---- the full-screen overlays ----

    void SetOverlayAlpha(float alpha)
    {
        if (overlayMat != null) overlayMat.Color = overlayMat.Color.WithAlpha(alpha);
    }

    /// <summary>The screen goes white at once and clears over <paramref name="time"/> seconds of real time.</summary>
    public void Flash(float time)
    {
        if (overlay == null) return;
        flashTween?.Kill();
        if (overlayMat != null) overlayMat.Color = FlashColor;
        overlay.SetActive(true);
        flashTween = Tweening.Value(1f, 0f, time, SetOverlayAlpha).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(overlay.Transform)
            .OnComplete(() => overlay.SetActive(false));
    }

    /// <summary>The screen fades to black over <paramref name="time"/> seconds of real time and stays so;
    /// nothing once the fade is suppressed.</summary>
    public void FadeOut(float time)
    {
        if (suppressFade || overlay == null) return;
        flashTween?.Kill();
        if (overlayMat != null) overlayMat.Color = FadeColor.WithAlpha(0f);
        overlay.SetActive(true);
        flashTween = Tweening.Value(0f, 1f, time, SetOverlayAlpha).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(overlay.Transform);
    }

    /// <summary>The view comes up out of black over a second as the intro hands over to the start.</summary>
    public void FadeFromBlack()
    {
        if (fadeOverlay == null || fadeOverlay.GetComponent<SpriteRenderer>() is not { } black) return;
        black.Color = black.Color.WithAlpha(1f);
        fadeOverlay.SetActive(true);
        GameObject fade = fadeOverlay;
        black.Fade(0f, 1f).SetTarget(fade.Transform).OnComplete(() => fade.SetActive(false));
    }
}
