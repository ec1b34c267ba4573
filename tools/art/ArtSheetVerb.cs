/*
 * Loads the menu sprites whose paths pass the filter, packs them in rows on a sheet of fixed width
 * and writes that sheet as a PNG. Run first creates the host and loads the game data, then
 * registers and paints the art, and only then loads sprites. Placement happens before the sheet
 * exists, because its height follows from the last row; Blend then copies each picture to the
 * place stored under the same index.
 */
using System.Diagnostics;

namespace Dragstrip.Tools;

/// <summary>Paints every menu picture and lays them out on one image, to look the art over at a glance.</summary>
public sealed class ArtSheetVerb : IVerb
{
    public string Name => "art-sheet";

    public string Usage => "OUT.png [FILTER]   paint every menu picture onto one sheet (only paths containing FILTER when given)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length is < 1 or > 2)
        {
            error.WriteLine("usage: art-sheet OUT.png [FILTER]");
            return 2;
        }
        using var host = new HeadlessHost();
        GameData.LoadFromXML();
        var watch = Stopwatch.StartNew();
        var times = new List<(string path, double ms)>();
        MenuArt.Register();
        MenuArt.PaintAll();
        // ToList makes the loads run here, while the watch is going; without it the times list
        // would still be empty when the slowest five are printed.
        var sprites = MenuArt.AllSpritePaths()
            .Where(p => args.Length < 2 || p.Contains(args[1], StringComparison.Ordinal))
            .Select(p =>
            {
                long t0 = watch.ElapsedTicks;
                var sprite = Resources.Load<Sprite>(p)!;
                // Times only this load, while the total printed below also covers Register and
                // PaintAll.
                times.Add((p, (watch.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency));
                return (path: p, sprite);
            })
            .ToList();
        watch.Stop();
        foreach (var (p, ms) in times.OrderByDescending(t => t.ms).Take(5)) output.WriteLine($"  {ms,7:0.0} ms  {p}");
        output.WriteLine($"{sprites.Count} pictures painted in {watch.ElapsedMilliseconds} ms");

        // Shelf packing: rows as wide as the sheet, each as tall as its tallest picture.
        const int sheetWidth = 2048, pad = 10;
        var places = new List<(int x, int y)>();
        int x = pad, y = pad, rowHeight = 0;
        foreach (var (_, s) in sprites)
        {
            int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            // A picture that would cross the right margin starts a new row: at x = 1500 a width of
            // 600 gives 2110, over 2048, so it moves to x = 10.
            if (x + w + pad > sheetWidth) { x = pad; y += rowHeight + pad; rowHeight = 0; }
            places.Add((x, y));
            x += w + pad;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = y + rowHeight + pad;
        var sheet = new Raster(sheetWidth, height);
        sheet.Fill(Shape.Rect(0, 0, sheetWidth, height), Paint.Vertical(0, height, Color.FromBytes(0x3A, 0x40, 0x4C), Color.FromBytes(0x24, 0x28, 0x30)));
        var rgba = sheet.ToRgba();
        for (int i = 0; i < sprites.Count; i++)
        {
            var tex = (Texture2D)sprites[i].sprite.Texture;
            Blend(rgba, sheetWidth, tex, places[i].x, places[i].y);
        }
        PngFile.Write(args[0], sheetWidth, height, rgba);
        output.WriteLine($"wrote {args[0]} ({sheetWidth}x{height})");
        return 0;
    }

    /// <summary>
    /// Lays a picture over the opaque sheet by its alpha and leaves the sheet's own alpha alone. A
    /// channel of 200 at alpha 128 over 50 gives 100.4 + 24.9, stored as 125.
    /// </summary>
    static void Blend(byte[] dst, int dstWidth, Texture2D tex, int x0, int y0)
    {
        var src = tex.Rgba;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                int s = (y * tex.Width + x) * 4, d = ((y0 + y) * dstWidth + x0 + x) * 4;
                if (d + 3 >= dst.Length) continue;
                float a = src[s + 3] / 255f;
                for (int c = 0; c < 3; c++) dst[d + c] = (byte)(src[s + c] * a + dst[d + c] * (1 - a));
            }
    }
}
