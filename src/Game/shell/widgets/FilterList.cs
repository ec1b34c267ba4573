namespace Dragstrip.Game.Shell;

/// <summary>
/// The dealer's endless filter strip: the element at the centre grows and its highlight shows, the
/// others shrink; with <see cref="singleSwipeElementLimitEnabled"/> one swipe moves it by about one
/// element at most.
/// </summary>
public class FilterList : CyclicHorizontalList
{
    public const float LimitLerp = 0.2f;

    public SpriteRenderer? underlay;
    public bool singleSwipeElementLimitEnabled;
    public int startedSwipeOnElementIndex;

    public override void Pressed(System.Numerics.Vector2 touchPoint)
    {
        base.Pressed(touchPoint);
        startedSwipeOnElementIndex = currentElementIndex;
    }

    public override void AutoChangeCurrentElement(int n)
    {
        // The cycle length given is one less than the number of elements, as the strip has always measured it.
        if (singleSwipeElementLimitEnabled && Helper.CyclicDistance(n, startedSwipeOnElementIndex, Count - 1) > 1)
            return;
        base.AutoChangeCurrentElement(n);
    }

    /// <summary>The wheel starts a new swipe from the current element each notch.</summary>
    protected override void StepElement(int step)
    {
        startedSwipeOnElementIndex = currentElementIndex;
        base.StepElement(step);
    }

    public override void ApplyMove()
    {
        float len = elementLength;
        if (singleSwipeElementLimitEnabled && Count > 0)
        {
            float s = GetElementCoord(startedSwipeOnElementIndex);
            if (s < currentCoord - len)
                currentCoord = MathUtil.Lerp(currentCoord, s + len, LimitLerp);
            else if (s > currentCoord + len)
                currentCoord = MathUtil.Lerp(currentCoord, s - len, LimitLerp);
        }
        if (len > 0f)
        {
            if (underlay != null)
                underlay.SetSpriteAlpha(MathUtil.Clamp01(1f - 2f * Math.Abs(currentCoord - GetElementCoord(currentElementIndex)) / len));
            foreach (var e in items)
            {
                float t = MathUtil.Clamp01(Math.Abs(currentCoord + e.LocalPosition.X) / len);
                float scale = 1.2f - 0.4f * t;
                e.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
            }
        }
        base.ApplyMove();
    }
}
