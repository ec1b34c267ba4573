using Xunit.Abstractions;

namespace Dragstrip.Smoke;

/// <summary>
/// The catalogue's bare car shapes as the preview renderer draws them (one plain paint, no decal, no kit):
/// every car shows a body, and no two cars of one tier share an outline.
/// </summary>
public sealed class CarOutlineTests : IClassFixture<CarOutlineTests.Shot>
{
    public sealed class Shot : IDisposable
    {
        public readonly VirtualDisplay Display = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("dragstrip-outlines-").FullName;
        public readonly GameProcess.Result Run;
        public readonly PngImage? Image;

        public Shot()
        {
            string png = Path.Combine(Folder, "outlines.png");
            Run = GameProcess.Run(["--scene", GalleryScene.SceneName + "/" + GalleryCars.OutlinesPage, "--frames", "260", "--frame-time", "16",
                    "--screenshot", png, "--data-dir", Path.Combine(Folder, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = Display.Name });
            if (File.Exists(png)) Image = PngImage.Load(png);
        }

        public void Dispose()
        {
            Display.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>Two cars of a tier must differ in at least this share of the pixels either of them covers, each
    /// outline stretched over its own box: two cars of one body told apart only by their small variations
    /// differ in about 13 %, two bodies of a tier in 15 % and more.</summary>
    public const double MinOutlineDifference = 0.1;

    public const int Cars = 35, CarsPerTier = 7;

    readonly Shot shot;
    readonly ITestOutputHelper output;

    public CarOutlineTests(Shot shot, ITestOutputHelper output)
    {
        this.shot = shot;
        this.output = output;
    }

    // The UI camera shows 768 units over the window's 720 pixels, centred, y up.
    const double Scale = 720 / 768.0;
    static int Px(double x) => (int)Math.Round(640 + x * Scale);
    static int Py(double y) => (int)Math.Round(360 - y * Scale);

    /// <summary>The pixels of a tile that differ from its backdrop (the car), over the car's own box.</summary>
    static bool[] Outline(PngImage image, int index, out int width)
    {
        var tile = GalleryCars.PreviewTile(index);
        // Every tile's rectangle has the same size in pixels, so the masks line up.
        width = (int)((GalleryCars.PreviewCellW - 16) * Scale);
        int height = (int)((GalleryCars.PreviewCellH - 12) * Scale);
        int x0 = Px(tile.X - GalleryCars.PreviewCellW / 2 + 8), x1 = x0 + width;
        int y0 = Py(tile.Y + GalleryCars.PreviewCellH / 2 - 6), y1 = y0 + height;
        // The backdrop: the commonest colour of the tile's top row, which no car reaches.
        var backdrop = Enumerable.Range(x0, width).Select(x => image[x, y0]).GroupBy(p => p).OrderByDescending(g => g.Count()).First().Key;
        var mask = new bool[width * (y1 - y0)];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = image[x, y];
                mask[(y - y0) * width + x - x0] = Math.Abs(p.R - backdrop.R) + Math.Abs(p.G - backdrop.G) + Math.Abs(p.B - backdrop.B) > 90;
            }
        return Normalised(mask, width, height);
    }

    const int GridW = 64, GridH = 28;

    /// <summary>The mask's bounding box stretched over a fixed grid: a shape compared with a shape, whatever the size of the car.</summary>
    static bool[] Normalised(bool[] mask, int width, int height)
    {
        int minX = width, maxX = -1, minY = height, maxY = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (mask[y * width + x])
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        var grid = new bool[GridW * GridH];
        if (maxX < 0) return grid;
        for (int gy = 0; gy < GridH; gy++)
            for (int gx = 0; gx < GridW; gx++)
            {
                int x = minX + (int)((gx + 0.5) * (maxX - minX + 1) / GridW), y = minY + (int)((gy + 0.5) * (maxY - minY + 1) / GridH);
                grid[gy * GridW + gx] = mask[y * width + x];
            }
        return grid;
    }

    [Fact]
    public void Every_car_shows_a_body_and_no_two_cars_of_a_tier_share_an_outline()
    {
        Assert.True(shot.Image != null, "no screenshot: " + shot.Run);
        Assert.True(shot.Image!.Width == 1280 && shot.Image.Height == 720, $"a screenshot of {shot.Image.Width} x {shot.Image.Height}: {shot.Run}");
        var outlines = Enumerable.Range(0, Cars).Select(i => Outline(shot.Image!, i, out _)).ToArray();
        for (int i = 0; i < Cars; i++)
        {
            double covered = outlines[i].Count(b => b) / (double)outlines[i].Length;
            Assert.True(covered > 0.3, $"car {i + 1}: its picture covers {covered:P0} of its outline's box");
        }
        var failures = new List<string>();
        double closest = 1;
        string closestPair = "";
        for (int tier = 0; tier < Cars / CarsPerTier; tier++)
            for (int a = tier * CarsPerTier; a < (tier + 1) * CarsPerTier; a++)
                for (int b = a + 1; b < (tier + 1) * CarsPerTier; b++)
                {
                    int either = 0, one = 0;
                    for (int k = 0; k < outlines[a].Length; k++)
                    {
                        if (outlines[a][k] || outlines[b][k]) either++;
                        if (outlines[a][k] != outlines[b][k]) one++;
                    }
                    double difference = one / (double)Math.Max(1, either);
                    if (difference < closest) (closest, closestPair) = (difference, $"{a + 1} and {b + 1}");
                    if (difference < MinOutlineDifference) failures.Add($"cars {a + 1} and {b + 1} differ in {difference:P1} of their outlines");
                }
        output.WriteLine($"the closest two cars of a tier, {closestPair}, differ in {closest:P1} of their outlines");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
