using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dragstrip.Game.Art;

/// <summary>
/// A small CPU painter for the menu pictures: anti-aliased shapes filled with colours or gradients,
/// soft drop shadows and glows, strokes and stroke-font text, composited over a transparent picture
/// and turned into a texture. Pixels are y down from the top, as the texture stores them.
/// </summary>
public sealed class Raster : IDisposable
{
    // Premultiplied RGBA, borrowed from a small store of our own: painting many pictures at once would
    // otherwise keep the collector busy with large arrays. A pool that rounds sizes up to powers of two
    // and keeps a set per size held twice what the pictures needed (a 1280×440 backdrop took a 64 MB
    // array), so this one hands out arrays of the exact size or a little larger and keeps only a few.
    float[] px;
    readonly int count;
    [KeptAcrossResets("scratch memory for painting; it holds no picture between two")]
    static readonly PixelStore store = new();

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        count = width * height * 4;
        px = store.Rent(count);
        Array.Clear(px, 0, count);
    }

    /// <summary>Gives the pixel memory back; the picture is empty afterwards.</summary>
    public void Dispose()
    {
        if (px.Length == 0) return;
        store.Return(px);
        px = [];
    }

    /// <summary>Lets go of the pixel memory kept for reuse, once a batch of pictures is painted. Rasters
    /// still open give theirs back afterwards, to be kept until the next release.</summary>
    public static void ReleasePool() => store.Clear();

    /// <summary>Arrays kept for reuse: the <see cref="Kept"/> given back last, and one is reused only for a picture
    /// of at least half its size, so that no painting holds much more than it paints into.</summary>
    sealed class PixelStore
    {
        const int Kept = 3;
        readonly List<float[]> free = new(Kept);

        public float[] Rent(int count)
        {
            lock (free)
            {
                int best = -1;
                for (int i = 0; i < free.Count; i++)
                    if (free[i].Length >= count && free[i].Length / 2 <= count && (best < 0 || free[i].Length < free[best].Length))
                        best = i;
                if (best >= 0)
                {
                    var a = free[best];
                    free.RemoveAt(best);
                    return a;
                }
            }
            return GC.AllocateUninitializedArray<float>(count);
        }

        public void Return(float[] array)
        {
            lock (free)
            {
                free.Add(array);
                if (free.Count > Kept) free.RemoveAt(0);
            }
        }

        public void Clear()
        {
            lock (free) free.Clear();
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>When set, everything painted is limited to this shape (smoothed at its edge).</summary>
    public Shape? Clip { get; set; }

    /// <summary>Fills the shape; edges are smoothed over one pixel.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f) => Cover(shape, paint, opacity, 1f, 0f);

    /// <summary>A band of <paramref name="width"/> along the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, opacity);

    /// <summary>A soft shadow of the shape, moved by (dx, dy) and blurred over <paramref name="softness"/> pixels.</summary>
    public void Shadow(Shape shape, float dx, float dy, float softness, Color color) =>
        Cover(shape.Move(dx, dy), color, 1f, MathF.Max(softness, 1f), softness / 2f);

    /// <summary>Shadow with the style's offset and softness.</summary>
    public void Shadow(Shape shape) =>
        Shadow(shape, UiStyle.ShadowOffset.X, UiStyle.ShadowOffset.Y, UiStyle.ShadowSoftness, UiStyle.ShadowColor);

    /// <summary>A light falling off outside the shape over <paramref name="radius"/> pixels.</summary>
    public void Glow(Shape shape, float radius, Color color) => Cover(shape, color, 1f, MathF.Max(radius, 1f), radius / 2f);

    /// <summary>Writes stroke-font text; (x, y) is the anchor point, <paramref name="align"/> 0 left, 0.5 centre, 1 right;
    /// y is the middle of the capitals.</summary>
    public void Text(string text, float x, float y, float capHeight, Paint paint, float align = 0.5f, float weight = 0.16f, float opacity = 1f)
    {
        var shape = StrokeFont.Layout(text, x, y, capHeight, align, weight);
        if (shape != null) Fill(shape, paint, opacity);
    }

    /// <summary>Fine deterministic grain, lighter and darker, inside the shape (asphalt, paper).</summary>
    public void Grain(Shape shape, float amount, uint seed)
    {
        var (x0, y0, x1, y1) = Box(shape.Bounds, 1f);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cov <= 0f) continue;
                float n = Hash((uint)x, (uint)y, seed) * 2f - 1f;
                int i = (y * Width + x) * 4;
                float k = 1f + n * amount * cov;
                px[i] = MathF.Min(px[i] * k, px[i + 3]);
                px[i + 1] = MathF.Min(px[i + 1] * k, px[i + 3]);
                px[i + 2] = MathF.Min(px[i + 2] * k, px[i + 3]);
            }
    }

    /// <summary>Fades the picture out towards the bottom, from full at <paramref name="from"/> to nothing at <paramref name="to"/> (rows).</summary>
    public void FadeDown(float from, float to)
    {
        for (int y = Math.Max(0, (int)from); y < Height; y++)
        {
            float k = Math.Clamp((to - (y + 0.5f)) / MathF.Max(to - from, 1f), 0f, 1f);
            k = k * k * (3f - 2f * k);
            for (int i = y * Width * 4, end = i + Width * 4; i < end; i++) px[i] *= k;
        }
    }

    /// <summary>Draws another picture over this one at (x, y).</summary>
    public void Draw(Raster other, int x, int y, float opacity = 1f)
    {
        for (int sy = 0; sy < other.Height; sy++)
        {
            int dy = y + sy;
            if ((uint)dy >= (uint)Height) continue;
            for (int sx = 0; sx < other.Width; sx++)
            {
                int dx = x + sx;
                if ((uint)dx >= (uint)Width) continue;
                int s = (sy * other.Width + sx) * 4, d = (dy * Width + dx) * 4;
                float a = other.px[s + 3] * opacity;
                if (a <= 0f) continue;
                float k = 1f - a;
                px[d] = other.px[s] * opacity + px[d] * k;
                px[d + 1] = other.px[s + 1] * opacity + px[d + 1] * k;
                px[d + 2] = other.px[s + 2] * opacity + px[d + 2] * k;
                px[d + 3] = a + px[d + 3] * k;
            }
        }
    }

    /// <summary>The colour at a pixel (straight alpha), for tests and checks.</summary>
    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 0f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Writes the picture into an RGBA byte array, top row first, straight alpha.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[count];
        ToRgba(bytes);
        return bytes;
    }

    /// <summary>Writes the picture as RGBA bytes (top row first) into the first Width×Height×4 bytes of <paramref name="bytes"/>.</summary>
    public void ToRgba(Span<byte> bytes) => ToRgba(0, bytes[..count]);

    /// <summary>Writes pixels from <paramref name="firstPixel"/> on (counted row by row from the top left) as RGBA bytes,
    /// as many as <paramref name="bytes"/> holds (4 each) or the picture has left; returns the bytes written.</summary>
    public int ToRgba(int firstPixel, Span<byte> bytes)
    {
        int start = Math.Clamp(firstPixel * 4, 0, count);
        int n = Math.Min(bytes.Length / 4 * 4, count - start);
        bytes = bytes[..n];
        bytes.Clear();
        for (int o = 0; o < n; o += 4)
        {
            int i = start + o;
            float a = px[i + 3];
            if (a <= 0f) continue;
            bytes[o] = B(px[i] / a);
            bytes[o + 1] = B(px[i + 1] / a);
            bytes[o + 2] = B(px[i + 2] / a);
            bytes[o + 3] = B(a);
        }
        return n;
    }

    public Texture2D ToTexture(string name) => new(Width, Height, ToRgba(), name) { FilterMode = FilterMode.Bilinear };

    /// <summary>A sprite of the whole picture, pivot at its centre unless given.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 1f, Vector2? pivot = null) =>
        new(ToTexture(name), new Rect(0, 0, Width, Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // Coverage from the distance: a one-pixel ramp for edges, a wider one for shadows and glows.
    void Cover(Shape shape, Paint paint, float opacity, float ramp, float grow)
    {
        var (x0, y0, x1, y1) = Box(shape.Bounds, ramp + grow + 1f);
        float exact = ramp + grow + 1f;
        for (int y = y0; y < y1; y++) CoverRow(shape, paint, opacity, ramp, grow, exact, x0, x1, y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CoverRow(Shape shape, Paint paint, float opacity, float ramp, float grow, float exact, int x0, int x1, int y)
    {
        Shape.exactWithin = exact;
        {
            float cy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float cx = x + 0.5f;
                float d = shape.Distance(cx, cy);
                float cov;
                if (ramp <= 1f) cov = Math.Clamp(0.5f - d, 0f, 1f);
                else
                {
                    float t = Math.Clamp((d + grow) / (2f * grow + 1e-6f), 0f, 1f);
                    cov = 1f - t * t * (3f - 2f * t);
                }
                if (cov <= 0f) continue;
                if (Clip != null)
                {
                    cov *= Math.Clamp(0.5f - Clip.Distance(cx, cy), 0f, 1f);
                    if (cov <= 0f) continue;
                }
                var c = paint.At(cx, cy);
                float a = c.A * cov * opacity;
                if (a <= 0f) continue;
                int i = (y * Width + x) * 4;
                float k = 1f - a;
                px[i] = c.R * a + px[i] * k;
                px[i + 1] = c.G * a + px[i + 1] * k;
                px[i + 2] = c.B * a + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
            }
        }
    }

    (int, int, int, int) Box(Vector4 b, float pad) => (
        Math.Clamp((int)MathF.Floor(b.X - pad), 0, Width),
        Math.Clamp((int)MathF.Floor(b.Y - pad), 0, Height),
        Math.Clamp((int)MathF.Ceiling(b.Z + pad), 0, Width),
        Math.Clamp((int)MathF.Ceiling(b.W + pad), 0, Height));

    /// <summary>A repeatable value in 0..1 for a pixel and a seed.</summary>
    public static float Hash(uint x, uint y, uint seed)
    {
        uint h = x * 0x8DA6B343u ^ y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
