using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>Follows every finger separately: each drives only the receiver it began on.</summary>
public class MTouchSCamController : Behaviour
{
    public MultiTouchable? touchedObject;
    public Camera? cam;
    public Touch touch;
    public RaycastHit hit;
    public Ray ray;
    public int layerMask = Physics.AllLayers;
    public int layerMaskVal;
    public int distance = 100;
    public Dictionary<int, MultiTouchable> touchedObjects = new();

    protected override void Awake()
    {
        Input.MultiTouchEnabled = true;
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
        if (!enable)
            Clear();
    }

    public void Clear()
    {
        foreach (var receiver in touchedObjects.Values.ToArray())
            if (receiver.IsAlive())
                receiver.OnForceTouchUp();
        touchedObjects.Clear();
    }

    public bool IsActive() => GameObject.ActiveSelf;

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
                    ray = cam.ScreenPointToRay(touch.Position);
                    if (!Physics.Raycast(ray, out hit, distance, layerMaskVal))
                        break;
                    touchedObject = hit.GameObject.GetComponent<MultiTouchable>();
                    if (!touchedObject.IsAlive())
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
                    if (!touchedObjects.Remove(id, out var released))
                        break;
                    if (released.IsAlive())
                        released.OnTouchUp(touch.Position);
                    break;
            }
        }
    }
}
