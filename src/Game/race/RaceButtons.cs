using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The shift button: its face and glow show the grade a shift would get now (very early, early or good,
/// perfect, late), pressed or released.
/// </summary>
public class ShiftButton : MultiTouchButton
{
    public const int StateCount = 4;

    public bool pressable = true;
    public bool isPressed;
    public SpriteRenderer? underlay;
    public Sprite?[] pressedSprites = new Sprite?[StateCount];
    public Sprite?[] releasedSprites = new Sprite?[StateCount];
    public SpriteRenderer? glowUnderlay;
    public Sprite?[] glowSprites = new Sprite?[StateCount];
    public int currentState;

    /// <summary>The state that shows a grade: very early 0, early and good 1, perfect 2, late 3; none for a value outside the grades.</summary>
    public static int? StateFor(Car.ShiftType grade) => grade switch
    {
        Car.ShiftType.VeryEarly => 0,
        Car.ShiftType.Early or Car.ShiftType.Good => 1,
        Car.ShiftType.Perfect => 2,
        Car.ShiftType.Late => 3,
        _ => null,
    };

    public void SetShift(Car.ShiftType grade)
    {
        if (StateFor(grade) is { } state) SetState(state);
    }

    public void SetState(int state)
    {
        if ((uint)state >= StateCount) return;
        currentState = state;
        if (glowUnderlay != null) glowUnderlay.Sprite = glowSprites[state];
        if (underlay != null) underlay.Sprite = isPressed ? pressedSprites[state] : releasedSprites[state];
    }

    public override void OnTouchDown(Vector2 position)
    {
        if (!pressable) return;
        base.OnTouchDown(position);
        if (underlay != null) underlay.Sprite = pressedSprites[currentState];
        isPressed = true;
    }

    public override void OnTouchUp(Vector2 position)
    {
        if (pressable && underlay != null) underlay.Sprite = releasedSprites[currentState];
        isPressed = false;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>The nitro button: ready, pressed, or spent (and then no longer pressable).</summary>
public class NitroButton : MultiTouchButton
{
    public bool pressable = true;
    public bool isPressed;
    public SpriteRenderer? underlay;
    public Sprite? pressedSprite;
    public Sprite? releasedSprite;
    public Sprite? inactiveSprite;

    public void SetDisabled()
    {
        pressable = false;
        if (underlay != null) underlay.Sprite = inactiveSprite;
        StopShine();
    }

    // The ready button's shine has nothing to say once it is pressed or spent.
    void StopShine()
    {
        if (GetComponent<SpriteShine>() is { Enabled: true } shine) shine.Stop();
    }

    public void SetState(int state)
    {
        if (underlay != null) underlay.Sprite = isPressed ? pressedSprite : releasedSprite;
    }

    public override void OnTouchDown(Vector2 position)
    {
        if (!pressable) return;
        base.OnTouchDown(position);
        if (underlay != null) underlay.Sprite = pressedSprite;
        isPressed = true;
        StopShine();
    }

    public override void OnTouchUp(Vector2 position)
    {
        if (pressable && underlay != null) underlay.Sprite = releasedSprite;
        isPressed = false;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>A race button that shrinks a little while held and calls its action, if it has one (the pause button).</summary>
public class RaceUIButton : MultiTouchButton
{
    public Vector3 initialSize = Vector3.One;
    public bool pressable = true;
    public bool isPressed;

    protected override void Awake() => initialSize = Transform.LocalScale;

    public override void OnTouchDown(Vector2 position)
    {
        if (!pressable) return;
        base.OnTouchDown(position);
        Transform.LocalScale = initialSize * 0.9f;
        isPressed = true;
    }

    public override void OnTouchUp(Vector2 position)
    {
        if (pressable) Transform.LocalScale = initialSize;
        isPressed = false;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>A race button with no action, read by whether it is held (the throttle pedal).</summary>
public class RaceUIBoolButton : RaceUIButton
{
}

/// <summary>
/// The nitro gauge: a needle and a ring showing the nitro time left, full for the car's whole nitro at
/// the start, running down while it burns and empty once it is spent.
/// </summary>
public class RaceNitro : Behaviour
{
    public Transform? arrow;
    public float arrowMinAngle = 135f;
    public float arrowMaxAngle = -135f;
    public float angleSpread;
    public Car? car;
    public CircularColoredBar? nitroBar;
    /// <summary>Nitro seconds of a full gauge.</summary>
    public float maxTime = 6f;
    /// <summary>The car's whole nitro as a fraction of the gauge; above 1 for a nitro longer than the gauge.</summary>
    public float maxProgress;
    public ParticleEmitter? particles;
    public GameObject? nitroGlow;
    public SpriteRenderer? arrowTrail;

    protected override void Awake()
    {
        angleSpread = arrowMaxAngle - arrowMinAngle;
        nitroGlow?.SetActive(false);
    }

    public void SetCar(CarHolder carHolder)
    {
        car = carHolder.simCar;
        maxProgress = maxTime > 0f ? car.NitroMaxTime / maxTime : 0f;
        SetArrow(maxProgress);
        nitroBar?.Set(0f, maxProgress);
    }

    void SetArrow(float progress)
    {
        if (arrow != null) arrow.LocalEulerAngles = new Vector3(0f, 0f, arrowMinAngle + progress * angleSpread);
    }

    protected override void Update()
    {
        if (car == null || !car.NitroOn) return;
        float max = car.NitroMaxTime;
        float p = (max > 0f ? Math.Clamp(car.NitroCurrentTime / max, 0f, 1f) : 0f) * maxProgress;
        SetArrow(p);
        nitroBar?.Set(0f, p);
        if (arrowTrail != null) arrowTrail.Color = arrowTrail.Color.WithAlpha(p <= 0.1f ? p / 0.1f : 1f);
    }

    public void NitroStarted() => nitroGlow?.SetActive(true);

    public void NitroStopped()
    {
        nitroGlow?.SetActive(false);
        SetArrow(0f);
        nitroBar?.Set(0f, 0f);
    }

    public void ToggleAnim(bool enable)
    {
        if (particles == null) return;
        if (enable) particles.Play();
        else particles.Stop();
    }
}
