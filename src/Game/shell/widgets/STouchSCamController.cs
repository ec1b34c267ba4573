using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// Follows the first touch only: a ray from the UI camera picks the receiver when the touch begins, and
/// that receiver gets the drags and the end wherever the finger goes.
/// </summary>
public class STouchSCamController : Behaviour
{
    public Touchable? touchedObject;
    public Camera? cam;
    public Touch touch;
    public RaycastHit hit;
    public Ray ray;
    public int layerMask = Physics.AllLayers;
    public int layerMaskVal;
    public int distance = 100;

    protected override void Awake()
    {
        Input.MultiTouchEnabled = false;
        layerMaskVal = layerMask;
    }

    protected override void Start()
    {
        if (cam == null)
            cam = Camera.Main;
    }

    public void Toggle(bool enable)
    {
        GameObject.SetActive(enable);
        if (!enable && touchedObject.IsAlive())
        {
            touchedObject.OnTouchUp();
            touchedObject = null;
        }
    }

    public bool IsActive() => GameObject.ActiveSelf;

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
                if (cam == null)
                    return;
                ray = cam.ScreenPointToRay(touch.Position);
                if (!Physics.Raycast(ray, out hit, distance, layerMaskVal))
                    return;
                touchedObject = hit.GameObject.GetComponent<Touchable>();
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
