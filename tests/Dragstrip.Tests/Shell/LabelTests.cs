/*
 * Checks how labels turn an id and parameters into the text, font and sprites of a text mesh. The
 * constructor writes small translation files to a temporary content folder and starts a host over
 * it, so the expected strings depend on those files and not on the game's own. The string tables
 * and the language override are static, so they are cleared on disposal.
 */
namespace Dragstrip.Tests;

/// <summary>Labels on text meshes: lookups, formatting failures, the fixed text, currency tags.</summary>
public sealed class LabelTests : IDisposable
{
    readonly TempDir content = new();
    readonly HeadlessHost host;

    public LabelTests()
    {
        // Clears tables an earlier test may have loaded, and runs before the override is set at
        // the end.
        StringManager.ResetState();
        Directory.CreateDirectory(Path.Combine(content.Path, "Translations"));
        foreach (string lang in new[] { "en", "de", "jp" })
            File.WriteAllText(Path.Combine(content.Path, "Translations", lang + ".xml"),
                $"<strings><greet tl=\"hi-{lang}\" /><two tl=\"{{0}} and {{1}}\" /><pay tl=\"[cash] {{0}} or [cash]\" /></strings>");
        host = new HeadlessHost(new HostOptions { ContentRoot = content.Path });
        FontSets.Register();
        StringManager.LanguageOverride = "en";
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
        StringManager.ResetState();
        StringManager.LanguageOverride = null;
    }

    static T Make<T>() where T : Component, new()
    {
        var go = new GameObject("label");
        // The mesh is added before the label, so it is already on the object when the label looks
        // for it.
        go.AddComponent<TextMesh>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// One parameter for a text with two slots gives the format marker, and an unknown id gives the
    /// missing marker. "Double" is in none of the files yet still shows its fixed text, and an
    /// empty id shows nothing whatever its parameters.
    /// </summary>
    [Theory]
    [InlineData("greet", new string[0], "hi-en")]
    [InlineData("two", new[] { "a", "b" }, "a and b")]
    [InlineData("two", new[] { "a" }, "#FOARGH")]
    [InlineData("nope", new string[0], "#ARGH")]
    [InlineData("Double", new[] { "x" }, "双倍奖励")]
    [InlineData("", new[] { "{" }, "")]
    public void AStringLabelShowsItsLookedUpFormattedText(string id, string[] parameters, string shown)
    {
        var label = Make<StringLabel>();
        label.Refresh(id, parameters);
        Assert.Equal(shown, label.display!.Text);
    }

    [Fact]
    public void TheFixedTextDoesNotDependOnTheLanguageAndLabelsTakeTheLanguagesFont()
    {
        StringManager.SwitchTo("jp");
        var label = Make<StringLabel>();
        label.altFontSizeOverride = 48;
        label.Refresh("Double", Array.Empty<string>());
        Assert.Equal("双倍奖励", label.display!.Text);
        Assert.Same(StringManager.CurrentFont, label.display.Font);
        Assert.Equal("FontSwapper-alt", label.display.Font!.Name);
        // The size comes from the override set on the label above, which applies here because
        // Japanese uses the alternative font.
        Assert.Equal(48, label.display.FontSize);
        Assert.Contains((int)'倍', label.display.Font.CodePoints);
    }

    [Fact]
    public void ALabelWithAnEmptyIdIsLeftAloneUntilRefreshed()
    {
        var label = Make<StringLabel>();
        host.RunFrame();
        Assert.False(label.initialized);
        label.RefreshWithId("greet");
        Assert.Equal("hi-en", label.display!.Text);
    }

    [Fact]
    public void CurrencyTagsBecomeInlineSpritesOfTheIconSet()
    {
        var go = new GameObject("rich");
        var mesh = go.AddComponent<TextMesh>();
        go.AddComponent<SpritableTextMeshPro>();
        var label = go.AddComponent<TMPStringLabel>();
        label.Refresh("pay", new[] { "5" });
        // Both tags are replaced, not just the first, and the parameter fills the slot between
        // them.
        Assert.Equal("<sprite=2> 5 or <sprite=2>", mesh.Text);
        Assert.True(mesh.RichText);
        // Nine is the size of the whole icon set; the text itself uses one icon, twice.
        Assert.Equal(9, mesh.InlineSprites.Length);
        Assert.Same(StringManager.CurrentTMPFont, mesh.Font);
    }

    [Fact]
    public void TextSetDirectlyIsNotOverwrittenWhenTheLabelStarts()
    {
        var go = new GameObject("rich");
        var mesh = go.AddComponent<TextMesh>();
        go.AddComponent<SpritableTextMeshPro>();
        var label = go.AddComponent<TMPStringLabel>();
        // The id gives the label something to overwrite with: if its start refreshed the text, the
        // mesh would show "hi-en". The braces must also survive unformatted.
        label.id = "greet";
        label.SetText("as {0} is");
        host.RunFrame();
        Assert.Equal("as {0} is", mesh.Text);
        Assert.Equal(1, label.LineCount(false));
    }
}
