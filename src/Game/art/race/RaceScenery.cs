using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// Builds the surroundings of a race scene: sky, light and fog, the ground, the road with its lines and
/// kerbs, barriers, lamp posts, the start and finish gantries and the props of the scene's kind. Props
/// of one material are merged into a few meshes, so the whole scene is a handful of draw calls.
/// </summary>
public static class RaceScenery
{
    /// <summary>Length of the pieces the scenery is cut into along the road, so the out-of-view ones are skipped.</summary>
    public const float ChunkLength = 120f;

    /// <summary>Triangles smaller than this (m²: windows, posts, kerb faces) are drawn only within
    /// <see cref="DetailReach"/> of the camera; farther off they are a few pixels under the fog.</summary>
    public const float DetailArea = 2f;
    public const float DetailReach = 280f;

    /// <summary>Triangles smaller still (m²: posts, ribs, the edges of kerbs and rails) are narrower than a
    /// pixel beyond <see cref="FineReach"/>, where they would only flicker; they are drawn nearer only.</summary>
    public const float FineArea = 0.35f;
    public const float FineReach = 150f;

    /// <summary>Where the start lights stand between the lanes, just past the line, and how tall they are.</summary>
    public const float StartLightsZ = RaceTrack.StartZ + 3f, StartLightsTop = 3.5f;
    /// <summary>The start and finish gantries across the road: where they stand, the beam's height and the banner under it.</summary>
    public static readonly float[] GantryZ = [RaceTrack.StartZ + 6f, RaceTrack.HalfMileZ + 1.2f];
    public const float GantryHeight = 7.5f, GantryBannerDepth = 2.2f, GantryHalfWidth = RaceTrack.BarrierX - 0.6f;

    /// <summary>The solid things over the road that a camera riding along it could meet: the start lights'
    /// post and head, and each gantry's beam with its banner. The race cameras keep clear of them.</summary>
    public static readonly Bounds[] CameraObstacles =
    [
        Bounds.FromMinMax(new Vector3(-0.35f, 0f, StartLightsZ - 0.15f), new Vector3(0.35f, StartLightsTop, StartLightsZ + 0.15f)),
        .. GantryZ.Select(z => Bounds.FromMinMax(new Vector3(-GantryHalfWidth - 0.25f, GantryHeight - GantryBannerDepth, z - 0.25f),
            new Vector3(GantryHalfWidth + 0.25f, GantryHeight + 0.25f, z + 0.25f))),
    ];

    /// <summary>Builds <paramref name="theme"/>'s surroundings under a new root object and sets the scene's
    /// light, ambient and fog. Returns the root.</summary>
    public static GameObject Build(SceneryTheme theme, Transform? parent = null)
    {
        var root = new GameObject("Scenery_" + theme.SceneName);
        if (parent != null) root.Transform.SetParent(parent, false);

        var atmosphere = root.AddComponent<SceneryAtmosphere>();
        atmosphere.ambient = theme.Ambient;
        atmosphere.fogColor = theme.SkyHorizon;
        atmosphere.fogStart = theme.FogStart;
        atmosphere.fogEnd = theme.FogEnd;
        atmosphere.Apply();
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.LocalEulerAngles = theme.SunAngles;
        var light = sun.AddComponent<Light>();
        light.Color = theme.SunColor;
        light.Intensity = theme.SunIntensity;

        var lit = new Material("Lit", "SceneryLit");
        var glow = new Material("Unlit", "SceneryGlow");
        var road = new Material("Lit", "Road")
        {
            MainTexture = Resources.Load<Texture2D>(theme.Kind == SceneryKind.CarrierDeck ? RaceTextures.DeckPath : RaceTextures.AsphaltPath),
        };
        if (theme.Night) road.SetColor("_SpecColor", new Color(0.35f, 0.35f, 0.4f));
        // Once the player's car is moving the road's grain smears along it.
        bool deck = theme.Kind == SceneryKind.CarrierDeck;
        root.AddComponent<RoadTextureSwapper>().groups =
        [
            new RoadTextureSwapper.TextureSwapGroup
            {
                mat = road,
                normalTexture = road.MainTexture,
                blurredTexture = Resources.Load<Texture2D>(deck ? RaceTextures.DeckBlurPath : RaceTextures.AsphaltBlurPath),
            },
        ];
        // The scene's light as laid out here, put back when the scene starts.
        var lighting = root.AddComponent<SaveLm>();
        lighting.sun = light;
        lighting.lmdata = new SaveLm.LMData(theme.ReflectionTier, default);
        lighting.GetData();


        var props = new MeshBuilder();
        var lights = new MeshBuilder();
        BuildRoadside(theme, props, lights);
        BuildGantries(theme, props, lights);
        var rnd = new SeededRandom((ulong)(theme.ReflectionTier * 7919 + 17));
        switch (theme.Kind)
        {
            case SceneryKind.FactoryYard: Props.FactoryYard(theme, props, lights, rnd); break;
            case SceneryKind.NightStreet: Props.NightStreet(theme, props, lights, rnd); break;
            case SceneryKind.DesertHighway: Props.DesertHighway(theme, props, lights, rnd); break;
            case SceneryKind.LanternQuarter: Props.LanternQuarter(theme, props, lights, rnd); break;
            case SceneryKind.NeonStrip: Props.NeonStrip(theme, props, lights, rnd); break;
            case SceneryKind.CarrierDeck: Props.CarrierDeck(theme, props, lights, rnd); break;
        }
        // Near and large things first, the sky last: hidden pixels are then skipped by the depth test.
        props.AddChunksTo(root.Transform, "Props", lit, ChunkLength, DetailArea, DetailReach, FineArea, FineReach);
        lights.AddChunksTo(root.Transform, "Lights", glow, ChunkLength, DetailArea, DetailReach, FineArea, FineReach);
        var b = new MeshBuilder();
        BuildRoad(theme, b);
        b.AddChunksTo(root.Transform, "Road", road, ChunkLength);
        b.Clear();
        BuildGround(theme, b);
        b.AddChunksTo(root.Transform, "Ground", lit, ChunkLength * 2);
        BuildSky(theme, root.Transform);
        return root;
    }

    static void BuildSky(SceneryTheme theme, Transform parent)
    {
        var b = new MeshBuilder();
        const float r = 850f;
        const int segments = 24;
        float[] heights = [-60f, 0f, 90f, 260f, 520f];
        Color[] colours =
        [
            theme.SkyHorizon, theme.SkyHorizon, Color.Lerp(theme.SkyHorizon, theme.SkyTop, 0.45f),
            Color.Lerp(theme.SkyHorizon, theme.SkyTop, 0.85f), theme.SkyTop,
        ];
        float[] radii = [r, r, r * 0.98f, r * 0.85f, r * 0.45f];
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            for (int k = 0; k + 1 < heights.Length; k++)
            {
                Vector3 P(float a, int j) => new(MathF.Cos(a) * radii[j], heights[j], MathF.Sin(a) * radii[j]);
                b.Quad(P(a0, k), P(a1, k), P(a1, k + 1), P(a0, k + 1), colours[k], colours[k], colours[k + 1], colours[k + 1]);
            }
            var top = new Vector3(0, heights[^1] + 60, 0);
            b.Triangle(new Vector3(MathF.Cos(a0) * radii[^1], heights[^1], MathF.Sin(a0) * radii[^1]),
                new Vector3(MathF.Cos(a1) * radii[^1], heights[^1], MathF.Sin(a1) * radii[^1]), top, theme.SkyTop);
        }
        if (theme.Night) Stars(b, r * 0.9f);
        var renderer = b.AddTo(parent, "Sky", new Material("Sky", "Sky"));
        renderer.GameObject.AddComponent<SkyDome>();
    }

    static void Stars(MeshBuilder b, float r)
    {
        for (int i = 0; i < 260; i++)
        {
            float a = RaceTextures.Hash01((uint)i, 1, 77) * MathF.Tau;
            float e = 0.12f + RaceTextures.Hash01((uint)i, 2, 77) * 0.9f;
            var c = new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e), MathF.Sin(a) * MathF.Cos(e)) * r;
            float s = 0.9f + RaceTextures.Hash01((uint)i, 3, 77) * 1.6f;
            var brightness = 0.5f + RaceTextures.Hash01((uint)i, 4, 77) * 0.5f;
            var up = Vector3.Normalize(Vector3.Cross(c, Vector3.UnitY)) * s;
            var side = Vector3.Normalize(Vector3.Cross(c, up)) * s;
            b.Quad(c - up - side, c + up - side, c + up + side, c - up + side, new Color(brightness, brightness, brightness * 1.05f));
        }
    }

    static void BuildGround(SceneryTheme theme, MeshBuilder b)
    {
        // Patches of slightly different shades so the far ground does not read as one flat sheet.
        const float size = 60f;
        float y = theme.Kind == SceneryKind.CarrierDeck ? -18f : -0.02f;
        for (float z = -900; z < 1900; z += size)
            for (float x = -900; x < 900; x += size)
            {
                float n = RaceTextures.Hash01((uint)(x + 2000), (uint)(z + 2000), 5);
                var c = theme.Ground * (0.88f + n * 0.2f);
                b.Flat(x, z, x + size, z + size, y, c.WithAlpha(1));
            }
    }

    /// <summary>Road cells: rows along Z, columns across X, each cell coloured (lines are part of the road,
    /// so nothing floats on it to flicker in the distance).</summary>
    static void BuildRoad(SceneryTheme theme, MeshBuilder b)
    {
        float[] xs = [-RaceTrack.RoadHalfWidth, -RaceTrack.LaneEdge - 0.15f, -RaceTrack.LaneEdge, -0.1f, 0.1f, RaceTrack.LaneEdge, RaceTrack.LaneEdge + 0.15f, RaceTrack.RoadHalfWidth];
        var zs = new List<float>();
        for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 24f) zs.Add(z);
        zs.Add(RaceTrack.RoadEndZ);
        void Cut(float z0, float z1) { zs.Add(z0); zs.Add(z1); }
        Cut(RaceTrack.StartZ - 0.5f, RaceTrack.StartZ);
        Cut(RaceTrack.QuarterMileZ, RaceTrack.QuarterMileZ + 0.5f);
        Cut(RaceTrack.HalfMileZ, RaceTrack.HalfMileZ + 2.4f);
        Cut(-14f, -2f);
        var rows = zs.Distinct().OrderBy(z => z).ToArray();
        var asphalt = theme.Asphalt;
        var shoulder = asphalt * 0.85f;
        var line = theme.LaneLine;
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            float z0 = rows[r], z1 = rows[r + 1], zm = (z0 + z1) / 2;
            bool startLine = zm > RaceTrack.StartZ - 0.5f && zm < RaceTrack.StartZ;
            bool quarter = zm > RaceTrack.QuarterMileZ && zm < RaceTrack.QuarterMileZ + 0.5f;
            bool finish = zm > RaceTrack.HalfMileZ && zm < RaceTrack.HalfMileZ + 2.4f;
            bool burnout = zm > -14f && zm < -2f;
            for (int c = 0; c + 1 < xs.Length; c++)
            {
                float x0 = xs[c], x1 = xs[c + 1];
                bool lane = c is 2 or 4;
                bool edgeLine = c is 1 or 5;
                bool centreLine = c == 3;
                Color col = lane ? asphalt : edgeLine || centreLine ? line : shoulder;
                if (lane && (startLine || quarter)) col = line;
                if (lane && burnout) col = asphalt * 0.8f;
                if (finish && (lane || centreLine))
                {
                    Checker(b, x0, z0, x1, z1, line, asphalt * 0.25f);
                    continue;
                }
                // Rubber laid down near the start: darker tracks where the tyres run.
                if (lane && zm > -2f && zm < 150f)
                {
                    RubberedLane(b, x0, z0, x1, z1, col, x0 < 0);
                    continue;
                }
                Cell(b, x0, z0, x1, z1, col);
            }
        }
    }

    static void Cell(MeshBuilder b, float x0, float z0, float x1, float z1, Color col) =>
        b.Quad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), col,
            new Vector2(x0 / 6f, z0 / 6f), new Vector2(x1 / 6f, z0 / 6f), new Vector2(x1 / 6f, z1 / 6f), new Vector2(x0 / 6f, z1 / 6f));

    static void RubberedLane(MeshBuilder b, float x0, float z0, float x1, float z1, Color col, bool left)
    {
        float cx = RaceTrack.LaneX(left);
        float[] cuts = [x0, cx - 1.1f, cx - 0.55f, cx + 0.55f, cx + 1.1f, x1];
        float fade = Math.Clamp(1 - ((z0 + z1) / 2) / 150f, 0, 1);
        for (int i = 0; i + 1 < cuts.Length; i++)
        {
            var c = i is 1 or 3 ? Color.Lerp(col, col * 0.55f, fade).WithAlpha(1) : col;
            Cell(b, cuts[i], z0, cuts[i + 1], z1, c);
        }
    }

    static void Checker(MeshBuilder b, float x0, float z0, float x1, float z1, Color a, Color c)
    {
        const float cell = 0.6f;
        int nx = Math.Max(1, (int)MathF.Round((x1 - x0) / cell)), nz = Math.Max(1, (int)MathF.Round((z1 - z0) / cell));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float xa = x0 + (x1 - x0) * i / nx, xb = x0 + (x1 - x0) * (i + 1) / nx;
                float za = z0 + (z1 - z0) * j / nz, zb = z0 + (z1 - z0) * (j + 1) / nz;
                int gx = (int)MathF.Floor((xa + 20f) / cell);
                Cell(b, xa, za, xb, zb, ((gx + j) & 1) == 0 ? a : c);
            }
    }

    static void BuildRoadside(SceneryTheme theme, MeshBuilder props, MeshBuilder lights)
    {
        bool deck = theme.Kind == SceneryKind.CarrierDeck;
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            // Kerb: alternating blocks, top and outer face.
            for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 3f)
            {
                var col = ((int)((z - RaceTrack.RoadStartZ) / 3f) & 1) == 0 ? theme.KerbA : theme.KerbB;
                float xi = s * RaceTrack.RoadHalfWidth, xo = s * (RaceTrack.RoadHalfWidth + RaceTrack.KerbWidth);
                props.Quad(new Vector3(xi, 0.1f, z), new Vector3(xo, 0.1f, z), new Vector3(xo, 0.1f, z + 3f), new Vector3(xi, 0.1f, z + 3f), col);
                props.Quad(new Vector3(xi, 0f, z), new Vector3(xi, 0.1f, z), new Vector3(xi, 0.1f, z + 3f), new Vector3(xi, 0f, z + 3f), col * 0.85f);
            }
            // Verge between kerb and barrier.
            var verge = deck ? theme.Asphalt * 0.55f : theme.Ground * 0.9f;
            props.Flat(s * (RaceTrack.RoadHalfWidth + RaceTrack.KerbWidth), RaceTrack.RoadStartZ, s * (RaceTrack.BarrierX + 3f), RaceTrack.RoadEndZ, 0.01f, verge.WithAlpha(1));
            switch (theme.Kind)
            {
                case SceneryKind.DesertHighway: GuardRail(props, s, theme.Barrier); break;
                case SceneryKind.CarrierDeck: DeckRail(props, s, theme.Barrier); break;
                default: ConcreteBarrier(props, lights, s, theme); break;
            }
            // Lamp posts.
            for (float z = -40f; z < RaceTrack.RoadEndZ; z += 48f)
                LampPost(props, lights, new Vector3(s * (RaceTrack.BarrierX + 1.6f), 0, z + (side > 0 ? 24f : 0f)), -s, theme);
        }
    }

    static void ConcreteBarrier(MeshBuilder props, MeshBuilder lights, float s, SceneryTheme theme)
    {
        float x = s * RaceTrack.BarrierX;
        for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 6f)
        {
            float z1 = z + 5.9f;
            var c = theme.Barrier * (((int)(z / 6f) & 1) == 0 ? 1f : 0.93f);
            c = c.WithAlpha(1);
            var inner = new[] { new Vector3(x - s * 0.35f, 0, 0), new Vector3(x - s * 0.22f, 0.3f, 0), new Vector3(x - s * 0.12f, 0.9f, 0), new Vector3(x + s * 0.12f, 0.9f, 0), new Vector3(x + s * 0.35f, 0, 0) };
            var ring0 = inner.Select(p => p with { Z = z }).ToArray();
            var ring1 = inner.Select(p => p with { Z = z1 }).ToArray();
            props.Loft([ring0, ring1], c);
            props.Cap(ring0, c * 0.9f);
            props.Cap(ring1, c * 0.9f);
            // A painted band along the top, in the scene's accent colour.
            var band = theme.Accents[0];
            (theme.Night ? lights : props).Quad(new Vector3(x - s * 0.19f, 0.6f, z), new Vector3(x - s * 0.16f, 0.75f, z),
                new Vector3(x - s * 0.16f, 0.75f, z1), new Vector3(x - s * 0.19f, 0.6f, z1), theme.Night ? band * 0.9f : band);
        }
    }

    static void GuardRail(MeshBuilder props, float s, Color steel)
    {
        float x = s * RaceTrack.BarrierX;
        props.Placement = Matrix4x4.Identity;
        for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 4f)
            props.Box(new Vector3(x + s * 0.1f, 0.4f, z), new Vector3(0.12f, 0.8f, 0.12f), steel * 0.7f);
        for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 40f)
        {
            float z1 = Math.Min(z + 40f, RaceTrack.RoadEndZ);
            props.Quad(new Vector3(x, 0.5f, z), new Vector3(x, 0.8f, z), new Vector3(x, 0.8f, z1), new Vector3(x, 0.5f, z1), steel);
            props.Quad(new Vector3(x, 0.8f, z), new Vector3(x + s * 0.08f, 0.84f, z), new Vector3(x + s * 0.08f, 0.84f, z1), new Vector3(x, 0.8f, z1), steel * 1.1f);
        }
    }

    static void DeckRail(MeshBuilder props, float s, Color steel)
    {
        float x = s * RaceTrack.BarrierX;
        for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 3f)
            props.Box(new Vector3(x, 0.45f, z), new Vector3(0.06f, 0.9f, 0.06f), steel);
        for (float z = RaceTrack.RoadStartZ; z < RaceTrack.RoadEndZ; z += 60f)
        {
            float z1 = Math.Min(z + 60f, RaceTrack.RoadEndZ);
            props.Box(new Vector3(x, 0.9f, (z + z1) / 2), new Vector3(0.07f, 0.07f, z1 - z), steel * 1.1f);
            props.Box(new Vector3(x, 0.5f, (z + z1) / 2), new Vector3(0.05f, 0.05f, z1 - z), steel);
        }
    }

    static void LampPost(MeshBuilder props, MeshBuilder lights, Vector3 foot, float towardRoad, SceneryTheme theme)
    {
        var pole = new Color(0.32f, 0.33f, 0.35f);
        props.Box(foot + new Vector3(0, 4.5f, 0), new Vector3(0.22f, 9f, 0.22f), pole);
        props.Box(foot + new Vector3(towardRoad * 1.3f, 8.9f, 0), new Vector3(2.6f, 0.14f, 0.16f), pole);
        var head = foot + new Vector3(towardRoad * 2.5f, 8.75f, 0);
        props.Box(head + new Vector3(0, 0.12f, 0), new Vector3(0.9f, 0.18f, 0.4f), pole * 0.8f);
        var glowColour = theme.Night ? theme.Glow : theme.Glow * 0.75f;
        lights.Flat(head.X - 0.4f, head.Z - 0.17f, head.X + 0.4f, head.Z + 0.17f, head.Y, glowColour.WithAlpha(1));
        if (!theme.Night) return;
        // Light pools on the road under each lamp (drawn in the glow mesh, so unlit and bright).
        var pool = theme.Glow * 0.22f;
        float px = head.X - towardRoad * 0.5f;
        lights.Quad(new Vector3(px - 2.6f, 0.02f, head.Z - 4f), new Vector3(px + 2.6f, 0.02f, head.Z - 4f),
            new Vector3(px + 2.6f, 0.02f, head.Z + 4f), new Vector3(px - 2.6f, 0.02f, head.Z + 4f), pool.WithAlpha(1));
    }

    static void BuildGantries(SceneryTheme theme, MeshBuilder props, MeshBuilder lights)
    {
        var steel = new Color(0.25f, 0.26f, 0.28f);
        foreach (float z in GantryZ)
        {
            bool finish = z > 100;
            float h = GantryHeight, w = GantryHalfWidth;
            props.Box(new Vector3(-w, h / 2, z), new Vector3(0.45f, h, 0.45f), steel);
            props.Box(new Vector3(w, h / 2, z), new Vector3(0.45f, h, 0.45f), steel);
            props.Box(new Vector3(0, h, z), new Vector3(2 * w + 0.45f, 0.5f, 0.5f), steel);
            // Banner under the beam: checker at the finish, the scene's colours at the start.
            float by0 = h - GantryBannerDepth, by1 = h - 0.25f;
            int cells = 28;
            for (int i = 0; i < cells; i++)
            {
                float x0 = -w + 0.3f + (2 * w - 0.6f) * i / cells, x1 = -w + 0.3f + (2 * w - 0.6f) * (i + 1) / cells;
                for (int j = 0; j < 2; j++)
                {
                    float y0 = by0 + (by1 - by0) * j / 2, y1 = by0 + (by1 - by0) * (j + 1) / 2;
                    Color c = finish ? (((i + j) & 1) == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f))
                        : theme.Accents[(i / 4 + j) % theme.Accents.Length];
                    var q = theme.Night ? lights : props;
                    q.Quad(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z), theme.Night ? c * 0.85f : c);
                }
            }
        }
        // The starting lights between the lanes: a post with amber and green lamps facing the cars.
        var tree = new Vector3(0, 0, StartLightsZ);
        props.Box(tree + new Vector3(0, 1.6f, 0), new Vector3(0.18f, 3.2f, 0.18f), steel);
        props.Box(tree + new Vector3(0, StartLightsTop - 0.9f, 0), new Vector3(0.7f, 1.8f, 0.3f), new Color(0.08f, 0.08f, 0.09f));
        for (int i = 0; i < 4; i++)
        {
            var c = i < 3 ? new Color(1f, 0.65f, 0.1f) : new Color(0.2f, 1f, 0.3f);
            for (int k = -1; k <= 1; k += 2)
            {
                float y = 3.25f - i * 0.38f;
                lights.Quad(new Vector3(k * 0.2f - 0.1f, y - 0.1f, tree.Z - 0.16f), new Vector3(k * 0.2f + 0.1f, y - 0.1f, tree.Z - 0.16f),
                    new Vector3(k * 0.2f + 0.1f, y + 0.1f, tree.Z - 0.16f), new Vector3(k * 0.2f - 0.1f, y + 0.1f, tree.Z - 0.16f), c);
            }
        }
        // Distance boards every 100 m on the left.
        for (float z = 100f; z < RaceTrack.HalfMileZ; z += 100f)
        {
            var p = new Vector3(-RaceTrack.BarrierX - 0.8f, 0, z);
            props.Box(p + new Vector3(0, 1.1f, 0), new Vector3(0.1f, 2.2f, 0.1f), steel);
            props.Box(p + new Vector3(0, 2.4f, 0), new Vector3(0.08f, 0.9f, 1.4f), Color.White);
            int n = (int)(z / 100f);
            for (int i = 0; i < n; i++)
                props.Box(p + new Vector3(0.06f, 2.05f + (i % 4) * 0.22f, -0.45f + (i / 4) * 0.35f), new Vector3(0.02f, 0.14f, 0.25f), new Color(0.1f, 0.1f, 0.12f));
        }
    }
}
