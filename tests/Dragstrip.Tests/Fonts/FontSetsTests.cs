/*
 * Checks how font sets are read from JSON files, matched against installed font files and turned
 * into a main font with fallbacks. Two temp folders stand for the game's content and the system's
 * fonts: SetData writes a set's description into one and Install puts a font file into the other,
 * both before the set is built or loaded. FontSets keeps static directories and a cache, so the
 * constructor redirects and resets them and Dispose puts them back. Warnings are collected from
 * the log to see which missing fonts were reported.
 */
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>Font sets from their data files: installed faces in order, and what happens when one is missing.</summary>
public sealed class FontSetsTests : IDisposable
{
    readonly TempDir content = new();
    readonly TempDir fonts = new();
    readonly List<string> warnings = new();
    /// <summary>
    /// Copied by a field initializer, which runs before the constructor body clears the static
    /// list.
    /// </summary>
    readonly List<string> savedDirs = new(FontSets.FontDirectories);
    readonly HeadlessHost host;

    public FontSetsTests()
    {
        host = new HeadlessHost(new HostOptions { ContentRoot = content.Path });
        FontSets.ResetCache();
        FontSets.FontDirectories.Clear();
        FontSets.FontDirectories.Add(fonts.Path);
        Log.Logged += Record;
    }

    public void Dispose()
    {
        Log.Logged -= Record;
        FontSets.FontDirectories.Clear();
        FontSets.FontDirectories.AddRange(savedDirs);
        // Cached sets would otherwise carry font paths from the folder deleted below into later
        // tests.
        FontSets.ResetCache();
        host.Dispose();
        content.Dispose();
        fonts.Dispose();
    }

    void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) warnings.Add(message);
    }

    void SetData(string set, string json)
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "Fonts"));
        File.WriteAllText(Path.Combine(content.Path, "Fonts", set + ".json"), json);
    }

    void Install(string relativePath)
    {
        string path = Path.Combine(fonts.Path, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Sixteen zero bytes are no real font, but they are enough here: the tests look at paths
        // and face numbers, not glyphs.
        File.WriteAllBytes(path, new byte[16]);
    }

    /// <summary>
    /// Despite the name there are four entries. The one whose file climbs out of its folder is
    /// dropped without a warning, so three remain that can be found or missed. An entry without a
    /// face number gets face 0.
    /// </summary>
    const string ThreeFaces = """
        { "size": 60, "faces": [
          { "file": "First.ttf", "package": "fonts-first" },
          { "file": "Second.ttc", "face": 2, "package": "fonts-second" },
          { "file": "../../etc/Escape.ttf", "package": "none" },
          { "file": "Third.ttf", "package": "fonts-third" } ] }
        """;

    [Fact]
    public void ASetIsItsInstalledFacesInOrderFoundInSubfolders()
    {
        SetData("alt", ThreeFaces);
        Install("truetype/a/First.ttf");
        Install("opentype/b/Second.ttc");
        Install("truetype/c/Third.ttf");

        FontSets.Register();
        var swapper = Resources.Load<FontSwapper>("FontSwapper-alt");

        Assert.NotNull(swapper);
        var font = swapper!.font!;
        Assert.Same(font, swapper.tmpFont);
        Assert.Equal(60, font.BaseSize);
        Assert.EndsWith("truetype/a/First.ttf", font.FilePath);
        Assert.Equal(new[] { ("Second.ttc", 2), ("Third.ttf", 0) }, font.Fallbacks.Select(f => (Path.GetFileName(f.FilePath), f.FaceIndex)));
        Assert.Empty(warnings);
    }

    [Fact]
    public void AFontThatIsNotInstalledIsReportedOnceWithItsPackageAndTheOthersStandIn()
    {
        SetData("th", ThreeFaces);
        Install("Third.ttf");

        // First.ttf and Second.ttc are missing, so Third.ttf moves up to be the main font and no
        // fallback is left. The second build must not repeat the warnings.
        var first = FontSets.Build("th");
        FontSets.Build("th");

        Assert.EndsWith("Third.ttf", first.font!.FilePath);
        Assert.Empty(first.font.Fallbacks);
        var aboutFirst = Assert.Single(warnings, w => w.Contains("First.ttf"));
        Assert.Contains("install the Debian package fonts-first", aboutFirst);
        Assert.Single(warnings, w => w.Contains("fonts-second"));
        Assert.DoesNotContain(warnings, w => w.Contains("Escape"));
    }

    [Fact]
    public void ASetLoadedAgainAfterBeingLetGoIsTheSameFont()
    {
        // The renderer keeps atlases per font object: a new object on every language switch would pile them up.
        SetData("main", ThreeFaces);
        Install("First.ttf");
        FontSets.Register();
        var first = Resources.Load<FontSwapper>("FontSwapper-main");
        // Letting go of the swapper and sweeping unused assets gives the font a chance to be lost
        // before it is loaded again.
        Resources.UnloadAsset(first);
        Resources.UnloadUnusedAssets();
        var again = Resources.Load<FontSwapper>("FontSwapper-main");
        Assert.Same(first!.font, again!.font);
    }

    [Fact]
    public void WithNoFontInstalledTheSetStillExistsAndTheRendererFallsBack()
    {
        SetData("ar", ThreeFaces);
        var set = FontSets.Build("ar");
        // The font object exists without a file path, so callers get a set rather than null.
        Assert.Null(set.font!.FilePath);
        Assert.Empty(set.font.Fallbacks);
        Assert.Equal(3, warnings.Count);
    }

    [Fact]
    public void TheShippedSetsNameOnlyFontsOfPackagesTheScriptsInstall()
    {
        string deps = File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), "scripts", "deps.sh"));
        foreach (string set in StringManager.fontSetNames)
        {
            // The shipped descriptions are wanted here, not the temp folder that the constructor
            // set as content root.
            Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
            // Reads the listed faces whether installed or not; the font folder is empty in this
            // test.
            var (faces, _) = FontSets.ReadSet(set);
            Assert.True(faces.Count >= 2, $"set {set} has no fallback face");
            foreach (var face in faces)
                Assert.Contains(face.Package, deps);
        }
    }
}
