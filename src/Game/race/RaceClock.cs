using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The tachometer of the player's car: a needle for the engine speed, a ring showing the current gear's
/// perfect window in its own pulsing colour, the gear and three speed digits. A glow blinks while the
/// wheels spin. After every shift the ring outside the window flashes the shift's grade colour and fades,
/// while the grade's text slides across the screen. It only reads the car.
/// </summary>
public class RaceClock : Behaviour
{
    public Transform? arrow;
    /// <summary>Needle angles (about local z) at engine speed 0 and at <see cref="maxRPM"/>.</summary>
    public float arrowMinAngle = 135f;
    public float arrowMaxAngle = -135f;
    public float arrowSpeed = 1f;
    public float angleSpread;
    public float currentArrowSpeed;
    public TextMesh? gearDisplay;
    public float targetRPM;
    public float currentRPM;
    public float maxRPM = 9000f;
    public Car? car;
    /// <summary>Hundreds, tens and units of the speed.</summary>
    public TextMesh?[] speedDisplays = new TextMesh?[3];
    public CircularColoredBar? shiftBar;
    public int shiftBarGear;
    public ShiftDisplay? shiftDisplay;
    /// <summary>Zone colours in the tutorial's too-fast state (entries 0 and 2).</summary>
    public Color[] inactiveColors = new Color[3];
    /// <summary>Grade colours: 0 the early grades (very early, early, good), 1 perfect, 2 late.</summary>
    public Color[] activeColors = new Color[3];
    public Color perfectColorFrom;
    public Color perfectColorTo;
    public Color currentPerfectColor;
    public Color currentNonPerfectColor = new(0f, 0f, 0f, 0f);
    public GameObject? wheelspinGlow;
    public bool wheelspinGlowEnabled;
    public bool useArrowSpeed = true;
    public Tween? colorTween;
    public SpriteRenderer? arrowTrail;
    public Tween? arrowTrailTween;
    public Vector3 initialGearDisplayPos;
    public Transform? perfectPointPivot;
    /// <summary>The middle of the perfect window on the ring, where the tutorial's hints are placed.</summary>
    public Transform? perfectPoint;
    public float shiftOffset;

    /// <summary>Rows the gear number rolls by at a change of gear, in UI units.</summary>
    public const float GearRoll = 40f;
    static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    readonly int[] shownDigits = [-1, -1, -1];

    protected override void Awake()
    {
        angleSpread = arrowMaxAngle - arrowMinAngle;
        targetRPM = currentRPM = 0f;
        currentArrowSpeed = arrowSpeed;
        if (gearDisplay != null) initialGearDisplayPos = gearDisplay.Transform.LocalPosition;
    }

    public void SetCar(CarHolder carHolder)
    {
        car = carHolder.simCar;
        float[]? offsets = GameData.instance?.shiftOffsets;
        int tier = Math.Clamp(carHolder.tier, 1, 5);
        shiftOffset = offsets != null && offsets.Length >= tier ? offsets[tier - 1] : 0f;
        RefreshShiftBar();
        SetGearText(car.GearNum);
    }

    public static string GearText(int gear) => gear == 0 ? "N" : (uint)gear < Digits.Length ? Digits[gear] : gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void SetGearText(int gear)
    {
        if (gearDisplay != null) gearDisplay.Text = GearText(gear);
    }

    /// <summary>Lays the ring out for the car's present gear: its perfect window, moved by the tier's offset.</summary>
    public void RefreshShiftBar()
    {
        if (car == null) return;
        if (car.GearNum == car.MaxGear)
        {
            // The top gear has nothing to shift into: only a sliver at the top of the scale.
            shiftBar?.Set(0f, 0.9998f, 0.9999f, 1f);
        }
        else
        {
            CarGear gear = car.CurrentGear;
            float low = gear.perfectRPM.ToFloat(), high = gear.perfectMaxRPM.ToFloat();
            float t1 = Math.Clamp(low / maxRPM + shiftOffset, 0f, 1f), t2 = Math.Clamp(high / maxRPM + shiftOffset, 0f, 1f);
            shiftBar?.Set(0f, t1, t2, 1f);
            if (perfectPointPivot != null)
                perfectPointPivot.LocalEulerAngles = new Vector3(0f, 0f, arrowMinAngle + angleSpread * ((low + high) * 0.5f / maxRPM));
        }
        shiftBarGear = car.GearNum;
        currentArrowSpeed = arrowSpeed * 0.25f;
    }

    /// <summary>The window in which a shift of this gear is perfect, as a fraction of the scale (after the tier's offset).</summary>
    public (float from, float to) Window()
    {
        if (car == null) return (0f, 0f);
        if (car.GearNum == car.MaxGear) return (0.9998f, 0.9999f);
        CarGear gear = car.CurrentGear;
        return (Math.Clamp(gear.perfectRPM.ToFloat() / maxRPM + shiftOffset, 0f, 1f), Math.Clamp(gear.perfectMaxRPM.ToFloat() / maxRPM + shiftOffset, 0f, 1f));
    }

    protected override void Update()
    {
        if (car == null) return;
        float dt = Time.DeltaTime;
        targetRPM = car.RPM;
        currentRPM = useArrowSpeed ? currentRPM + (targetRPM - currentRPM) * Math.Clamp(dt * currentArrowSpeed, 0f, 1f) : targetRPM;
        SetArrow(currentRPM);
        currentArrowSpeed += (arrowSpeed - currentArrowSpeed) * Math.Clamp(2f * dt, 0f, 1f);
        SetSpeed(car.DisplaySpeed);
        SetLights(car.GearNum == car.MaxGear ? Car.ShiftType.VeryEarly : car.CurrentPotentialShiftType);
        if (car.shiftToDisplay is { } grade)
        {
            ShowShiftText(grade);
            AnimForShift(grade);
            car.shiftToDisplay = null;
        }
        if (car.HasWheelspin && !wheelspinGlowEnabled)
        {
            InvokeRepeating(nameof(ToggleWheelspinGlow), 0.001f, 0.1f);
            wheelspinGlowEnabled = true;
        }
        else if (!car.HasWheelspin && wheelspinGlowEnabled)
        {
            CancelInvoke(nameof(ToggleWheelspinGlow));
            wheelspinGlow?.SetActive(false);
            wheelspinGlowEnabled = false;
        }
        float k = MathF.Sin(Time.GameTime * 5f) * 0.5f + 0.5f;
        currentPerfectColor = Color.Lerp(perfectColorFrom, perfectColorTo, k);
    }

    /// <summary>The needle at <paramref name="rpm"/> at once.</summary>
    public void SetArrow(float rpm)
    {
        if (arrow != null) arrow.LocalEulerAngles = new Vector3(0f, 0f, arrowMinAngle + rpm / maxRPM * angleSpread);
    }

    void SetSpeed(int mph)
    {
        mph = Math.Max(0, mph);
        SetDigit(0, mph / 100);
        SetDigit(1, mph % 100 / 10);
        SetDigit(2, mph % 10);
    }

    void SetDigit(int i, int value)
    {
        if (shownDigits[i] == value || speedDisplays[i] is not { } text) return;
        shownDigits[i] = value;
        text.Text = value < Digits.Length ? Digits[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The ring's three zones for the grade a shift would get now.</summary>
    public void SetLights(Car.ShiftType grade)
    {
        if (shiftBar == null) return;
        if (grade == Car.ShiftType.Perfect) shiftBar.SetColors(currentNonPerfectColor, activeColors[1], currentNonPerfectColor);
        else shiftBar.SetColors(currentNonPerfectColor, currentPerfectColor, currentNonPerfectColor);
    }

    public void ShowShiftText(Car.ShiftType grade)
    {
        switch (grade)
        {
            case Car.ShiftType.VeryEarly:
            case Car.ShiftType.Early:
                shiftDisplay?.PlayEarly(grade);
                break;
            case Car.ShiftType.Good:
            case Car.ShiftType.Perfect:
                shiftDisplay?.PlayPerfect(grade);
                break;
            case Car.ShiftType.Late:
                shiftDisplay?.PlayLate(grade);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(grade), grade, "no shift text for it");
        }
    }

    /// <summary>The grade colour of a shift: perfect, late, or the early one for the other grades.</summary>
    public Color GradeColor(Car.ShiftType grade) =>
        activeColors[grade == Car.ShiftType.Perfect ? 1 : grade == Car.ShiftType.Late ? 2 : 0];

    public void AnimForShift(Car.ShiftType grade)
    {
        Color flash = GradeColor(grade);
        currentNonPerfectColor = flash;
        colorTween?.Kill();
        colorTween = Tweening.Value(0f, 1f, 2f, v => currentNonPerfectColor = Color.Lerp(flash, new Color(0f, 0f, 0f, 0f), v))
            .SetEase(Tweening.DefaultEase).SetTarget(this);
        if (arrowTrail != null)
        {
            arrowTrail.Color = Color.White;
            arrowTrailTween?.Kill();
            SpriteRenderer trail = arrowTrail;
            arrowTrailTween = Tweening.Value(1f, 0f, 1f, a => trail.Color = trail.Color.WithAlpha(a)).SetTarget(trail);
        }
    }

    /// <summary>The old gear number rolls out downwards while the new one rolls in from above.</summary>
    public void GearShifted()
    {
        if (car == null) return;
        if (gearDisplay != null)
        {
            Transform t = gearDisplay.Transform;
            GameObject old = Instantiate(gearDisplay.GameObject, t.Parent);
            old.Transform.LocalPosition = t.LocalPosition;
            t.LocalPosition = initialGearDisplayPos + new Vector3(0f, GearRoll, 0f);
            t.MoveLocalY(initialGearDisplayPos.Y, 0.25f).SetTarget(t);
            old.Transform.MoveLocalY(initialGearDisplayPos.Y - GearRoll, 0.25f).SetTarget(old.Transform).OnComplete(() =>
            {
                if (IsAlive(old)) Destroy(old);
            });
        }
        SetGearText(car.GearNum);
        if (car.GearNum != shiftBarGear) RefreshShiftBar();
    }

    /// <summary>The tutorial's too-fast state: the needle, digits and lights freeze, the zones in their inactive colours.</summary>
    public void TutorialShiftedTooFast()
    {
        Enabled = false;
        shiftBar?.SetColors(inactiveColors[0], activeColors[1], inactiveColors[2]);
    }

    public void TutorialNoticeEnded() => Enabled = true;

    public void RaceStarted() => useArrowSpeed = true;

    public void UseArrowSpeed() => useArrowSpeed = true;

    public void ForceRefreshArrow()
    {
        currentRPM = targetRPM;
        SetArrow(currentRPM);
    }

    public void ToggleWheelspinGlow() => wheelspinGlow?.SetActive(!wheelspinGlow.ActiveSelf);
}
