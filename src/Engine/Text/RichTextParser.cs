using System.Globalization;

namespace Dragstrip.Engine.Text;

/// <summary>One code point of a text with the style in force where it stands.</summary>
public readonly record struct StyledCodePoint(int CodePoint, float SizeDelta, Color? Color, int Sprite);

/// <summary>
/// Reads the rich-text tags of labels: &lt;size=N&gt; (absolute, in font size units), &lt;size=+N&gt; and
/// &lt;size=-N&gt; (relative), &lt;/size&gt;, &lt;#RRGGBB&gt; / &lt;#RRGGBBAA&gt; and &lt;color=#RRGGBB&gt;,
/// &lt;/color&gt;, and &lt;sprite=N&gt; (an inline picture, standing for one object code point).
/// Anything else in angle brackets stays text. Size and colour tags nest.
/// </summary>
public static class RichTextParser
{
    /// <summary>The code point that stands for an inline sprite.</summary>
    public const int ObjectReplacement = 0xFFFC;

    /// <summary>Appends the text's code points with their styles; without <paramref name="rich"/> tags are plain text.
    /// <paramref name="baseSize"/> is the font size that relative sizes start from (absolute sizes become deltas).</summary>
    public static void Parse(string text, bool rich, float baseSize, List<StyledCodePoint> output)
    {
        var sizes = new List<float>();
        var colors = new List<Color>();
        for (var i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, sizes, colors, output))
                {
                    i = close;
                    continue;
                }
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            output.Add(new StyledCodePoint(cp, sizes.Count > 0 ? sizes[^1] : 0f, colors.Count > 0 ? colors[^1] : null, -1));
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, List<float> sizes, List<Color> colors, List<StyledCodePoint> output)
    {
        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..];
            var relative = v.Length > 0 && (v[0] == '+' || v[0] == '-');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return false;
            var outer = sizes.Count > 0 ? sizes[^1] : 0f;
            sizes.Add(relative ? outer + n : n - baseSize);
            return true;
        }
        if (tag.StartsWith("color=")) tag = tag[6..];
        if (tag.Length is 7 or 9 && tag[0] == '#')
        {
            if (!Color.TryParseHtml(tag.ToString(), out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("sprite="))
        {
            if (!int.TryParse(tag[7..], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
            output.Add(new StyledCodePoint(ObjectReplacement, sizes.Count > 0 ? sizes[^1] : 0f, colors.Count > 0 ? colors[^1] : null, index));
            return true;
        }
        return false;
    }
}
