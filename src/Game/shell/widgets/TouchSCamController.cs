using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// What the touch dispatchers share: the camera whose rays pick a touch's receiver, the layers and the
/// distance the rays reach, and their switching on and off.
/// </summary>
public abstract class TouchSCamController : Behaviour
{
    public Camera? cam;
    public Touch touch;
    public RaycastHit hit;
    public Ray ray;
    public int layerMask = Physics.AllLayers;
    public int layerMaskVal;
    public int distance = 100;

    /// <summary>Whether the dispatcher follows every finger, or the first touch alone.</summary>
    protected abstract bool MultiTouch { get; }

    protected override void Awake()
    {
        Input.MultiTouchEnabled = MultiTouch;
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
            ReleaseAll();
    }

    /// <summary>Ends the touches under way, as the dispatcher is switched off.</summary>
    protected abstract void ReleaseAll();

    public bool IsActive() => GameObject.ActiveSelf;

    /// <summary>The receiver of the object a ray from the camera through <paramref name="position"/> hits
    /// first; false, and the receiver left as it was, without a camera or a hit.</summary>
    protected bool TryHit<T>(Vector2 position, ref T? receiver) where T : class
    {
        if (cam == null)
            return false;
        ray = cam.ScreenPointToRay(position);
        if (!Physics.Raycast(ray, out hit, distance, layerMaskVal))
            return false;
        receiver = hit.GameObject.GetComponent<T>();
        return true;
    }
}
