namespace Dragstrip.Engine.Text;

/// <summary>
/// Font faces looked up once and kept: a face's character map and metrics (read from its file without
/// its outlines, which only the backend's rasteriser reads), and which face of a font set draws each code point.
/// </summary>
public static class FontFaces
{
    private static readonly Dictionary<FontFace, OpenTypeFace?> cache = new();
    private static readonly HashSet<string> mapAndMetrics = new(StringComparer.Ordinal) { "cmap", "head", "hhea" };

    /// <summary>The face's parsed character map and metrics; null when the file cannot be read or is no font
    /// (logged once).</summary>
    public static OpenTypeFace? Tables(FontFace face)
    {
        if (cache.TryGetValue(face, out var hit)) return hit;
        OpenTypeFace? result = null;
        try
        {
            result = new OpenTypeFace(OpenTypeCollection.ReadFace(face.FilePath, face.FaceIndex, mapAndMetrics));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Warning($"[Fonts] {face.FilePath} (face {face.FaceIndex}) cannot be read: {ex.Message}");
        }
        cache[face] = result;
        return result;
    }

    /// <summary>The primary face and the fallbacks of a font, in order; faces whose file is unknown are left out.</summary>
    public static List<FontFace> FacesOf(Font font)
    {
        var faces = new List<FontFace>();
        if (!string.IsNullOrEmpty(font.FilePath)) faces.Add(new FontFace(font.FilePath, font.FaceIndex));
        faces.AddRange(font.Fallbacks);
        return faces;
    }

    /// <summary>
    /// Splits code points between the font's faces: each goes to the first face that has a glyph for
    /// it. Code points no face has are listed in <paramref name="missing"/> instead (the renderer draws
    /// them as a missing-glyph box). Faces that cannot be read get nothing.
    /// </summary>
    public static List<(FontFace Face, List<int> CodePoints)> Assign(Font font, IEnumerable<int> codePoints, List<int> missing)
    {
        var result = new List<(FontFace, List<int>)>();
        var readable = new List<(FontFace Face, OpenTypeFace Tables)>();
        foreach (var f in FacesOf(font))
            if (Tables(f) is { } tables)
            {
                readable.Add((f, tables));
                result.Add((f, new List<int>()));
            }
        if (readable.Count == 0) return result;
        foreach (var cp in codePoints.Distinct().OrderBy(c => c))
        {
            var placed = false;
            for (var i = 0; i < readable.Count && !placed; i++)
                if (readable[i].Tables.HasGlyph(cp))
                {
                    result[i].Item2.Add(cp);
                    placed = true;
                }
            if (placed) continue;
            // Controls and spaces of other kinds draw nothing anyway; only visible characters count as missing.
            if (cp < 0x20 || cp is 0xFFFC) continue;
            missing.Add(cp);
        }
        return result;
    }
}
