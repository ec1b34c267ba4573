using System.Numerics;

namespace Dragstrip.Engine;

/// <summary>Measures text without fonts: each character half an em wide, each line one em times the line spacing.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(TextMesh text)
    {
        var em = text.EmSize;
        var lines = (text.Text ?? "").Split('\n');
        var widest = lines.Max(l => l.Length);
        return new Vector2(widest * em * 0.5f, (lines.Length == 0 ? 0 : 1 + (lines.Length - 1) * text.LineSpacing) * em);
    }
}
