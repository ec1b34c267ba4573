using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>A circular gauge drawn by a shader whose colour thresholds are mapped into [baseStart, baseEnd].</summary>
public sealed class CircularColoredBar : Behaviour
{
    public const string ThresholdsProperty = "_ColorThresholds";

    public float baseStart;
    public float baseEnd = 1f;
    public SpriteRenderer? pic;

    float L(float t) => baseStart + (baseEnd - baseStart) * Math.Clamp(t, 0f, 1f);

    public void Set(float startProgress, float endProgress) =>
        pic?.Material.SetVector(ThresholdsProperty, new Vector4(L(startProgress), L(endProgress), 1f, 1f));

    public void Set(float startProgress, float threshold1, float threshold2, float endProgress) =>
        pic?.Material.SetVector(ThresholdsProperty, new Vector4(L(startProgress), L(threshold1), L(threshold2), L(endProgress)));

    public void SetColors(Color color1, Color color2, Color color3)
    {
        if (pic == null) return;
        var m = pic.Material;
        m.SetColor("_Color1", color1);
        m.SetColor("_Color2", color2);
        m.SetColor("_Color3", color3);
    }
}
