using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>
/// A view of the scene. The camera looks along its object's +Z with +Y up and +X to the right of the
/// picture. Orthographic cameras show <see cref="OrthographicSize"/> world units from the centre to the
/// top edge; perspective cameras a vertical <see cref="FieldOfView"/> in degrees. Cameras draw in
/// ascending <see cref="Depth"/> into their <see cref="Rect"/> (a fraction of the screen, origin at
/// the bottom-left), or into <see cref="TargetTexture"/> when set. Screen points are pixels from the
/// bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            // The drawing order of the cameras changes with it.
            World.Touch();
        }
    }

    private float depth;
    private static long sortedVersion = -1;
    private static Camera[] sorted = [];

    /// <summary>Layers drawn (bit n = layer n); -1 draws everything.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Layers that receive the engine's own pointer messages; the game dispatches touches itself.</summary>
    public int EventMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Viewport as a fraction of the screen or target texture.</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Sorted())
                if (c.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, in drawing order: ascending depth, then creation.</summary>
    /// <remarks>Kept between frames and sorted again only when cameras or the objects they are on change.</remarks>
    public static IReadOnlyList<Camera> AllCameras => Sorted();

    private static Camera[] Sorted()
    {
        if (sortedVersion != World.Version)
        {
            // A stable sort, so equal depths stay in creation order.
            sorted = World.Live<Camera>().OrderBy(c => c.Depth).ThenBy(c => c.creationOrder).ToArray();
            sortedVersion = World.Version;
        }
        return sorted;
    }

    /// <summary>The viewport in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>Half the view height at distance <paramref name="distance"/> (ortho: the size).</summary>
    private float HalfHeightAt(float distance) =>
        Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);

    /// <summary>Camera space: x right, y up, z forward, in world units.</summary>
    public Vector3 WorldToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>Screen pixels (x, y) and the distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToCameraSpace(world);
        var hh = HalfHeightAt(p.Z);
        var r = PixelRect;
        if (!Orthographic && p.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, p.Z);
        var nx = p.X / (hh * Aspect);
        var ny = p.Y / hh;
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (ny * 0.5f + 0.5f) * r.Height, p.Z);
    }

    /// <summary>The world point at screen pixels (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2f - 1f;
        var ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        var hh = HalfHeightAt(screen.Z);
        var local = new Vector3(nx * hh * Aspect, ny * hh, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A ray from the near plane through a screen point (orthographic: along the view direction).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2f - 1f;
        var ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Transform.Forward);
        }
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dirLocal = new Vector3(nx * t * Aspect, ny * t, 1f);
        var origin = Transform.Position + Vector3.Transform(dirLocal * NearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(Vector3.Normalize(dirLocal), rot));
    }

    /// <summary>Row-vector view matrix (world → camera space, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inv);
            return inv;
        }
    }

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;
}
