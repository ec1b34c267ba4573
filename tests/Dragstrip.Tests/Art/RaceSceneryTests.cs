using Dragstrip.Engine;
using Dragstrip.Game;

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
        Assert.Equal(scene, SceneryTheme.ForTier(tier).SceneName);
        Assert.Same(SceneryTheme.Factory, SceneryTheme.ForScene(SceneryTheme.FallbackSceneName));
    }

    [Fact]
    public void Every_scene_builds_a_lit_road_past_the_half_mile_in_a_few_sane_meshes()
    {
        using var run = new RaceArtRun();
        var looks = new HashSet<string>();
        foreach (var theme in SceneryTheme.All)
        {
            var root = RaceSceneArt.BuildSurroundings(theme.SceneName);
            var filters = root.GetComponentsInChildren<MeshFilter>();
            // Props are merged into pieces along the road, not one object each (small detail in shorter pieces).
            Assert.InRange(filters.Length, 4, 200);
            var road = filters.Where(f => f.GameObject.Name.StartsWith("Road")).Select(f => f.Mesh!.Bounds).ToArray();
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
                Assert.True(mesh.VertexCount <= ushort.MaxValue, $"{f.GameObject.Name}: {mesh.VertexCount} vertices need 32-bit indices");
            }
            Assert.True(triangles < 150_000, $"{theme.SceneName}: {triangles} triangles");
            Assert.NotNull(root.GetComponentInChildren<Light>());
            Assert.True(RenderSettings.Fog);
            Assert.Equal(theme.SkyHorizon, RenderSettings.FogColor);
            looks.Add(theme.SkyTop + "/" + theme.Kind);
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
        var pieces = b.AddChunksTo(root.Transform, "P", new Material("Lit"), 120f, 2f, 280f, 0.35f, 150f);

        string Describe(MeshRenderer r) =>
            $"{r.GameObject.Name}:{r.Mesh!.Indices.Length / 3}:{r.GameObject.GetComponent<SceneryDetail>()?.reach}";
        Assert.Equal(["P_0_detail_0:1:280", "P_0_fine_0:1:150", "P_0_main_0:2:", "P_1_detail_0:1:280"],
            pieces.Select(Describe).Order(StringComparer.Ordinal));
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
        Assert.All(cars, c => Assert.InRange(c.Transform.Position.Z + c.GetLength() / 2, RaceTrack.StartZ - 0.5f, RaceTrack.StartZ));
        var cam = GameObject.FindObjectOfType<RaceChaseCamera>()!;
        Assert.True(cam.Transform.Position.Z < cars.Min(c => c.Transform.Position.Z), "the camera is behind the cars");
        Assert.True(cam.Transform.Position.Y > 1f);
    }
}
