using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The kinetic scroller of the menus: moves its own object along one axis between <see cref="start"/>
/// and <see cref="end"/>, following the drags its input adapters pass on and coasting after release by
/// <see cref="speed"/> a frame, which decays. The per-frame step is off until the first press (or wheel
/// turn) and stays on afterwards.
/// </summary>
public abstract class Roller : Behaviour
{
    public const float HeldDecay = 0.75f;
    public const float FreeDecay = 0.9f;

    public Transform? tf;
    public float start;
    public float end;
    public bool reverse;
    public Vector3 initialPosition;
    public float currentCoord;
    public float speed;
    public float speedFactor = 1f;
    public bool isHeld;
    public Vector2 lastTouchPoint;
    public float normalizeFactor = 1f;
    public bool initialized;

    /// <summary>How far one notch of the mouse wheel carries a free roller, in coordinate units.</summary>
    public float wheelStep = 120f;

    protected override void Awake() => Init();

    /// <summary>Once per roller; screens call it again before they fill a list, which does nothing.</summary>
    public virtual void Init()
    {
        if (initialized)
            return;
        InternalInit();
        initialized = true;
    }

    public virtual void InternalInit()
    {
        tf = Transform;
        initialPosition = tf.LocalPosition;
        CalcFactors();
        Enabled = false;
    }

    public abstract void CalcFactors();

    public virtual void Pressed(Vector2 touchPoint)
    {
        Enabled = true;
        isHeld = true;
        lastTouchPoint = touchPoint;
    }

    public abstract void Dragged(Vector2 touchPoint);

    public virtual void Released() => isHeld = false;

    public abstract void ApplyMove();

    public virtual void MoveToStart()
    {
        currentCoord = start;
        speed = 0f;
        ApplyMove();
    }

    public virtual void MoveToEnd()
    {
        currentCoord = end;
        speed = 0f;
        ApplyMove();
    }

    /// <summary>The mouse wheel over the roller: a push as a flick would give, towards what lies
    /// further on (the next items) when the wheel turns towards the player.</summary>
    public virtual void Scrolled(float notches)
    {
        Init();
        Enabled = true;
        speed += WheelDirection * notches * wheelStep * (1f - FreeDecay);
    }

    /// <summary>The coordinate's direction for a wheel turned away from the player (which shows what came before).</summary>
    protected abstract float WheelDirection { get; }

    protected override void Update() => Step();

    /// <summary>One frame of motion: held, the inertia fades fast; free, the roller coasts and stops hard at a bound.</summary>
    public virtual void Step()
    {
        if (isHeld)
        {
            speed *= HeldDecay;
            StopAtBounds();
        }
        else
        {
            currentCoord += speed;
            if (!StopAtBounds())
                speed *= FreeDecay;
        }
        ApplyMove();
    }

    /// <summary>Puts a coordinate past a bound back on it, stopped there; false when it was within them.</summary>
    protected bool StopAtBounds()
    {
        if (currentCoord > end)
            currentCoord = end;
        else if (currentCoord < start)
            currentCoord = start;
        else
            return false;
        speed = 0f;
        return true;
    }
}
