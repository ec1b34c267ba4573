using System.Numerics;

namespace Dragstrip.Engine;

/// <summary>What a renderer needs to draw one frame, gathered by the engine.</summary>
public sealed class RenderFrame
{
    // Sized from the frame before, so a steady scene gathers without growing its lists.
    private static int lastCount = 64;
    private readonly List<Renderer> all = new(lastCount);
    // Each gathered renderer notes this frame and its slot here: no lookup table is built per frame.
    private readonly List<Matrix4x4> worldMatrices = new(lastCount);
    // The clip area in force over each gathered renderer (none for most), by the same slot.
    private readonly List<Rect?> clips = new(lastCount);

    internal RenderFrame(long frameCount)
    {
        FrameCount = frameCount;
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        // Top-down, so each world matrix is built once from its parent's.
        foreach (var root in World.Roots())
            if (root.ActiveSelf) Collect(root, Matrix4x4.Identity, null);
        all.Sort(static (a, b) => a.creationOrder.CompareTo(b.creationOrder));
        lastCount = Math.Max(64, all.Count);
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
    public Rect? ClipOf(Renderer renderer) => renderer.gatheredBy == this ? clips[renderer.gatheredSlot] : null;

    /// <summary>The renderer's local-to-world matrix this frame (row vectors, as <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 WorldMatrixOf(Renderer renderer) =>
        renderer.gatheredBy == this ? worldMatrices[renderer.gatheredSlot] : renderer.Transform.LocalToWorldMatrix;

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
    /// drawing order: opaque ones first in creation order (depth-tested), then transparent ones by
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
        transparent.Sort((a, b) =>
        {
            var c = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
            if (c == 0) c = b.depth.CompareTo(a.depth);
            return c != 0 ? c : a.r.creationOrder.CompareTo(b.r.creationOrder);
        });
        foreach (var (r, _) in transparent) opaque.Add(r);
        return opaque;
    }
}
