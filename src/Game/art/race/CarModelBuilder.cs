using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// Makes the car model templates in code: a lofted body in the shape of its <see cref="CarShape"/>,
/// cabin glass with roof and pillars, lights, plate, trim, wheels that turn, exhausts with nitro
/// anchors, a driver and a soft shadow, wired to a <see cref="CarModel"/> on the root. The car faces +Z,
/// stands on y = 0 and is centred on its length.
/// </summary>
public static class CarModelBuilder
{
    public const string StudioReflectionPath = "Textures/Race/studio_env";
    /// <summary>The name of the soft shadow's object under a model.</summary>
    public const string ShadowName = "Shadow";

    static readonly Color Trim = new(0.07f, 0.07f, 0.08f);
    static readonly Color Chrome = new(0.78f, 0.8f, 0.84f);

    /// <summary>Registers "Prefabs/" + id for every id, and the body kits "PartGroups/car_N/stock|street|track".</summary>
    public static void Register(IEnumerable<string> modelIds)
    {
        RaceTextures.Register();
        CarModelAnimation.RegisterTemplate();
        NitroFlame.RegisterTemplate();
        Resources.RegisterFactory(StudioReflectionPath, StudioReflection);
        Resources.RegisterFactory(CarModel.RaceWindowMaterialPath, RaceWindows);
        foreach (var id in modelIds)
        {
            var modelId = id;
            Resources.RegisterTemplate(CarModel.PrefabFolder + modelId, () => Build(modelId));
            int n = CarShape.ModelNumber(modelId);
            foreach (var kit in CarKits.Names)
            {
                var k = kit;
                Resources.RegisterTemplate($"PartGroups/car_{n}/{k}", () => CarKits.Build(CarShape.ForModel(modelId), k));
            }
        }
    }

    /// <summary>The model ids of the catalogue ("Car_1" to "Car_35", as the cars sheet names them) plus the police car.</summary>
    public static IEnumerable<string> CatalogueModelIds() =>
        Enumerable.Range(1, 35).Select(i => "Car_" + i).Append(PoliceModelId);

    public const string PoliceModelId = "Police_1";

    static Material RaceWindows()
    {
        var m = new Material("Lit", "CarWindowsRace") { Color = new Color(0.12f, 0.15f, 0.2f, 0.82f), RenderQueue = 3000 };
        m.SetColor("_SpecColor", new Color(1, 1, 1));
        m.SetFloat("_Shininess", 90);
        m.SetFloat("_Gloss", 0.55f);
        m.SetFloat("_EnvSidePow", 0.5f);
        return m;
    }

    static Texture2D StudioReflection()
    {
        const int w = 128, h = 32;
        var t = new Texture2D(w, h, "studio_env") { WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = (y + 0.5f) / h;
                float band = (x % 32) < 6 && v > 0.55f && v < 0.9f ? 0.5f : 0f;
                float g = v < 0.5f ? 0.12f + v * 0.2f : 0.35f + (v - 0.5f) * 0.9f + band;
                t.SetPixel(x, y, new Color(g, g, g * 1.05f));
            }
        t.Apply();
        return t;
    }

    public static GameObject Build(string modelId)
    {
        bool police = modelId == PoliceModelId;
        var shape = police ? CarShape.ForModel("Car_8") with { Variant = 800 } : CarShape.ForModel(modelId);
        var root = new GameObject(modelId);
        var model = root.AddComponent<CarModel>();
        model.modelId = modelId;

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        model.bodyGroup = body;

        var paint = new Material("Cars/Car Paint", "Paint") { Color = police ? Color.White : new Color(0.8f, 0.1f, 0.1f) };
        paint.SetColor("_SpecColor", Color.White);
        paint.SetFloat("_Shininess", 70);
        paint.SetFloat("_Gloss", 0.32f);
        paint.SetFloat("_EnvSidePow", 0.35f);
        paint.SetTexture("_Decal", null);
        paint.SetColor("_DecalColor", Color.White);
        paint.SetTexture("_Cube", Resources.Load<Texture>(StudioReflectionPath));

        var b = new MeshBuilder();
        BuildBody(shape, b, police);
        var paintRenderer = b.AddTo(body.Transform, "Paint", paint);
        model.colorableRenderers = [paintRenderer];

        b.Clear();
        BuildGlass(shape, b);
        var glassMat = new Material("Lit", "Windows") { Color = new Color(0.2f, 0.26f, 0.32f, 0.7f), RenderQueue = 3000 };
        glassMat.SetColor("_SpecColor", Color.White);
        glassMat.SetFloat("_Shininess", 80);
        glassMat.SetFloat("_Gloss", 0.4f);
        glassMat.SetTexture("_Cube", Resources.Load<Texture>(StudioReflectionPath));
        model.glass = b.AddTo(body.Transform, "Glass", glassMat).GameObject;

        b.Clear();
        BuildTrim(shape, b, police);
        BuildExhausts(shape, b, body.Transform, model);
        model.matteRenderer = b.AddTo(body.Transform, "Trim", new Material("Lit", "Trim"));

        b.Clear();
        BuildInterior(shape, b);
        model.interior = b.AddTo(body.Transform, "Interior", new Material("Lit", "Interior")).GameObject;

        b.Clear();
        BuildDriver(shape, b);
        model.driver = b.AddTo(body.Transform, "Driver", new Material("Lit", "Driver")).GameObject;
        model.driver.SetActive(false);

        BuildLights(shape, body.Transform, model, police);
        BuildPlate(shape, body.Transform, model);
        BuildWheels(shape, root.Transform, model);
        BuildShadow(shape, root.Transform);
        return root;
    }

    /// <summary>The cross-section of the body at one station: sill, flank and shoulder, left to right.</summary>
    static Vector3[] Section(CarShape s, float share, float z)
    {
        float hw = s.HalfWidthAt(share), top = s.ShoulderAt(share), bottom = s.Clearance;
        float mid = bottom + (top - bottom) * 0.42f;
        return
        [
            new(-hw * 0.95f, bottom, z), new(-hw, mid, z), new(-hw * 0.98f, top - 0.07f, z), new(-hw * 0.86f, top, z),
            new(hw * 0.86f, top, z), new(hw * 0.98f, top - 0.07f, z), new(hw, mid, z), new(hw * 0.95f, bottom, z),
        ];
    }

    static void BuildBody(CarShape s, MeshBuilder b, bool police)
    {
        var shares = new List<float>();
        for (int i = 0; i <= 24; i++) shares.Add(i / 24f);
        var rings = shares.Select(sh => Section(s, sh, s.Z(sh))).ToList();
        // The police car keeps its livery in vertex colours: it is never repainted.
        var white = police ? new Color(0.07f, 0.07f, 0.09f) : Color.White;
        b.Loft(rings, white, shares, s.Clearance, s.Shoulder.Max());
        // Closed ends and underside.
        b.Cap(rings[0], white);
        b.Cap(rings[^1], white);
        b.Quad(rings[0][0], rings[0][^1], rings[^1][^1], rings[^1][0], new Color(0.3f, 0.3f, 0.3f));
        // Roof panel and pillars in paint.
        float roofY = s.RoofHeight;
        float zr0 = s.Z(s.RoofStart), zr1 = s.Z(s.RoofEnd);
        float rw = s.HalfWidthAt((s.RoofStart + s.RoofEnd) / 2) * 0.72f;
        b.Box(new Vector3(0, roofY + 0.012f, (zr0 + zr1) / 2), new Vector3(rw * 2 + 0.04f, 0.03f, zr1 - zr0 + 0.06f), white, bottom: true);
        Pillar(s, b, s.Windscreen, s.RoofEnd, white);
        Pillar(s, b, s.RearGlass, s.RoofStart, white);
        float bz = (zr0 + zr1) / 2;
        float belt = s.ShoulderAt((s.RoofStart + s.RoofEnd) / 2);
        for (int side = -1; side <= 1; side += 2)
        {
            float xb = side * s.HalfWidthAt(0.5f) * 0.86f, xt = side * rw;
            b.Quad(new Vector3(xb * 1.005f, belt, bz - 0.06f), new Vector3(xb * 1.005f, belt, bz + 0.06f), new Vector3(xt * 1.02f, roofY, bz + 0.06f), new Vector3(xt * 1.02f, roofY, bz - 0.06f), white);
        }
        // Style touches: a bonnet bulge on muscle cars, a rear deck lip on coupes and wedges, a bed on pickups.
        float hood0 = s.Windscreen + 0.04f, hood1 = 0.94f;
        if (s.Style == CarBodyStyle.Muscle)
        {
            float y = s.ShoulderAt((hood0 + hood1) / 2);
            b.Box(new Vector3(0, y + 0.04f, s.Z((hood0 + hood1) / 2)), new Vector3(0.55f, 0.1f, s.Length * (hood1 - hood0) * 0.7f), white, bottom: true);
        }
        if (s.Style is CarBodyStyle.Coupe or CarBodyStyle.Wedge)
        {
            float y = s.ShoulderAt(0.04f);
            b.Box(new Vector3(0, y + 0.03f, s.Z(0.035f)), new Vector3(s.HalfWidthAt(0.04f) * 1.7f, 0.05f, 0.12f), white, bottom: true);
        }
        if (police)
            foreach (int side in new[] { -1, 1 })
            {
                // White doors on the dark body.
                float x = side * (s.HalfWidthAt(0.5f) + 0.004f);
                b.Quad(new Vector3(x, s.Clearance + 0.12f, s.Z(0.3f)), new Vector3(x, s.Clearance + 0.12f, s.Z(0.66f)),
                    new Vector3(x, s.ShoulderAt(0.66f) - 0.1f, s.Z(0.66f)), new Vector3(x, s.ShoulderAt(0.3f) - 0.1f, s.Z(0.3f)), new Color(0.95f, 0.95f, 0.95f));
            }
    }

    static void Pillar(CarShape s, MeshBuilder b, float baseShare, float roofShare, Color c)
    {
        float zb = s.Z(baseShare), zt = s.Z(roofShare);
        float yb = s.ShoulderAt(baseShare), yt = s.RoofHeight;
        for (int side = -1; side <= 1; side += 2)
        {
            float xb = side * s.HalfWidthAt(baseShare) * 0.86f, xt = side * s.HalfWidthAt(roofShare) * 0.72f;
            var inward = new Vector3(-side * 0.09f, 0, 0);
            b.Quad(new Vector3(xb * 1.01f, yb, zb), new Vector3(xt * 1.02f, yt, zt), new Vector3(xt * 1.02f, yt, zt) + inward, new Vector3(xb * 1.01f, yb, zb) + inward, c);
        }
    }

    static void BuildGlass(CarShape s, MeshBuilder b)
    {
        float[] shares = [s.RearGlass, s.RoofStart, s.RoofEnd, s.Windscreen];
        var rings = new List<Vector3[]>();
        foreach (float sh in shares)
        {
            bool roof = sh == s.RoofStart || sh == s.RoofEnd;
            float belt = s.ShoulderAt(sh);
            float hwBelt = s.HalfWidthAt(sh) * 0.86f;
            float hwRoof = s.HalfWidthAt(sh) * 0.72f;
            float y = roof ? s.RoofHeight : belt;
            float z = s.Z(sh);
            rings.Add([new(-hwBelt, belt - 0.02f, z), new(-(roof ? hwRoof : hwBelt * 0.9f), y, z), new(roof ? hwRoof : hwBelt * 0.9f, y, z), new(hwBelt, belt - 0.02f, z)]);
        }
        b.Loft(rings, Color.White);
    }

    static void BuildTrim(CarShape s, MeshBuilder b, bool police)
    {
        float hwF = s.HalfWidthAt(1f), hwR = s.HalfWidthAt(0f);
        float zf = s.Z(1f) + 0.01f, zr = s.Z(0f) - 0.01f;
        // Bumpers and the grille.
        b.Box(new Vector3(0, s.Clearance + 0.1f, zf - 0.02f), new Vector3(hwF * 2.05f, 0.16f, 0.1f), Trim);
        b.Box(new Vector3(0, s.Clearance + 0.1f, zr + 0.02f), new Vector3(hwR * 2.05f, 0.16f, 0.1f), Trim);
        float gy = s.Clearance + (s.ShoulderAt(1f) - s.Clearance) * 0.55f;
        float gw = s.Style == CarBodyStyle.Wedge ? hwF * 1.2f : hwF * (0.9f + (s.Variant % 3) * 0.12f);
        b.Box(new Vector3(0, gy, zf), new Vector3(gw, Math.Max(0.06f, (s.ShoulderAt(1f) - s.Clearance) * 0.3f), 0.02f), new Color(0.04f, 0.04f, 0.05f));
        if (s.Variant % 2 == 0) b.Box(new Vector3(0, gy, zf + 0.012f), new Vector3(gw, 0.02f, 0.01f), Chrome);
        // Side skirts, wheel arches and door handles.
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (s.HalfWidthAt(0.5f) * 0.95f + 0.01f);
            b.Box(new Vector3(x, s.Clearance + 0.03f, 0), new Vector3(0.04f, 0.08f, s.WheelBase * 0.78f), Trim);
            foreach (float az in new[] { s.FrontAxleZ, s.RearAxleZ })
            {
                float share = (az + s.Length / 2) / s.Length;
                float xa = side * (s.HalfWidthAt(share) + 0.008f);
                var centre = new Vector3(xa, s.WheelRadius, az);
                b.RingX(centre, s.WheelRadius * 1.04f, s.WheelRadius * 1.2f, 10, new Color(0.03f, 0.03f, 0.035f), -MathF.PI / 2 - 0.1f, MathF.PI / 2 + 0.1f);
                // The dark wheel well behind the tyre.
                b.RingX(centre + new Vector3(-side * 0.005f, 0, 0), 0.0f, s.WheelRadius * 1.04f, 10, new Color(0.02f, 0.02f, 0.02f), -MathF.PI / 2 - 0.1f, MathF.PI / 2 + 0.1f);
            }
            float hy = s.ShoulderAt(0.5f) - 0.16f;
            b.Box(new Vector3(side * (s.HalfWidthAt(0.5f) + 0.01f), hy, s.Z(0.52f)), new Vector3(0.02f, 0.03f, 0.14f), Chrome);
            // Mirrors.
            float ms = s.Windscreen - 0.02f;
            b.Box(new Vector3(side * (s.HalfWidthAt(ms) * 0.9f + 0.1f), s.ShoulderAt(ms) + 0.08f, s.Z(ms)), new Vector3(0.16f, 0.1f, 0.08f), Trim);
        }
        if (s.Style == CarBodyStyle.Pickup)
        {
            // The load bed: a dark liner sunk into the rear deck, with a tailgate line.
            float z0 = s.Z(0.03f), z1 = s.Z(s.RearGlass - 0.02f);
            float y = s.ShoulderAt(0.2f) + 0.004f;
            float hw = s.HalfWidthAt(0.2f) * 0.8f;
            b.Quad(new Vector3(-hw, y, z0), new Vector3(hw, y, z0), new Vector3(hw, y, z1), new Vector3(-hw, y, z1), new Color(0.06f, 0.06f, 0.06f));
        }
        if (s.Style == CarBodyStyle.Wedge)
        {
            // Engine cover slats behind the cabin.
            for (int i = 0; i < 5; i++)
            {
                float sh = 0.08f + i * 0.03f;
                b.Box(new Vector3(0, s.ShoulderAt(sh) + 0.01f, s.Z(sh)), new Vector3(s.HalfWidthAt(sh) * 1.1f, 0.02f, 0.05f), Trim);
            }
        }
        if (police)
        {
            // Roof light bar: red and blue.
            float zc = s.Z((s.RoofStart + s.RoofEnd) / 2);
            b.Box(new Vector3(0, s.RoofHeight + 0.06f, zc), new Vector3(1.1f, 0.08f, 0.25f), Trim);
            b.Box(new Vector3(-0.3f, s.RoofHeight + 0.13f, zc), new Vector3(0.45f, 0.09f, 0.2f), new Color(0.9f, 0.1f, 0.1f));
            b.Box(new Vector3(0.3f, s.RoofHeight + 0.13f, zc), new Vector3(0.45f, 0.09f, 0.2f), new Color(0.1f, 0.2f, 1f));
        }
    }

    static void BuildInterior(CarShape s, MeshBuilder b)
    {
        float zc = s.Z((s.RoofStart + s.RoofEnd) / 2);
        float belt = s.ShoulderAt(0.5f);
        var seat = new Color(0.12f, 0.1f, 0.1f);
        foreach (int side in new[] { -1, 1 })
        {
            b.Box(new Vector3(side * 0.38f, belt - 0.2f, zc - 0.1f), new Vector3(0.45f, 0.16f, 0.5f), seat);
            b.Box(new Vector3(side * 0.38f, belt + 0.05f, zc - 0.38f), new Vector3(0.45f, 0.55f, 0.12f), seat);
        }
        b.Box(new Vector3(0, belt - 0.02f, s.Z(s.Windscreen) - 0.15f), new Vector3(s.Width * 0.75f, 0.12f, 0.3f), new Color(0.08f, 0.08f, 0.09f));
    }

    static void BuildDriver(CarShape s, MeshBuilder b)
    {
        float zc = s.Z((s.RoofStart + s.RoofEnd) / 2);
        float belt = s.ShoulderAt(0.5f);
        float x = -0.38f;
        var suit = new Color(0.15f, 0.18f, 0.35f);
        b.Box(new Vector3(x, belt + 0.02f, zc - 0.22f), new Vector3(0.38f, 0.45f, 0.22f), suit);
        float head = Math.Min(s.RoofHeight - 0.17f, belt + 0.38f);
        b.Box(new Vector3(x, head, zc - 0.2f), new Vector3(0.22f, 0.24f, 0.24f), new Color(0.9f, 0.9f, 0.92f));
        b.Box(new Vector3(x, head + 0.01f, zc - 0.07f), new Vector3(0.18f, 0.08f, 0.02f), new Color(0.05f, 0.05f, 0.06f));
        b.Box(new Vector3(x, belt - 0.02f, zc + 0.25f), new Vector3(0.3f, 0.3f, 0.03f), new Color(0.05f, 0.05f, 0.05f));
    }

    static void BuildLights(CarShape s, Transform body, CarModel model, bool police)
    {
        var head = new Material("Unlit", "Headlight") { Color = new Color(1f, 0.97f, 0.88f, 0.95f), RenderQueue = 2600 };
        var tail = new Material("Unlit", "Taillight") { Color = new Color(0.95f, 0.08f, 0.05f, 0.95f), RenderQueue = 2600 };
        float yf = s.Clearance + (s.ShoulderAt(0.985f) - s.Clearance) * 0.68f;
        float yr = s.Clearance + (s.ShoulderAt(0.01f) - s.Clearance) * 0.75f;
        float zf = s.Z(0.985f) + 0.02f, zr = s.Z(0f) - 0.015f;
        var flares = new List<Renderer>();
        Renderer Lamp(string name, float x, float y, float z, float w, float h, Material m)
        {
            var b = new MeshBuilder();
            b.Quad(new Vector3(-w / 2, -h / 2, 0), new Vector3(w / 2, -h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(-w / 2, h / 2, 0), Color.White);
            var r = b.AddTo(body, name, m);
            r.Transform.LocalPosition = new Vector3(x, y, z);
            return r;
        }
        float hw = s.HalfWidthAt(0.985f);
        float lw = s.Style == CarBodyStyle.Wedge ? 0.5f : 0.34f, lh = s.Style == CarBodyStyle.Wedge ? 0.07f : 0.13f;
        model.flareR = Lamp("FlareR", hw * 0.68f, yf, zf, lw, lh, head);
        model.flareL = Lamp("FlareL", -hw * 0.68f, yf, zf, lw, lh, head);
        flares.Add(model.flareR);
        flares.Add(model.flareL);
        float hr = s.HalfWidthAt(0f);
        // Tail lamps stay lit in the race look too, so they are not flares; both are one mesh.
        var tails = new MeshBuilder();
        foreach (float x in new[] { hr * 0.7f, -hr * 0.7f })
            tails.Quad(new Vector3(x - 0.19f, yr - 0.05f, zr), new Vector3(x + 0.19f, yr - 0.05f, zr), new Vector3(x + 0.19f, yr + 0.05f, zr), new Vector3(x - 0.19f, yr + 0.05f, zr), Color.White);
        tails.AddTo(body, "TailLamps", tail);
        if (police)
        {
            flares.Add(Lamp("BeaconR", 0.3f, s.RoofHeight + 0.13f, s.Z((s.RoofStart + s.RoofEnd) / 2) + 0.11f, 0.4f, 0.08f,
                new Material("Unlit", "Beacon") { Color = new Color(0.3f, 0.4f, 1f, 0.9f), RenderQueue = 2600 }));
        }
        model.flares = flares.ToArray();
    }

    static void BuildPlate(CarShape s, Transform body, CarModel model)
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.26f, -0.06f, 0), new Vector3(0.26f, -0.06f, 0), new Vector3(0.26f, 0.06f, 0), new Vector3(-0.26f, 0.06f, 0), Color.White);
        var tex = Resources.Load<Texture2D>(RaceTextures.PlatePath);
        if (tex != null) tex.WrapMode = TextureWrapMode.Repeat;
        var m = new Material("Lit", "Plate") { MainTexture = tex, MainTextureScale = new Vector2(1, 0.2f) };
        var r = b.AddTo(body, "Plate", m);
        r.Transform.LocalPosition = new Vector3(0, s.Clearance + 0.24f, s.Z(0) - 0.03f);
        r.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        model.licenseRenderer = r;
    }

    /// <summary>The tail pipes go into the trim mesh; their nitro anchors are objects of their own.</summary>
    static void BuildExhausts(CarShape s, MeshBuilder b, Transform body, CarModel model)
    {
        float z = s.Z(0) + 0.05f;
        float y = s.Clearance + 0.07f;
        float[] xs = s.Style is CarBodyStyle.Muscle or CarBodyStyle.Wedge ? [-0.42f, -0.3f, 0.3f, 0.42f] : [-0.4f, 0.4f];
        var slots = new List<GameObject>();
        foreach (float x in xs)
        {
            var pipe = new Vector3(x, y, z);
            b.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(pipe);
            b.Cylinder(Vector3.Zero, 0.045f, 0.22f, 8, Chrome, new Color(0.02f, 0.02f, 0.02f));
            b.Placement = Matrix4x4.Identity;
            if (xs.Length == 4 && (x == -0.3f || x == 0.3f)) continue;
            var slot = new GameObject("NitroSlot");
            slot.Transform.SetParent(body, false);
            slot.Transform.LocalPosition = new Vector3(x, y, z - 0.12f);
            slots.Add(slot);
        }
        model.nitroEffectSlots = slots.ToArray();
    }

    static void BuildWheels(CarShape s, Transform root, CarModel model)
    {
        var wheelMat = new Material("Lit", "Wheel");
        wheelMat.SetColor("_SpecColor", new Color(0.5f, 0.5f, 0.5f));
        var blurMat = new Material("Unlit", "BlurRim") { Color = new Color(0.55f, 0.56f, 0.6f, 0f), RenderQueue = 2700 };
        float r = s.WheelRadius, tw = 0.24f + (s.Style is CarBodyStyle.Muscle or CarBodyStyle.Wedge ? 0.04f : 0);
        int spokes = 5 + s.Variant % 3;
        var rim = s.Variant % 4 == 1 ? new Color(0.15f, 0.15f, 0.16f) : s.Variant % 4 == 3 ? new Color(0.75f, 0.6f, 0.25f) : Chrome;
        void Wheel(MeshBuilder b, float x)
        {
            float outward = MathF.Sign(x);
            b.Cylinder(new Vector3(x, 0, 0), r, tw, 16, new Color(0.06f, 0.06f, 0.065f), new Color(0.08f, 0.08f, 0.08f));
            float face = x + outward * (tw / 2 + 0.004f);
            b.RingX(new Vector3(face, 0, 0), r * 0.62f, r * 0.7f, 16, rim);
            b.RingX(new Vector3(face, 0, 0), 0, r * 0.14f, 8, rim * 0.8f);
            b.RingX(new Vector3(face - outward * 0.002f, 0, 0), 0, r * 0.62f, 12, new Color(0.1f, 0.1f, 0.11f));
            for (int i = 0; i < spokes; i++)
            {
                float a = i * MathF.Tau / spokes;
                b.Placement = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(face + outward * 0.003f, 0, 0);
                b.Box(new Vector3(0, r * 0.38f, 0), new Vector3(0.012f, r * 0.5f, 0.055f), rim);
                b.Placement = Matrix4x4.Identity;
            }
        }
        GameObject Node(string name, Transform parent, Vector3 pos)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            return go;
        }
        Renderer Mesh(Transform parent, string name, Action<MeshBuilder> build, Material m)
        {
            var b = new MeshBuilder();
            build(b);
            return b.AddTo(parent, name, m);
        }
        float tx = s.TrackX;
        model.frontWheelGroupR = Node("FrontWheelGroupR", root, new Vector3(tx, r, s.FrontAxleZ));
        model.frontWheelGroupL = Node("FrontWheelGroupL", root, new Vector3(-tx, r, s.FrontAxleZ));
        model.frontWheelR = Node("FrontWheelR", model.frontWheelGroupR.Transform, Vector3.Zero);
        model.frontWheelL = Node("FrontWheelL", model.frontWheelGroupL.Transform, Vector3.Zero);
        model.backWheels = Node("BackWheels", root, new Vector3(0, r, s.RearAxleZ));
        var fr = Mesh(model.frontWheelR.Transform, "WheelFR", b => Wheel(b, 0.001f), wheelMat);
        var fl = Mesh(model.frontWheelL.Transform, "WheelFL", b => Wheel(b, -0.001f), wheelMat);
        var back = Mesh(model.backWheels.Transform, "WheelsBack", b => { Wheel(b, tx); Wheel(b, -tx); }, wheelMat);
        model.wheelRenderers = [fr, fl, back];
        // Motion blur discs over the rims: they fade in with the wheel speed.
        void Blur(MeshBuilder b, float x, float z)
        {
            b.RingX(new Vector3(x + MathF.Sign(x) * (tw / 2 + 0.012f), r, z), r * 0.1f, r * 0.7f, 16, Color.White);
        }
        model.blurRimR = Mesh(root, "BlurRimFront", b => { Blur(b, tx, s.FrontAxleZ); Blur(b, -tx, s.FrontAxleZ); }, blurMat);
        model.blurRimB = Mesh(root, "BlurRimBack", b => { Blur(b, tx, s.RearAxleZ); Blur(b, -tx, s.RearAxleZ); }, blurMat);
    }

    static void BuildShadow(CarShape s, Transform root)
    {
        var b = new MeshBuilder();
        float hw = s.HalfWidth + 0.25f, hl = s.Length / 2 + 0.35f;
        b.Quad(new Vector3(-hw, 0.025f, -hl), new Vector3(hw, 0.025f, -hl), new Vector3(hw, 0.025f, hl), new Vector3(-hw, 0.025f, hl), Color.White);
        var m = new Material("Unlit", "Shadow") { MainTexture = Resources.Load<Texture2D>(RaceTextures.ShadowPath), RenderQueue = 2501, Color = Color.White };
        b.AddTo(root, ShadowName, m);
    }
}
