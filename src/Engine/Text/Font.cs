namespace Dragstrip.Engine.Text;

/// <summary>
/// A font the backend loads by <see cref="FilePath"/> (a font file found at run time among the system's
/// fonts) or, failing that, by <see cref="FamilyName"/>. <see cref="CodePoints"/> lists the characters
/// the current texts need, so the backend can bake only those; <see cref="Version"/> rises on change.
/// A font may be a set: <see cref="Fallbacks"/> are further faces that draw the characters this one
/// lacks (other scripts), tried in order; <see cref="FontFaces.Assign"/> decides which face draws what.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly HashSet<int> codePoints = new();

    public Font(string name, string? filePath = null, int baseSize = 32)
    {
        Name = name;
        FamilyName = name;
        FilePath = filePath;
        BaseSize = baseSize;
    }

    public string FamilyName { get; set; }
    public string? FilePath { get; set; }

    /// <summary>Which face of a collection file (.ttc) to use; 0 for a single-face file.</summary>
    public int FaceIndex { get; set; }

    /// <summary>Faces drawing what this font has no glyph for, in order of preference.</summary>
    public List<FontFace> Fallbacks { get; } = new();

    /// <summary>The font's own size, used by a text mesh whose font size is 0.</summary>
    public int BaseSize { get; set; }

    public IReadOnlyCollection<int> CodePoints => codePoints;

    public int Version { get; private set; }

    /// <summary>Adds the characters of <paramref name="text"/> to the set to bake.</summary>
    public void RequestCharacters(string text)
    {
        var before = codePoints.Count;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            codePoints.Add(cp);
        }
        if (codePoints.Count != before) Version++;
    }
}
