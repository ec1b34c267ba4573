namespace Dragstrip.Game.Shell;

/// <summary>
/// Follows the first touch only: a ray from the UI camera picks the receiver when the touch begins, and
/// that receiver gets the drags and the end wherever the finger goes.
/// </summary>
/// <remarks>
/// A touch that begins within <see cref="GuardSeconds"/> of the last one's end, about where it ended, goes nowhere when
/// what it lands on was not what that touch ended on, or was hidden since: the button under the pointer appeared
/// there after the last click (a window that opened where a buy button was), so the press is the second half of a
/// double click the player aimed at the button before, not a choice of the new one.
/// </remarks>
public class STouchSCamController : TouchSCamController
{
    /// <summary>How long after a touch ends a press on something new at that place is taken for a double click.</summary>
    public const float GuardSeconds = 0.4f;

    /// <summary>How near (a share of the screen's height) a press must be to the last end to count as the same place.</summary>
    public const float GuardDistance = 0.03f;

    public Touchable? touchedObject;

    Touchable? lastEnded;
    bool lastEndedHidden;
    readonly DoubleClickGuard guard = new();

    protected override bool MultiTouch => false;

    protected override void ReleaseAll()
    {
        if (!touchedObject.IsAlive())
            return;
        touchedObject.OnTouchUp();
        touchedObject = null;
    }

    protected override void Update()
    {
        if (Input.ScrollDelta != 0f)
            Scroll(Input.ScrollDelta);
        if (lastEnded != null && !lastEndedHidden && !(lastEnded.IsAlive() && lastEnded.GameObject.ActiveInHierarchy))
            lastEndedHidden = true;
        if (Input.TouchCount == 0)
            return;
        touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on a platform window (a payment dialog, an advertisement) is not the game's.
                if (Dragstrip.Platform.PlatformOverlay.TakesPointer(touch.Position))
                    return;
                if (!TryHit(touch.Position, ref touchedObject))
                    return;
                if (AppearedSinceLastTouch(touchedObject))
                {
                    touchedObject = null;
                    return;
                }
                if (touchedObject.IsAlive())
                    touchedObject.OnTouchDown();
                break;
            case TouchPhase.Moved:
                if (touchedObject.IsAlive())
                    touchedObject.OnTouchDrag();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                var ended = touchedObject;
                if (touchedObject.IsAlive())
                    touchedObject.OnTouchUp();
                touchedObject = null;
                Ended(ended);
                break;
        }
    }

    // After the receiver's own handling, which may hide it or open something in its place.
    void Ended(Touchable? receiver)
    {
        lastEnded = receiver;
        lastEndedHidden = receiver != null && !(receiver.IsAlive() && receiver.GameObject.ActiveInHierarchy);
        guard.Ended(touch.Position);
    }

    bool AppearedSinceLastTouch(Touchable? receiver)
    {
        if (receiver == null || !guard.SoonAndNear(touch.Position))
            return false;
        return receiver != lastEnded || lastEndedHidden;
    }

    // The wheel goes to the receiver under the pointer, or the nearest one above the object hit: a list's
    // items and its touch area pass it to their roller.
    void Scroll(float notches)
    {
        if (cam == null)
            return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var wheelHit, distance, layerMaskVal))
            return;
        for (var t = wheelHit.GameObject.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Touchable>() is { } receiver && receiver.IsAlive())
            {
                receiver.OnScroll(notches);
                return;
            }
    }
}
