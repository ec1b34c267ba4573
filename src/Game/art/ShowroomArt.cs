using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The menu's showrooms, made in code in the menu's night colours: a round hall with a glossy tiled floor
/// in which the car and the wall lights are mirrored, a turntable with a glowing rim, a curved back wall
/// lit by upright light strips and an orange skirting line, ceiling spots with their light cones, and the
/// two camera poses (dealer and customise) on their pivots. The car preview studio is a small lit corner
/// with a clear background, so its pictures sit on any tile.
/// </summary>
public static class ShowroomArt
{
    /// <summary>The layers the showrooms' objects are on; only each showroom's camera draws its own.</summary>
    public const int MainLayer = 12;
    public const int SpecialLayer = 13;
    public const int PreviewLayer = 14;

    public const string FloorPath = "Textures/Showroom/floor";

    /// <summary>Far from the menu's flat screens and from each other, so no camera sees two places at once.</summary>
    public static readonly Vector3 MainPlace = new(0, -5000f, 0);
    public static readonly Vector3 SpecialPlace = new(0, -5000f, 400f);
    public static readonly Vector3 PreviewPlace = new(0, -5000f, 800f);

    public const float WallRadius = 13f;
    public const float WallHeight = 6.5f;
    public const float TurntableRadius = 3.1f;
    const int WallSegments = 36;

    /// <summary>The camera's distance and height in the two poses, and where it aims (pivot space).</summary>
    public static readonly Vector3 DealerCamera = new(-8.8f, 1.15f, 0);
    public static readonly Vector3 DealerAim = new(0, 0.1f, -1.25f);
    public static readonly Vector3 CustomizeCamera = new(-7.4f, 0.95f, 0);
    public static readonly Vector3 CustomizeAim = new(0, -0.35f, 0);
    /// <summary>The pivots' starting turn: the car seen from its front left.</summary>
    public const float DealerYaw = 32f;
    public const float CustomizeYaw = 24f;

    static readonly Color Strip = new(1f, 0.86f, 0.7f);
    static readonly Color SkirtGlow = UiStyle.Accent;
    static readonly Color LightColor = new(1f, 0.96f, 0.9f);
    static readonly Vector3 LightAngles = new(52f, -35f, 0f);
    public static readonly Color Ambient = new(0.36f, 0.38f, 0.44f);

    public static void Register()
    {
        Resources.RegisterFactory(FloorPath, Floor);
    }

    /// <summary>A showroom with its camera (drawn before the menu's screens), its light and its car's mirror image.</summary>
    public static CarShowcase Build(Transform? parent, string name, Vector3 place, int layer, bool special)
    {
        var root = new GameObject(name) { Layer = layer };
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = place;
        var showcase = root.AddComponent<CarShowcase>();
        showcase.modelLayer = layer;
        showcase.rotationSpeedFactor = 40f;
        showcase.minCameraXRot = -12f;
        showcase.maxCameraXRot = 8f;
        root.AddComponent<ShowroomAtmosphere>();

        var hall = Node(root.Transform, "Hall", Vector3.Zero, layer);
        BuildFloor(hall.Transform, layer);
        BuildWall(hall.Transform, layer, special);
        BuildCeiling(hall.Transform, layer, special);

        var sun = Node(root.Transform, "Light", Vector3.Zero, layer);
        sun.Transform.LocalEulerAngles = LightAngles;
        var light = sun.AddComponent<Light>();
        light.Color = LightColor;
        light.Intensity = 1.05f;

        showcase.spawnPoint = Node(root.Transform, "SpawnPoint", Vector3.Zero, layer);
        showcase.particleAnchor = Node(showcase.spawnPoint.Transform, "ParticleAnchor", Vector3.Zero, layer);
        showcase.dealerSpawnPosition = Vector3.Zero;
        showcase.dealerSpawnEulers = Vector3.Zero;
        showcase.customizeSpawnPosition = Vector3.Zero;
        showcase.customizeSpawnEulers = new Vector3(0, -8f, 0);

        // The mirror image: everything under it is turned upside down about the floor.
        var mirror = Node(root.Transform, "Mirror", Vector3.Zero, layer);
        mirror.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var image = Node(mirror.Transform, "Image", Vector3.Zero, layer);
        var reflection = mirror.AddComponent<ShowroomReflection>();
        reflection.source = showcase.spawnPoint.Transform;
        reflection.image = image.Transform;
        reflection.layer = layer;
        showcase.reflection = reflection;

        showcase.cameraPivot2 = Pivot(root.Transform, "DealerPivot", layer, DealerCamera, DealerAim, DealerYaw, special ? 34f : 36f);
        showcase.cameraPivot = Pivot(root.Transform, "CustomizePivot", layer, CustomizeCamera, CustomizeAim, CustomizeYaw, 38f);
        showcase.cameraPivot.SetActive(false);
        showcase.currentCameraPivot = showcase.cameraPivot2;
        return showcase;
    }

    static GameObject Pivot(Transform parent, string name, int layer, Vector3 cameraAt, Vector3 aim, float yaw, float fov)
    {
        var pivot = Node(parent, name, new Vector3(0, 0.6f, 0), layer);
        pivot.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var go = Node(pivot.Transform, "Camera", cameraAt, layer);
        go.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(aim - cameraAt), Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 60f;
        cam.CullingMask = 1 << layer;
        cam.EventMask = 0;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = UiStyle.Night0;
        // Drawn first, under the menu's screens.
        cam.Depth = -10f;
        return pivot;
    }

    static GameObject Node(Transform parent, string name, Vector3 pos, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        return go;
    }

    static MeshRenderer Add(MeshBuilder b, Transform parent, string name, Material m, int layer)
    {
        var r = b.AddTo(parent, name, m);
        r.GameObject.Layer = layer;
        return r;
    }

    /// <summary>The queue of a solid backdrop, drawn after the other solid things.</summary>
    public const int LateOpaqueQueue = 2450;

    static Material Unlit(string name, Color color, int queue = 2000) => new("Unlit", name) { Color = color, RenderQueue = queue };

    // ---- the floor: tiles, a pool of light under the car, the turntable ----

    static void BuildFloor(Transform parent, int layer)
    {
        const float half = WallRadius + 1f;
        var b = new MeshBuilder();
        b.Quad(new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half), Color.White);
        // Translucent, so the car's mirror image below shows through the polish.
        var floor = Unlit("ShowroomFloor", new Color(1f, 1f, 1f, 0.8f), 2600);
        floor.MainTexture = Resources.Load<Texture2D>(FloorPath);
        Add(b, parent, "Floor", floor, layer).SortingOrder = -50;

        b.Clear();
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r, float y) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            b.Triangle(P(0, 0, 0.012f), P(a1, TurntableRadius, 0.012f), P(a0, TurntableRadius, 0.012f), new Color(1f, 1f, 1f, 1f));
        }
        Add(b, parent, "Turntable", Unlit("Turntable", new Color(0.22f, 0.25f, 0.32f, 0.42f), 2600), layer).SortingOrder = -45;

        b.Clear();
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0.016f, MathF.Sin(a) * r);
            b.Quad(P(a0, TurntableRadius - 0.06f), P(a1, TurntableRadius - 0.06f), P(a1, TurntableRadius), P(a0, TurntableRadius), Color.White);
        }
        Add(b, parent, "TurntableRim", Unlit("TurntableRim", Tone.Lighten(UiStyle.Accent, 0.15f)), layer);
    }

    // ---- the wall: a curved cyclorama with light strips, mirrored below the floor ----

    static void BuildWall(Transform parent, int layer, bool special)
    {
        var b = new MeshBuilder();
        // The wall's picture (a band of light over the floor line, upright panel joints) is laid on as
        // corner colours, each the picture's own filtered value there: an untextured wall costs far less
        // per pixel, and it covers the whole view. Rows are close enough for the band's curve, and each
        // joint gets the corners of its soft edges.
        var rows = new List<float>();
        foreach (float k in WallRowHeights) rows.Add(0.5f - k * 0.5f);
        foreach (float k in WallRowHeights) if (k > 0) rows.Add(0.5f + k * 0.5f);
        rows.Sort();
        var cuts = new List<float>();
        var wall = Unlit("ShowroomWall", Color.White, LateOpaqueQueue);
        for (int i = 0; i < WallSegments; i++)
        {
            float s0 = (float)i / WallSegments * WallTexels, s1 = (float)(i + 1) / WallSegments * WallTexels;
            cuts.Clear();
            cuts.Add(s0);
            for (float joint = 0; joint <= WallTexels; joint += WallJointEvery)
                foreach (float edge in (ReadOnlySpan<float>)[joint - 0.5f, joint + 0.5f, joint + 1.5f])
                    if (edge > s0 && edge < s1) cuts.Add(edge);
            cuts.Add(s1);
            cuts.Sort();
            float a0 = i * MathF.Tau / WallSegments, a1 = (i + 1) * MathF.Tau / WallSegments;
            Vector3 P(float s, float v)
            {
                float t = (s - s0) / (s1 - s0);
                var foot = Vector3.Lerp(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)), t) * WallRadius;
                return foot + new Vector3(0, (v * 2f - 1f) * WallHeight, 0);
            }
            for (int c = 0; c + 1 < cuts.Count; c++)
                for (int r = 0; r + 1 < rows.Count; r++)
                {
                    float sa = cuts[c], sb = cuts[c + 1], va = rows[r], vb = rows[r + 1];
                    b.Quad(P(sa, va), P(sb, va), P(sb, vb), P(sa, vb), WallColor(sa, va), WallColor(sb, va), WallColor(sb, vb), WallColor(sa, vb));
                }
            // In pieces, so the renderer skips those behind the camera.
            if ((i + 1) % WallSegmentsPerPiece == 0)
            {
                Add(b, parent, "Wall", wall, layer);
                b.Clear();
            }
        }

        // Upright light strips and their reflections, and the skirting glow at the foot of the wall.
        b.Clear();
        var mirrored = new MeshBuilder();
        var glow = special ? UiStyle.Gold : Strip;
        const int strips = 14;
        for (int i = 0; i < strips; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / strips;
            var c = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (WallRadius - 0.05f);
            var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * 0.16f;
            b.Quad(c - side + new Vector3(0, 0.5f, 0), c + side + new Vector3(0, 0.5f, 0), c + side + new Vector3(0, 5.4f, 0), c - side + new Vector3(0, 5.4f, 0), glow);
            mirrored.Quad(c - side - new Vector3(0, 0.5f, 0), c + side - new Vector3(0, 0.5f, 0), c + side - new Vector3(0, 5.4f, 0), c - side - new Vector3(0, 5.4f, 0), glow * 0.55f);
        }
        for (int i = 0; i < WallSegments; i++)
        {
            float a0 = i * MathF.Tau / WallSegments, a1 = (i + 1) * MathF.Tau / WallSegments;
            Vector3 P(float a, float y) => new(MathF.Cos(a) * (WallRadius - 0.04f), y, MathF.Sin(a) * (WallRadius - 0.04f));
            b.Quad(P(a0, 0.08f), P(a1, 0.08f), P(a1, 0.2f), P(a0, 0.2f), SkirtGlow);
            mirrored.Quad(P(a0, -0.08f), P(a1, -0.08f), P(a1, -0.2f), P(a0, -0.2f), SkirtGlow * 0.6f);
        }
        Add(b, parent, "LightStrips", Unlit("LightStrips", Color.White), layer);
        Add(mirrored, parent, "LightStripReflections", Unlit("LightStripReflections", Color.White), layer);
    }

    // ---- the ceiling: dark, with a ring of spots and their soft cones ----

    static void BuildCeiling(Transform parent, int layer, bool special)
    {
        var b = new MeshBuilder();
        const float y = WallHeight;
        const int n = WallSegments;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            b.Triangle(new Vector3(0, y, 0), P(a0, WallRadius + 0.5f), P(a1, WallRadius + 0.5f), Color.White);
        }
        Add(b, parent, "Ceiling", Unlit("Ceiling", Tone.Darken(UiStyle.Night1, 0.2f)), layer);

        b.Clear();
        var cones = new MeshBuilder();
        const int spots = 6;
        for (int i = 0; i < spots; i++)
        {
            float a = i * MathF.Tau / spots + 0.3f;
            var top = new Vector3(MathF.Cos(a) * 2.2f, y - 0.02f, MathF.Sin(a) * 2.2f);
            Disc(b, top, 0.22f, Color.White);
            Cone(cones, top, new Vector3(MathF.Cos(a) * 1.6f, 0.02f, MathF.Sin(a) * 1.6f), 0.2f, 1.9f);
        }
        var lamp = special ? Tone.Lighten(UiStyle.Gold, 0.5f) : new Color(1f, 0.97f, 0.9f);
        Add(b, parent, "Spots", Unlit("Spots", lamp), layer);
        // Only the near side of each cone is drawn, at the strength of both sides together: the cones
        // cover much of the view and each blended layer costs a pass over those pixels. Where the floor
        // shows through the open foot of a cone, the pool of light comes out a little brighter.
        var coneMaterial = Unlit("LightCones", lamp.WithAlpha(1f - (1f - ConeAlpha) * (1f - ConeAlpha)), 2700);
        coneMaterial.CullBackFaces = true;
        Add(cones, parent, "LightCones", coneMaterial, layer).SortingOrder = -40;
    }

    /// <summary>The strength of each side of a light cone.</summary>
    const float ConeAlpha = 0.045f;

    static void Disc(MeshBuilder b, Vector3 c, float r, Color col)
    {
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            b.Triangle(c, c + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r), c + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r), col);
        }
    }

    static void Cone(MeshBuilder b, Vector3 top, Vector3 bottom, float r0, float r1)
    {
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 O(float a) => new(MathF.Cos(a), 0, MathF.Sin(a));
            b.Quad(top + O(a0) * r0, top + O(a1) * r0, bottom + O(a1) * r1, bottom + O(a0) * r1, Color.White);
        }
    }

    // ---- the pictures ----

    /// <summary>Dark tiles with fine light seams, brightest in a pool under the car and fading into the night at the edge.</summary>
    static Texture2D Floor()
    {
        const int size = 512;
        const float tiles = 20f;
        var t = new Texture2D(size, size, "showroom_floor") { FilterMode = FilterMode.Trilinear };
        var dark = UiStyle.Night0;
        var tile = Tone.Lighten(UiStyle.Night2, 0.04f);
        var seam = UiStyle.Line;
        var warm = new Color(0.34f, 0.3f, 0.28f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float du = u - 0.5f, dv = v - 0.5f;
                float r = MathF.Sqrt(du * du + dv * dv) * 2f;
                float fu = u * tiles % 1f, fv = v * tiles % 1f;
                bool onSeam = fu < 0.025f || fv < 0.025f;
                float grain = (RaceTextures.Hash01((uint)x, (uint)y, 41u) - 0.5f) * 0.02f;
                var c = onSeam ? seam : tile;
                c = Color.Lerp(c, warm, Math.Clamp(0.55f - r, 0f, 0.55f));
                float pool = MathF.Exp(-r * r * 5f) * 0.35f + 0.65f;
                c = Color.Lerp(dark, c, Math.Clamp(pool * (1.15f - r * 0.85f), 0f, 1f));
                t.SetPixel(x, y, new Color(c.R + grain, c.G + grain, c.B + grain * 1.2f));
            }
        t.Apply();
        return t;
    }

    /// <summary>The wall's picture around the hall, in texels: six repeats of a panel pair, a joint every half.</summary>
    const float WallTexels = 6 * 64;
    const float WallJointEvery = 32;
    const int WallTexelRows = 256;
    /// <summary>
    /// The corner rows above (and below) the floor line, as parts of the wall's half height: closest where
    /// the band of light bends most, so the colours between them follow its curve within a shade.
    /// </summary>
    static readonly float[] WallRowHeights = [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.36f, 0.42f, 0.49f, 0.57f, 0.66f, 0.77f, 0.9f, 1f];
    const int WallSegmentsPerPiece = 4;

    /// <summary>
    /// The wall from its foot up (and mirrored down), filtered as a picture of 64 by 256 texels would be at
    /// <paramref name="s"/> texels round the hall and height <paramref name="v"/> (0 the foot, 0.5 the
    /// floor line): a soft band of light over the floor line fading into the dark, darker panel joints.
    /// </summary>
    static Color WallColor(float s, float v)
    {
        float x = s - 0.5f, y = v * WallTexelRows - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color Row(int ty) => Color.Lerp(WallTexel(x0, ty), WallTexel(x0 + 1, ty), fx);
        return Color.Lerp(Row(y0), Row(y0 + 1), fy);
    }

    static Color WallTexel(int x, int y)
    {
        y = Math.Clamp(y, 0, WallTexelRows - 1);
        x = ((x % 64) + 64) % 64;
        var top = Tone.Darken(UiStyle.Night1, 0.15f);
        var band = Tone.Lighten(UiStyle.Panel, 0.05f);
        float v = (y + 0.5f) / WallTexelRows;
        float k = MathF.Abs(v - 0.5f) * 2f;
        var c = Color.Lerp(top, band, MathF.Exp(-k * k * 9f));
        return x % 32 < 1 ? Tone.Darken(c, 0.35f) : c;
    }

    // ---- the preview studio ----

    /// <summary>The studio the car pictures are taken in: a camera with a clear background and the showroom's light.</summary>
    public static CarPreviewGenerator BuildPreviewStudio(Transform? parent)
    {
        int layer = PreviewLayer;
        var root = new GameObject("CarPreviewGenerator") { Layer = layer };
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = PreviewPlace;
        var generator = root.AddComponent<CarPreviewGenerator>();
        generator.modelLayer = layer;
        generator.rtSizeX = 256;
        generator.rtSizeY = 144;
        generator.spawnPoint = Node(root.Transform, "SpawnPoint", Vector3.Zero, layer);
        var sun = Node(root.Transform, "Light", Vector3.Zero, layer);
        sun.Transform.LocalEulerAngles = LightAngles;
        var light = sun.AddComponent<Light>();
        light.Color = LightColor;
        light.Intensity = 1.05f;

        var camAt = new Vector3(-5.4f, 2.1f, 4.6f);
        var go = Node(root.Transform, "Camera", camAt, layer);
        go.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, 0.55f, 0.15f) - camAt), Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 40f;
        cam.CullingMask = 1 << layer;
        cam.EventMask = 0;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.Enabled = false;
        generator.cam = cam;
        return generator;
    }
}

/// <summary>
/// The showroom's light: its ambient while it is shown, and no fog (a race scene before may have left
/// some). Nothing else in the menu is lit, and each race scene sets its own, so nothing is put back.
/// </summary>
public sealed class ShowroomAtmosphere : Behaviour
{
    protected override void OnEnable()
    {
        RenderSettings.AmbientLight = ShowroomArt.Ambient;
        RenderSettings.Fog = false;
    }
}
