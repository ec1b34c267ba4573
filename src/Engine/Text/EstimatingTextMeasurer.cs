using System.Numerics;
using System.Text.RegularExpressions;

namespace Dragstrip.Engine.Text;

/// <summary>Measures text without fonts: each character half an em wide (an inline sprite one em), each
/// line one em times the line spacing; rich-text tags take no room.</summary>
public sealed partial class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(TextMesh text)
    {
        var em = text.EmSize;
        var lines = (text.Text ?? "").Split('\n');
        var widest = lines.Max(l => Width(l, text.RichText));
        return new Vector2(widest * em * 0.5f, (1 + (lines.Length - 1) * text.LineSpacing) * em);
    }

    private static int Width(string line, bool rich) =>
        rich ? Tag().Replace(Sprite().Replace(line, "mm"), "").Length : line.Length;

    [GeneratedRegex("<sprite=\\d+>")]
    private static partial Regex Sprite();

    [GeneratedRegex("</?[#a-zA-Z][^>]*>")]
    private static partial Regex Tag();
}
