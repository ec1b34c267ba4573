using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A horizontal roller that lays element objects out in slots and keeps a current element: each slot
/// is a row whose cursor moves one column right per element, rows filled in turn. Between touches the
/// strip eases onto the current element; while held or coasting fast, the current element follows the
/// strip one step a frame. Element i is centred at the coordinate <see cref="GetElementCoord"/>(i).
/// </summary>
public class HorizontalScrollList : HorizontalRoller
{
    public const float SnapLerp = 0.05f;

    public Transform[] slots = Array.Empty<Transform>();
    public Vector3[] initialSlotPositions = Array.Empty<Vector3>();
    public float elementLength;
    public float offset;
    public List<Transform> items = new();
    public int currentElementIndex;
    public Action<ButtonListItem.Type, string>? onElementChange;
    public bool snapToElement = true;
    public float snapSpeedThreshold = 100f;
    float wheelNotches;

    public int Count => items.Count;

    /// <summary>Columns the elements take: (Count - 1) / slots + 1, the division truncating toward zero.</summary>
    public int ColumnCount => (Count - 1) / Math.Max(1, slots.Length) + 1;

    public override void InternalInit()
    {
        base.InternalInit();
        // A list set up without rows gets one, at its origin.
        if (slots.Length == 0)
            slots = new[] { UiBuild.Child(Transform, "Slot", Vector3.Zero).Transform };
        initialSlotPositions = new Vector3[slots.Length];
        for (int r = 0; r < slots.Length; r++)
            initialSlotPositions[r] = slots[r].LocalPosition;
    }

    public virtual void AddElement(Transform element)
    {
        Init();
        element.SetParent(Transform, false);
        int r = Count % Math.Max(1, slots.Length);
        element.LocalPosition = slots[r].LocalPosition;
        slots[r].LocalPosition = ChangedPos(slots[r].LocalPosition);
        items.Add(element);
    }

    public virtual Vector3 ChangedPos(Vector3 position) => new(position.X + elementLength + offset, position.Y, position.Z);

    public float GetLength() => offset + ColumnCount * (elementLength + offset);

    public void RefreshEnd() => end = offset + Math.Max(ColumnCount - 1, 0) * (elementLength + offset);

    public void MoveBoundsBack()
    {
        start = -end;
        end = 0f;
    }

    /// <summary>Bounds that let the whole list be scrolled through the screen's width, or keep a short
    /// list centred without scrolling.</summary>
    public void FitBoundsToLength()
    {
        float l = GetLength(), r = Device.UIRange;
        if (l < 2f * r * camScale)
            start = end = offset + elementLength / 2f - l / 2f;
        else
        {
            end = offset + elementLength / 2f - r * camScale;
            start = end - l + 2f * r * camScale;
        }
        MoveToEnd();
    }

    /// <summary>
    /// Bounds that keep <paramref name="viewWidth"/> filled: the strip stops with its first element's left edge
    /// or its last element's right edge <paramref name="margin"/> inside the view, never with an empty side; a list
    /// that fits stands still with its elements centred as a group. The strip is put back within them at once.
    /// </summary>
    public void KeepViewFilled(float viewWidth, float margin)
    {
        Init();
        if (Count == 0)
            return;
        float half = viewWidth / 2f - margin, last = items[Count - 1].LocalPosition.X;
        float firstAtLeft = -half + elementLength / 2f, lastAtRight = half - elementLength / 2f - last;
        if (lastAtRight >= firstAtLeft)
        {
            // Elements sit one step apart from the first at 0: the group's middle is half the last one's place.
            snapToElement = false;
            start = end = -last / 2f;
        }
        else
        {
            start = lastAtRight;
            end = firstAtLeft;
        }
        currentCoord = Math.Clamp(currentCoord, start, end);
        speed = 0f;
        ApplyMove();
    }

    /// <summary>The coordinate that brings element <paramref name="element"/> to the list's origin; 0 for an
    /// empty list. An index outside the list counts as the nearest end.</summary>
    public float GetElementCoord(int element)
    {
        if (Count == 0)
            return 0f;
        return -items[Math.Clamp(element, 0, Count - 1)].LocalPosition.X;
    }

    public override void ApplyMove()
    {
        base.ApplyMove();
        if (!snapToElement)
            return;
        if (!isHeld && Math.Abs(speed) < snapSpeedThreshold)
            SnapToCurrentElement();
        else
            RefreshCurrentElement();
    }

    // An element the bounds keep from the middle is eased towards only as far as they let the strip go.
    public void SnapToCurrentElement() =>
        currentCoord = MathUtil.Lerp(currentCoord, start <= end ? Math.Clamp(GetElementCoord(currentElementIndex), start, end) : GetElementCoord(currentElementIndex), SnapLerp);

    /// <summary>One step towards the element nearest the strip's coordinate, if a neighbour is nearer.</summary>
    public void RefreshCurrentElement()
    {
        if (Count <= 1)
            return;
        int prev = currentElementIndex == 0 ? Count - 1 : currentElementIndex - 1;
        int next = currentElementIndex >= Count - 1 ? 0 : currentElementIndex + 1;
        float dc = Math.Abs(currentCoord - GetElementCoord(currentElementIndex));
        float dp = Math.Abs(currentCoord - GetElementCoord(prev));
        float dn = Math.Abs(currentCoord - GetElementCoord(next));
        if (dc > dp)
            AutoChangeCurrentElement(currentElementIndex - 1);
        else if (dc > dn)
            AutoChangeCurrentElement(currentElementIndex + 1);
    }

    public virtual void AutoChangeCurrentElement(int n)
    {
        if (Count == 0)
            return;
        if (n < 0)
            n += Count;
        else if (n >= Count)
            n -= Count;
        currentElementIndex = Math.Clamp(n, 0, Count - 1);
        if (onElementChange != null && items[currentElementIndex].GetComponent<ButtonListItem>() is { } item)
            onElementChange(item.type, item.itemId);
    }

    public void ChangeCurrentElement(int n) => currentElementIndex = n;

    public void ForceCurrentElement(int index, bool focus)
    {
        currentElementIndex = Math.Clamp(index, 0, Math.Max(0, Count - 1));
        if (!focus)
            return;
        currentCoord = GetElementCoord(index);
        ApplyMove();
    }

    public void ForceCurrentElement(Transform element) =>
        currentElementIndex = Math.Clamp(items.IndexOf(element), 0, Math.Max(0, Count - 1));

    /// <summary>The first element matching <paramref name="match"/> becomes current (element 0 when none does);
    /// with <paramref name="focus"/> the strip jumps there and stops.</summary>
    public void ForceCurrentElement(Predicate<Transform> match, bool focus)
    {
        int index = items.FindIndex(match);
        currentElementIndex = index < 0 ? 0 : index;
        if (!focus)
            return;
        currentCoord = GetElementCoord(currentElementIndex);
        ApplyMove();
        speed = 0f;
    }

    public void FocusElement(int element)
    {
        currentCoord = GetElementCoord(element);
        ApplyMove();
    }

    public void Clear()
    {
        Init();
        currentElementIndex = 0;
        for (int r = 0; r < slots.Length && r < initialSlotPositions.Length; r++)
            slots[r].LocalPosition = initialSlotPositions[r];
        foreach (var item in items)
            if (item.IsAlive())
                EngineObject.Destroy(item.GameObject);
        items.Clear();
        MoveToStart();
    }

    /// <summary>With snapping, each whole notch of the wheel makes the next column (towards the player) or the
    /// previous one current, and the strip eases there; a list stops at its first and last element.</summary>
    public override void Scrolled(float notches)
    {
        if (!snapToElement)
        {
            base.Scrolled(notches);
            return;
        }
        Init();
        Enabled = true;
        wheelNotches += notches;
        while (wheelNotches >= 1f)
        {
            wheelNotches -= 1f;
            StepElement(-Math.Max(1, slots.Length));
        }
        while (wheelNotches <= -1f)
        {
            wheelNotches += 1f;
            StepElement(Math.Max(1, slots.Length));
        }
    }

    /// <summary>Moves the current element by <paramref name="step"/> for the wheel.</summary>
    protected virtual void StepElement(int step)
    {
        if (Count == 0)
            return;
        int n = Math.Clamp(currentElementIndex + step, 0, Count - 1);
        speed = 0f;
        if (n != currentElementIndex)
            AutoChangeCurrentElement(n);
    }
}
