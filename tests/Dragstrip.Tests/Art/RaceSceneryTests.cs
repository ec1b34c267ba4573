/*
 * Checks the scenery around a race: the theme a tier gets, the geometry, light and fog a theme
 * builds, and how MeshBuilder winds triangles and splits them into pieces. Tests that put objects
 * into the engine hold a RaceArtRun for their whole length, while the winding test needs only a
 * MeshBuilder, emptied with Clear between shapes. AssertFacesOutward carries the winding check for
 * unplaced shapes, and the mirrored case repeats it inline because its two solids have different
 * centres.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The race scenes' surroundings: one look per tier scene, a road long enough for the half mile, batched meshes.</summary>
public class RaceSceneryTests
{
    [Theory]
    [InlineData(1, "Game_Factory")]
    [InlineData(2, "Game_Ghetto")]
    [InlineData(3, "Game_Highway")]
    [InlineData(4, "Game_ChinaTown")]
    [InlineData(5, "Game_Vegas")]
    [InlineData(6, "Game_Carrier")]
    [InlineData(0, "Game_Factory")]
    [InlineData(9, "Game_Factory")]
    public void Each_tier_has_its_scene_and_the_other_tiers_the_factory(int tier, string scene)
    {
        // Tiers 0 and 9 lie outside 1 to 6 and must still give a usable theme, the factory one.
        Assert.Equal(scene, SceneryTheme.ForTier(tier).SceneName);
        Assert.Same(SceneryTheme.Factory, SceneryTheme.ForScene(SceneryTheme.FallbackSceneName));
    }

    [Fact]
    public void Every_scene_builds_a_lit_road_past_the_half_mile_in_a_few_sane_meshes()
    {
        using var run = new RaceArtRun();
        // Duplicates collapse in the set, so the final count matches the number of themes only if
        // no two share both sky colour and kind.
        var looks = new HashSet<string>();
        foreach (var theme in SceneryTheme.All)
        {
            var root = RaceSceneArt.BuildSurroundings(theme.SceneName);
            var filters = root.GetComponentsInChildren<MeshFilter>();
            // Props are merged into pieces along the road, not one object each (small detail in shorter
            // pieces, the faces of closed solids apart from open ones).
            Assert.InRange(filters.Length, 4, 300);
            var road = filters.Where(f => f.GameObject.Name.StartsWith("Road")).Select(f => f.Mesh!.Bounds).ToArray();
            // The road may consist of several meshes, so its extent is the lowest and highest edge
            // over all of them, not that of one piece.
            Assert.True(road.Min(b => b.Min.Z) < RaceTrack.StartZ - 20 && road.Max(b => b.Max.Z) > RaceTrack.HalfMileZ + 150, $"{theme.SceneName}: road too short");
            Assert.True(road.Min(b => b.Min.X) <= -RaceTrack.LaneEdge && road.Max(b => b.Max.X) >= RaceTrack.LaneEdge);
            int triangles = 0;
            foreach (var f in filters)
            {
                var mesh = f.Mesh!;
                triangles += mesh.Indices.Length / 3;
                Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
                Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
                Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
                // A 16-bit index can address at most 65,535 here, so a larger piece has to be
                // split before it reaches this point.
                Assert.True(mesh.VertexCount <= ushort.MaxValue, $"{f.GameObject.Name}: {mesh.VertexCount} vertices need 32-bit indices");
            }
            Assert.True(triangles < 150_000, $"{theme.SceneName}: {triangles} triangles");
            Assert.NotNull(root.GetComponentInChildren<Light>());
            Assert.True(RenderSettings.Fog);
            Assert.Equal(theme.SkyHorizon, RenderSettings.FogColor);
            looks.Add(theme.SkyTop + "/" + theme.Kind);
            // Destroying at once, not at the end of a frame, lets the next line see the fog
            // already off. It also means the fog found in the next round was switched on by that
            // round's theme.
            EngineObject.DestroyImmediate(root);
            Assert.False(RenderSettings.Fog, "the fog goes with the surroundings");
        }
        Assert.Equal(SceneryTheme.All.Count, looks.Count);
    }

    [Fact]
    public void Pieces_hold_triangles_by_size_and_only_the_small_ones_are_limited_to_a_reach()
    {
        using var run = new RaceArtRun();
        var b = new MeshBuilder();
        var colour = Color.White;
        b.Flat(0, 0, 4, 4, 0, colour);                                                  // 8 m² a triangle
        b.Triangle(new(0, 0, 10), new(1, 0, 10), new(0, 0, 12), colour);               // 1 m²: detail
        b.Triangle(new(0, 0, 50), new(1, 0, 50), new(0, 0, 52), colour);               // detail, the next shorter piece
        b.Triangle(new(0, 0, 20), new(0.2f, 0, 20), new(0, 0, 21), colour);            // 0.1 m²: fine
        var root = new GameObject("root");
        // The areas 8, 1 and 0.1 fall on different sides of the arguments 2 and 0.35, which gives
        // one main, two detail and one fine piece. The 280 and 150 come back as the reach of the
        // detail and fine pieces.
        var pieces = b.AddChunksTo(root.Transform, "P", new Material("Lit"), 120f, 2f, 280f, 0.35f, 150f);

        // A piece without a SceneryDetail yields null, which prints as nothing, so the main
        // piece's text ends in a bare colon.
        string Describe(MeshRenderer r) =>
            $"{r.GameObject.Name}:{r.Mesh!.Indices.Length / 3}:{r.GameObject.GetComponent<SceneryDetail>()?.reach}";
        // The detail triangles at z 10 and z 50 land in pieces 0 and 1. Sorting ordinally keeps
        // the check independent of the order in which pieces are returned and of the machine's
        // culture.
        Assert.Equal(["P_0_detail_0:1:280", "P_0_fine_0:1:150", "P_0_main_0:2:", "P_1_detail_0:1:280"],
            pieces.Select(Describe).Order(StringComparer.Ordinal));
    }

    // Every closed triangle's front (the side cross(b - a, c - a) points to) must look away from the solid's centre.
    static void AssertFacesOutward(MeshBuilder b, Vector3 centre, int expectedTriangles, bool closed = true)
    {
        var mesh = b.ToMesh("check");
        Assert.Equal(expectedTriangles, mesh.Indices.Length / 3);
        for (int t = 0; t < mesh.Indices.Length / 3; t++)
        {
            // IsClosed is asked by triangle number, so the builder must keep its flags in the same
            // order as the index triples of the mesh.
            Assert.Equal(closed, b.IsClosed(t));
            // An open surface has no inside to face away from, so only its flag and triangle count
            // are checked.
            if (!closed) continue;
            Vector3 p = mesh.Vertices[mesh.Indices[t * 3]], q = mesh.Vertices[mesh.Indices[t * 3 + 1]], r = mesh.Vertices[mesh.Indices[t * 3 + 2]];
            // The vector from the centre to the triangle's middle points outward on a convex
            // solid. For the top of a box centred at y 1 and 2 high it rises by 1, so a normal
            // pointing up gives a positive product and one pointing down a negative one.
            Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), (p + q + r) / 3 - centre) > 0, $"triangle {t} faces inward");
        }
    }

    [Fact]
    public void Closed_solids_face_outward_however_they_are_placed_and_keep_a_bottom_when_off_the_ground()
    {
        var b = new MeshBuilder();
        // Centre 1 and height 2 put the box between y 0 and 2, so five faces of two triangles make
        // 10.
        b.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Color.White);
        AssertFacesOutward(b, new Vector3(0, 1, 0), 10);                  // standing on the ground: no bottom

        b.Clear();
        // This box spans y 5 to 7, clear of the ground, so all six faces are kept and make 12
        // triangles.
        b.Box(new Vector3(0, 6, 0), new Vector3(2, 2, 2), Color.White);
        AssertFacesOutward(b, new Vector3(0, 6, 0), 12);                  // hanging above the road: seen from below

        b.Clear();
        // The other side of the road is the same props mirrored: the winding must be turned back round.
        b.Placement = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 20);
        b.Box(new Vector3(1, 1, 0), new Vector3(2, 2, 4), Color.White);
        b.Cylinder(new Vector3(1, 3, 0), 0.5f, 1f, 6, Color.White, Color.White, vertical: true);
        var mesh = b.ToMesh("mirrored");
        // The placement maps x to 5 - x and z to z + 20, so the centres (1, 1, 0) and (1, 3, 0)
        // become (4, 1, 20) and (4, 3, 20).
        Vector3 boxCentre = new(4, 1, 20), drumCentre = new(4, 3, 20);
        for (int t = 0; t < mesh.Indices.Length / 3; t++)
        {
            Vector3 p = mesh.Vertices[mesh.Indices[t * 3]], q = mesh.Vertices[mesh.Indices[t * 3 + 1]], r = mesh.Vertices[mesh.Indices[t * 3 + 2]];
            // The box was added first and still stands on the ground, so triangles 0 to 9 are its
            // own and the rest belong to the drum. Swapping the two calls would break this split.
            var centre = t < 10 ? boxCentre : drumCentre;
            Assert.True(b.IsClosed(t));
            Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), (p + q + r) / 3 - centre) > 0, $"mirrored triangle {t} faces inward");
        }

        b.Clear();
        // Eight sides of two triangles give 16, as no caps are added.
        b.Cylinder(Vector3.Zero, 0.5f, 2f, 8, Color.White, Color.White, caps: false);
        AssertFacesOutward(b, Vector3.Zero, 16, closed: false);            // an open tube shows its inside
        b.Clear();
        b.Quad(new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), Color.White);
        AssertFacesOutward(b, Vector3.Zero, 2, closed: false);
    }

    [Fact]
    public void Closed_faces_go_to_pieces_of_their_own_drawn_with_back_faces_culled()
    {
        using var run = new RaceArtRun();
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1, 10), new Vector3(2, 2, 2), Color.White);
        b.Quad(new(0, 0, 10), new(1, 0, 10), new(1, 1, 10), new(0, 1, 10), Color.White);
        var material = new Material("Lit", "Props");
        var pieces = b.AddChunksTo(new GameObject("root").Transform, "P", material, 120f);

        Assert.Equal(["P_0_main_0:2:False", "P_0_main_closed_0:10:True"],
            pieces.Select(r => $"{r.GameObject.Name}:{r.Mesh!.Indices.Length / 3}:{r.SharedMaterial!.CullBackFaces}").Order(StringComparer.Ordinal));
        // The caller's material must stay unculled because the open quad is drawn from both sides,
        // so closed pieces need a material object of their own.
        Assert.False(material.CullBackFaces);
        // Copying a material has to carry the culling flag along.
        Assert.True(new Material(pieces.Single(r => r.SharedMaterial!.CullBackFaces).SharedMaterial!).CullBackFaces);
    }

    [Fact]
    public void The_art_scene_of_a_tier_shows_two_cars_on_the_start_line_behind_a_chase_camera()
    {
        using var run = new RaceArtRun();
        SceneManager.LoadScene(RaceSceneArt.ShowcasePrefix + "Game_Highway");
        run.Host.RunFrames(3);
        var cars = GameObject.FindObjectsOfType<CarModel>();
        Assert.Equal(2, cars.Length);
        Assert.All(cars, c => Assert.True(c.isRace));
        // Position plus half the length is the car's nose, which may touch the start line but not
        // cross it. A car 4 long must be centred between 2 and 2.5 before StartZ.
        Assert.All(cars, c => Assert.InRange(c.Transform.Position.Z + c.GetLength() / 2, RaceTrack.StartZ - 0.5f, RaceTrack.StartZ));
        var cam = GameObject.FindObjectOfType<RaceCamera>()!.cam!;
        Assert.True(cam.Transform.Position.Z < cars.Min(c => c.Transform.Position.Z), "the camera is behind the cars");
        Assert.True(cam.Transform.Position.Y > 1f);
    }
}
