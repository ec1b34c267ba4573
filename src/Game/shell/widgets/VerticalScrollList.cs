using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A vertical roller that lays element objects out in slots, top to bottom: each slot is a column whose
/// cursor moves one row down per element. Unlike the horizontal list it keeps no current element and
/// does not snap.
/// </summary>
public class VerticalScrollList : VerticalRoller
{
    public Transform[] slots = Array.Empty<Transform>();
    public Vector3[] initialSlotPositions = Array.Empty<Vector3>();
    public float elementLength;
    public float offset;
    public int elementCount;
    public List<Transform> items = new();

    /// <summary>The base initialisation once; the slots' starting places are noted again at every call.</summary>
    public override void Init()
    {
        base.Init();
        if (slots.Length == 0)
            slots = new[] { UiBuild.Child(Transform, "Slot", Vector3.Zero).Transform };
        initialSlotPositions = new Vector3[slots.Length];
        for (int r = 0; r < slots.Length; r++)
            initialSlotPositions[r] = slots[r].LocalPosition;
    }

    public virtual void AddElement(Transform element, float elementLength)
    {
        this.elementLength = elementLength;
        AddElement(element);
    }

    public virtual void AddElement(Transform element)
    {
        if (slots.Length == 0)
            Init();
        element.SetParent(Transform, false);
        int r = elementCount % slots.Length;
        element.LocalPosition = slots[r].LocalPosition;
        slots[r].LocalPosition = ChangedPos(slots[r].LocalPosition);
        items.Add(element);
        elementCount++;
    }

    public virtual Vector3 ChangedPos(Vector3 position) => new(position.X, position.Y - (elementLength + offset), position.Z);

    public float GetLength() => offset + elementCount * (elementLength + offset);

    public void RefreshEnd() => end = offset + (elementLength + offset) * ((elementCount - 1) / Math.Max(1, slots.Length));

    public void FitBoundsToLength()
    {
        float l = GetLength(), r = Device.UIRange;
        if (l < 2f * r)
            start = end = offset + elementLength / 2f - l / 2f;
        else
        {
            end = offset + elementLength / 2f - r;
            start = end - l + 2f * r;
        }
        MoveToEnd();
    }

    public void Clear()
    {
        for (int r = 0; r < slots.Length && r < initialSlotPositions.Length; r++)
            slots[r].LocalPosition = initialSlotPositions[r];
        foreach (var item in items)
            if (item.IsAlive())
                EngineObject.Destroy(item.GameObject);
        items.Clear();
        elementCount = 0;
        MoveToStart();
    }
}
