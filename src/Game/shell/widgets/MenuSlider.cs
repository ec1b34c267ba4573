using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A horizontal slider: its handle follows the finger between <see cref="minPos"/> and
/// <see cref="maxPos"/> (local x) and <see cref="Progress"/> gives where it is, 0 to 1. Every refresh
/// raises <see cref="ChangedEvent"/>. The versus bet slider derives from it.
/// </summary>
public class MenuSlider : Touchable
{
    /// <summary>How far one notch of the mouse wheel moves the handle, as a share of the whole range.</summary>
    public const float WheelShare = 0.05f;

    public event Action? ChangedEvent;
    public float minPos;
    public float maxPos;
    public float pos;
    public float progress;
    public Camera? cam;
    public Transform? sliderHandle;
    public bool initialized;

    public float Pos
    {
        get => pos;
        set => SetPos(value);
    }

    public float Progress
    {
        get => progress;
        set => SetProgress(value);
    }

    protected override void Start() => Init();

    public void Init()
    {
        if (initialized)
            return;
        InitInternal();
        Refresh();
        initialized = true;
    }

    public virtual void InitInternal()
    {
        cam = Camera.Main;
        pos = minPos;
        progress = 0f;
    }

    public void SetPos(float value)
    {
        Init();
        if (value == pos)
            return;
        pos = value;
        progress = MathUtil.InverseLerp(minPos, maxPos, value);
        Refresh();
    }

    /// <summary>A value outside 0..1 is kept as given, while the handle stops at the nearer end.</summary>
    public void SetProgress(float value)
    {
        Init();
        if (value == progress)
            return;
        progress = value;
        pos = minPos + (maxPos - minPos) * MathUtil.Clamp01(value);
        Refresh();
    }

    public virtual void Refresh()
    {
        sliderHandle?.SetLocalPositionX(pos);
        ChangedEvent?.Invoke();
    }

    public override void OnTouchDown() { }

    public override void OnTouchDrag()
    {
        if (!MainPane.isShowAbout)
            SetPosFromInput(Input.MousePosition);
    }

    public override void OnTouchUp()
    {
        if (!MainPane.isShowAbout)
            SetPosFromInput(Input.MousePosition);
    }

    /// <summary>The handle goes under the screen point (clamped to the range), refreshing even when it does not move.</summary>
    public void SetPosFromInput(Vector2 screenPos)
    {
        Init();
        if (cam == null)
            return;
        var world = cam.ScreenToWorldPoint(new Vector3(screenPos, 0f));
        var local = Transform.InverseTransformPoint(world);
        pos = Math.Clamp(local.X, Math.Min(minPos, maxPos), Math.Max(minPos, maxPos));
        progress = MathUtil.InverseLerp(minPos, maxPos, pos);
        Refresh();
    }

    /// <summary>The wheel nudges the handle along, away from the player to the right.</summary>
    public override void OnScroll(float notches)
    {
        if (MainPane.isShowAbout)
            return;
        Init();
        SetProgress(MathUtil.Clamp01(MathUtil.Clamp01(progress) + notches * WheelShare));
    }
}
