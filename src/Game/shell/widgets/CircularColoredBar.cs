using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A circular gauge drawn by a shader whose colour thresholds are mapped into [baseStart, baseEnd]: the
/// part of a turn, clockwise from straight down, that the gauge's picture covers. Between the first two
/// thresholds the gauge shows its first colour, then the second and the third; outside them nothing.
/// </summary>
public sealed class CircularColoredBar : Behaviour
{
    public const string ThresholdsProperty = "_ColorThresholds";
    /// <summary>The shader that draws it (the renderer knows it by this name).</summary>
    public const string ShaderName = "CircularColoredBar";

    public float baseStart;
    public float baseEnd = 1f;
    public SpriteRenderer? pic;

    float L(float t) => baseStart + (baseEnd - baseStart) * Math.Clamp(t, 0f, 1f);

    protected override void Awake() => Prepare();

    Material? Prepared()
    {
        if (pic == null) return null;
        var m = pic.Material;
        if (m.ShaderName != ShaderName) m.ShaderName = ShaderName;
        return m;
    }

    /// <summary>Gives the picture the gauge's shader; called at wake, and again by every setter.</summary>
    public void Prepare() => Prepared();

    public void Set(float startProgress, float endProgress) =>
        Prepared()?.SetVector(ThresholdsProperty, new Vector4(L(startProgress), L(endProgress), 1f, 1f));

    public void Set(float startProgress, float threshold1, float threshold2, float endProgress) =>
        Prepared()?.SetVector(ThresholdsProperty, new Vector4(L(startProgress), L(threshold1), L(threshold2), L(endProgress)));

    public void SetColors(Color color1, Color color2, Color color3)
    {
        var m = Prepared();
        if (m == null) return;
        m.SetColor("_Color1", color1);
        m.SetColor("_Color2", color2);
        m.SetColor("_Color3", color3);
    }
}
