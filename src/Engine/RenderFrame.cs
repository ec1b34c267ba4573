namespace Dragstrip.Engine;

/// <summary>What a renderer needs to draw one frame, gathered by the engine.</summary>
public sealed class RenderFrame
{
    private readonly List<Renderer> all;

    internal RenderFrame(long frameCount)
    {
        FrameCount = frameCount;
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        all = new List<Renderer>();
        foreach (var go in World.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (c is Renderer r && !r.destroyed && r.Enabled) all.Add(r);
        }
        // Cameras drawing into textures go first, so screen cameras can show those textures.
        var cams = Camera.AllCameras;
        Cameras = cams.Where(c => c.TargetTexture != null).Concat(cams.Where(c => c.TargetTexture == null)).ToArray();
        Lights = GameObject.FindObjectsOfType<Light>();
        GuiCommands = Gui.Commands.ToArray();
    }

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
        var visible = all.Where(r => camera.SeesLayer(r.GameObject.Layer)).ToList();
        var opaque = visible.Where(r => !r.IsTransparent);
        var transparent = visible.Where(r => r.IsTransparent)
            .OrderBy(r => r.SortingOrder)
            .ThenByDescending(r => camera.WorldToCameraSpace(r.Transform.Position).Z)
            .ThenBy(r => r.creationOrder);
        return opaque.Concat(transparent).ToArray();
    }
}
