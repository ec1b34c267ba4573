using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A horizontal roller that settles on whole pages (the shop's pages): page i lies at
/// <see cref="end"/> - <see cref="pageWidth"/> × i, and a release after a swipe longer than
/// <see cref="changePageThreshold"/> screen pixels turns one page. Between touches the strip eases onto
/// its page; inertia plays no part in its motion.
/// </summary>
public class PagedHorizontalRoller : HorizontalRoller
{
    public Vector2 initialTouchPoint;
    public int currentPageIndex;
    public float pageWidth;
    public int pageCount;
    public float changePageThreshold;
    public Action<int>? onPageChange;
    float wheelNotches;

    public void SetOnPageChange(Action<int>? callback) => onPageChange = callback;

    public void SetCurrentElement(int index) => currentPageIndex = index;

    public void ForceCurrentElementIndex(int index) => currentPageIndex = index;

    public float GetCurrentElementPosition() => end - pageWidth * currentPageIndex;

    public override void Pressed(Vector2 touchPoint)
    {
        base.Pressed(touchPoint);
        initialTouchPoint = touchPoint;
    }

    // Pages turn only on release, by the swipe's length: the strip follows the finger meanwhile, so
    // the pages always match the release rule and the page positions.
    public override void Dragged(Vector2 touchPoint)
    {
        float diff = touchPoint.X - lastTouchPoint.X;
        speed += reverse ? -diff * normalizeFactor : diff * normalizeFactor;
        currentCoord += camScale * 2f * diff / Math.Max(1, Screen.Width);
        lastTouchPoint = touchPoint;
    }

    public override void Released()
    {
        base.Released();
        float b = lastTouchPoint.X - initialTouchPoint.X;
        if (Math.Abs(b) > changePageThreshold)
            PageChanged(b > 0 ? -1 : 1);
    }

    public void PageChanged(int change)
    {
        int n = currentPageIndex + change;
        if (n < 0)
            currentPageIndex = 0;
        else if (n >= pageCount)
            currentPageIndex = Math.Max(0, pageCount - 1);
        else
        {
            currentPageIndex = n;
            onPageChange?.Invoke(n + 1);
        }
    }

    /// <summary>Each whole notch of the wheel turns one page: towards the player, the next one.</summary>
    public override void Scrolled(float notches)
    {
        Init();
        Enabled = true;
        wheelNotches += notches;
        while (wheelNotches >= 1f)
        {
            wheelNotches -= 1f;
            PageChanged(-1);
        }
        while (wheelNotches <= -1f)
        {
            wheelNotches += 1f;
            PageChanged(1);
        }
    }

    public override void Step()
    {
        if (isHeld)
            StopAtBounds();
        else
            currentCoord = MathUtil.Lerp(currentCoord, GetCurrentElementPosition(), Math.Clamp(speedFactor * 0.2f, 0f, 1f));
        ApplyMove();
    }
}
