namespace Dragstrip.Game.Shell;

/// <summary>
/// An endless strip: no bounds, and as it moves by most of an element, the element at the far end is
/// carried round to the near end, so the elements wrap around for ever. <see cref="BalanceList"/> puts
/// the second half of the elements left of the first before use.
/// </summary>
public class CyclicHorizontalList : HorizontalScrollList
{
    public const float HeldDecayCyclic = 0.7f;
    public const float BalanceShare = 0.75f;

    public int rightElementIndex;
    public int leftElementIndex;
    public float moveSinceBalance;
    public float lastCoord;

    public override void Step()
    {
        speed *= isHeld ? HeldDecayCyclic : FreeDecay;
        currentCoord += speed;
        moveSinceBalance += currentCoord - lastCoord;
        lastCoord = currentCoord;
        CheckForImbalance();
        ApplyMove();
    }

    public void CheckForImbalance()
    {
        // One or no element has nothing to carry round.
        if (Count < 2)
        {
            moveSinceBalance = 0f;
            return;
        }
        float step = elementLength + offset;
        if (step <= 0f)
            return;
        while (Math.Abs(moveSinceBalance) > BalanceShare * step)
        {
            if (moveSinceBalance >= 0f)
            {
                MoveRightmostItemToLeftEnd();
                moveSinceBalance -= step;
            }
            else
            {
                MoveLeftmostItemToRightEnd();
                moveSinceBalance += step;
            }
        }
    }

    public void MoveRightmostItemToLeftEnd()
    {
        if (Count == 0)
            return;
        MoveItemBy(items[Math.Clamp(rightElementIndex, 0, Count - 1)], -GetLength());
        rightElementIndex = rightElementIndex <= 0 ? Count - 1 : rightElementIndex - 1;
        leftElementIndex = leftElementIndex <= 0 ? Count - 1 : leftElementIndex - 1;
    }

    public void MoveLeftmostItemToRightEnd()
    {
        if (Count == 0)
            return;
        MoveItemBy(items[Math.Clamp(leftElementIndex, 0, Count - 1)], GetLength());
        rightElementIndex = rightElementIndex >= Count - 1 ? 0 : rightElementIndex + 1;
        leftElementIndex = leftElementIndex >= Count - 1 ? 0 : leftElementIndex + 1;
    }

    public void MoveItemBy(Transform item, float amount) => item.SetLocalPositionX(item.LocalPosition.X + amount);

    /// <summary>Moves the elements after the middle one to the left of the first, so the strip reaches as
    /// far either way. The balance count starts again from here.</summary>
    public void BalanceList()
    {
        float l = GetLength();
        for (int i = Count / 2 + 1; i < Count; i++)
            MoveItemBy(items[i], -l);
        rightElementIndex = Count / 2;
        // Two elements move nothing: the left end is then the first one.
        leftElementIndex = Count == 0 ? 0 : (Count / 2 + 1) % Count;
        moveSinceBalance = 0f;
        lastCoord = currentCoord;
    }

    /// <summary>The wheel steps round the strip without end.</summary>
    protected override void StepElement(int step)
    {
        if (Count == 0)
            return;
        speed = 0f;
        AutoChangeCurrentElement(((currentElementIndex + step) % Count + Count) % Count);
    }
}
