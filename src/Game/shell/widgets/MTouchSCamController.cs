/*
 * Routes touches by finger id: each frame Update walks the current touches, hit-tests a finger
 * only when it begins, and stores the receiver it landed on in touchedObjects. Moves and ends go
 * through that table with no new hit test, so a finger that slides off its receiver keeps driving
 * it. Clear, which ReleaseAll also runs, force-ends the touches still held.
 */
namespace Dragstrip.Game.Shell;

/// <summary>Follows every finger separately: each drives only the receiver it began on.</summary>
public class MTouchSCamController : TouchSCamController
{
    public MultiTouchable? touchedObject;
    public Dictionary<int, MultiTouchable> touchedObjects = new();

    protected override bool MultiTouch => true;

    protected override void ReleaseAll() => Clear();

    public void Clear()
    {
        // Loops over a copy, so a receiver that alters the table from OnForceTouchUp does not
        // upset the enumeration.
        foreach (var receiver in touchedObjects.Values.ToArray())
            if (receiver.IsAlive())
                receiver.OnForceTouchUp();
        touchedObjects.Clear();
    }

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            int id = touch.FingerId;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (cam == null)
                        break;
                    // A finger whose end was never seen begins afresh: its old entry is replaced.
                    touchedObjects.Remove(id);
                    // A finger that begins on the overlay gets no entry, so its later moves and
                    // end are ignored.
                    if (Dragstrip.Platform.PlatformOverlay.TakesPointer(touch.Position))
                        break;
                    // The field only holds the latest hit and is shared by all fingers; the
                    // per-finger link is the dictionary entry.
                    if (!TryHit(touch.Position, ref touchedObject) || !touchedObject.IsAlive())
                        break;
                    touchedObject.OnTouchDown(touch.Position);
                    touchedObjects[id] = touchedObject;
                    break;
                case TouchPhase.Moved:
                    if (!touchedObjects.TryGetValue(id, out var dragged))
                        break;
                    if (dragged.IsAlive())
                        dragged.OnTouchDrag(touch.Position);
                    else
                        touchedObjects.Remove(id);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    // The entry goes before OnTouchUp runs, so a Clear made during that call
                    // cannot end the same touch twice.
                    if (!touchedObjects.Remove(id, out var released))
                        break;
                    if (released.IsAlive())
                        released.OnTouchUp(touch.Position);
                    break;
            }
        }
    }
}
