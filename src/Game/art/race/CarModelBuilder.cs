/*
 * Builds a complete car as a tree of objects with generated meshes and materials, and registers
 * the delegates that make it. Register must run before a model is built, because Build loads its
 * reflection, glow, plate and shadow textures by path. Build derives a CarShape from the id, fills
 * mesh builders through the Build helpers and CarBody, and stores the resulting renderers and
 * nodes on CarModel. It also makes coarser versions of the shell, glass, trim and wheels and pairs
 * them with the full ones in CarLod. Positions along the car are fractions passed to CarShape.Z,
 * from 0 at the tail to 1 at the nose.
 */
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
    /// <summary>
    /// Register stores the texture under this path and Build loads it for both the paint and the
    /// glass.
    /// </summary>
    public const string StudioReflectionPath = "Textures/Race/studio_env";
    /// <summary>The name of the soft shadow's object under a model.</summary>
    public const string ShadowName = "Shadow";

    static readonly Color Trim = new(0.07f, 0.07f, 0.08f);
    static readonly Color Chrome = new(0.78f, 0.8f, 0.84f);

    /// <summary>Registers "Prefabs/" + id for every id, and the body kits "PartGroups/car_N/stock|street|track".</summary>
    public static void Register(IEnumerable<string> modelIds)
    {
        // Everything that Build loads by path is registered ahead of the models, so it can be
        // found whenever a template delegate runs.
        RaceTextures.Register();
        CarModelAnimation.RegisterTemplate();
        NitroFlame.RegisterTemplate();
        Resources.RegisterFactory(StudioReflectionPath, StudioReflection);
        Resources.RegisterFactory(CarModel.RaceWindowMaterialPath, RaceWindows);
        Resources.RegisterFactory(LampGlowPath, LampGlow);
        foreach (var id in modelIds)
        {
            var modelId = id;
            Resources.RegisterTemplate(CarModel.PrefabFolder + modelId, () => Build(modelId));
            int n = CarShape.ModelNumber(modelId);
            foreach (var kit in CarKits.Names)
            {
                var k = kit;
                // Only the delegate is stored; the shape is worked out from the id when the kit is
                // built.
                Resources.RegisterTemplate($"PartGroups/car_{n}/{k}", () => CarKits.Build(CarShape.ForModel(modelId), k));
            }
        }
    }

    /// <summary>The model ids of the catalogue ("Car_1" to "Car_35", as the cars sheet names them) plus the police car.</summary>
    public static IEnumerable<string> CatalogueModelIds() =>
        Enumerable.Range(1, 35).Select(i => "Car_" + i).Append(PoliceModelId);

    /// <summary>
    /// Build compares ids with this exact text to choose the dark livery, white doors, light bar
    /// and beacon.
    /// </summary>
    public const string PoliceModelId = "Police_1";

    /// <summary>
    /// Denser than the glass Build makes, with alpha 0.82 against 0.74, and with no reflection
    /// texture set here.
    /// </summary>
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
                // Four bright bands, one in every 32 columns and 6 wide, stand for studio lights.
                // As 128 is a multiple of 32, the pattern carries on without a seam when the
                // texture repeats.
                float band = (x % 32) < 6 && v > 0.55f && v < 0.9f ? 0.5f : 0f;
                // The grey rises from 0.12 to 0.22 in the lower half, jumps to 0.35 at the horizon
                // and climbs towards 0.8. Near v = 0.7 it is about 0.53, or 1.03 inside a band.
                float g = v < 0.5f ? 0.12f + v * 0.2f : 0.35f + (v - 0.5f) * 0.9f + band;
                t.SetPixel(x, y, new Color(g, g, g * 1.05f));
            }
        t.Apply();
        return t;
    }

    public static GameObject Build(string modelId)
    {
        bool police = modelId == PoliceModelId;
        // The police car borrows the body of Car_8. Its variant of 800 settles the details taken
        // from remainders: 800 % 3 = 2 gives four grille slats and seven spokes, and 800 % 4 = 0
        // gives chrome rims.
        var shape = police ? CarShape.ForModel("Car_8") with { Variant = 800 } : CarShape.ForModel(modelId);
        var root = new GameObject(modelId);
        var model = root.AddComponent<CarModel>();
        // Set before BuildPlate runs, which derives the stock registration from it.
        model.modelId = modelId;

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        model.bodyGroup = body;

        // The police car has a white material over dark vertices; the other cars have white
        // vertices and carry their colour in the material, where it can be changed.
        var paint = new Material("Cars/Car Paint", "Paint") { Color = police ? Color.White : new Color(0.8f, 0.1f, 0.1f) };
        paint.SetColor("_SpecColor", Color.White);
        // A clear coat: a tight highlight over the colour and the surroundings mirrored at grazing angles.
        paint.SetFloat("_Shininess", 110);
        paint.SetFloat("_Gloss", 0.36f);
        paint.SetFloat("_EnvSidePow", 0.35f);
        paint.SetTexture("_Decal", null);
        paint.SetColor("_DecalColor", Color.White);
        paint.SetTexture("_Cube", Resources.Load<Texture>(StudioReflectionPath));

        // The police car keeps its livery in vertex colours: it is never repainted.
        var white = police ? new Color(0.07f, 0.07f, 0.09f) : Color.White;
        var b = new MeshBuilder();
        var trim = new MeshBuilder();
        var glass = new MeshBuilder();
        // BuildLower writes to the shell and the trim at once. Each builder collects parts from
        // several calls, so all of them must come before the AddTo that makes its mesh.
        CarBody.BuildLower(shape, b, trim, white);
        CarBody.BuildCabin(shape, b, glass, white);
        BuildBodyDetails(shape, b, police, white);
        // The shell is closed and wound outward: its inside is never drawn.
        paint.CullBackFaces = true;
        var paintRenderer = b.AddTo(body.Transform, "Paint", paint);
        // Mirrors and the deck lip are in this same mesh, so they change colour together with the
        // shell.
        model.colorableRenderers = [paintRenderer];

        // The render queues step up from the shadow at 2501 through lamps at 2600, blur discs at
        // 2700 and glass at 3000 to the lamp glows at 3100. Keep that order when changing one of
        // them.
        var glassMat = new Material("Lit", "Windows") { Color = new Color(0.1f, 0.13f, 0.17f, 0.74f), RenderQueue = 3000 };
        glassMat.SetColor("_SpecColor", Color.White);
        glassMat.SetFloat("_Shininess", 120);
        glassMat.SetFloat("_Gloss", 0.55f);
        glassMat.SetTexture("_Cube", Resources.Load<Texture>(StudioReflectionPath));
        model.glass = glass.AddTo(body.Transform, "Glass", glassMat).GameObject;

        BuildTrim(shape, trim, police);
        BuildExhausts(shape, trim, body.Transform, model);
        model.matteRenderer = trim.AddTo(body.Transform, "Trim", new Material("Lit", "Trim"));

        // The far versions of the shell, glass and trim, drawn while the car is small in the race.
        var lod = root.AddComponent<CarLod>();
        lod.model = model;
        var farPaint = new MeshBuilder();
        var farTrim = new MeshBuilder();
        var farGlass = new MeshBuilder();
        // These calls mirror the full build above. A part added only there would disappear from
        // the car whenever CarLod switches to the far meshes.
        CarBody.BuildLower(shape, farPaint, farTrim, white, CarDetail.Far);
        CarBody.BuildCabin(shape, farPaint, farGlass, white, CarDetail.Far);
        BuildBodyDetails(shape, farPaint, police, white);
        BuildTrim(shape, farTrim, police, CarDetail.Far);
        // Null for body and model means pipes only: the anchors made by the full pass stay the
        // ones the model uses.
        BuildExhausts(shape, farTrim, null, null, CarDetail.Far);
        // Add records the filter's current mesh as the near one, so it has to come after AddTo and
        // before anything swaps that mesh.
        lod.Add(paintRenderer.GetComponent<MeshFilter>()!, farPaint.ToMesh("Paint_far"));
        lod.Add(model.glass.GetComponent<MeshFilter>()!, farGlass.ToMesh("Glass_far"));
        lod.Add(model.matteRenderer.GetComponent<MeshFilter>()!, farTrim.ToMesh("Trim_far"));

        b = new MeshBuilder();
        BuildInterior(shape, b);
        model.interior = b.AddTo(body.Transform, "Interior", new Material("Lit", "Interior")).GameObject;

        // The interior's mesh has already been made, so the builder can be emptied and used again
        // for the driver.
        b.Clear();
        BuildDriver(shape, b);
        model.driver = b.AddTo(body.Transform, "Driver", new Material("Lit", "Driver")).GameObject;
        // The driver starts hidden; the model holds the object so that it can be switched on
        // later.
        model.driver.SetActive(false);

        BuildLights(shape, body.Transform, model, police);
        BuildPlate(shape, body.Transform, model);
        // Wheels and shadow hang from the root and not from Body, so moving bodyGroup leaves them
        // in place on the ground.
        BuildWheels(shape, root.Transform, model, lod);
        BuildShadow(shape, root.Transform);
        return root;
    }

    /// <summary>What the shell carries beyond its loft: a deck lip on coupes and wedges, a load bed, the police doors.</summary>
    /// <summary>Where a mirror's housing stands: on the door by the windscreen's foot.</summary>
    static (Vector3 Centre, Vector3 Size) Mirror(CarShape s, int side)
    {
        // Both the painted housing and the glass in BuildTrim take their place from here, so they
        // stay together when it changes. The offset sets the mirror slightly behind the
        // windscreen's foot.
        float ms = s.Windscreen - 0.015f;
        var size = new Vector3(0.15f, 0.095f, 0.075f);
        return (new Vector3(side * (s.HalfWidthAt(ms) * 0.86f + 0.11f), s.ShoulderAt(ms) + 0.075f, s.Z(ms)), size);
    }

    static void BuildBodyDetails(CarShape s, MeshBuilder b, bool police, Color white)
    {
        foreach (int side in new[] { -1, 1 })
        {
            // Mirrors in the body's paint, on a short stalk.
            var (mc, size) = Mirror(s, side);
            b.Box(mc, size, white, bottom: true);
            // The stalk bridges the gap to the housing. Measured from 0.86 of the half width, it
            // runs from -0.01 to 0.05, while the housing begins at 0.035.
            b.Box(new Vector3(side * (s.HalfWidthAt(s.Windscreen) * 0.86f + 0.02f), mc.Y - 0.035f, mc.Z), new Vector3(0.06f, 0.025f, 0.04f), white, bottom: true);
        }
        if (s.Style is CarBodyStyle.Coupe or CarBodyStyle.Wedge)
        {
            // The lip is 0.04 high and centred 0.02 above the deck, so its underside rests on the
            // surface.
            float y = CarBody.DeckHeight(s, 0.04f, 0);
            b.Box(new Vector3(0, y + 0.02f, s.Z(0.035f)), new Vector3(s.HalfWidthAt(0.04f) * 1.7f, 0.04f, 0.12f), white, bottom: true);
        }
        if (police)
            foreach (int side in new[] { -1, 1 })
            {
                // White doors on the dark body, wound to face out of it.
                float x = side * (s.HalfWidthAt(0.5f) * 0.995f + 0.004f);
                Vector3 p0 = new(x, s.Clearance + 0.16f, s.Z(0.3f)), p1 = new(x, s.Clearance + 0.16f, s.Z(0.66f));
                Vector3 p2 = new(x, s.ShoulderAt(0.66f) - 0.12f, s.Z(0.66f)), p3 = new(x, s.ShoulderAt(0.3f) - 0.12f, s.Z(0.3f));
                var door = new Color(0.95f, 0.95f, 0.95f);
                // Mirroring x reverses the winding of a quad. The paint material culls back faces,
                // so with one order for both sides one of the doors would not be drawn.
                if (side > 0) b.Quad(p0, p3, p2, p1, door);
                else b.Quad(p0, p1, p2, p3, door);
            }
    }

    static void BuildTrim(CarShape s, MeshBuilder b, bool police, CarDetail detail = CarDetail.Full)
    {
        bool far = detail == CarDetail.Far;
        float hwF = s.HalfWidthAt(1f), hwR = s.HalfWidthAt(0f);
        float zf = s.Z(1f) + 0.01f, zr = s.Z(0f) - 0.01f;
        // Valances under the nose and tail, and the grille: a dark recess with slats across it.
        b.Box(new Vector3(0, s.Clearance + 0.045f, zf - 0.04f), new Vector3(hwF * 1.62f, 0.07f, 0.09f), Trim);
        b.Box(new Vector3(0, s.Clearance + 0.045f, zr + 0.04f), new Vector3(hwR * 1.62f, 0.07f, 0.09f), Trim);
        // This is the nose's height above the clearance, not above the ground as the variable of
        // the same name is in BuildLights; gy adds the clearance back.
        float noseTop = CarBody.DeckHeight(s, 1f, 0) - s.Clearance;
        float gy = s.Clearance + noseTop * (s.Style == CarBodyStyle.Wedge ? 0.32f : 0.45f);
        // Except on wedges, the variant widens the grille in three steps: 0.78, 0.88 or 0.98 of
        // the nose's half width.
        float gw = s.Style == CarBodyStyle.Wedge ? hwF * 1.2f : hwF * (0.78f + (s.Variant % 3) * 0.1f);
        // The floor of 0.06 keeps a low nose from losing its grille: a nose height of 0.2 would
        // give 0.052 at the usual share.
        float gh = Math.Max(0.06f, noseTop * (s.Style is CarBodyStyle.Muscle or CarBodyStyle.Pickup ? 0.36f : 0.26f));
        b.Box(new Vector3(0, gy, zf - 0.012f), new Vector3(gw, gh, 0.03f), new Color(0.02f, 0.02f, 0.025f));
        // Far away the slats, handles and mirror glass are under a pixel.
        int slats = far ? 0 : 2 + s.Variant % 3;
        var slat = s.Variant % 2 == 0 ? Chrome : new Color(0.12f, 0.12f, 0.13f);
        // Dividing by one more than the count leaves equal gaps at top and bottom: three slats sit
        // at a quarter, half and three quarters of the grille. With no slats the loop does not
        // run.
        for (int i = 0; i < slats; i++)
            b.Box(new Vector3(0, gy - gh / 2 + gh * (i + 1) / (slats + 1), zf + 0.006f), new Vector3(gw * 0.96f, 0.012f, 0.012f), slat);
        float archGap = CarBody.ArchRadius(s) + 0.04f;
        foreach (int side in new[] { -1, 1 })
        {
            // Sill skirts between the arches, and a door handle.
            float x = side * (s.HalfWidthAt(0.5f) * 0.94f + 0.005f);
            // The skirt fills what the wheel arches leave: axles 2.6 apart with a gap of 0.4 at
            // each arch give a length of 1.8.
            float skirt = s.FrontAxleZ - s.RearAxleZ - 2 * archGap;
            b.Box(new Vector3(x, s.Clearance + 0.025f, (s.FrontAxleZ + s.RearAxleZ) / 2), new Vector3(0.035f, 0.06f, skirt), Trim);
            // The skirts above this line stay in the far mesh; only the handle and the mirror
            // glass are dropped.
            if (far) continue;
            float hy = s.ShoulderAt(0.5f) - 0.13f;
            b.Box(new Vector3(side * (s.HalfWidthAt(0.52f) * 0.975f + 0.006f), hy, s.Z(0.52f)), new Vector3(0.016f, 0.025f, 0.13f), Chrome);
            // The mirror's glass, facing back from its housing.
            var (mc, msize) = Mirror(s, side);
            b.Box(mc + new Vector3(0, 0, -msize.Z / 2 - 0.002f), new Vector3(msize.X * 0.82f, msize.Y * 0.75f, 0.004f), new Color(0.55f, 0.6f, 0.66f));
        }
        if (s.Style == CarBodyStyle.Roadster)
        {
            // The open cockpit: a dark tub between the screen and the rear deck.
            float z0 = s.Z(s.RearGlass + 0.02f), z1 = s.Z(s.RoofEnd + 0.02f);
            // The tub is one flat quad, raised 6 mm over the deck height at its middle so that the
            // shell does not cover it there.
            float y = CarBody.DeckHeight(s, (s.RearGlass + s.RoofEnd) / 2, 0.5f) + 0.006f;
            float hw = s.HalfWidthAt(0.5f) * 0.78f;
            b.Quad(new Vector3(-hw, y, z0), new Vector3(hw, y, z0), new Vector3(hw, y, z1), new Vector3(-hw, y, z1), new Color(0.05f, 0.045f, 0.045f));
            foreach (int side in new[] { -1, 1 })
                b.Box(new Vector3(side * 0.36f, y + 0.08f, z0 + 0.15f), new Vector3(0.08f, 0.2f, 0.18f), Trim);
        }
        if (s.Style == CarBodyStyle.Pickup)
        {
            // The load bed: a dark liner sunk into the rear deck, with a tailgate line.
            float z0 = s.Z(0.03f), z1 = s.Z(s.RearGlass - 0.02f);
            // The liner is level, 4 mm above the shoulder's height at 0.2 of the length; its dark
            // colour makes the bed, as no hollow is cut here.
            float y = s.ShoulderAt(0.2f) + 0.004f;
            float hw = s.HalfWidthAt(0.2f) * 0.8f;
            b.Quad(new Vector3(-hw, y, z0), new Vector3(hw, y, z0), new Vector3(hw, y, z1), new Vector3(-hw, y, z1), new Color(0.06f, 0.06f, 0.06f));
        }
        if (s.Style == CarBodyStyle.Wedge)
        {
            // Engine cover slats behind the cabin.
            for (int i = 0; i < 5; i++)
            {
                // The slats stand at 0.08 to 0.2 of the length, and each reads its own height and
                // width so that the row follows the deck.
                float sh = 0.08f + i * 0.03f;
                b.Box(new Vector3(0, s.ShoulderAt(sh) + 0.01f, s.Z(sh)), new Vector3(s.HalfWidthAt(sh) * 1.1f, 0.02f, 0.05f), Trim);
            }
        }
        if (police)
        {
            // Roof light bar: red and blue.
            float zc = s.Z((s.RoofStart + s.RoofEnd) / 2);
            b.Box(new Vector3(0, s.RoofHeight + 0.06f, zc), new Vector3(1.1f, 0.08f, 0.25f), Trim);
            // The lamps begin 0.085 above the roof while the bar ends at 0.1, so they sit sunk
            // into it without a gap.
            b.Box(new Vector3(-0.3f, s.RoofHeight + 0.13f, zc), new Vector3(0.45f, 0.09f, 0.2f), new Color(0.9f, 0.1f, 0.1f));
            b.Box(new Vector3(0.3f, s.RoofHeight + 0.13f, zc), new Vector3(0.45f, 0.09f, 0.2f), new Color(0.1f, 0.2f, 1f));
        }
    }

    static void BuildInterior(CarShape s, MeshBuilder b)
    {
        // BuildDriver uses this same middle of the roof and the same shoulder height; change them
        // together, or the driver leaves the seat.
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
        // The driver sits in the seat at -0.38, on the side that the lamps and wheels name L.
        float x = -0.38f;
        var suit = new Color(0.15f, 0.18f, 0.35f);
        b.Box(new Vector3(x, belt + 0.02f, zc - 0.22f), new Vector3(0.38f, 0.45f, 0.22f), suit);
        // The head is 0.24 tall, so the first limit keeps its top at least 0.05 under the roof.
        // With a roof at 1.2 and a shoulder at 0.85 the centre is 1.03 and not 1.23.
        float head = Math.Min(s.RoofHeight - 0.17f, belt + 0.38f);
        b.Box(new Vector3(x, head, zc - 0.2f), new Vector3(0.22f, 0.24f, 0.24f), new Color(0.9f, 0.9f, 0.92f));
        b.Box(new Vector3(x, head + 0.01f, zc - 0.07f), new Vector3(0.18f, 0.08f, 0.02f), new Color(0.05f, 0.05f, 0.06f));
        b.Box(new Vector3(x, belt - 0.02f, zc + 0.25f), new Vector3(0.3f, 0.3f, 0.03f), new Color(0.05f, 0.05f, 0.05f));
    }

    /// <summary>The name of the soft glows round the lamps, lit in night scenes only.</summary>
    public const string LampGlowName = "LampGlow";
    /// <summary>
    /// One white texture serves head and tail glows alike; the two materials give it its tint.
    /// </summary>
    public const string LampGlowPath = "Textures/Race/lamp_glow";

    /// <summary>Shows or hides the glows round a model's lamps (lit at night).</summary>
    public static void SetLampGlow(CarModel model, bool on)
    {
        // The true includes inactive objects. The glows are built switched off, so a search of
        // active ones alone would not find them to switch on.
        foreach (var t in model.GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == LampGlowName) t.GameObject.SetActive(on);
    }

    static Texture2D LampGlow()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "lamp_glow");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Without the limit of 1 the square below would grow again outside the circle: a
                // corner distance of 1.4 would give alpha 0.16 instead of 0.
                float d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1 - d) * (1 - d);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    // A lamp's outline: a rounded rectangle of w by h in the plane z = 0, fanned from its middle.
    static void LampShape(MeshBuilder b, Vector3 c, float w, float h, float round, Color col)
    {
        const int perCorner = 4;
        var outline = new List<Vector3>();
        // The radius may not exceed half the shorter side, or opposite corners would overlap: a
        // lamp 0.06 high gets at most 0.03.
        float r = Math.Min(round, Math.Min(w, h) / 2);
        (float X, float Y, float A)[] corners = [(w / 2 - r, h / 2 - r, 0), (-w / 2 + r, h / 2 - r, MathF.PI / 2), (-w / 2 + r, -h / 2 + r, MathF.PI), (w / 2 - r, -h / 2 + r, MathF.PI * 1.5f)];
        foreach (var (cx, cy, a0) in corners)
            for (int k = 0; k <= perCorner; k++)
            {
                // Each corner sweeps a quarter turn in steps of 22.5 degrees from its own starting
                // angle, so the 20 points run round the outline in one direction.
                float a = a0 + MathF.PI / 2 * k / perCorner;
                outline.Add(c + new Vector3(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, 0));
            }
        // The remainder joins the last point to the first and closes the fan. A single middle
        // point is enough because the outline is convex.
        for (int i = 0; i < outline.Count; i++) b.Triangle(c, outline[i], outline[(i + 1) % outline.Count], col);
    }

    static void BuildLights(CarShape s, Transform body, CarModel model, bool police)
    {
        var head = new Material("Unlit", "Headlight") { Color = new Color(1f, 0.97f, 0.88f, 0.95f), RenderQueue = 2600 };
        var tail = new Material("Unlit", "Taillight") { Color = new Color(0.95f, 0.08f, 0.05f, 0.95f), RenderQueue = 2600 };
        // Lamps sit on the flat ends of the shell, high at its corners.
        float noseTop = CarBody.DeckHeight(s, 1f, 0.7f), tailTop = CarBody.DeckHeight(s, 0f, 0.7f);
        float zf = s.Z(1f) + 0.006f, zr = s.Z(0f) - 0.006f;
        float hwNose = s.HalfWidthAt(1f) * 0.9f, hwTail = s.HalfWidthAt(0f) * 0.94f;
        bool slim = s.Style is CarBodyStyle.Wedge or CarBodyStyle.Roadster;
        float lw = slim ? hwNose * 0.5f : hwNose * 0.36f, lh = slim ? 0.06f : Math.Min(0.13f, (noseTop - s.Clearance) * 0.3f);
        float yf = noseTop - lh / 2 - 0.035f;
        // Places the lamp's outer edge at 0.86 of hwNose. With hwNose 0.8 and a lamp 0.288 wide,
        // the centre is 0.544 and the edge 0.688.
        float xf = hwNose * 0.86f - lw / 2;
        var flares = new List<Renderer>();
        // The outline is built round the origin and the object is moved, so each lamp's transform
        // lies at the middle of its lens.
        Renderer Lamp(string name, float x, float y, float z, float w, float h, Material m)
        {
            var b = new MeshBuilder();
            LampShape(b, Vector3.Zero, w, h, h * 0.45f, Color.White);
            var r = b.AddTo(body, name, m);
            r.Transform.LocalPosition = new Vector3(x, y, z);
            return r;
        }
        var glowMat = new Material("Unlit", "LampGlow") { MainTexture = Resources.Load<Texture2D>(LampGlowPath), Color = new Color(1f, 0.93f, 0.78f, 0.5f), RenderQueue = 3100 };
        var tailGlowMat = new Material("Unlit", "TailGlow") { MainTexture = Resources.Load<Texture2D>(LampGlowPath), Color = new Color(1f, 0.12f, 0.06f, 0.55f), RenderQueue = 3100 };
        // The quad reaches size to either side and 0.6 of it up and down, so 0.45 gives 0.9 by
        // 0.54. The facing of 1 or -1 pushes it 2 cm out from the nose or the tail. It stays
        // hidden until SetLampGlow finds it by name.
        void Glow(Vector3 at, float size, Material m, float facing)
        {
            var b = new MeshBuilder();
            b.Quad(new Vector3(-size, -size * 0.6f, 0), new Vector3(size, -size * 0.6f, 0), new Vector3(size, size * 0.6f, 0), new Vector3(-size, size * 0.6f, 0), Color.White);
            var r = b.AddTo(body, LampGlowName, m);
            r.Transform.LocalPosition = at + new Vector3(0, 0, facing * 0.02f);
            r.GameObject.SetActive(false);
        }
        model.flareR = Lamp("FlareR", xf, yf, zf, lw, lh, head);
        model.flareL = Lamp("FlareL", -xf, yf, zf, lw, lh, head);
        flares.Add(model.flareR);
        flares.Add(model.flareL);
        // Dark bezels round the lenses, and the glows that light the air round them at night.
        var bezel = new MeshBuilder();
        foreach (float x in new[] { xf, -xf })
        {
            // The bezel is larger than the lens and lies 2 mm nearer the shell, so only its rim
            // shows. At the tail the offset changes sign because outward is -Z there.
            LampShape(bezel, new Vector3(x, yf, zf - 0.002f), lw + 0.035f, lh + 0.03f, lh * 0.5f, Trim);
            Glow(new Vector3(x, yf, zf), 0.45f, glowMat, 1);
        }
        // Tail lamps stay lit in the race look too, so they are not flares; both are one mesh.
        float tw = slim ? hwTail * 0.55f : hwTail * 0.4f, th = slim ? 0.06f : Math.Min(0.11f, (tailTop - s.Clearance) * 0.26f);
        float yr = tailTop - th / 2 - 0.04f, xr = hwTail * 0.88f - tw / 2;
        var tails = new MeshBuilder();
        foreach (float x in new[] { xr, -xr })
        {
            // Unlike the headlamps, these have their positions in the vertices, since both go into
            // one mesh on an object that is not moved.
            LampShape(tails, new Vector3(x, yr, zr), tw, th, th * 0.35f, Color.White);
            LampShape(bezel, new Vector3(x, yr, zr + 0.002f), tw + 0.03f, th + 0.025f, th * 0.4f, Trim);
            Glow(new Vector3(x, yr, zr), 0.35f, tailGlowMat, -1);
        }
        // Both loops add to the bezel builder, so its mesh is made only after the second one.
        tails.AddTo(body, "TailLamps", tail);
        bezel.AddTo(body, "LampBezels", new Material("Lit", "LampBezel"));
        if (police)
        {
            // The beacon lies 1 cm in front of the light bar's blue half made in BuildTrim, and
            // slightly inside its edges. As a flare, it follows the same list as the headlamps.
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
        // The scale of 0.2 shows one fifth of the texture's height on the plate.
        var m = new Material("Lit", "Plate") { MainTexture = tex, MainTextureScale = new Vector2(1, 0.2f) };
        var r = b.AddTo(body, "Plate", m);
        r.Transform.LocalPosition = new Vector3(0, s.Clearance + 0.24f, s.Z(0) - 0.03f);
        // Turned half round so that the plate's face, and the letters attached to it below, point
        // backwards.
        r.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        model.licenseRenderer = r;
        // The stock registration in letters that read, on the plate's blank face inside its tier's rim.
        CarModel.PlateLetters(r.Transform, CarModel.StockPlateTextName, CarModel.StockRegistration(model.modelId ?? ""), blank: false);
    }

    /// <summary>The tail pipes go into the trim mesh; their nitro anchors are objects of their own, made
    /// with the full mesh only (<paramref name="model"/> null for the far one).</summary>
    static void BuildExhausts(CarShape s, MeshBuilder b, Transform? body, CarModel? model, CarDetail detail = CarDetail.Full)
    {
        // Short tips leaving the valance under the bumper, not pipes hanging below it.
        float z = s.Z(0) + 0.03f;
        float y = s.Clearance + 0.06f;
        float[] xs = s.Style is CarBodyStyle.Muscle or CarBodyStyle.Wedge ? [-0.42f, -0.3f, 0.3f, 0.42f] : [-0.4f, 0.4f];
        var slots = new List<GameObject>();
        foreach (float x in xs)
        {
            var pipe = new Vector3(x, y, z);
            // The cylinder's axis is X, as for the wheel hubs. A quarter turn lays it along the
            // car, and the translation follows so that the pipe is not carried round the origin.
            b.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(pipe);
            b.Cylinder(Vector3.Zero, 0.04f, 0.14f, detail == CarDetail.Far ? 5 : 8, Chrome, new Color(0.02f, 0.02f, 0.02f));
            b.Placement = Matrix4x4.Identity;
            // With four pipes only the outer two get an anchor, so either layout ends with two.
            // The exact comparison holds because x comes from the same literals in xs. The test
            // follows the cylinder, so the far mesh still gets its pipes.
            if (model == null || body == null || (xs.Length == 4 && (x == -0.3f || x == 0.3f))) continue;
            var slot = new GameObject("NitroSlot");
            slot.Transform.SetParent(body, false);
            slot.Transform.LocalPosition = new Vector3(x, y, z - 0.08f);
            slots.Add(slot);
        }
        // The far pass leaves the anchors already stored on the model untouched.
        if (model != null) model.nitroEffectSlots = slots.ToArray();
    }

    static void BuildWheels(CarShape s, Transform root, CarModel model, CarLod lod)
    {
        var wheelMat = new Material("Lit", "Wheel");
        wheelMat.SetColor("_SpecColor", new Color(0.5f, 0.5f, 0.5f));
        var blurMat = new Material("Unlit", "BlurRim") { Color = new Color(0.55f, 0.56f, 0.6f, 0f), RenderQueue = 2700 };
        float r = s.WheelRadius, tw = CarBody.TyreWidth(s);
        int spokes = 5 + s.Variant % 3;
        // The remainder by 4 picks the rim: 1 is dark, 3 is gold, and 0 or 2 is chrome.
        var rim = s.Variant % 4 == 1 ? new Color(0.15f, 0.15f, 0.16f) : s.Variant % 4 == 3 ? new Color(0.75f, 0.6f, 0.25f) : Chrome;
        var rubber = new Color(0.05f, 0.05f, 0.055f);
        var wall = new Color(0.085f, 0.085f, 0.09f);
        var well = new Color(0.08f, 0.08f, 0.085f);
        // Here x is both the wheel's place along the axle and, through its sign, the side that
        // faces out. It must not be zero: the sign would be 0 and the tyre would collapse into a
        // flat disc.
        void Wheel(MeshBuilder b, float x, CarDetail detail)
        {
            float outward = MathF.Sign(x);
            // Marks where this wheel begins, because the two rear wheels share a builder and
            // Smooth should start from this one's vertices.
            int start = b.VertexCount;
            bool far = detail == CarDetail.Far;
            int segments = far ? 10 : 16;
            // The tyre turned from its profile: sidewall from the rim, rounded shoulder, flat tread, and back.
            (float R, float A, Color C)[] profile = far
                ? [(0.66f, -0.46f, wall), (0.92f, -0.5f, wall), (1f, -0.3f, rubber), (1f, 0.3f, rubber), (0.92f, 0.5f, wall), (0.68f, 0.46f, wall)]
                :
                [
                    (0.66f, -0.46f, wall), (0.85f, -0.5f, wall), (0.96f, -0.45f, rubber), (1f, -0.3f, rubber),
                    (1f, 0.3f, rubber), (0.96f, 0.45f, rubber), (0.85f, 0.5f, wall), (0.68f, 0.46f, wall),
                ];
            // Turns a profile point into a position round the X axle, with angle 0 towards the
            // nose. Multiplying by outward mirrors the wheel for the other side.
            Vector3 P(float radius, float axial, float angle) =>
                new(x + outward * axial, MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                // Neighbouring profile points are joined and the ends left open, as the rim and
                // inner face cover them. The full tyre has 16 times 7 quads, the far one 10 times
                // 5.
                for (int k = 0; k + 1 < profile.Length; k++)
                {
                    var (r0, x0, c0) = profile[k];
                    var (r1, x1, _) = profile[k + 1];
                    b.Quad(P(r0 * r, x0 * tw, a0), P(r1 * r, x1 * tw, a0), P(r1 * r, x1 * tw, a1), P(r0 * r, x0 * tw, a1), c0);
                }
            }
            // Done before the rim is added, so that only the tyre is rounded and the rim's edges
            // stay sharp.
            b.Smooth(start, 50f);
            // The rim: a bright lip, a barrel going in to the dish, spokes across it and a hub.
            float lipA = 0.46f * tw, dishA = lipA - 0.07f;
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                b.Quad(P(0.68f * r, lipA, a0), P(0.6f * r, lipA + 0.004f, a0), P(0.6f * r, lipA + 0.004f, a1), P(0.68f * r, lipA, a1), rim);
                b.Quad(P(0.6f * r, lipA + 0.004f, a0), P(0.58f * r, dishA, a0), P(0.58f * r, dishA, a1), P(0.6f * r, lipA + 0.004f, a1), rim * 0.55f);
                // Far away the dish stands for the spokes it leaves out.
                b.Triangle(P(0, dishA, 0), P(0.58f * r, dishA, a0), P(0.58f * r, dishA, a1), far ? rim * 0.7f : well);
                // The inner face closes the wheel seen from under the car.
                b.Triangle(P(0, -0.46f * tw, 0), P(0.66f * r, -0.46f * tw, a0), P(0.66f * r, -0.46f * tw, a1), well);
            }
            if (far) return;
            for (int i = 0; i < spokes; i++)
            {
                float a = i * MathF.Tau / spokes;
                // Spokes lean out from the deep hub to the lip, giving the wheel its dish.
                b.Placement = Matrix4x4.CreateRotationZ(-outward * 0.2f) * Matrix4x4.CreateTranslation(0, r * 0.36f, 0) * Matrix4x4.CreateRotationX(a)
                    * Matrix4x4.CreateTranslation(x + outward * (lipA - 0.028f), 0, 0);
                // The spoke is 0.5 r long about a centre at 0.36 r, so before its tilt it runs
                // from 0.11 r, inside the hub's 0.15 r, to 0.61 r at the lip.
                b.Box(Vector3.Zero, new Vector3(0.022f, r * 0.5f, 0.05f), rim);
                b.Placement = Matrix4x4.Identity;
            }
            b.Placement = Matrix4x4.CreateTranslation(x + outward * (lipA - 0.035f), 0, 0);
            b.Cylinder(Vector3.Zero, r * 0.15f, 0.05f, 8, rim * 0.85f, rim);
            b.Placement = Matrix4x4.Identity;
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
        // The wheel lies at zero inside its group, so either can be turned on its own about the
        // same centre.
        model.frontWheelR = Node("FrontWheelR", model.frontWheelGroupR.Transform, Vector3.Zero);
        model.frontWheelL = Node("FrontWheelL", model.frontWheelGroupL.Transform, Vector3.Zero);
        // One node in the middle of the axle carries both rear wheels, which is why their mesh is
        // built at tx and -tx.
        model.backWheels = Node("BackWheels", root, new Vector3(0, r, s.RearAxleZ));
        // The front nodes already stand at the wheel's place, so x is only a millimetre, enough to
        // give Wheel its side.
        var fr = Mesh(model.frontWheelR.Transform, "WheelFR", b => Wheel(b, 0.001f, CarDetail.Full), wheelMat);
        var fl = Mesh(model.frontWheelL.Transform, "WheelFL", b => Wheel(b, -0.001f, CarDetail.Full), wheelMat);
        var back = Mesh(model.backWheels.Transform, "WheelsBack", b => { Wheel(b, tx, CarDetail.Full); Wheel(b, -tx, CarDetail.Full); }, wheelMat);
        model.wheelRenderers = [fr, fl, back];
        MeshBuilder far = new();
        Wheel(far, 0.001f, CarDetail.Far);
        lod.Add(fr.GetComponent<MeshFilter>()!, far.ToMesh("WheelFR_far"));
        // Without this the left wheel's far mesh would also contain the right one. The far wheels
        // repeat the x values of the full ones so that a swap does not shift them.
        far.Clear();
        Wheel(far, -0.001f, CarDetail.Far);
        lod.Add(fl.GetComponent<MeshFilter>()!, far.ToMesh("WheelFL_far"));
        far.Clear();
        Wheel(far, tx, CarDetail.Far);
        Wheel(far, -tx, CarDetail.Far);
        lod.Add(back.GetComponent<MeshFilter>()!, far.ToMesh("WheelsBack_far"));
        // Motion blur discs over the rims: they fade in with the wheel speed.
        void Blur(MeshBuilder b, float x, float z)
        {
            // The ring lies 12 mm outside the tyre's wall and reaches 0.7 r, just past the rim's
            // edge at 0.68 r. It hangs from the root, so it does not spin with the wheels, and its
            // material starts at alpha 0.
            b.RingX(new Vector3(x + MathF.Sign(x) * (tw / 2 + 0.012f), r, z), r * 0.1f, r * 0.7f, 16, Color.White);
        }
        model.blurRimR = Mesh(root, "BlurRimFront", b => { Blur(b, tx, s.FrontAxleZ); Blur(b, -tx, s.FrontAxleZ); }, blurMat);
        model.blurRimB = Mesh(root, "BlurRimBack", b => { Blur(b, tx, s.RearAxleZ); Blur(b, -tx, s.RearAxleZ); }, blurMat);
    }

    static void BuildShadow(CarShape s, Transform root)
    {
        var b = new MeshBuilder();
        // The shadow reaches past the body by 0.25 at each side and 0.35 at each end, so a car 4.5
        // long has one 5.2 long. The quad lies 0.025 above y = 0 to stay clear of the ground's
        // surface.
        float hw = s.HalfWidth + 0.25f, hl = s.Length / 2 + 0.35f;
        b.Quad(new Vector3(-hw, 0.025f, -hl), new Vector3(hw, 0.025f, -hl), new Vector3(hw, 0.025f, hl), new Vector3(-hw, 0.025f, hl), Color.White);
        var m = new Material("Unlit", "Shadow") { MainTexture = Resources.Load<Texture2D>(RaceTextures.ShadowPath), RenderQueue = 2501, Color = Color.White };
        b.AddTo(root, ShadowName, m);
    }
}
