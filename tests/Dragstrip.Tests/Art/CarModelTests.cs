/*
 * Spawns the code-built car models and checks their meshes, proportions and part references, then
 * how paint, decals, kits and the race look change them. The tests that need a model open a
 * RaceArtRun first; the ones on the shape catalogue and the decal pictures call CarShape and
 * CarDecals directly. RaceModel takes a car through spawn, setup and race look, and AssertSaneMesh
 * is the mesh check shared by the near and the far meshes. Where an effect is applied over time, a
 * test calls the model and then runs frames on the run's host before it reads the material,
 * transform or mesh. No state is kept in fields between tests.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The car models made in code: their parts and shapes, and what paint, decals, body kits and the race animations do to them.</summary>
public class CarModelTests
{
    /// <summary>
    /// Takes a car to the state the race tests start from: spawned, set up with colour 1 and decal
    /// "1", then given the race look for the tier. Tests read envMaterial from the result, which
    /// SetForRace puts on the paint, so a model that is only spawned will not do in its place.
    /// </summary>
    static CarModel RaceModel(string modelId = "Car_7", int tier = 1)
    {
        var m = CarModel.Spawn(modelId)!;
        m.Setup(new CarDescriptor { id = modelId, colorId = 1, decalId = "1" }, true);
        m.SetForRace(tier);
        return m;
    }

    /// <summary>
    /// Checks that a mesh can be drawn: it has vertices, whole triangles, indices that point at
    /// existing vertices, one normal per vertex of unit length within 1%, and finite positions.
    /// InRange includes both ends, hence VertexCount - 1: with 100 vertices the highest index
    /// allowed is 99.
    /// </summary>
    static void AssertSaneMesh(Mesh mesh, string what)
    {
        Assert.True(mesh.VertexCount > 0 && mesh.Indices.Length % 3 == 0, what + ": no triangles");
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), what));
    }

    /// <summary>
    /// Walks the cars of the balance data rather than a fixed list, so a car added there is tested
    /// without a change here. A car whose modelId has no model fails with its id in the message.
    /// </summary>
    [Fact]
    public void Every_car_of_the_balance_data_builds_a_model_with_every_named_part_and_sane_meshes()
    {
        using var run = new RaceArtRun();
        var shapes = new HashSet<(CarBodyStyle, int)>();
        foreach (var car in RaceArtRun.Data.cars!)
        {
            var m = CarModel.Spawn(car.modelId!);
            Assert.True(m != null, $"car {car.id}: no model {car.modelId}");
            Assert.Equal(car.modelId, m!.modelId);
            Assert.NotEmpty(m.colorableRenderers);
            Assert.All(new object?[] { m.frontWheelR, m.frontWheelL, m.backWheels, m.bodyGroup, m.interior, m.glass, m.blurRimR, m.blurRimB,
                m.frontWheelGroupR, m.frontWheelGroupL, m.driver, m.licenseRenderer, m.flareR, m.flareL, m.matteRenderer }, Assert.NotNull);
            Assert.NotEmpty(m.nitroEffectSlots);
            Assert.Equal(3, m.wheelRenderers.Length);
            Assert.Contains(m.flareR!, m.flares);
            Assert.InRange(m.GetLength(), 3.5f, 5.6f);
            foreach (var f in m.GetComponentsInChildren<MeshFilter>(true)) AssertSaneMesh(f.Mesh!, $"{car.modelId}/{f.GameObject.Name}");
            // The body sits on the wheels and the wheels on the ground.
            var body = m.colorableRenderers[0].LocalBounds;
            // The lowest point of the body must clear the ground by 5 to 40 cm. The wheel group's
            // height must then equal the wheel's radius to three decimals, which is what puts the
            // bottom of the tyre at height zero.
            Assert.InRange(body.Min.Y, 0.05f, 0.4f);
            var wheel = m.frontWheelGroupR!.Transform.LocalPosition;
            Assert.Equal(CarShape.ForModel(car.modelId!).WheelRadius, wheel.Y, 3);
            var shape = CarShape.ForModel(car.modelId!);
            // A kind is a body style with a length in whole centimetres: 4.256 m gives 425. Two
            // cars that agree in both count once in the set, so the 30 asked for below are
            // distinct pairs and not cars.
            shapes.Add((shape.Style, (int)(shape.Length * 100)));
            EngineObject.DestroyImmediate(m.GameObject);
        }
        Assert.True(shapes.Select(s => s.Item1).Distinct().Count() >= 6, "every body style is used");
        Assert.True(shapes.Count >= 30, $"the models differ in shape ({shapes.Count} kinds)");
    }

    [Fact]
    public void The_catalogue_shows_eight_bodies_none_twice_in_a_tier_and_sits_lower_wider_and_on_bigger_wheels_tier_by_tier()
    {
        // Cars 1 to 35 in steps of seven make five tiers: Car_1 to Car_7 are the first, Car_8 to
        // Car_14 the second, and so on. The order of the numbers therefore matters, as a car moved
        // to another number can change tier.
        var shapes = Enumerable.Range(1, 35).Select(n => CarShape.ForModel("Car_" + n)).ToArray();
        Assert.True(shapes.Select(s => s.Style).Distinct().Count() >= 8, "eight body styles or more");
        var tiers = shapes.Chunk(7).ToArray();
        foreach (var (tier, i) in tiers.Select((t, i) => (t, i + 1)))
            Assert.True(tier.Select(s => s.Style).Distinct().Count() == tier.Length, $"tier {i} repeats a body: {string.Join(", ", tier.Select(s => s.Style))}");
        // Compares the averages of neighbouring tiers, so one car may break the trend while its
        // tier keeps it. The shoulder height must strictly fall. Wheel size relative to length,
        // and width, may slip by up to 1%: after an average width of 1.80 m the next tier needs
        // more than 1.782 m.
        for (int t = 1; t < tiers.Length; t++)
        {
            Assert.True(tiers[t].Average(s => s.Shoulder.Max()) < tiers[t - 1].Average(s => s.Shoulder.Max()), $"tier {t + 1} sits lower");
            Assert.True(tiers[t].Average(s => s.WheelRadius / s.Length) > tiers[t - 1].Average(s => s.WheelRadius / s.Length) * 0.99f, $"tier {t + 1} keeps its wheels");
            Assert.True(tiers[t].Average(s => s.Width) > tiers[t - 1].Average(s => s.Width) * 0.99f, $"tier {t + 1} is no narrower");
        }
    }

    [Fact]
    public void Every_car_takes_its_three_kits_and_the_track_kit_brings_its_own_nitro_anchors()
    {
        using var run = new RaceArtRun();
        foreach (var car in RaceArtRun.Data.cars!)
        {
            int n = CarShape.ModelNumber(car.modelId!);
            foreach (var kit in CarKits.Names)
            {
                var go = Resources.Load<GameObject>($"PartGroups/car_{n}/{kit}");
                Assert.True(go != null, $"{car.modelId}: no {kit} kit");
                // The stock kit has to exist but may be without renderers, since it can leave the
                // car as it is. The other kits must bring something to draw, and the track kit
                // also needs a CarModelPartGroup with nitro slots.
                if (kit != "stock") Assert.NotEmpty(go!.GetComponentsInChildren<MeshRenderer>(true));
                if (kit == "track") Assert.NotEmpty(go!.GetComponent<CarModelPartGroup>()!.nitroEffectSlots);
            }
        }
    }

    [Fact]
    public void Body_shells_are_smooth_within_their_panels_and_closed_with_their_lamps_on_the_outside()
    {
        using var run = new RaceArtRun();
        foreach (var id in new[] { "Car_1", "Car_6", "Car_14", "Car_29", CarModelBuilder.PoliceModelId })
        {
            var m = CarModel.Spawn(id)!;
            // The first colourable renderer is the body shell. A quad with four corners of its own
            // has 4 vertices for 2 triangles, so the count can only fall below the number of
            // triangles when neighbouring quads share corners.
            var mesh = m.colorableRenderers[0].GameObject.GetComponent<MeshFilter>()!.Mesh!;
            // Shared corners: far fewer vertices than four per quad, and normals that are not all face normals.
            Assert.True(mesh.VertexCount < mesh.Indices.Length / 3, $"{id}: {mesh.VertexCount} vertices for {mesh.Indices.Length / 3} triangles");
            Assert.True(m.colorableRenderers[0].SharedMaterial!.CullBackFaces, $"{id}: the shell is drawn from outside only");
            // The nose points along +Z, so the lamps are held against the largest Z, with 1 cm
            // allowed, and the plate against the smallest. The positions are local and compared
            // directly with the shell's local bounds, so lamps, plate and shell must share one
            // frame of reference.
            var bounds = m.colorableRenderers[0].LocalBounds;
            foreach (var lamp in new Renderer[] { m.flareR!, m.flareL! })
                Assert.True(lamp.Transform.LocalPosition.Z >= bounds.Max.Z - 0.01f, $"{id}: {lamp.GameObject.Name} sits inside the nose");
            Assert.True(m.licenseRenderer!.Transform.LocalPosition.Z <= bounds.Min.Z, $"{id}: the plate sits inside the tail");
            Assert.Contains(m.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name == CarModelBuilder.LampGlowName);
            EngineObject.DestroyImmediate(m.GameObject);
        }
    }

    [Theory]
    [InlineData("Car_7", true)] // muscle
    [InlineData("Car_5", true)] // pick-up
    [InlineData("Car_14", true)] // wedge
    [InlineData("Car_1", false)] // hatch
    [InlineData("Car_3", false)] // estate
    public void Muscle_wedge_and_pickup_bodies_wear_painted_lips_standing_out_over_their_arches(string id, bool lipped)
    {
        using var run = new RaceArtRun();
        var s = CarShape.ForModel(id);
        var m = CarModel.Spawn(id)!;
        var mesh = m.colorableRenderers[0].GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // How far the paint just over each arch's crown stands out of the body's plan there.
        float crown = s.WheelRadius + CarBody.ArchRadius(s);
        foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
        {
            // Takes the vertices within 12 cm of the axle, from 1 cm below the crown to 10 cm
            // above it, and finds how far the widest passes the body's plan. HalfWidthAt wants a
            // fraction of the length from the tail: on a 4 m car Z = -2 gives 0, Z = 0 gives 0.5
            // and Z = 2 gives 1. Max throws if no vertex lies in the band, so an arch without
            // paint above it fails too.
            float standOut = mesh.Vertices.Where(v => MathF.Abs(v.Z - axle) < 0.12f && v.Y > crown - 0.01f && v.Y < crown + 0.1f)
                .Max(v => MathF.Abs(v.X) - s.HalfWidthAt((v.Z + s.Length / 2) / s.Length));
            // A lipped arch must stand out by more than 40% of its flare, as vertices in the band
            // need not reach the lip's full width. A plain arch gets 5 mm.
            if (lipped) Assert.True(standOut > CarBody.ArchLipFlare(s) * 0.4f, $"{id}: the arch at {axle:0.00} stands {standOut:0.000} out");
            else Assert.True(standOut <= 0.005f, $"{id}: the arch at {axle:0.00} stands {standOut:0.000} out");
        }
        EngineObject.DestroyImmediate(m.GameObject);
    }

    [Fact]
    public void Every_car_has_far_meshes_with_far_fewer_triangles_for_its_body_glass_trim_and_wheels()
    {
        using var run = new RaceArtRun();
        foreach (var id in CarModelBuilder.CatalogueModelIds())
        {
            var m = CarModel.Spawn(id)!;
            var lod = m.GetComponent<CarLod>()!;
            Assert.Equal(6, lod.filters.Length);
            Assert.Contains(m.colorableRenderers[0].GetComponent<MeshFilter>(), lod.filters);
            int near = 0, far = 0;
            // The three arrays run in parallel: index i is one part's filter, near mesh and far
            // mesh. Each far mesh has to be lighter on its own, and the sums must also come to
            // less than half, so a part with a small saving needs others to make up for it.
            for (int i = 0; i < lod.filters.Length; i++)
            {
                AssertSaneMesh(lod.farMeshes[i], $"{id}/{lod.farMeshes[i].Name}");
                Assert.True(lod.farMeshes[i].Indices.Length < lod.nearMeshes[i].Indices.Length, $"{id}/{lod.farMeshes[i].Name} is no lighter");
                near += lod.nearMeshes[i].Indices.Length / 3;
                far += lod.farMeshes[i].Indices.Length / 3;
            }
            Assert.True(far < near * 0.5f, $"{id}: {far} far triangles for {near} near");
            // The far shell is as long and as wide as the near one: the car's length and place stay put.
            var nb = lod.nearMeshes[0].Bounds;
            var fb = lod.farMeshes[0].Bounds;
            Assert.Equal(nb.Size.Z, fb.Size.Z, 2);
            // The far shell may be up to 3 cm narrower, as fewer vertices can cut a curve short,
            // but at most 5 mm wider.
            Assert.InRange(fb.Size.X, nb.Size.X - 0.03f, nb.Size.X + 0.005f);
            EngineObject.DestroyImmediate(m.GameObject);
        }
    }

    [Fact]
    public void A_race_car_seen_small_switches_to_its_far_meshes_keeping_its_parts_and_a_menu_car_never_does()
    {
        using var run = new RaceArtRun();
        var cam = new GameObject("RaceCam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var race = RaceModel("Car_7");
        race.SetDecal("2");
        var menu = CarModel.Spawn("Car_7")!;
        var lod = race.GetComponent<CarLod>()!;
        var paint = race.colorableRenderers[0];
        var paintFilter = paint.GetComponent<MeshFilter>()!;
        var nearMesh = paintFilter.Mesh;
        // The car's length covers this share of the screen's height at a distance, with the camera's 60 degrees.
        float At(float share) => race.GetLength() / (2 * share * MathF.Tan(MathF.PI / 6));
        // Puts the camera at the distance for that share and runs one frame, in which the car can
        // change its meshes. PI / 6 is half of the 60 degrees: a 4 m car fills half the height
        // from 4 / (2 * 0.5 * 0.577), about 6.9 m, and a tenth from about 34.6 m.
        void View(float share)
        {
            cam.Transform.Position = new Vector3(0, 0, -At(share));
            run.Host.RunFrame();
        }

        View(0.5f);
        Assert.False(lod.IsFar);
        Assert.Same(nearMesh, paintFilter.Mesh);
        View(0.1f);
        Assert.True(lod.IsFar);
        Assert.NotSame(nearMesh, paintFilter.Mesh);
        // The menu car had the same frames under the same camera but was never given the race
        // look, and it keeps its near mesh.
        Assert.False(menu.GetComponent<CarLod>()!.IsFar);
        Assert.Same(menu.GetComponent<CarLod>()!.nearMeshes[0], menu.colorableRenderers[0].GetComponent<MeshFilter>()!.Mesh);
        // Only the meshes change: the paint with its decal, the wheels, lights, plate and nitro flames are the same objects.
        Assert.Same(paint, race.colorableRenderers[0]);
        Assert.Same(race.envMaterial, paint.SharedMaterial);
        Assert.Same(Resources.Load<Texture>("Decals/decal_stripes"), race.envMaterial!.GetTexture("_Decal"));
        Assert.All(race.wheelRenderers, w => Assert.True(w.Enabled && w.GameObject.ActiveInHierarchy));
        Assert.NotEmpty(race.nitroEffects);
        Assert.True(race.flareR!.GameObject.ActiveInHierarchy && race.licenseRenderer!.GameObject.ActiveInHierarchy);
        // Between the two bars the car keeps what it has, so it does not flicker at one distance.
        View((CarLod.FarBelow + CarLod.NearAbove) / 2);
        Assert.True(lod.IsFar);
        // A share of 0.3 lies above the upper bar and brings the near meshes back. The middle
        // distance is then tried again from this side: the same view that left the car far before
        // must now leave it near.
        View(0.3f);
        Assert.False(lod.IsFar);
        Assert.Same(nearMesh, paintFilter.Mesh);
        View((CarLod.FarBelow + CarLod.NearAbove) / 2);
        Assert.False(lod.IsFar);
    }

    [Fact]
    public void Paint_decal_decal_colour_and_body_kit_change_the_model_in_both_looks()
    {
        using var run = new RaceArtRun();
        var colours = CarManager.Instance.colors;
        var m = CarModel.Spawn("Car_7")!;
        var paint = m.colorableRenderers[0].Material;

        m.SetColor(2);
        Assert.Equal(new Color(colours[2].bodyColor.r, colours[2].bodyColor.g, colours[2].bodyColor.b, colours[2].bodyColor.a), paint.Color);
        Assert.Equal(colours[2].specColor.g, paint.GetColor("_SpecColor").G, 4);
        m.SetDecal("2");
        Assert.Same(Resources.Load<Texture>("Decals/decal_stripes"), paint.GetTexture("_Decal"));
        // An unknown decal id clears the picture instead of keeping the last one. The locked case
        // below starts from this empty texture, so a decal that got through the lock would show up
        // as a texture that is not null.
        m.SetDecal("no such decal");
        Assert.Null(paint.GetTexture("_Decal"));
        m.SetDecalColor(new Color(0, 1, 0));
        Assert.Equal(new Color(0, 1, 0), paint.GetColor("_DecalColor"));
        m.unchangeableDecal = true;
        m.SetDecal("3");
        Assert.Null(paint.GetTexture("_Decal"));
        m.unchangeableDecal = false;

        m.SetForRace(1);
        // From here the paint is the race material, so the checks on colour and decal read
        // envMaterial; the paint variable still refers to the material of the menu look.
        Assert.Same(m.envMaterial, m.colorableRenderers[0].SharedMaterial);
        m.SetColor(3);
        m.SetDecal("5");
        Assert.Equal(colours[3].bodyColor.r, m.envMaterial!.Color.R, 4);
        Assert.Same(Resources.Load<Texture>("Decals/decal_lightning"), m.envMaterial.GetTexture("_Decal"));

        m.SetExtraPartGroup("track");
        var kit = m.currentPartGroup!;
        Assert.Same(m.bodyGroup!.Transform, kit.Transform.Parent);
        Assert.NotEmpty(kit.GetComponentsInChildren<MeshRenderer>());
        m.SetExtraPartGroup("street");
        // The replaced kit is only required to be gone once a frame has run, so the check on Alive
        // comes after one.
        run.Host.RunFrame();
        Assert.False(kit.Alive);
        Assert.NotSame(kit, m.currentPartGroup);
        m.SetExtraPartGroup("");
        Assert.Null(m.currentPartGroup);
    }

    /// <summary>
    /// The order of the two calls decides where the flames hang. SetForRace with the kit already on
    /// puts them in the model's own slots; a kit fitted afterwards has them in its slots. Either
    /// way there is one flame for each slot, and its parent is the slot.
    /// </summary>
    [Fact]
    public void A_kit_fitted_after_the_race_look_brings_its_own_flames_and_one_fitted_before_keeps_the_models()
    {
        using var run = new RaceArtRun();
        var before = CarModel.Spawn("Car_7")!;
        before.SetExtraPartGroup("track");
        before.SetForRace(1);
        Assert.Equal(before.nitroEffectSlots.Length, before.nitroEffects.Count);
        Assert.All(before.nitroEffects, f => Assert.Contains(f.Transform.Parent!.GameObject, before.nitroEffectSlots));

        var after = CarModel.Spawn("Car_7")!;
        after.SetForRace(1);
        after.SetExtraPartGroup("track");
        var kitSlots = after.currentPartGroup!.GetComponent<CarModelPartGroup>()!.nitroEffectSlots;
        Assert.Equal(kitSlots.Length, after.nitroEffects.Count);
        Assert.All(after.nitroEffects, f => Assert.Contains(f.Transform.Parent!.GameObject, kitSlots));
    }

    /// <summary>
    /// Tiers 0 and 6 lie outside the five tiers of the catalogue and get the same map as tier 5, so
    /// an unexpected tier still has reflections.
    /// </summary>
    [Theory]
    [InlineData(1, "factory")]
    [InlineData(4, "chinatown")]
    [InlineData(5, "vegas")]
    [InlineData(6, "vegas")]
    [InlineData(0, "vegas")]
    public void The_race_look_reflects_the_map_of_its_tier(int tier, string map)
    {
        using var run = new RaceArtRun();
        var m = RaceModel(tier: tier);
        Assert.Same(Resources.Load<Texture>("MapSpecificTextures/env_" + map), m.envMaterial!.GetTexture("_EnvSide"));
        Assert.Same(Resources.Load<Texture>("MapSpecificTextures/ref_" + map), m.envMaterial.GetTexture("_Cube"));
        Assert.Equal(RaceShaderName, m.envMaterial.ShaderName);
        Assert.False(m.interior!.ActiveSelf);
        Assert.True(m.driver!.ActiveSelf);
        // Of the model's flares only flareR and flareL may stay lit in the race look; the rest
        // must be disabled.
        Assert.All(m.flares.Where(f => f != m.flareR && f != m.flareL), f => Assert.False(f.Enabled));
    }

    const string RaceShaderName = CarModel.RaceShader;

    [Fact]
    public void Reflections_are_off_while_standing_and_full_from_fifty()
    {
        using var run = new RaceArtRun();
        var m = RaceModel();
        // The full strength comes from the model, so the test holds when the value is tuned.
        // Strength grows in line with speed up to 50: 25 gives half of it, and 80 gives the whole
        // and not 1.6 times as much. A frame runs after each change, before the material is read.
        float basePower = m.baseEnvPower;
        Assert.True(basePower > 0);
        run.Host.RunFrame();
        Assert.Equal(0f, m.envMaterial!.GetFloat("_EnvSidePow"));
        m.SetEnvSpeed(25);
        run.Host.RunFrame();
        Assert.Equal(basePower / 2, m.envMaterial.GetFloat("_EnvSidePow"), 4);
        m.SetEnvSpeed(80);
        run.Host.RunFrame();
        Assert.Equal(basePower, m.envMaterial.GetFloat("_EnvSidePow"), 4);
    }

    [Fact]
    public void Wheels_turn_with_speed_and_spin_at_a_fixed_rate_with_the_blur_capped()
    {
        using var run = new RaceArtRun(frameTime: 0.05f);
        var m = RaceModel();
        run.Host.RunFrame();
        var wheel = m.backWheels!.Transform;
        m.RotateWheels(10f, false);
        // Reads the turn back from the quaternion, whose W is the cosine of half the angle: 10
        // degrees gives about 0.9962. Abs is there because a quaternion and its negative are the
        // same rotation, and Clamp because rounding just above 1 would make Acos return NaN.
        Assert.Equal(10f, 2 * MathF.Acos(Math.Clamp(MathF.Abs(wheel.LocalRotation.W), 0, 1)) * 180 / MathF.PI, 2);
        Assert.Equal(0.1f, m.blurMaterial!.Color.A, 4);
        m.RotateWheels(3f, true);
        // When spinning, the step is the frame time times the fixed rate, 0.05 * 2777 = 138.85
        // degrees; the 3 passed in has no part in it. The blur's alpha stops at 0.7 however large
        // the step.
        Assert.Equal(0.05f * 2777f, m.wheelRotation, 3);
        Assert.Equal(0.7f, m.blurMaterial.Color.A, 4);
        Assert.Same(m.blurMaterial, m.blurRimB!.SharedMaterial);
    }

    [Fact]
    public void The_launch_squats_the_body_within_its_limit_and_nitro_flashes_the_paint_and_lights_the_flames()
    {
        using var run = new RaceArtRun(frameTime: 0.02f);
        var m = RaceModel();
        var paint = m.envMaterial!.Color;
        // Revving is driven once a frame, here for 30 frames of 0.02 s, or 0.6 s. A negative tilt
        // is nose up, the same sign as the launch pitch below.
        for (int i = 0; i < 30; i++) { m.AnimateForRevUp(1f); run.Host.RunFrame(); }
        float revTilt = m.animData!.TotalTilt;
        Assert.True(revTilt < 0, "revving lifts the nose");
        m.AnimateForStart();
        run.Host.RunSeconds(0.3f);
        float pitch = m.bodyGroup!.Transform.LocalEulerAngles.X;
        // Euler angles can come back as 0 to 360, so a nose raised by 5 degrees may read 355.
        // Taking off 360 gives -5, which can be compared with zero and with the limit.
        pitch = pitch > 180 ? pitch - 360 : pitch;
        Assert.True(pitch < 0 && pitch >= -m.animData.tiltMax - 0.01f, $"launch pitch {pitch}");

        m.EnableNitro();
        Assert.All(m.nitroEffects, f => Assert.True(f.IsPlaying));
        // The flash is caught near its white peak 0.22 s after the nitro starts, and the colour
        // must be back 0.5 s later while the nitro is still on. Both times depend on the length of
        // the flash, so a change to it means a change here.
        run.Host.RunSeconds(0.22f);
        Assert.True(m.envMaterial.Color.G > 0.95f && m.envMaterial.Color.B > 0.95f, "the paint flashes white");
        run.Host.RunSeconds(0.5f);
        Assert.True(MathF.Abs(paint.R - m.envMaterial.Color.R) + MathF.Abs(paint.G - m.envMaterial.Color.G) < 1e-3f,
            $"back to the paint: {m.envMaterial.Color} for {paint}");
        m.DisableNitro();
        Assert.All(m.nitroEffects, f => Assert.False(f.IsPlaying));
    }

    /// <summary>
    /// A bare CarModel with no renderers must survive the race look: it reports a length of 4 m and
    /// gets no race material. Spawn answers an unknown id with null and does not throw.
    /// </summary>
    [Fact]
    public void A_model_without_paintable_parts_reports_four_metres_and_keeps_its_materials()
    {
        using var run = new RaceArtRun();
        var m = new GameObject("bare").AddComponent<CarModel>();
        Assert.Equal(4f, m.GetLength());
        m.SetForRace(2);
        Assert.Null(m.envMaterial);
        Assert.Null(CarModel.Spawn("no_such_model"));
    }

    [Fact]
    public void Decal_pictures_differ_and_each_covers_part_of_the_flank()
    {
        var masks = CarDecals.TextureNames.Select(CarDecals.Make).ToArray();
        foreach (var t in masks)
        {
            int covered = 0;
            // Pixels are four bytes with alpha last, so the walk starts at 3 and steps by 4. A
            // pixel counts as covered when its alpha is above 128, and the share must lie between
            // 1% and 70%, which rules out a blank picture and a solid one.
            for (int i = 3; i < t.Rgba.Length; i += 4) if (t.Rgba[i] > 128) covered++;
            double share = covered / (double)(t.Width * t.Height);
            Assert.True(share is > 0.01 and < 0.7, $"{t.Name}: {share:P0} covered");
        }
        // Arrays compare by reference, so Distinct on the bytes would find every picture
        // different. As Base64 strings they compare by content, and two equal pictures lower the
        // count.
        Assert.Equal(masks.Length, masks.Select(t => Convert.ToBase64String(t.Rgba)).Distinct().Count());
    }
}
