/*
 * Classifies the screen by its long-to-short side ratio and caches the result in three static
 * fields. The properties fill the cache on first read through EnsureAspect, while the public
 * fields read directly may still hold unset values. A later change of screen size shows only after
 * RefreshAspectRatio or ResetAspect.
 */
namespace Dragstrip.Game.Shell;

/// <summary>The screen's shape for layout, computed once per process, and a few device queries.</summary>
public static class Device
{
    public static ScreenRatio screenAspect = ScreenRatio.RatioUnset;
    public static float screenAspectRaw;
    public static float uiRange;

    public static ScreenRatio ScreenAspect
    {
        get
        {
            EnsureAspect();
            return screenAspect;
        }
    }

    public static float ScreenAspectRaw
    {
        get
        {
            EnsureAspect();
            return screenAspectRaw;
        }
    }

    public static float UIRange
    {
        get
        {
            EnsureAspect();
            return uiRange;
        }
    }

    static void EnsureAspect()
    {
        // RatioUnset is the sole mark of an empty cache, so ResetAspect need clear nothing else to
        // force a new computation.
        if (screenAspect == ScreenRatio.RatioUnset)
            RefreshAspectRatio();
    }

    public static void RefreshAspectRatio()
    {
        float w = Screen.Width, h = Screen.Height;
        screenAspectRaw = Math.Max(w, h) / Math.Min(w, h);
        // Unlike the raw ratio, this keeps orientation: 1920x1080 gives about 1.78 in both, but
        // 1080x1920 gives 1.78 raw and about 0.56 here.
        uiRange = w > h ? screenAspectRaw : 1f / screenAspectRaw;
        screenAspect = RatioOf(screenAspectRaw);
    }

    /// <summary>
    /// Upper bounds are tested in order, so 1280x800 (1.6) passes the 1.59 limit and becomes
    /// Ratio1610; anything above 1.74 counts as Ratio169.
    /// </summary>
    public static ScreenRatio RatioOf(float raw) => raw switch
    {
        < 1.32f => ScreenRatio.Ratio43,
        <= 1.49f => ScreenRatio.Ratio43,
        <= 1.59f => ScreenRatio.Ratio32,
        <= 1.74f => ScreenRatio.Ratio1610,
        _ => ScreenRatio.Ratio169,
    };

    /// <summary>Forgets the computed shape (a new engine may have another screen).</summary>
    public static void ResetAspect() => screenAspect = ScreenRatio.RatioUnset;

    [ProcessReset]
    static void ResetForProcess()
    {
        ResetAspect();
        screenAspectRaw = 0f;
        uiRange = 0f;
    }

    public static bool IsConnected() => Application.InternetReachability != NetworkReachability.NotReachable;

    public static bool IsHardwareDecent() => true;

    public static bool SupportsShadows() => true;

    public static bool CanTilt() => false;

    public static void SetScreenWidth(int width)
    {
        int ratio = Math.Max(1, Screen.Height / Math.Max(1, Screen.Width));
        Screen.SetSize(width, width * ratio);
    }

    public static void SetScreenHeight(int height)
    {
        int ratio = Math.Max(1, Screen.Width / Math.Max(1, Screen.Height));
        Screen.SetSize(height * ratio, height);
    }
}
