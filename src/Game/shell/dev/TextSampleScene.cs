using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A scene of labels in the language in force, for checking fonts by eye and in the smoke tests: a
/// short text, a long sentence, formatted numbers and times, inline currency icons, rich-text colour
/// and size, and the Chinese texts every language shows.
/// </summary>
public static class TextSampleScene
{
    public const string SceneName = "TextSample";

    /// <summary>The scene drawing what the sample must not look like, as references for pixel checks:
    /// the missing-glyph box at the sample's text sizes and the first text with Arabic letters unjoined.</summary>
    public const string ReferenceSceneName = "TextSampleReference";

    /// <summary>A code point no font set has (private use), so it draws as the missing-glyph box.</summary>
    public const string MissingGlyph = "\uE000";

    /// <summary>The text sizes of the sample's rows, largest glyphs last (rich text's +20 size).</summary>
    public static readonly float[] CharacterSizes = { 0.1f, 0.055f, 0.09f };

    /// <summary>Rows from the top, in world units; the camera shows 10 units from bottom to top.</summary>
    public const float FirstRowY = 4.2f;
    public const float RowStep = 1.05f;

    public static void Register()
    {
        SceneManager.Register(SceneName, Build);
        SceneManager.Register(ReferenceSceneName, BuildReference);
    }

    static void Camera()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color(0.08f, 0.09f, 0.12f);
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    static void BuildReference()
    {
        Camera();
        int row = 0;
        // Row 0: the first text as an unshaped renderer draws it: every letter alone, right to left.
        var unjoined = new System.Text.StringBuilder();
        foreach (var r in StringManager.Get("options_music_on").EnumerateRunes())
            unjoined.Append(char.ConvertFromUtf32(ArabicShaper.IsolatedForm(r.Value)));
        RichLabel(unjoined.ToString(), row++, CharacterSizes[0]);
        foreach (float size in CharacterSizes)
            RichLabel(MissingGlyph + " " + MissingGlyph, row++, size);
        RichLabel("<size=+20>" + MissingGlyph + "</size>", row, CharacterSizes[2]);
    }

    static void Build()
    {
        Camera();

        int row = 0;
        Label("options_music_on", null, row++, 0.1f);
        Label("popup_consecutive_losses", null, row++, 0.055f);
        Label("dealer_tier", new[] { FormatHelper.IntToRoman(3) }, row++, 0.1f);
        RichLabel($"[cash] {1234567.ToString("n0", FormatHelper.numberFormatter)}   [gold] {250.ToString("n0", FormatHelper.numberFormatter)}   [vers] 12",
            row++, 0.1f);
        RichLabel($"{FormatHelper.FormatTimeMillis(9876, true)}   {FormatHelper.IntToOrdinal(2)}   {FormatHelper.FormatSeconds(3725f)}", row++, 0.1f);
        RichLabel("<size=+20><#E79500>" + StringManager.Get("popup_ok") + "</color></size> " + StringManager.Get("options_sound_off"), row++, 0.09f);
        Label(StringLabel.DoubleId, null, row++, 0.1f);
        RichLabel(string.Join("   ", StringManager.fixedTexts.Where(t => t != StringLabel.DoubleText)), row++, 0.1f);
        Label("fork_no_internet", null, row, 0.055f);
    }

    static GameObject Row(string name, int row, float characterSize)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, FirstRowY - row * RowStep, 0);
        var mesh = go.AddComponent<TextMesh>();
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.CharacterSize = characterSize;
        mesh.Color = Color.White;
        return go;
    }

    static void Label(string id, string[]? parameters, int row, float characterSize)
    {
        var go = Row("Label " + id, row, characterSize);
        var label = go.AddComponent<StringLabel>();
        label.Refresh(id, parameters ?? Array.Empty<string>());
    }

    static void RichLabel(string text, int row, float characterSize)
    {
        var go = Row("Rich " + row.ToString(CultureInfo.InvariantCulture), row, characterSize);
        go.AddComponent<SpritableTextMeshPro>();
        go.AddComponent<TMPStringLabel>().SetText(text);
    }
}
