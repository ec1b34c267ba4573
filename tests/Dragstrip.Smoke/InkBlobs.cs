namespace Dragstrip.Smoke;

/// <summary>One connected patch of text ink in a screenshot: its box and which pixels of the box are ink.</summary>
public sealed record InkBlob(int X, int Y, int Width, int Height, bool[] Mask, float[] Light)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public float CentreX => X + Width / 2f;

    /// <summary>Connected ink (8-neighbour) of a horizontal band of the image; ink is anything much
    /// brighter than the dark background the sample scenes use.</summary>
    public static List<InkBlob> Find(PngImage image, int top, int bottom, int threshold = 110)
    {
        top = Math.Max(0, top);
        bottom = Math.Min(image.Height, bottom);
        int w = image.Width, h = bottom - top;
        var ink = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, _) = image[x, top + y];
                ink[y * w + x] = Math.Max(r, Math.Max(g, b)) > threshold;
            }
        var seen = new bool[w * h];
        var blobs = new List<InkBlob>();
        var stack = new Stack<int>();
        var pixels = new List<int>();
        for (int start = 0; start < ink.Length; start++)
        {
            if (!ink[start] || seen[start]) continue;
            pixels.Clear();
            stack.Push(start);
            seen[start] = true;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                pixels.Add(p);
                int px = p % w, py = p / w;
                minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
                minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = px + dx, ny = py + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                        int n = ny * w + nx;
                        if (ink[n] && !seen[n])
                        {
                            seen[n] = true;
                            stack.Push(n);
                        }
                    }
            }
            int bw = maxX - minX + 1, bh = maxY - minY + 1;
            var mask = new bool[bw * bh];
            foreach (int p in pixels) mask[(p / w - minY) * bw + p % w - minX] = true;
            // Brightness of the box with a pixel of margin, for comparing shapes drawn at other sub-pixel positions.
            var light = new float[(bw + 2) * (bh + 2)];
            for (int y = 0; y < bh + 2; y++)
                for (int x = 0; x < bw + 2; x++)
                {
                    int ix = minX + x - 1, iy = top + minY + y - 1;
                    if (ix < 0 || iy < 0 || ix >= image.Width || iy >= image.Height) continue;
                    var (r, g, b, _) = image[ix, iy];
                    light[y * (bw + 2) + x] = Math.Max(r, Math.Max(g, b)) / 255f;
                }
            blobs.Add(new InkBlob(minX, top + minY, bw, bh, mask, light));
        }
        return blobs;
    }

    /// <summary>
    /// How alike two blobs' shapes are, -1 to 1: the correlation of their brightness over their boxes
    /// (with a pixel of margin) at the best of the alignments a pixel apart, so the same glyph drawn at
    /// another sub-pixel position still matches. 0 when their sizes differ by more than a pixel.
    /// </summary>
    public double Likeness(InkBlob other)
    {
        if (Math.Abs(Width - other.Width) > 1 || Math.Abs(Height - other.Height) > 1) return 0;
        double best = -1;
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
                best = Math.Max(best, Correlation(other, ox, oy));
        return best;
    }

    float At(int x, int y) => x < 0 || y < 0 || x >= Width + 2 || y >= Height + 2 ? 0f : Light[y * (Width + 2) + x];

    double Correlation(InkBlob other, int ox, int oy)
    {
        int w = Math.Max(Width, other.Width) + 2, h = Math.Max(Height, other.Height) + 2;
        double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
        int n = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double a = At(x, y), b = other.At(x - ox, y - oy);
                sa += a; sb += b; saa += a * a; sbb += b * b; sab += a * b;
                n++;
            }
        double cov = sab - sa * sb / n, va = saa - sa * sa / n, vb = sbb - sb * sb / n;
        return va <= 0 || vb <= 0 ? 0 : cov / Math.Sqrt(va * vb);
    }
}
