namespace Dragstrip.Game.Shell;

/// <summary>
/// Follows the first touch only: a ray from the UI camera picks the receiver when the touch begins, and
/// that receiver gets the drags and the end wherever the finger goes.
/// </summary>
public class STouchSCamController : TouchSCamController
{
    public Touchable? touchedObject;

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
        if (Input.TouchCount == 0)
            return;
        touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (!TryHit(touch.Position, ref touchedObject))
                    return;
                if (touchedObject.IsAlive())
                    touchedObject.OnTouchDown();
                break;
            case TouchPhase.Moved:
                if (touchedObject.IsAlive())
                    touchedObject.OnTouchDrag();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (touchedObject.IsAlive())
                    touchedObject.OnTouchUp();
                touchedObject = null;
                break;
        }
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
