using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The roller of the map's pages: a drag moves the pages at most a threshold either way, a swipe past
/// the threshold turns to the neighbouring tier, and the pages ease to the current one between drags.
/// Page i rests at <see cref="Roller.end"/> - <see cref="elementWidth"/> * i.
/// </summary>
public class MapTierList : HorizontalRoller
{
    public const float EaseBack = 0.2f;

    public MapPane? control;
    public Transform[] tiers = [];
    public Vector2 initialTouchPoint;
    public int currentElementIndex;
    public float elementWidth = 1024f;
    public float changeTierThreshold = 200f;
    bool slowRolling;

    public float RestingCoord(int index) => end - elementWidth * index;

    public override void Pressed(Vector2 touchPoint)
    {
        if (slowRolling) return;
        base.Pressed(touchPoint);
        initialTouchPoint = touchPoint;
    }

    public override void Dragged(Vector2 touchPoint)
    {
        if (slowRolling) return;
        float d = touchPoint.X - lastTouchPoint.X;
        speed += reverse ? -d * normalizeFactor : d * normalizeFactor;
        currentCoord += speedFactor * (camScale * 2f * d / Math.Max(1, Screen.Width));
        float rest = RestingCoord(currentElementIndex);
        currentCoord = Math.Clamp(currentCoord, rest - changeTierThreshold, rest + changeTierThreshold);
        lastTouchPoint = touchPoint;
    }

    public override void Released()
    {
        if (slowRolling) return;
        base.Released();
        float b = (lastTouchPoint - initialTouchPoint).X * speedFactor;
        if (Math.Abs(b) + 100f > changeTierThreshold) TierChanged(b > 0 ? -1 : 1);
    }

    /// <summary>A notch of the wheel turns one page, away from the player to the next tier.</summary>
    public override void Scrolled(float notches)
    {
        if (slowRolling || notches == 0f) return;
        Init();
        Enabled = true;
        TierChanged(notches > 0 ? 1 : -1);
    }

    public void TierChanged(int change)
    {
        int n = currentElementIndex + change;
        if (n < 0)
        {
            currentElementIndex = 0;
            return;
        }
        if (n < tiers.Length)
        {
            currentElementIndex = n;
            control?.TierChanged(n + 1);
            return;
        }
        currentElementIndex = tiers.Length - 1;
    }

    public override void Step()
    {
        if (isHeld)
            StopAtBounds();
        else
            currentCoord += (RestingCoord(currentElementIndex) - currentCoord) * EaseBack;
        ApplyMove();
    }

    /// <summary>Rolls slowly to page <paramref name="tier"/> (zero-based) over <paramref name="time"/> seconds, then shows that tier.</summary>
    public void SlowRoll(int tier, float time)
    {
        Enabled = false;
        slowRolling = true;
        isHeld = false;
        currentElementIndex = tier;
        Tweening.Value(currentCoord, RestingCoord(tier), time, SlowRollMove).SetEase(Ease.InOutCubic).SetTarget(this).OnComplete(SlowRollEnd);
    }

    public void SlowRollMove(float coord)
    {
        currentCoord = coord;
        ApplyMove();
    }

    public void SlowRollEnd()
    {
        slowRolling = false;
        control?.TierChanged(currentElementIndex + 1);
        control?.SlowRollFinished();
    }

    public bool IsSlowRolling => slowRolling;

    public void SetCurrentElement(int index) => currentElementIndex = index;

    public void ForceCurrentElementIndex(int index)
    {
        currentElementIndex = index;
        Enabled = true;
    }

    public float GetCurrentElementPosition() => RestingCoord(currentElementIndex);

    public void SnapToCurrentElement()
    {
        currentCoord = GetCurrentElementPosition();
        ApplyMove();
    }
}
