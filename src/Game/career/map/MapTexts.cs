namespace Dragstrip.Game.Career;

/// <summary>
/// Texts the map's screens write as they are (names, numbers, places). One beyond plain ASCII (a car's
/// or a typed name in the language's script) takes the current language's font with its glyphs; digits
/// and Latin letters keep the mesh's own font, which draws them at the size the layout was made for.
/// </summary>
public static class MapTexts
{
    public static void Set(TextMesh? mesh, string text)
    {
        if (mesh == null) return;
        if (!IsAscii(text) && StringManager.CurrentTMPFont is { } font && mesh.Font != font) mesh.Font = font;
        mesh.Text = text;
        mesh.Font?.RequestCharacters(text);
    }

    static bool IsAscii(string text)
    {
        foreach (char c in text)
            if (c > 0x7E) return false;
        return true;
    }

    /// <summary>Keeps <paramref name="mesh"/> inside <paramref name="maxWidth"/>, scripts drawn small set as large as Latin.</summary>
    public static TextMesh Fit(TextMesh mesh, float maxWidth, int maxLines = 1)
    {
        var fit = mesh.GameObject.GetComponent<TextFit>() ?? mesh.GameObject.AddComponent<TextFit>();
        fit.text = mesh;
        fit.maxWidth = maxWidth;
        fit.maxLines = maxLines;
        return mesh;
    }
}
