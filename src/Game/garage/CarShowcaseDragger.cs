using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The touch area over a showroom: a drag turns the showroom's camera. Drags are measured against a
/// 1024 × 768 screen, so the same sweep turns the camera as far on any window size.
/// </summary>
public sealed class CarShowcaseDragger : Touchable
{
    public CarShowcase? carShowcase;
    public Vector2 lastTouchPos;
    public Vector2 normalizationFactor = Vector2.One;

    protected override void Awake()
    {
        float x = Screen.Width > 0 ? 1024f / Screen.Width : 1f, y = Screen.Height > 0 ? 768f / Screen.Height : 1f;
        normalizationFactor = new Vector2(Math.Abs(x) < 1e-4f ? 1f : x, Math.Abs(y) < 1e-4f ? 1f : y);
    }

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout) return;
        base.OnTouchDown();
        lastTouchPos = Pointer;
        if (carShowcase != null) carShowcase.Pressed();
    }

    public override void OnTouchDrag()
    {
        base.OnTouchDrag();
        Vector2 p = Pointer;
        Vector2 delta = p - lastTouchPos;
        carShowcase?.Dragged(new Vector2(delta.X / normalizationFactor.X, delta.Y / normalizationFactor.Y));
        lastTouchPos = p;
    }

    public override void OnTouchUp()
    {
        base.OnTouchUp();
        carShowcase?.Released();
    }

    static Vector2 Pointer => new(Input.MousePosition.X, Input.MousePosition.Y);
}
