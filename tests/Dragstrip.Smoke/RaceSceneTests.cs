namespace Dragstrip.Smoke;

/// <summary>The tier race scenes in the real window: each has its own look, with the road and both cars where the chase camera puts them.</summary>
public sealed class RaceSceneTests : IClassFixture<RaceSceneTests.Shots>
{
    /// <summary>One screenshot per tier scene, taken by runs side by side on one virtual display.</summary>
    public sealed class Shots : IDisposable
    {
        public readonly VirtualDisplay Display = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("dragstrip-race-").FullName;
        public readonly Dictionary<string, (GameProcess.Result Run, PngImage? Image)> All = new();

        public Shots()
        {
            var runs = SceneryTheme.All.Select(t => t.SceneName).Select(scene => Task.Run(() =>
            {
                string png = Path.Combine(Folder, scene + ".png");
                var run = GameProcess.Run(["--scene", RaceSceneArt.ShowcasePrefix + scene, "--frames", "20", "--screenshot", png, "--data-dir", Path.Combine(Folder, "data-" + scene)],
                    new Dictionary<string, string?> { ["DISPLAY"] = Display.Name }, TimeSpan.FromSeconds(150));
                return (scene, run, File.Exists(png) ? PngImage.Load(png) : null);
            })).ToArray();
            foreach (var (scene, run, image) in Task.WhenAll(runs).Result) All[scene] = (run, image);
        }

        public void Dispose()
        {
            Display.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    readonly Shots shots;

    public RaceSceneTests(Shots shots) => this.shots = shots;

    PngImage Image(string scene)
    {
        var (run, image) = shots.All[scene];
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(image is not null, "no screenshot\n" + run);
        Assert.Equal((1280, 720), (image!.Width, image.Height));
        return image;
    }

    static double Share(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        image.Share(x0, y0, x1, y1, test);

    // The player's car is painted red and the rival's magenta (the art scenes' paints 1 and 4).
    // Night scenes light them dimly, so the tests look at hue rather than brightness.
    static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 60 && p.R > p.G * 1.8 && p.R > p.B * 1.8;
    static bool Magenta((byte R, byte G, byte B, byte A) p) => p.R > 45 && p.B > 45 && p.G * 1.5 < Math.Min(p.R, p.B);
    // The road: a dull grey, tinted at most a little by the scene's light.
    static bool Grey((byte R, byte G, byte B, byte A) p) =>
        Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 60 && Math.Max(p.R, Math.Max(p.G, p.B)) is > 25 and < 215;

    public static TheoryData<string> Scenes => new(SceneryTheme.All.Select(t => t.SceneName));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_road_runs_up_the_middle_with_the_two_cars_on_it(string scene)
    {
        var image = Image(scene);
        double road = Share(image, 560, 640, 680, 715, Grey), player = Share(image, 400, 420, 600, 530, Red),
            rival = Share(image, 860, 420, 1100, 530, Magenta);
        Assert.True(road > 0.6 && player > 0.2 && rival > 0.15, $"{scene}: road {road:P0}, player {player:P0}, rival {rival:P0}");
    }

    [Fact]
    public void Every_scene_looks_different_from_the_others()
    {
        var names = SceneryTheme.All.Select(t => t.SceneName).ToArray();
        var skies = names.ToDictionary(n => n, n => Image(n));
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                int diff = 0, all = 0;
                for (int y = 0; y < 400; y += 4)
                    for (int x = 0; x < 1280; x += 4)
                    {
                        var a = skies[names[i]][x, y];
                        var b = skies[names[j]][x, y];
                        all++;
                        if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) diff++;
                    }
                Assert.True(diff > all * 0.3, $"{names[i]} and {names[j]} look alike ({diff} of {all} samples differ)");
            }
    }
}
