namespace Dragstrip.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Clear depth only; draw over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
