/*
 * Renders small scenes on a virtual display and checks the pixels of the screenshots. Each test
 * exports the display before opening a host, registers a scene builder, loads it, runs a few
 * frames and asks for a screenshot from the frame callback. The PNG is read only after the host is
 * closed. Expected places come either from world points put through the camera that draws them,
 * with y flipped into image rows, or from the text bounds the backend reports. Sizes, layers and
 * probe points in the builders depend on each other, so a change to one usually means a change to
 * the checks.
 */
using System.Numerics;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>
/// The backend drawing a scene of its own in this process: a lit box, textured quads in 3D and in the
/// UI camera, depth testing, and a second camera drawn over the first.
/// </summary>
public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// The two layers are bit numbers for culling masks: 1 &lt;&lt; 5 selects the UI objects and 1
    /// &lt;&lt; 6 the quad that is drawn only into a texture.
    /// </summary>
    const int W = 640, H = 360, UiLayer = 5, OffscreenLayer = 6;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a display and a folder belong to
    /// one test and go away in Dispose.
    /// </summary>
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-render-").FullName;

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static readonly Color Green = new(0, 1, 0), Blue = new(0, 0, 1);

    /// <summary>2×2 texels: the top row green, the bottom row blue (y counts from the bottom).</summary>
    static Texture2D GreenOverBlue()
    {
        // Point filtering keeps the texels from blending into each other, since the checks compare
        // with exact green and blue.
        var t = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        t.SetPixel(0, 0, Blue); t.SetPixel(1, 0, Blue);
        t.SetPixel(0, 1, Green); t.SetPixel(1, 1, Green);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Builds a square centred on the origin that faces -Z, towards cameras standing at negative z.
    /// The index order agrees with the normals: for triangle 0, 2, 1 the cross product of the edges
    /// from vertex 0 points to -Z. Reversing it would swap the results of the back-face culling
    /// check. V is 1 at the upper edge, so the texture's top row comes out on top.
    /// </summary>
    static Mesh Quad(float size)
    {
        float h = size / 2;
        return new Mesh("quad")
        {
            Vertices = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
    }

    /// <summary>
    /// Builds a cube centred on the origin with four vertices of its own for each face, 24 in all,
    /// because corners shared between faces could not carry a flat normal for each. It sets no
    /// texture coordinates, so it suits plain coloured materials.
    /// </summary>
    static Mesh Box(float size)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The helper axis has to be at right angles to the normal. Using Y for the top and
            // bottom faces too would make the cross product zero and collapse them into lines.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = vertices.Count;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                // For the +X face of a size 2 box, u is Y and v is Z, so the corner (-1, -1)
                // becomes (1, -1, -1).
                vertices.Add((n + u * su + v * sv) * (size / 2));
                normals.Add(n);
            }
            // Two triangles share the diagonal from b to b + 2. As v is n × u, this order winds
            // them so that the cross product of their edges points outwards along n.
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("box") { Vertices = [.. vertices], Normals = [.. normals], Indices = [.. indices] };
    }

    /// <summary>
    /// Sets the material as the shared one, so objects given the same instance use it together, as
    /// the two one-sided quads do. The object is returned so that the caller can still set its
    /// layer or rotation.
    /// </summary>
    static GameObject MeshObject(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Carries world positions and cameras out of the scene builder to the test. Build fills it
    /// when the scene loads; until then the cameras are null and the points zero.
    /// </summary>
    sealed class Probes
    {
        public Vector3 LitFace, DarkFace, QuadTop, QuadBottom, Near, Far, SpriteTop, SpriteBottom, PreviewTop, PreviewBottom, PreviewEdge,
            OneSidedFront, OneSidedBack, Brightened, Darkened;
        public Camera? World;
        public Camera? Ui;
    }

    /// <summary>
    /// Builds the whole scene and, next to each object, records the points to sample. Whoever moves
    /// or resizes an object has to move its probes as well.
    /// </summary>
    static void Build(Probes p)
    {
        var worldCam = new GameObject("WorldCamera");
        worldCam.Transform.Position = new Vector3(0, 0, -10);
        p.World = worldCam.AddComponent<Camera>();
        p.World.FieldOfView = 60;
        // 0.05 × 255 is 12.75, which the check for the culled quad expects as 13 in each channel.
        p.World.BackgroundColor = new Color(0.05f, 0.05f, 0.05f);
        // Leaves out the UI and offscreen layers, so the world picture holds neither the sprites
        // nor the quad meant for the texture.
        p.World.CullingMask = ~((1 << UiLayer) | (1 << OffscreenLayer));
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);

        // A box turned 45° shows two faces; the light falls straight on one of them.
        var box = MeshObject("Box", Box(2f), new Material("Lit") { Color = new Color(1, 0, 0) }, new Vector3(-3, 0, 0));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Turns the four side normals with the box and keeps those pointing to the camera, sorted
        // by x: (-0.71, 0, -0.71) first, then (0.71, 0, -0.71). The top and bottom are left out
        // because the camera sees them edge-on at best.
        var faces = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
            .Select(n => Vector3.Transform(n, box.Transform.Rotation)).Where(n => n.Z < 0).OrderBy(n => n.X).ToArray();
        var light = new GameObject("Sun");
        // The light shines against the first normal, so that face is lit head-on. The second
        // normal is at right angles to the light, so its face gets ambient light alone.
        light.Transform.LookAt(-faces[0]);
        light.AddComponent<Light>().Intensity = 1f;
        // The box has a half size of 1, so one unit normal added to its position gives the middle
        // of a face.
        p.LitFace = box.Transform.Position + faces[0];
        p.DarkFace = box.Transform.Position + faces[1];

        var textured = new Material("Unlit") { MainTexture = GreenOverBlue() };
        MeshObject("TexturedQuad", Quad(2f), textured, new Vector3(0, 0, 0));
        p.QuadTop = new Vector3(0, 0.5f, 0);
        p.QuadBottom = new Vector3(0, -0.5f, 0);

        // The near quad is created first; depth testing, not order, must keep it in front.
        MeshObject("Near", Quad(1f), new Material("Unlit") { Color = new Color(1, 1, 0) }, new Vector3(3, 0, -1));
        MeshObject("Far", Quad(3f), new Material("Unlit") { Color = new Color(1, 0, 1) }, new Vector3(3, 0, 2));
        // From z = -10 the near quad's middle falls on x = 3 × 12 / 9 = 4 in the far quad's plane.
        // The far quad spans 1.5 to 4.5 there, so both really cover this probe and the depth test
        // decides its colour.
        p.Near = new Vector3(3, 0, -1);
        // 1.2 lies within the far quad's half height of 1.5 but above the near quad, which hides
        // only up to 0.5 × 12 / 9, about 0.67, in that plane.
        p.Far = new Vector3(3, 1.2f, 2);

        // Culling back faces: the quad facing the camera shows, the one turned away leaves the background.
        var oneSided = new Material("Unlit") { Color = new Color(0, 1, 1), CullBackFaces = true };
        MeshObject("FacingQuad", Quad(1f), oneSided, new Vector3(-6, -3, 0));
        // Half a turn about Y points the quad's front to +Z, away from the camera, and leaves its
        // middle in place for the probe.
        MeshObject("TurnedQuad", Quad(1f), oneSided, new Vector3(6, -3, 0)).Transform.Rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        p.OneSidedFront = new Vector3(-6, -3, 0);
        p.OneSidedBack = new Vector3(6, -3, 0);

        // A UI camera on top, clearing only depth: the world stays visible around its sprite.
        var uiCam = new GameObject("UICamera");
        uiCam.Transform.Position = new Vector3(0, 0, -100);
        p.Ui = uiCam.AddComponent<Camera>();
        p.Ui.Orthographic = true;
        // One unit becomes one pixel, with the origin in the middle of the screen, so UI positions
        // can be read as pixel offsets.
        p.Ui.OrthographicSize = H / 2f;
        p.Ui.Depth = 1;
        p.Ui.ClearFlags = CameraClearFlags.DepthOnly;
        p.Ui.CullingMask = 1 << UiLayer;
        var sprite = new GameObject("Sprite") { Layer = UiLayer };
        sprite.Transform.Position = new Vector3(0, 120, 0);
        // Two texels at one pixel per unit make the sprite 2 units high, and the scale makes that
        // 80. It covers y 80 to 160 with the colours meeting at 120, so the probes at 130 and 110
        // are 10 pixels from the seam.
        sprite.Transform.LocalScale = new Vector3(40, 40, 1);
        sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(GreenOverBlue(), 1f);
        p.SpriteTop = new Vector3(0, 130, 0);

        // "_ColorAmp" scales a sprite's colour both ways: a held button brightens past its own colour.
        var grey = new Texture2D(1, 1) { FilterMode = FilterMode.Point };
        grey.SetPixel(0, 0, new Color(0.5f, 0.5f, 0.5f));
        grey.Apply();
        // Both sprites use the same grey texture, so only the amp can account for the difference
        // in their pixels: about 166 for 1.3 and 64 for 0.5.
        foreach (var (name, amp, y) in new[] { ("Brightened", 1.3f, 60f), ("Darkened", 0.5f, -60f) })
        {
            var amped = new GameObject(name) { Layer = UiLayer };
            amped.Transform.Position = new Vector3(250, y, 0);
            amped.Transform.LocalScale = new Vector3(40, 40, 1);
            var renderer = amped.AddComponent<SpriteRenderer>();
            renderer.Sprite = Sprite.Create(grey, 1f);
            renderer.Material.SetFloat("_ColorAmp", amp);
        }
        p.Brightened = new Vector3(250, 60, 0);
        p.Darkened = new Vector3(250, -60, 0);
        p.SpriteBottom = new Vector3(0, 110, 0);

        // A camera drawing into a texture (as a showroom preview does), shown by a UI sprite.
        var target = new RenderTexture(64, 64);
        var offscreen = new GameObject("OffscreenCamera");
        // Stands at x = 100 together with its quad, and its mask admits only the offscreen layer,
        // so nothing of the main scene gets into the texture.
        offscreen.Transform.Position = new Vector3(100, 0, -5);
        var rtCam = offscreen.AddComponent<Camera>();
        rtCam.TargetTexture = target;
        rtCam.Orthographic = true;
        // The view is 2 units high, and as wide because the texture is square, so the quad of size
        // 1 takes up half of it each way.
        rtCam.OrthographicSize = 1;
        rtCam.CullingMask = 1 << OffscreenLayer;
        rtCam.BackgroundColor = new Color(1, 0, 0);
        var shown = MeshObject("ShownQuad", Quad(1f), new Material("Unlit") { MainTexture = GreenOverBlue() }, new Vector3(100, 0, 0));
        shown.Layer = OffscreenLayer;
        var preview = new GameObject("Preview") { Layer = UiLayer };
        preview.Transform.Position = new Vector3(-200, 120, 0);
        preview.Transform.LocalScale = new Vector3(60, 60, 1);
        // With the texture's width as pixels per unit the sprite is 1 unit wide, and the scale of
        // 60 alone sets its size on screen.
        preview.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(target, target.Width);
        // The quad fills the middle half of the texture; red background around it.
        p.PreviewTop = new Vector3(-200, 120 + 60 * 0.15f, 0);
        p.PreviewBottom = new Vector3(-200, 120 - 60 * 0.15f, 0);
        p.PreviewEdge = new Vector3(-200, 120 + 60 * 0.4f, 0);
    }

    [Fact]
    public void CamerasDrawLitMeshesTexturesRightWayUpDepthTestedAndIntoTextures()
    {
        display.ExportToThisProcess();
        string png = Path.Combine(folder, "render.png");
        var probes = new Probes();
        // Filled while the host is open and read after it has closed, when the PNG is loaded.
        var at = new Dictionary<string, (int X, int Y)>();
        using (var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, "render check"))
        {
            SceneManager.Register("Check", () => Build(probes));
            host.LoadFirstScene("Check");
            host.Run(3, n => { if (n == 2) host.CaptureNextFrame(png); });
            Assert.True(host.LastScreenshot is { Written: true }, "no screenshot");
            (int, int) Pixel(Camera c, Vector3 world)
            {
                var s = c.WorldToScreenPoint(world);
                // Screen y counts from the bottom and image rows from the top. The UI point (0,
                // 130) is at screen (320, 310), which is row 359 - 310 = 49.
                return ((int)s.X, H - 1 - (int)s.Y);
            }
            foreach (var (name, cam, world) in new[]
            {
                ("lit", probes.World!, probes.LitFace), ("dark", probes.World!, probes.DarkFace),
                ("quadTop", probes.World!, probes.QuadTop), ("quadBottom", probes.World!, probes.QuadBottom),
                ("near", probes.World!, probes.Near), ("far", probes.World!, probes.Far),
                ("spriteTop", probes.Ui!, probes.SpriteTop), ("spriteBottom", probes.Ui!, probes.SpriteBottom),
                ("previewTop", probes.Ui!, probes.PreviewTop), ("previewBottom", probes.Ui!, probes.PreviewBottom),
                ("previewEdge", probes.Ui!, probes.PreviewEdge),
                ("oneSidedFront", probes.World!, probes.OneSidedFront), ("oneSidedBack", probes.World!, probes.OneSidedBack),
                ("brightened", probes.Ui!, probes.Brightened), ("darkened", probes.Ui!, probes.Darkened),
            })
                at[name] = Pixel(cam, world);
        }
        var image = PngImage.Load(png);
        (byte R, byte G, byte B, byte A) P(string name) => image[at[name].X, at[name].Y];

        var lit = P("lit");
        var dark = P("dark");
        Assert.True(lit.R > 200 && lit.G < 30 && lit.B < 30, $"lit face {lit}");
        // Ambient light of 0.2 on full red gives 0.2 × 255 = 51. The lower limit catches missing
        // ambient light, the upper one direct light reaching this face.
        Assert.True(dark.R is > 25 and < 100 && dark.G < 30, $"face away from the light shows ambient only: {dark}");

        Assert.Equal((0, 255, 0), (P("quadTop").R, P("quadTop").G, P("quadTop").B));
        Assert.Equal((0, 0, 255), (P("quadBottom").R, P("quadBottom").G, P("quadBottom").B));
        Assert.Equal((255, 255, 0), (P("near").R, P("near").G, P("near").B));
        Assert.Equal((255, 0, 255), (P("far").R, P("far").G, P("far").B));
        Assert.Equal((0, 255, 0), (P("spriteTop").R, P("spriteTop").G, P("spriteTop").B));
        Assert.Equal((0, 0, 255), (P("spriteBottom").R, P("spriteBottom").G, P("spriteBottom").B));
        Assert.Equal((0, 255, 0), (P("previewTop").R, P("previewTop").G, P("previewTop").B));
        Assert.Equal((0, 0, 255), (P("previewBottom").R, P("previewBottom").G, P("previewBottom").B));
        Assert.Equal((255, 0, 0), (P("previewEdge").R, P("previewEdge").G, P("previewEdge").B));
        Assert.Equal((0, 255, 255), (P("oneSidedFront").R, P("oneSidedFront").G, P("oneSidedFront").B));
        // The world camera's own clear colour, where only a back face stood.
        Assert.Equal((13, 13, 13), (P("oneSidedBack").R, P("oneSidedBack").G, P("oneSidedBack").B));
        Assert.InRange(P("brightened").R, 162, 170);  // 128 × 1.3
        Assert.InRange(P("darkened").R, 61, 67);      // 128 × 0.5
    }

    [Fact]
    public void TextIsDrawnInsideTheBoundsTheBackendReportsForIt()
    {
        display.ExportToThisProcess();
        string png = Path.Combine(folder, "text.png");
        TextMesh? text = null;
        Vector2 size = default;
        using (var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, "text check"))
        {
            SceneManager.Register("Text", () =>
            {
                var cam = new GameObject("UICamera");
                cam.Transform.Position = new Vector3(0, 0, -100);
                var c = cam.AddComponent<Camera>();
                c.Orthographic = true;
                c.OrthographicSize = H / 2f;
                c.BackgroundColor = Color.Black;
                var go = new GameObject("Label");
                go.Transform.Position = new Vector3(40, -20, 0);
                text = go.AddComponent<TextMesh>();
                // Wide letters: a layout that guessed widths would be far off.
                text.Text = "MWM WMW";
                text.FontSize = 64;
                // Comes to 6.25, chosen together with the font size so that 64 × 6.25 / 10 is 40.
                text.CharacterSize = 40 * 10f / 64;
                text.Anchor = TextAnchor.MiddleCenter;
            });
            host.LoadFirstScene("Text");
            host.Run(2, n => { if (n == 1) host.CaptureNextFrame(png); });
            size = text!.Size;
        }
        var image = PngImage.Load(png);
        // The starting values lie outside the image, so the first bright pixel replaces all four.
        // If there is none, maxX stays at -1, which the check after the loop looks for.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (image[x, y].R > 128)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        Assert.True(maxX >= 0, "no text drawn");
        // One unit is one pixel; the label's centre is (40, -20) from the screen's centre, y up.
        double centreX = W / 2.0 + 40, centreY = H / 2.0 + 20;
        // Both end columns belong to the text, hence the + 1. The ink may be somewhat narrower
        // than the reported width, as dim edge pixels are not counted, but hardly wider.
        Assert.InRange(maxX - minX + 1, size.X * 0.85, size.X * 1.02);
        Assert.InRange((minX + maxX) / 2.0, centreX - 4, centreX + 4);
        // The ink has to begin above the label's centre line and end below it, with 2 pixels to
        // spare beyond the reported height.
        Assert.InRange(minY, centreY - size.Y / 2 - 2, centreY);
        Assert.InRange(maxY, centreY, centreY + size.Y / 2 + 2);
    }

    [Fact]
    public void A_ring_gauge_shows_its_zones_by_the_angle_round_its_centre_and_a_shine_brightens_only_its_band()
    {
        display.ExportToThisProcess();
        string png = Path.Combine(folder, "effects.png");
        Camera? ui = null;
        using (var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, "effects check"))
        {
            SceneManager.Register("Effects", () =>
            {
                var cam = new GameObject("UICamera");
                cam.Transform.Position = new Vector3(0, 0, -100);
                ui = cam.AddComponent<Camera>();
                ui.Orthographic = true;
                ui.OrthographicSize = H / 2f;
                ui.BackgroundColor = Color.Black;
                var white = Texture2D.WhitePixel();
                // Quarters of a turn clockwise from straight down: nothing, red, green, blue, nothing.
                var ring = new GameObject("Ring");
                ring.Transform.Position = new Vector3(-120, 0, 0);
                ring.Transform.LocalScale = new Vector3(160, 160, 1);
                var gauge = ring.AddComponent<SpriteRenderer>();
                gauge.Sprite = Sprite.Create(white, 1f);
                gauge.Material.ShaderName = "CircularColoredBar";
                // The limits are fractions of a turn. Red runs from 0.125 to 0.375 and so is
                // centred on 0.25, the left side; green is centred on 0.5 at the top and blue on
                // 0.75 at the right.
                gauge.Material.SetVector("_ColorThresholds", new Vector4(0.125f, 0.375f, 0.625f, 0.875f));
                gauge.Material.SetColor("_Color1", new Color(1, 0, 0));
                gauge.Material.SetColor("_Color2", new Color(0, 1, 0));
                gauge.Material.SetColor("_Color3", new Color(0, 0, 1));
                // The plates differ only in place and progress, so the resting one shows the plain
                // grey that the shining one is compared with.
                foreach (var (name, x, progress) in new[] { ("Resting", 100f, 0f), ("Shining", 220f, 0.5f) })
                {
                    var plate = new GameObject(name);
                    plate.Transform.Position = new Vector3(x, 0, 0);
                    plate.Transform.LocalScale = new Vector3(100, 100, 1);
                    var r = plate.AddComponent<SpriteRenderer>();
                    r.Sprite = Sprite.Create(white, 1f);
                    r.Color = new Color(0.4f, 0.4f, 0.4f);
                    r.Material.ShaderName = "SpriteShine";
                    r.Material.SetFloat("_Progress", progress);
                }
            });
            host.LoadFirstScene("Effects");
            host.Run(3, n => { if (n == 2) host.CaptureNextFrame(png); });
            Assert.True(host.LastScreenshot is { Written: true }, "no screenshot");
        }
        var image = PngImage.Load(png);
        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            var s = ui!.WorldToScreenPoint(new Vector3(x, y, 0));
            return image[(int)s.X, H - 1 - (int)s.Y];
        }
        // The ring has a radius of 80 about x = -120. The probes sit 60 from its centre, straight
        // below, left, above and right, each in the middle of its zone.
        Assert.Equal((0, 0, 0), Rgb(At(-120, -60)));
        Assert.Equal((255, 0, 0), Rgb(At(-180, 0)));
        Assert.Equal((0, 255, 0), Rgb(At(-120, 60)));
        Assert.Equal((0, 0, 255), Rgb(At(-60, 0)));
        // The plate's own grey, 0.4 × 255 = 102, with 4 levels of tolerance.
        Assert.InRange(At(100, 0).R, 98, 106);
        // Half way through its sweep the band crosses the plate's middle, and lightens it there alone.
        Assert.True(At(220, 0).R > 230, $"no shine: {At(220, 0)}");
        // This point is 5 units inside the lower left corner of the shining plate, away from the
        // band, so it must keep the resting grey.
        Assert.InRange(At(220 - 45, -45).R, 98, 106);
    }

    /// <summary>
    /// Drops alpha and widens the bytes to int, so that a pixel can be compared with a tuple of
    /// plain number literals.
    /// </summary>
    static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
