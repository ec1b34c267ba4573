using System.Globalization;
using System.Numerics;

namespace Dragstrip.Tools;

/// <summary>
/// The yardstick a race's frame cost is read against: the least a drag race on screen can be, drawn by the
/// game's own backend from engine components. A lit road under a plain sky, two box cars driving down it with
/// a chase camera behind them, and a 2D overlay of a blended panel, a picture and a line of text that changes
/// every frame (so that every frame is drawn).
/// </summary>
public static class BareScene
{
    public const string Name = "BareScene";

    const float RoadLength = 600f, RoadWidth = 14f, Speed = 30f;

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.4f);
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);

        Solid("Road", Box(new Vector3(RoadWidth, 0.1f, RoadLength)), new Color(0.3f, 0.3f, 0.32f), new Vector3(0, -0.05f, RoadLength / 2 - 20));
        var left = Solid("Car", Box(new Vector3(1.8f, 1.3f, 4.4f)), new Color(0.8f, 0.15f, 0.1f), new Vector3(-2.5f, 0.65f, 0));
        var right = Solid("Rival", Box(new Vector3(1.8f, 1.3f, 4.4f)), new Color(0.15f, 0.3f, 0.8f), new Vector3(2.5f, 0.65f, 0));

        var chase = new GameObject("Chase");
        var camera = chase.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 800f;
        camera.BackgroundColor = new Color(0.55f, 0.7f, 0.9f);
        camera.CullingMask = 1;

        var ui = new GameObject("Overlay");
        ui.Layer = 5;
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.OrthographicSize = 3.6f;
        uiCamera.Depth = 1;
        uiCamera.ClearFlags = CameraClearFlags.DepthOnly;
        uiCamera.CullingMask = 1 << 5;
        ui.Transform.Position = new Vector3(0, 0, -10);

        var white = Texture2D.WhitePixel();
        Picture(ui, "Panel", Sprite.Create(white, 1f), new Vector3(-4.6f, -2.6f, 0), new Vector3(3.2f, 1.6f, 1), new Color(0, 0, 0, 0.5f));
        Picture(ui, "Gauge", Sprite.Create(Gauge(), 100f), new Vector3(4.8f, -2.2f, 0), Vector3.One, Color.White);
        var text = new GameObject("Clock").AddComponent<TextMesh>();
        text.GameObject.Layer = 5;
        text.Transform.Parent = ui.Transform;
        text.Transform.LocalPosition = new Vector3(-6.0f, -2.1f, 1);
        text.CharacterSize = 0.08f;
        text.FontSize = 40;

        chase.AddComponent<Drive>().Set(left.Transform, right.Transform, chase.Transform, text);
    }

    sealed class Drive : Behaviour
    {
        Transform car = null!, rival = null!, chase = null!;
        TextMesh clock = null!;
        float time;

        public void Set(Transform car, Transform rival, Transform chase, TextMesh clock)
        {
            (this.car, this.rival, this.chase, this.clock) = (car, rival, chase, clock);
            Place();
        }

        protected override void Update()
        {
            time += Time.DeltaTime;
            Place();
        }

        void Place()
        {
            // Round and round the same stretch of road, so any run length looks alike.
            float z = time * Speed % (RoadLength - 120f);
            car.Position = new Vector3(-2.5f, 0.65f, z);
            rival.Position = new Vector3(2.5f, 0.65f, z + 1.5f * MathF.Sin(time));
            chase.Position = new Vector3(0.8f, 2.6f, z - 9f);
            chase.Rotation = Quaternion.CreateFromYawPitchRoll(-0.05f, 0.14f, 0f);
            clock.Text = string.Create(CultureInfo.InvariantCulture, $"{time:0.000} s  {Speed * 3.6f:0} km/h");
        }
    }

    static GameObject Solid(string name, Mesh mesh, Color colour, Vector3 at)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Color = colour, CullBackFaces = true };
        go.Transform.Position = at;
        return go;
    }

    static void Picture(GameObject parent, string name, Sprite sprite, Vector3 at, Vector3 scale, Color colour)
    {
        var go = new GameObject(name) { Layer = 5 };
        go.Transform.Parent = parent.Transform;
        go.Transform.LocalPosition = at with { Z = 1 };
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = colour;
    }

    // A ring with a clear middle and soft edges: a picture that needs blending, as a tachometer does.
    static Texture2D Gauge()
    {
        const int size = 160;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                float a = Math.Clamp(Math.Min(size / 2f - d, d - size / 2.6f), 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = 240;
                rgba[i + 1] = (byte)(200 - x / 2);
                rgba[i + 2] = 60;
                rgba[i + 3] = (byte)(a * 255);
            }
        return new Texture2D(size, size, rgba, "Gauge");
    }

    /// <summary>A box of that size centred on its origin, each face with its own normal.</summary>
    static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + a * u + b * v) * h);
                normals.Add(n);
            }
            // Clockwise seen from outside.
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh("Box") { Vertices = [.. vertices], Normals = [.. normals], Indices = [.. indices] };
    }
}
