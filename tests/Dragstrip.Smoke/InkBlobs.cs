namespace Dragstrip.Smoke;

/// <summary>One connected patch of text ink in a screenshot: its box and which pixels of the box are ink.</summary>
public sealed record InkBlob(int X, int Y, int Width, int Height, bool[] Mask)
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
            blobs.Add(new InkBlob(minX, top + minY, bw, bh, mask));
        }
        return blobs;
    }

    /// <summary>How alike two blobs' shapes are: the overlap of their ink over its union, boxes aligned at
    /// the top-left; 0 when their sizes differ by more than <paramref name="slack"/> pixels.</summary>
    public double Likeness(InkBlob other, int slack = 1)
    {
        if (Math.Abs(Width - other.Width) > slack || Math.Abs(Height - other.Height) > slack) return 0;
        int both = 0, either = 0;
        int w = Math.Max(Width, other.Width), h = Math.Max(Height, other.Height);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool a = x < Width && y < Height && Mask[y * Width + x];
                bool b = x < other.Width && y < other.Height && other.Mask[y * other.Width + x];
                if (a && b) both++;
                if (a || b) either++;
            }
        return either == 0 ? 0 : (double)both / either;
    }
}
