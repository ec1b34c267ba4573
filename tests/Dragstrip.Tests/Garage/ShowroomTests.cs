using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// The showroom and the picture renderer: the angle clamp, the orbit's limits and inertia, the holders, what a
/// shown car wears (and its mirror image), and the order, cancelling and handing over of picture requests.
/// </summary>
public class ShowroomTests
{
    static CarShowcase Showroom()
    {
        ShowroomArt.Register();
        var showcase = ShowroomArt.Build(null, "Showroom", ShowroomArt.MainPlace, ShowroomArt.MainLayer, special: false);
        showcase.SetForDealer();
        return showcase;
    }

    [Theory]
    [InlineData(0f, -15f, 15f, 0f)]
    [InlineData(10f, -15f, 15f, 10f)]
    [InlineData(15f, -15f, 15f, 15f)]
    [InlineData(20f, -15f, 15f, 15f)]
    [InlineData(350f, -15f, 15f, 350f)]
    [InlineData(345f, -15f, 15f, 345f)]
    [InlineData(-20f, -15f, 15f, 345f)]
    [InlineData(340f, -15f, 15f, 345f)]
    [InlineData(370f, -15f, 15f, 10f)]
    [InlineData(-355f, -15f, 15f, 5f)]
    [InlineData(100f, 30f, 120f, 100f)]
    [InlineData(10f, 30f, 120f, 30f)]
    [InlineData(130f, 30f, 120f, 120f)]
    public void ClampAngle_keeps_an_angle_between_its_limits_in_its_0_to_360_form(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CarShowcase.ClampAngle(angle, min, max), 3);

    [Theory]
    [InlineData(1e3f)]
    [InlineData(-1e3f)]
    [InlineData(1e6f)]
    [InlineData(-1e9f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_vertical_drag_of_any_speed_keeps_the_camera_within_its_limits(float drag)
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        showcase.minCameraXRot = -15f;
        showcase.maxCameraXRot = 15f;
        var pivot = showcase.currentCameraPivot!.Transform;
        showcase.Pressed();
        for (int frame = 0; frame < 40; frame++)
        {
            showcase.Dragged(new Vector2(0, drag));
            run.Host.RunFrame();
            float z = pivot.LocalEulerAngles.Z;
            Assert.True(float.IsFinite(z) && (z <= 15.01f || z >= 344.99f), $"frame {frame}: the camera's vertical angle is {z}");
            Assert.True(float.IsFinite(pivot.LocalEulerAngles.Y));
        }
        float end = pivot.LocalEulerAngles.Z;
        // A sweep one way ends at that way's limit (a wild one that is no number at all does not move the camera).
        if (float.IsFinite(drag)) Assert.Equal(drag > 0 ? 15f : 345f, end, 1);
    }

    [Fact]
    public void The_camera_released_after_a_fast_drag_keeps_99_percent_of_its_speed_a_frame_and_settles_into_the_idle_turn()
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        showcase.rotationSpeed = new Vector2(400f, 0);
        showcase.Orbit(1f / 60f);
        Assert.Equal(396f, showcase.rotationSpeed.X, 2);
        // The easing towards 5 degrees a second and the drag balance a little under it.
        float idle = 0.06f * CarShowcase.IdleTurnSpeed / (1f - 0.99f * (1f - 0.06f));
        for (int i = 0; i < 2000; i++) showcase.Orbit(1f / 60f);
        Assert.Equal(idle, showcase.rotationSpeed.X, 2);
        Assert.InRange(idle, 4f, CarShowcase.IdleTurnSpeed);

        // A slow turn the other way reverses into the idle turn.
        showcase.rotationSpeed = new Vector2(-3f, 0);
        for (int i = 0; i < 400; i++) showcase.Orbit(1f / 60f);
        Assert.Equal(idle, showcase.rotationSpeed.X, 2);

        // Held, the speed dies down instead.
        showcase.Pressed();
        showcase.rotationSpeed = new Vector2(400f, 0);
        for (int i = 0; i < 60; i++) showcase.Orbit(1f / 60f);
        Assert.True(showcase.rotationSpeed.X < 0.01f);
    }

    [Fact]
    public void A_drag_on_the_touch_area_is_measured_against_a_1024_by_768_screen()
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        var dragger = new GameObject("Drag").AddComponent<CarShowcaseDragger>();
        dragger.carShowcase = showcase;
        // The headless screen is 1280 wide: a drag across it counts as 1600 design pixels.
        Assert.Equal(new Vector2(1024f / Screen.Width, 768f / Screen.Height), dragger.normalizationFactor);
    }

    [Fact]
    public void Two_screens_hold_the_showroom_until_both_release_it_and_an_unknown_release_changes_nothing()
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        var changes = new List<bool>();
        showcase.ActiveChanged += changes.Add;
        showcase.ForceSetActive(false);
        showcase.SetActive("DealerPane", true);
        showcase.SetActive("GaragePane", true);
        showcase.SetActive("DealerPane", true);
        showcase.SetActive("DealerPane", false);
        Assert.True(showcase.GameObject.ActiveSelf);
        showcase.SetActive("NoSuchPane", false);
        Assert.True(showcase.GameObject.ActiveSelf);
        showcase.SetActive("GaragePane", false);
        Assert.False(showcase.GameObject.ActiveSelf);
        Assert.Equal([false, true, false], changes);
    }

    [Fact]
    public void A_shown_car_wears_its_looks_and_is_mirrored_under_the_floor_and_a_car_the_catalogue_lacks_clears_the_showroom()
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        var descriptor = new CarDescriptor { id = "7", colorId = 3, decalId = "3", decalColorId = 2, partGroupId = "track" };
        showcase.ShowCar(descriptor);
        var model = showcase.model!;
        Assert.Equal("7", showcase.currentCarId);
        var paint = model.colorableRenderers[0].Material;
        Assert.Equal(CarManager.Instance.GetColor(3).bodyColor.ToColor(), paint.Color);
        Assert.Equal(CarManager.Instance.GetDecalColor(2).ToColor(), paint.GetColor("_DecalColor"));
        Assert.NotNull(model.currentPartGroup);
        // Everything the model shows is on the showroom's layer, so only its camera draws it.
        Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(ShowroomArt.MainLayer, r.GameObject.Layer));

        // The mirror shares the paint itself: a new colour shows in it at once.
        var reflection = showcase.reflection!;
        Assert.True(reflection.PartCount > 5);
        var mirroredPaint = reflection.image!.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).ToList();
        showcase.SetCurrentCarColorId(5);
        Assert.Contains(mirroredPaint, m => ReferenceEquals(m, paint));
        // Seen faintly through the floor, the mirror skips the highlight and reflection; the car keeps them.
        Assert.All(reflection.image!.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Matte));
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Matte));

        // The same car again keeps the model; another catalogue car replaces it.
        showcase.ShowCar(descriptor);
        Assert.Same(model, showcase.model);
        showcase.ShowCar("no-such-car", 0, "1");
        Assert.Null(showcase.model);
        Assert.Null(showcase.currentCarId);
        Assert.Equal(0, reflection.PartCount);
    }

    // Mirrored whole, the cabin, roof and wing hung upside down under the body: a box below the floor.
    [Fact]
    public void The_floor_mirrors_the_lower_body_and_the_wheels_only()
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        showcase.ShowCar(new CarDescriptor { id = "7", colorId = 3, decalId = "3", decalColorId = 2, partGroupId = "track" });
        var model = showcase.model!;
        var reflection = showcase.reflection!;
        Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel);
        float roof = model.GetComponentsInChildren<MeshRenderer>()
            .SelectMany(r => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.LocalToWorldMatrix * toModel).Y)).Max();
        Assert.Equal(roof * ShowroomReflection.MirroredHeightShare, reflection.mirroredHeight, 3);

        // In the mirror's own space each kept triangle reaches below the cut; the wheels are all there.
        Matrix4x4.Invert(reflection.image!.LocalToWorldMatrix, out var toImage);
        int triangles = 0;
        foreach (var part in reflection.image.GetComponentsInChildren<MeshRenderer>())
        {
            var m = part.Transform.LocalToWorldMatrix * toImage;
            var v = part.Mesh!.Vertices;
            var ix = part.Mesh.Indices;
            for (int i = 0; i + 2 < ix.Length; i += 3, triangles++)
                Assert.True(new[] { ix[i], ix[i + 1], ix[i + 2] }.Min(k => Vector3.Transform(v[k], m).Y) < reflection.mirroredHeight + 0.001f);
        }
        Assert.True(triangles > 0);
        Assert.Contains(reflection.image.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name == "WheelsBack");
        Assert.DoesNotContain(reflection.image.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name == "Glass");
    }

    [Fact]
    public void A_car_without_decals_part_groups_or_extra_paints_shows_its_defaults()
    {
        using var run = new RaceArtRun();
        var bare = CarManager.Instance.GetCar("1")!;
        bare.decals = [new CarDecalData()];
        bare.partGroups = [];
        bare.colorIds = [];
        var showcase = Showroom();
        showcase.ShowCar(CarShowcase.DescriptorOf(bare));
        var model = showcase.model!;
        var paint = model.colorableRenderers[0].Material;
        Assert.Equal(CarManager.Instance.GetColor(0).bodyColor.ToColor(), paint.Color);
        Assert.Null(model.currentPartGroup);
        showcase.SetCurrentCarDecalToDefault();
        Assert.Null(paint.GetTexture("_Decal"));
        // A paint index outside the car's (empty) list is white, not a failure.
        showcase.SetCurrentCarColorIndex(4);
        Assert.Equal(Color.White, paint.Color);
    }

    // The stock plate carried blocky marks that read as nothing: it carries a registration in letters, under a text of one's own.
    [Fact]
    public void The_plate_text_of_an_owned_car_is_drawn_on_its_plate_and_goes_with_an_empty_one_for_the_stock_registration()
    {
        using var run = new RaceArtRun();
        var showcase = Showroom();
        var car = new PlayerCar { carId = "4", currentDecalId = "1", customPlateText = "RUN 44" };
        showcase.ShowPlayerCar(car);
        Assert.Equal("RUN 44", showcase.model!.GetPlateText());
        Assert.Equal("", showcase.model.GetStockPlateText());
        showcase.SetCurrentCarPlateText(null);
        Assert.Equal("", showcase.model.GetPlateText());
        string stock = showcase.model.GetStockPlateText();
        Assert.Matches("^DS [1-9][0-9]{2}$", stock);
        Assert.Equal(CarModel.StockRegistration(showcase.model.modelId!), stock);
    }

    // ---- the picture renderer ----

    static CarPreviewGenerator Studio() => ShowroomArt.BuildPreviewStudio(null);

    [Fact]
    public void Pictures_are_rendered_one_at_a_time_in_order_each_into_a_new_texture_that_its_receiver_owns()
    {
        using var run = new RaceArtRun();
        var studio = Studio();
        var got = new List<(string Car, RenderTexture Texture, long Frame)>();
        var a = new CarDescriptor { id = "1" };
        var b = new CarDescriptor { id = "2", partGroupId = "street" };
        studio.Generate(a, t => got.Add(("1", t, Time.FrameCount)));
        studio.Generate(b, t => got.Add(("2", t, Time.FrameCount)));
        Assert.True(studio.GameObject.ActiveSelf && studio.isGenerating);
        run.Host.RunFrames(12);
        Assert.Equal(["1", "2"], got.Select(g => g.Car));
        Assert.NotSame(got[0].Texture, got[1].Texture);
        Assert.All(got, g => Assert.Equal((studio.rtSizeX, studio.rtSizeY), (g.Texture.Width, g.Texture.Height)));
        Assert.True(got[1].Frame > got[0].Frame);
        // Nothing is kept: no model, no camera drawing, no texture held, and the textures are the receivers' to release.
        Assert.False(studio.isGenerating);
        Assert.Null(studio.model);
        Assert.False(studio.cam!.Enabled);
        Assert.Null(studio.cam.TargetTexture);
        Assert.All(got, g => Assert.True(g.Texture.IsAlive()));
    }

    [Fact]
    public void Cancelling_the_picture_being_rendered_releases_its_texture_and_goes_on_and_a_waiting_one_is_only_dropped()
    {
        using var run = new RaceArtRun();
        var studio = Studio();
        var got = new List<string>();
        var first = new CarDescriptor { id = "1" };
        var second = new CarDescriptor { id = "2" };
        var third = new CarDescriptor { id = "3" };
        studio.Generate(first, _ => got.Add("1"));
        studio.Generate(second, _ => got.Add("2"));
        studio.Generate(third, _ => got.Add("3"));
        // The first picture is being drawn: its texture exists and is not handed over yet.
        Assert.True(run.Host.RunUntil(() => studio.currRequest?.renderTexture != null, 5));
        var rendering = studio.currRequest!;
        Assert.Same(first, rendering.descriptor);
        var texture = rendering.renderTexture;
        studio.CancelGenerating(second);
        studio.CancelGenerating(first);
        run.Host.RunFrame();
        Assert.NotNull(texture);
        Assert.False(texture!.IsAlive());
        run.Host.RunFrames(10);
        Assert.Equal(["3"], got);
    }

    [Fact]
    public void Two_requests_for_equal_descriptors_are_cancelled_each_by_its_own_object()
    {
        using var run = new RaceArtRun();
        var studio = Studio();
        var got = new List<string>();
        var one = new CarDescriptor { id = "5" };
        var other = new CarDescriptor { id = "5" };
        var busy = new CarDescriptor { id = "1" };
        studio.Generate(busy, _ => got.Add("busy"));
        studio.Generate(one, _ => got.Add("one"));
        studio.Generate(other, _ => got.Add("other"));
        studio.CancelGenerating(other);
        Assert.Equal(2, studio.requests.Count);
        Assert.Same(one, studio.requests[1].descriptor);
        run.Host.RunFrames(12);
        Assert.Equal(["busy", "one"], got);
    }
}
