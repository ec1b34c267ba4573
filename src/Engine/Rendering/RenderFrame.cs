using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>What a renderer needs to draw one frame, gathered by the engine.</summary>
public sealed class RenderFrame
{
    // A frame is read while it is drawn, before the next one is gathered: its lists then pass on to the
    // next frame, so a steady scene gathers without allocating, and the frame left behind reads as empty.
    private static RenderFrame? previous;
    private static readonly List<Renderer> noRenderers = new();
    private static readonly List<Matrix4x4> noMatrices = new();
    private static readonly List<Rect?> noClips = new();

    private List<Renderer> all;
    // Each gathered renderer notes this frame and its slot here: no lookup table is built per frame.
    private List<Matrix4x4> worldMatrices;
    // The clip area in force over each gathered renderer (none for most), by the same slot.
    private List<Rect?> clips;

    internal RenderFrame(long frameCount)
    {
        if (previous is { } before && before.all != noRenderers)
        {
            (all, worldMatrices, clips) = (before.all, before.worldMatrices, before.clips);
            (before.all, before.worldMatrices, before.clips) = (noRenderers, noMatrices, noClips);
            all.Clear();
            worldMatrices.Clear();
            clips.Clear();
        }
        else
        {
            all = new List<Renderer>(64);
            worldMatrices = new List<Matrix4x4>(64);
            clips = new List<Rect?>(64);
        }
        previous = this;
        FrameCount = frameCount;
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        // Top-down, so each world matrix is built once from its parent's.
        foreach (var root in World.Roots())
            if (root.ActiveSelf) Collect(root, Matrix4x4.Identity, null);
        all.Sort(static (a, b) => a.creationOrder.CompareTo(b.creationOrder));
        // Cameras drawing into textures go first, so screen cameras can show those textures.
        var cams = Camera.AllCameras;
        var cameras = new Camera[cams.Count];
        int n = 0;
        foreach (var c in cams)
            if (c.TargetTexture != null) cameras[n++] = c;
        foreach (var c in cams)
            if (c.TargetTexture == null) cameras[n++] = c;
        Cameras = cameras;
        Lights = World.Live<Light>();
        GuiCommands = Gui.Commands.ToArray();
    }

    private void Collect(GameObject go, Matrix4x4 parentWorld, Rect? clip)
    {
        var world = go.Transform.LocalMatrix * parentWorld;
        clip = ClipArea.Narrow(go, world, clip);
        foreach (var c in go.components)
            if (c is Renderer r && !r.destroyed && r.Enabled)
            {
                all.Add(r);
                r.gatheredBy = this;
                r.gatheredSlot = worldMatrices.Count;
                worldMatrices.Add(world);
                clips.Add(clip);
            }
        foreach (var child in go.Transform.children)
            if (!child.destroyed && child.GameObject.ActiveSelf) Collect(child.GameObject, world, clip);
    }

    /// <summary>The world box (x, y) a <see cref="ClipArea"/> above the renderer limits it to this frame; null when none does.</summary>
    public Rect? ClipOf(Renderer renderer) => Gathered(renderer) ? clips[renderer.gatheredSlot] : null;

    private bool Gathered(Renderer renderer) => renderer.gatheredBy == this && renderer.gatheredSlot < worldMatrices.Count;

    /// <summary>The renderer's local-to-world matrix this frame (row vectors, as <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 WorldMatrixOf(Renderer renderer) =>
        Gathered(renderer) ? worldMatrices[renderer.gatheredSlot] : renderer.Transform.LocalToWorldMatrix;

    /// <summary>Every renderer gathered this frame (enabled, on an active object), in creation order.</summary>
    public IReadOnlyList<Renderer> Renderers => all;

    public long FrameCount { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>Enabled cameras of active objects: those with a target texture first, then by depth.</summary>
    public IReadOnlyList<Camera> Cameras { get; }

    /// <summary>The immediate-mode overlay, drawn after every camera, in order (rectangles from the top-left).</summary>
    public IReadOnlyList<GuiCommand> GuiCommands { get; }

    /// <summary>Enabled lights of active objects.</summary>
    public IReadOnlyList<Light> Lights { get; }

    /// <summary>
    /// The renderers a camera draws (enabled, on an active object, layer in its culling mask), in
    /// drawing order: opaque ones first by ascending <see cref="Material.RenderQueue"/>, then creation order
    /// (depth-tested; a large backdrop given a later queue is not shaded where nearer things already
    /// stand), then transparent ones by
    /// ascending <see cref="Renderer.SortingOrder"/>, then far to near along the camera's view, then
    /// creation order.
    /// </summary>
    public IReadOnlyList<Renderer> RenderersFor(Camera camera)
    {
        var view = camera.WorldToCameraMatrix;
        var opaque = new List<Renderer>();
        var transparent = new List<(Renderer r, float depth)>();
        foreach (var r in all)
        {
            if (!camera.SeesLayer(r.GameObject.Layer)) continue;
            if (r.IsTransparent) transparent.Add((r, Vector3.Transform(WorldMatrixOf(r).Translation, view).Z));
            else opaque.Add(r);
        }
        // A stable order: equal queues keep creation order, which coplanar opaque faces may rely on.
        bool inOrder = true;
        for (int i = 1; i < opaque.Count && inOrder; i++) inOrder = QueueOf(opaque[i - 1]) <= QueueOf(opaque[i]);
        if (!inOrder)
        {
            var keyed = opaque.Select((r, i) => (r, i)).ToArray();
            Array.Sort(keyed, (a, b) =>
            {
                var c = QueueOf(a.r).CompareTo(QueueOf(b.r));
                return c != 0 ? c : a.i.CompareTo(b.i);
            });
            for (int i = 0; i < keyed.Length; i++) opaque[i] = keyed[i].r;
        }
        transparent.Sort((a, b) =>
        {
            var c = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
            if (c == 0) c = b.depth.CompareTo(a.depth);
            return c != 0 ? c : a.r.creationOrder.CompareTo(b.r.creationOrder);
        });
        foreach (var (r, _) in transparent) opaque.Add(r);
        return opaque;
    }

    static int QueueOf(Renderer r) => r.SharedMaterial?.RenderQueue ?? 2000;
}
