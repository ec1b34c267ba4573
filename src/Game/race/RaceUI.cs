using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The race HUD and the player's input: the throttle pedal (mouse, or the Up key), the shift button
/// (or Space) and the nitro button (or N), the race time, both progress bars and the instrument panel
/// (gear, rpm, speed). The first throttle press starts the race and the countdown; Escape pauses and resumes.
/// </summary>
public class RaceUI : Behaviour, IEscapeBackable
{
    /// <summary>A rectangle of the HUD that the pointer can press, in UI units from the screen's centre.</summary>
    public class Pad
    {
        public SpriteRenderer background = null!;
        /// <summary>The untinted gloss, rim and icon over the tinted button, when it has them.</summary>
        public SpriteRenderer? overlay;
        public StringLabel? label;
        public Vector2 centre;
        public Vector2 size;
        public bool shown = true;
        public bool pressable = true;
        private bool dimmed;

        public bool Contains(Vector2 p) =>
            shown && Math.Abs(p.X - centre.X) <= size.X / 2f && Math.Abs(p.Y - centre.Y) <= size.Y / 2f;

        public void SetShown(bool value)
        {
            shown = value;
            background.GameObject.SetActive(value);
        }

        /// <summary>Tints the button; in the disabled colour its icon and label fade as well.</summary>
        public void SetColor(Color color)
        {
            background.Color = color;
            bool dim = color == PadDisabled;
            if (dim == dimmed) return;
            dimmed = dim;
            if (overlay != null) overlay.Color = dim ? DimmedInk : Color.White;
            if (label?.display is { } text) text.Color = dim ? RaceScene.TextColor.WithAlpha(DimmedInk.A) : RaceScene.TextColor;
        }
    }

    /// <summary>The icon and label of a disabled pad: half faded, as the menus fade a disabled button.</summary>
    public static readonly Color DimmedInk = new(1f, 1f, 1f, 0.45f);

    public static readonly Color[] progressBarColors =
    [
        new(0.72f, 0.72f, 0.72f, 1f),
        new(0.2f, 0.62f, 0.83f, 1f),
        new(0.52f, 0.76f, 0.16f, 1f),
        new(0.93f, 0.7f, 0.2f, 1f),
        new(0.89f, 0.2f, 0.16f, 1f),
        new(0.49f, 0.55f, 0.54f, 1f),
    ];

    public static readonly Color PadIdle = Color.FromBytes(0x2A, 0x31, 0x42);
    public static readonly Color PadPressed = Color.FromBytes(0xFF, 0x6A, 0x1A);
    public static readonly Color PadDisabled = Color.FromBytes(0x1A, 0x1E, 0x28);
    public static readonly Color NitroReady = Color.FromBytes(0x1E, 0x88, 0xE5);

    /// <summary>Shift button colours by the grade a shift would get now (very early, early, good, perfect, late).</summary>
    public static readonly Color[] ShiftGradeColors =
    [
        Color.FromBytes(0x8A, 0x93, 0xA6),
        Color.FromBytes(0xE5, 0xC0, 0x3A),
        Color.FromBytes(0xB5, 0xD3, 0x3A),
        Color.FromBytes(0x2E, 0xCC, 0x71),
        Color.FromBytes(0xE7, 0x4C, 0x3C),
    ];

    public RaceControl control = null!;
    public Camera? uiCamera;
    public Pad throttle = null!;
    public Pad gearUp = null!;
    public Pad nitroButton = null!;
    public Pad pauseButton = null!;
    public CarHolder? focusedCar;
    public bool startedRevving;
    public RaceCountdown countdown = null!;
    public RaceProgressBar playerProgressBar = null!;
    public RaceProgressBar opponentProgressBar = null!;
    public TextMesh timeDisplay = null!;
    /// <summary>The gear, large in the middle of the instrument panel.</summary>
    public TextMesh gaugeDisplay = null!;
    public TextMesh? rpmDisplay;
    public TextMesh? speedDisplay;
    public GameObject pauseOverlay = null!;
    public RacePauseWindow? pauseWindow;
    /// <summary>What the launch did, said in words until the tachometer shows it: the start's grade for a
    /// moment after the launch, and a pulsing wheelspin notice while the wheels spin.</summary>
    public GameObject? launchNotice;
    public StringLabel? startGradeDisplay;
    public StringLabel? wheelspinDisplay;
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
    // The pointer's press started on the pedal; a press that starts elsewhere never works it.
    private bool pedalHeldByPointer;
    private int shownTimeMs = int.MinValue;
    private (int gear, int rpm, int mph) shownGauge = (-1, -1, -1);

    protected override void Awake() => EscapeButtonHandler.Register(this);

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
    }

    public void SetInputActive(bool active)
    {
        inputActive = active;
        if (!active)
        {
            throttlePressed = false;
            pedalHeldByPointer = false;
        }
    }

    public void SetCar(CarHolder car)
    {
        focusedCar = car;
        SetNitroLook(car.HasNitro && !nitroUsed ? NitroReady : PadDisabled);
    }

    public void SetTime(int ms)
    {
        // The texts are rebuilt only when what they show changes, not every frame.
        if (ms == shownTimeMs) return;
        shownTimeMs = ms;
        timeDisplay.Text = FormatHelper.FormatTimeMillis(ms, true);
    }

    public void SetSkipColliderActive(bool active)
    {
    }

    public void FadeFromBlack()
    {
    }

    public void SetForRaceState(RaceControl.State state)
    {
        switch (state)
        {
            case RaceControl.State.NotStarted:
            case RaceControl.State.Revving:
                nitroButton.pressable = false;
                throttle.SetShown(true);
                gearUp.pressable = false;
                break;
            case RaceControl.State.Started:
                nitroButton.pressable = focusedCar != null && focusedCar.NitroCurrentTime > 0 && !nitroUsed;
                throttle.SetShown(false);
                gearUp.pressable = true;
                break;
            case RaceControl.State.Finished:
                nitroButton.pressable = false;
                throttle.SetShown(false);
                gearUp.pressable = false;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "no HUD state for it");
        }
    }

    public void RaceWillEnd() => pauseButton.SetShown(false);

    /// <summary>At a finished race: a paused race is resumed.</summary>
    public void SetForFinished(bool playerWon)
    {
        if (!control.isPaused) return;
        pauseOverlay.SetActive(false);
        control.Unpause();
    }

    public void SuppressFade() => suppressFade = true;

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
        ReadInput();
        if (focusedCar == null) return;

        if (!startedRevving && throttlePressed) ManualStartCountdown();
        focusedCar.SetThrottle(throttlePressed);

        Car.ShiftType grade = focusedCar.GearNum == focusedCar.MaxGear ? Car.ShiftType.VeryEarly : focusedCar.CurrentPotentialShiftType;
        gearUp.SetColor(gearUp.pressable ? ShiftGradeColors[(int)grade] : PadDisabled);
        throttle.SetColor(throttlePressed ? PadPressed : PadIdle);

        SetTime(control.GetPlayerRaceTime());
        SetProgresses(control.player.progress, control.opponent.progress);
        SetGauge(focusedCar.GearNum, focusedCar.RPM, (int)focusedCar.Speed);
        UpdateLaunchNotice(focusedCar);

        lastShiftType = grade;
        lastGear = focusedCar.GearNum;
    }

    private void SetGauge(int gear, int rpm, int mph)
    {
        // Each reading's text is rebuilt only when its own value changes.
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (gear != shownGauge.gear) gaugeDisplay.Text = (uint)gear < GearNames.Length ? GearNames[gear] : gear.ToString(culture);
        if (rpm != shownGauge.rpm && rpmDisplay != null) rpmDisplay.Text = rpm.ToString(culture);
        if (mph != shownGauge.mph && speedDisplay != null) speedDisplay.Text = mph.ToString(culture);
        shownGauge = (gear, rpm, mph);
    }

    private static readonly string[] GearNames = ["N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Seconds the start's grade stays up after the launch.</summary>
    public const float StartGradeSeconds = 3f;
    private float startGradeUntil = -1f;

    /// <summary>The text id that names a start of this grade.</summary>
    public static string StartGradeTextId(Car.ShiftType grade) => grade switch
    {
        Car.ShiftType.Perfect => "race_start_perfect",
        Car.ShiftType.Good => "race_start_good",
        Car.ShiftType.Late => "race_start_late",
        _ => "race_start_early",
    };

    private void UpdateLaunchNotice(CarHolder car)
    {
        if (launchNotice == null || startGradeDisplay == null || wheelspinDisplay == null) return;
        // The launch is the change from neutral into first.
        if (lastGear == 0 && car.GearNum >= 1 && car.StartGrade is { } grade)
        {
            startGradeDisplay.RefreshWithId(StartGradeTextId(grade));
            if (startGradeDisplay.display is { } text) text.Color = ShiftGradeColors[(int)grade];
            startGradeUntil = Time.GameTime + StartGradeSeconds;
        }
        bool racing = control.state == RaceControl.State.Started;
        bool grading = racing && Time.GameTime < startGradeUntil;
        bool spinning = racing && car.HasWheelspin;
        if (launchNotice.ActiveSelf != (grading || spinning)) launchNotice.SetActive(grading || spinning);
        if (startGradeDisplay.GameObject.ActiveSelf != grading) startGradeDisplay.GameObject.SetActive(grading);
        if (wheelspinDisplay.GameObject.ActiveSelf != spinning) wheelspinDisplay.GameObject.SetActive(spinning);
        if (spinning && wheelspinDisplay.display is { } spin)
            spin.Color = spin.Color.WithAlpha(0.8f + 0.2f * MathF.Sin(Time.GameTime * 9f));
    }

    /// <summary>The developer's key that writes the race log to the data folder.</summary>
    public const Key RaceLogKey = Key.F9;

    // Keys and the pointer; nothing is read while the controls are off.
    private void ReadInput()
    {
        if (Input.GetKeyDown(RaceLogKey) && control.race != null) control.CreateRaceLogFile();
        if (!inputActive)
        {
            throttlePressed = false;
            return;
        }
        if (control.isPaused)
        {
            throttlePressed = false;
            return;
        }

        Vector2? pointerDown = null;
        bool pointerHeld = false;
        Vector2 pointer = default;
        foreach (Touch touch in Input.Touches)
        {
            pointer = ToUi(touch.Position);
            if (touch.Phase == TouchPhase.Began) pointerDown = pointer;
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) pointerHeld = true;
        }
        if (pointerDown is { } down)
        {
            pedalHeldByPointer = throttle.Contains(down);
            if (gearUp.Contains(down)) GearUpAction();
            if (nitroButton.Contains(down)) NitroAction();
            if (pauseButton.Contains(down)) PauseAction();
        }
        if (!pointerHeld) pedalHeldByPointer = false;
        throttlePressed = Input.GetKey(Key.Up) || pedalHeldByPointer || throttleHeldByDriver;
        if (Input.GetKeyDown(Key.Space)) GearUpAction();
        if (Input.GetKeyDown(Key.N)) NitroAction();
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
        StartCountdown();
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
    }

    public void GearUpAction()
    {
        if (!gearUp.pressable || focusedCar == null) return;
        focusedCar.ShiftUp();
    }

    public void NitroAction()
    {
        if (!nitroButton.pressable || focusedCar == null || !focusedCar.HasNitro) return;
        StartNitro();
    }

    private void StartNitro()
    {
        focusedCar!.StartNitro();
        Invoke(nameof(NitroEnded), focusedCar.NitroCurrentTime);
        nitroButton.pressable = false;
        nitroUsed = true;
        SetNitroLook(PadPressed);
    }

    public void NitroEnded() => SetNitroLook(PadDisabled);

    private void SetNitroLook(Color color) => nitroButton.SetColor(color);

    public void PauseAction()
    {
        if (control.CanPause())
        {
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
}
