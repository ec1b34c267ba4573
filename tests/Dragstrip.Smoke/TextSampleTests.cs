namespace Dragstrip.Smoke;

/// <summary>
/// The text sample drawn in the real window for every language, checked by pixels: no glyph is the
/// missing-glyph box, Arabic is joined and reads from the right, Thai marks sit on their letters.
/// </summary>
public sealed class TextSampleTests : IClassFixture<TextSampleTests.Shots>
{
    const int ScreenHeight = 720;
    const float PixelsPerUnit = ScreenHeight / 10f; // the sample's camera shows 10 units top to bottom

    /// <summary>One run of each sample per language and of the reference scene per font set.</summary>
    public sealed class Shots : IDisposable
    {
        readonly VirtualDisplay display = new();

        public string DisplayName => display.Name;
        readonly string folder = Directory.CreateTempSubdirectory("dragstrip-text-").FullName;
        readonly Dictionary<string, (GameProcess.Result Run, PngImage? Image)> runs = new();

        public (GameProcess.Result Run, PngImage? Image) Get(string scene, string lang)
        {
            string key = scene + "-" + lang;
            if (runs.TryGetValue(key, out var hit)) return hit;
            string png = Path.Combine(folder, key + ".png");
            var run = GameProcess.Run(["--lang", lang, "--scene", scene, "--frames", "5", "--screenshot", png,
                "--data-dir", Path.Combine(folder, "data-" + key)], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            var result = (run, File.Exists(png) ? PngImage.Load(png) : null);
            runs[key] = result;
            return result;
        }

        public void Dispose()
        {
            display.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    readonly Shots shots;

    public TextSampleTests(Shots shots) => this.shots = shots;

    PngImage Shot(string scene, string lang, bool allowMissingGlyphs = false)
    {
        var (run, image) = shots.Get(scene, lang);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(image is not null, "no screenshot was written\n" + run);
        if (!allowMissingGlyphs)
            Assert.DoesNotContain("[Fonts]", run.Stderr + run.Stdout);
        return image!;
    }

    /// <summary>The blobs of one row of a sample scene.</summary>
    static List<InkBlob> Row(PngImage image, int row)
    {
        float centre = (5f - (TextSampleScene.FirstRowY - row * TextSampleScene.RowStep)) * PixelsPerUnit;
        int half = (int)(TextSampleScene.RowStep * PixelsPerUnit / 2f);
        return InkBlob.Find(image, (int)centre - half, (int)centre + half);
    }

    static string SetOf(string lang) => StringManager.FontSetFor(lang);

    public static TheoryData<string> Languages => new(StringManager.supportedLangs);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryRowIsDrawnAndNoGlyphIsTheMissingGlyphBox(string lang)
    {
        var image = Shot(TextSampleScene.SceneName, lang);
        // The boxes as this language's font set draws them, at the sizes the sample uses.
        string referenceLang = StringManager.LanguagesOfFontSet(SetOf(lang))[0];
        var reference = Shot(TextSampleScene.ReferenceSceneName, referenceLang, allowMissingGlyphs: true);
        var boxes = Enumerable.Range(1, TextSampleScene.CharacterSizes.Length + 1).SelectMany(r => Row(reference, r)).ToList();
        Assert.True(boxes.Count >= 4, $"the reference scene drew {boxes.Count} boxes");

        for (int row = 0; row < 9; row++)
        {
            var blobs = Row(image, row);
            Assert.True(blobs.Count > 0, $"row {row} of \"{lang}\" is empty");
            foreach (var blob in blobs)
            {
                double likeness = boxes.Max(b => b.Likeness(blob));
                Assert.True(likeness < 0.85, $"\"{lang}\" row {row}: the glyph at ({blob.X}, {blob.Y}), {blob.Width}×{blob.Height} px, is the missing-glyph box ({likeness:0.00})");
            }
        }
    }

    [Fact]
    public void WithoutTheFontPackagesEachMissingFontIsNamedOnceAndTextStillShows()
    {
        string empty = Directory.CreateTempSubdirectory("dragstrip-nofonts-").FullName;
        try
        {
            string png = Path.Combine(empty, "shot.png");
            var run = GameProcess.Run(["--lang", "en", "--scene", TextSampleScene.SceneName, "--frames", "5", "--screenshot", png,
                "--data-dir", Path.Combine(empty, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = shots.DisplayName, [FontSets.DirectoriesVariable] = empty });
            Assert.True(run.ExitCode == 0, run.ToString());
            string log = run.Stderr + run.Stdout;
            foreach (var (file, package) in new[] { ("NotoSans-Regular.ttf", "fonts-noto-core"), ("NotoSansCJK-Regular.ttc", "fonts-noto-cjk") })
            {
                var lines = log.Split('\n').Where(l => l.Contains(file)).ToList();
                Assert.True(lines.Count == 1, $"{file}: {lines.Count} lines\n{log}");
                Assert.Contains("install the Debian package " + package, lines[0]);
            }
            Assert.NotEmpty(Row(PngImage.Load(png), 0));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void TheBoxCheckRecognisesTheBoxItself()
    {
        var reference = Shot(TextSampleScene.ReferenceSceneName, "en", allowMissingGlyphs: true);
        var first = Row(reference, 1);
        Assert.Equal(2, first.Count);
        Assert.True(first[0].Likeness(first[1]) > 0.9, $"two boxes alike only {first[0].Likeness(first[1]):0.00}");
        // a letter of the sample is nothing like it
        var letters = Row(Shot(TextSampleScene.SceneName, "en"), 0);
        Assert.All(letters, l => Assert.True(first[0].Likeness(l) < 0.85,
            $"a {l.Width}×{l.Height} px letter at ({l.X}, {l.Y}) matches the {first[0].Width}×{first[0].Height} px box"));
    }

    [Fact]
    public void ArabicIsJoinedAndReadsFromTheRight()
    {
        // Row 0 is "الموسيقى: تشغيل" in the sample and, in the reference, the same text with every letter in its isolated form.
        var joined = Row(Shot(TextSampleScene.SceneName, "ar"), 0);
        var unjoined = Row(Shot(TextSampleScene.ReferenceSceneName, "ar", allowMissingGlyphs: true), 0);
        int widestJoined = joined.Max(b => b.Width), widestUnjoined = unjoined.Max(b => b.Width);
        Assert.True(widestJoined >= 1.6 * widestUnjoined,
            $"joined letters should form long strokes: widest {widestJoined} px joined against {widestUnjoined} px letter by letter");
        Assert.True(joined.Count < unjoined.Count, $"{joined.Count} pieces joined, {unjoined.Count} letter by letter");

        // The text starts at the right: its first letter, an alef, is the tall thin stroke at the right end
        // (read left to right the right end would be the joined last word).
        var rightmost = joined.OrderByDescending(b => b.Right).First();
        Assert.True(rightmost.Height >= 3 * rightmost.Width, $"the rightmost glyph is {rightmost.Width}×{rightmost.Height} px, not the opening alef");
        var leftmost = joined.OrderBy(b => b.X).First();
        Assert.True(leftmost.Width > 2 * rightmost.Width, "the last word, joined, should end the line on the left");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void ThaiMarksSitOverOrUnderTheirLetters(int row)
    {
        var blobs = Row(Shot(TextSampleScene.SceneName, "th"), row);
        // The letters' body: most blobs start at the x-height and end on the baseline.
        var tall = blobs.Where(b => b.Height >= blobs.Max(x => x.Height) / 3).ToList();
        int xTop = Median(tall.Select(b => b.Y)), baseline = Median(tall.Select(b => b.Bottom));
        var above = blobs.Where(b => b.Bottom <= xTop + 1).ToList();
        var below = blobs.Where(b => b.Y >= baseline - 1).ToList();
        var letters = blobs.Except(above).Except(below).ToList();
        Assert.NotEmpty(above);
        foreach (var mark in above.Concat(below))
            Assert.True(letters.Any(l => mark.CentreX >= l.X - 1 && mark.CentreX <= l.Right + 1),
                $"Thai row {row}: the mark at ({mark.X}, {mark.Y}) has no letter under or over it");
        if (row == 8)
        {
            // "เมื่อ", "เชื่อม", "ครั้ง": a tone mark stacked on an upper vowel, both seen one over the other
            bool stacked = above.Any(a => above.Any(b => b != a && b.Bottom <= a.Y + 1 && Math.Abs(b.CentreX - a.CentreX) < a.Width));
            Assert.True(stacked, "no tone mark sits on top of an upper vowel");
        }
    }

    static int Median(IEnumerable<int> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v[v.Length / 2];
    }
}
