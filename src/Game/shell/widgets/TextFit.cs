using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Shell;

/// <summary>
/// Keeps a text mesh inside a box: whenever its text or font changes it is broken into lines no wider
/// than <see cref="maxWidth"/> (between words, or between characters of scripts written without spaces),
/// and shrunk a little when it still needs more than <see cref="maxLines"/> lines or more height than
/// <see cref="maxHeight"/>. A script whose letters a font draws small for its size (Arabic, with its tall
/// marks) starts that much larger, so its letters match the Latin ones (<see cref="FontSets.LetterScale"/>);
/// no text shrinks below a readable floor, even when it then overflows its box.
/// </summary>
public class TextFit : Behaviour
{
    /// <summary>The smallest share of its designed size a text is shrunk to.</summary>
    public const float MinScale = 0.6f;
    /// <summary>The readable floor, in UI units of text size (the screen is 768 high): about 13 pixels
    /// at 720 lines, in Latin letters; a script drawn smaller gets its letter scale on top.</summary>
    public const float ReadableEm = 14f;

    public float maxWidth = 600f;
    public int maxLines = 1;
    /// <summary>The height the lines may take, in the mesh's units; 0 for no limit.</summary>
    public float maxHeight;
    public TextMesh? text;
    float baseCharacterSize = -1f;
    string lastFitted = "";
    // The text as it was set, before the fit broke it into lines: a refit for a new font starts from it.
    string lastSource = "";
    Font? lastFont;

    protected override void Awake() => text ??= GetComponent<TextMesh>();

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the current text now (it is done every frame the text has changed).</summary>
    public void Fit()
    {
        if (text == null || (text.Text == lastFitted && text.Font == lastFont))
            return;
        if (baseCharacterSize < 0f)
            baseCharacterSize = text.CharacterSize;
        // A new text keeps the line breaks it brings; the fit's own breaks are never taken for them.
        string source = text.Text == lastFitted ? lastSource : text.Text;
        lastSource = source;
        float letters = FontSets.LetterScale(text.Font);
        float start = baseCharacterSize * letters;
        // The floor: a share of the designed size, but never under the readable size (nor above the designed one).
        float designedEm = text.EmSize / Math.Max(text.CharacterSize, 1e-6f) * baseCharacterSize;
        float floorShare = designedEm <= 0f ? MinScale : Math.Clamp(ReadableEm / designedEm, MinScale, 1f);
        string best = source;
        for (float scale = 1f; ; scale -= 0.1f)
        {
            scale = Math.Max(scale, floorShare);
            text.CharacterSize = start * scale;
            best = Wrap(text, source, maxWidth);
            if (Fits(best) || scale <= floorShare + 1e-4f)
                break;
        }
        text.Text = best;
        lastFitted = best;
        lastFont = text.Font;
    }

    bool Fits(string wrapped)
    {
        if (CountLines(wrapped) > maxLines || Width(text!, wrapped) > maxWidth)
            return false;
        return maxHeight <= 0f || Height(text!, wrapped) <= maxHeight;
    }

    static float Height(TextMesh mesh, string s)
    {
        string keep = mesh.Text;
        mesh.Text = s;
        float h = mesh.Size.Y;
        mesh.Text = keep;
        return h;
    }

    static int CountLines(string s)
    {
        int n = 1;
        foreach (char c in s)
            if (c == '\n')
                n++;
        return n;
    }

    static float Width(TextMesh mesh, string s)
    {
        string keep = mesh.Text;
        mesh.Text = s;
        float w = mesh.Size.X;
        mesh.Text = keep;
        return w;
    }

    /// <summary>Breaks <paramref name="source"/> into lines that fit, measuring with the mesh's own layout; a line
    /// break of its own stays.</summary>
    public static string Wrap(TextMesh mesh, string source, float maxWidth)
    {
        if (!source.Contains('\n'))
            return WrapLine(mesh, source, maxWidth);
        return string.Join('\n', source.Split('\n').Select(line => WrapLine(mesh, line, maxWidth)));
    }

    static string WrapLine(TextMesh mesh, string source, float maxWidth)
    {
        var pieces = Pieces(source);
        var result = new StringBuilder();
        var line = new StringBuilder();
        foreach (string piece in pieces)
        {
            string candidate = line.ToString() + piece;
            if (line.Length > 0 && Width(mesh, candidate.TrimEnd()) > maxWidth)
            {
                result.Append(line.ToString().TrimEnd()).Append('\n');
                line.Clear();
                line.Append(piece.TrimStart());
            }
            else
                line.Append(piece);
        }
        result.Append(line.ToString().TrimEnd());
        return result.ToString();
    }

    // Pieces that may not be split: a word with its trailing space, one character of a script without
    // spaces (with its marks), or a rich-text tag kept with what follows it.
    static List<string> Pieces(string s)
    {
        var pieces = new List<string>();
        var current = new StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '<')
            {
                int end = s.IndexOf('>', i);
                if (end > i)
                {
                    current.Append(s, i, end - i + 1);
                    i = end;
                    continue;
                }
            }
            if (BreaksAround(c) && current.Length > 0 && !EndsWithTag(current))
            {
                pieces.Add(current.ToString());
                current.Clear();
            }
            current.Append(c);
            // Marks and closing punctuation stay on the character before them.
            while (i + 1 < s.Length && StaysWithPrevious(s[i + 1]))
                current.Append(s[++i]);
            if (c == ' ' || BreaksAround(c))
            {
                pieces.Add(current.ToString());
                current.Clear();
            }
        }
        if (current.Length > 0)
            pieces.Add(current.ToString());
        return pieces;
    }

    static bool EndsWithTag(StringBuilder sb) => sb.Length > 0 && sb[^1] == '>';

    static bool BreaksAround(char c) =>
        c >= '\u2E80' && c <= '\u9FFF' || c >= '\uF900' && c <= '\uFAFF' || c >= '\uFF00' && c <= '\uFFEF' || c >= '\u0E00' && c <= '\u0E7F';

    static bool StaysWithPrevious(char c)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            || "、。，．！？：；」』）〕】ー!?.,;:)".Contains(c);
    }
}
