using System.Diagnostics;
using System.Numerics;
using Dragstrip.Engine.Maths;
using Dragstrip.Engine.Rendering;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// What the renderer did in the frame it drew last: per camera the time it took to hand its things to GL,
/// its draw calls and triangles and how much of its view it covered with blended pixels (from the things'
/// outlines on screen, so overlapping layers add up), and the time of the buffer swap, where software GL
/// finishes the frame's pixels. Counted only while <see cref="Counting"/> is on.
/// </summary>
public sealed class DrawFigures
{
    public sealed class CameraPass
    {
        public string Name = "";
        public double Milliseconds;
        public int DrawCalls, Triangles;
        public double BlendedPixels;
        public int ViewPixels;

        /// <summary>Blended pixels as a share of the camera's view (1 = one full layer over all of it).</summary>
        public double BlendedShare => ViewPixels > 0 ? BlendedPixels / ViewPixels : 0;
    }

    readonly List<CameraPass> passes = new();
    int count;
    long started;
    CameraPass? current;
    // The batch quads go into: a new texture or a flush starts another draw call.
    uint batchTexture;
    bool batchOpen;
    Camera? camera;
    (int X, int Y, int W, int H) viewport;

    public bool Counting { get; set; }

    /// <summary>The cameras of the last frame drawn, in drawing order.</summary>
    public IEnumerable<CameraPass> Cameras => passes.Take(count);

    public double SwapMilliseconds { get; private set; }

    internal void BeginFrame() => count = 0;

    internal void BeginCamera(Camera cam, (int X, int Y, int W, int H) view)
    {
        if (!Counting) return;
        if (count == passes.Count) passes.Add(new CameraPass());
        current = passes[count++];
        current.Name = cam.GameObject.Name;
        current.DrawCalls = current.Triangles = 0;
        current.BlendedPixels = 0;
        current.ViewPixels = view.W * view.H;
        camera = cam;
        viewport = view;
        batchOpen = false;
        started = Stopwatch.GetTimestamp();
    }

    internal void EndCamera()
    {
        if (current is null) return;
        current.Milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        current = null;
        camera = null;
    }

    internal void BeginSwap() => started = Stopwatch.GetTimestamp();

    internal void EndSwap() => SwapMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

    /// <summary>The quads batched so far were sent.</summary>
    internal void Flushed() => batchOpen = false;

    internal void Mesh(int triangles)
    {
        if (current is null) return;
        current.DrawCalls++;
        current.Triangles += triangles;
        batchOpen = false;
    }

    /// <summary>A blended mesh: its box on screen counts as its blended area.</summary>
    internal void BlendedMesh(Matrix4x4 world, Bounds local)
    {
        if (current is null || camera is null) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var lo = local.Min;
        var hi = local.Max;
        for (int i = 0; i < 8; i++)
        {
            var w = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            if (!OnScreen(w, out var s)) return;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        current.BlendedPixels += ClampedArea(x0, y0, x1, y1);
    }

    internal void Quad(uint texture, bool blended, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (current is null) return;
        current.Triangles += 2;
        if (!batchOpen || texture != batchTexture)
        {
            current.DrawCalls++;
            batchOpen = true;
            batchTexture = texture;
        }
        if (!blended || camera is null) return;
        if (!OnScreen(a, out var sa) || !OnScreen(b, out var sb) || !OnScreen(c, out var sc) || !OnScreen(d, out var sd)) return;
        // Clamped to the view, so what lies off it does not count.
        sa = Clamp(sa); sb = Clamp(sb); sc = Clamp(sc); sd = Clamp(sd);
        current.BlendedPixels += MathF.Abs((sa.X * sb.Y - sb.X * sa.Y) + (sb.X * sc.Y - sc.X * sb.Y)
            + (sc.X * sd.Y - sd.X * sc.Y) + (sd.X * sa.Y - sa.X * sd.Y)) / 2f;
    }

    bool OnScreen(Vector3 world, out Vector2 screen)
    {
        var p = camera!.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        // A point behind a perspective camera has no place on screen.
        return camera.Orthographic || p.Z > 0f;
    }

    Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, viewport.X, viewport.X + viewport.W), Math.Clamp(p.Y, viewport.Y, viewport.Y + viewport.H));

    float ClampedArea(float x0, float y0, float x1, float y1)
    {
        var lo = Clamp(new Vector2(x0, y0));
        var hi = Clamp(new Vector2(x1, y1));
        return (hi.X - lo.X) * (hi.Y - lo.Y);
    }
}
