/*
 * Builds menu controls in code on a UiRig, changes them through their methods or scripted touches,
 * and runs frames so that the input reaches them. The slider tests read a list that collects the
 * progress at each change event, so they check the number of notifications as well as the values.
 * The list and caption tests compare positions, opacity, ids and label parameters directly.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The slider, the compact list and the filter caption on the 1024×768 rig.</summary>
public class SliderAndListTests
{
    static MenuSlider Slider(out List<float> events)
    {
        var go = new GameObject("Slider");
        go.AddComponent<BoxCollider>().Size = new Vector3(700, 80, 10);
        var handle = new GameObject("Handle");
        handle.Transform.SetParent(go.Transform, false);
        var slider = go.AddComponent<MenuSlider>();
        slider.minPos = -300f;
        slider.maxPos = 300f;
        slider.sliderHandle = handle.Transform;
        // A lambda cannot capture an out parameter, so the events go into a local list that the
        // caller then shares.
        var seen = new List<float>();
        slider.ChangedEvent += () => seen.Add(slider.progress);
        events = seen;
        return slider;
    }

    [Fact]
    public void A_slider_set_before_it_starts_first_takes_its_initial_place_and_an_equal_value_raises_nothing()
    {
        using var rig = new UiRig();
        var slider = Slider(out var events);
        slider.SetProgress(0.5f);
        // Setting the progress before the first frame raises two events: 0 for the initial place,
        // then 0.5 for the requested value.
        Assert.Equal([0f, 0.5f], events);
        Assert.Equal(0f, slider.sliderHandle!.LocalPosition.X);
        // Position 0 is the middle of −300..300, which is progress 0.5 again, so no event follows.
        slider.SetPos(0f);
        Assert.Equal(2, events.Count);
        rig.Host.RunFrame();
        Assert.Equal(2, events.Count);

        // Out of range: the value is kept, the handle stops at the end.
        slider.SetProgress(1.5f);
        Assert.Equal(1.5f, slider.Progress);
        Assert.Equal(300f, slider.sliderHandle.LocalPosition.X);
    }

    [Fact]
    public void The_handle_follows_the_finger_and_stops_at_the_end_however_far_the_finger_goes()
    {
        using var rig = new UiRig();
        var slider = Slider(out var events);
        rig.Host.RunFrame();
        var host = rig.Host;
        var centre = UiRig.Screen(Vector3.Zero);
        host.ScriptDrag(host.NextFrame, centre, centre + new Vector2(150, 0), 3);
        host.RunFrames(4);
        // The finger moved 150 units right of the centre, and (150 + 300) / 600 gives progress
        // 0.75.
        Assert.Equal(150f, slider.Pos, 1);
        Assert.Equal(0.75f, slider.Progress, 3);
        host.RunFrames(2);
        int before = events.Count;
        // A drag that moves nothing still refreshes; one beyond the end leaves the handle there.
        host.ScriptDrag(host.NextFrame, centre + new Vector2(150, 0), centre + new Vector2(150, 0), 1);
        host.RunFrames(4);
        Assert.True(events.Count > before);
        // The end point is a screen pixel: 4000 lies 3488 units right of the centre at 512, far
        // past the handle's limit of 300.
        host.ScriptDrag(host.NextFrame, centre, new Vector2(4000, 384), 4);
        host.RunFrames(7);
        Assert.Equal(300f, slider.Pos);
        Assert.Equal(1f, slider.Progress);
        Assert.Equal(300f, slider.sliderHandle!.LocalPosition.X);
    }

    [Fact]
    public void A_compact_list_spaces_its_items_by_their_width_and_reports_the_one_pressed()
    {
        using var rig = new UiRig();
        CompactListItem.Register();
        var template = Resources.Load<GameObject>(CompactListItem.TemplatePath)!;
        template.GetComponent<CompactListItem>()!.width = 50f;
        var list = new GameObject("List").AddComponent<CompactList>();
        list.itemPrefab = template;
        list.Create(["a", "b", "c", "d"]);
        // Four items of width 50 take up 200, so the first sits at −100 and each next one 50
        // further right.
        Assert.Equal(new[] { -100f, -50f, 0f, 50f }, list.items.Select(i => i.Transform.LocalPosition.X));
        Assert.Equal(["a", "b", "c", "d"], list.items.Select(i => i.itemId));

        list.SetItemActive("c");
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 0.5f }, list.items.Select(i => i.pic!.Color.A));
        // An id that matches no item also dims the one that was active.
        list.SetItemActive("nobody");
        Assert.All(list.items, i => Assert.Equal(0.5f, i.pic!.Color.A));

        string? pressed = null;
        list.SetItemPressedAction(id => pressed = id);
        rig.Host.RunFrame();
        rig.Tap(list.items[0].Transform.Position, 2);
        Assert.Equal("a", pressed);

        list.Create(["x"]);
        rig.Host.RunFrame();
        // The list and the hierarchy are checked separately, because an old item still attached as
        // a child would show only in the second count.
        Assert.Single(list.items);
        Assert.Single(list.GetComponentsInChildren<CompactListItem>());
    }

    /// <summary>
    /// A tier id yields its digit with or without the leading letter. A car filter leaves the label
    /// at "before", and its empty parameter means that the parameters are not compared.
    /// </summary>
    [Theory]
    [InlineData(CarFilterType.Tier, "T3", "dealer_tap_to_see_cars_tier", "3")]
    [InlineData(CarFilterType.Tier, "4", "dealer_tap_to_see_cars_tier", "4")]
    [InlineData(CarFilterType.Manufacturer, "M1", "dealer_tap_to_see_cars_manu", "THIS MANU")]
    [InlineData(CarFilterType.Car, "car_7", "before", "")]
    public void The_filter_caption_names_the_tier_digit_of_a_tier_filter(CarFilterType type, string id, string labelId, string parameter)
    {
        using var rig = new UiRig();
        var go = new GameObject("Caption");
        go.AddComponent<TextMesh>();
        var caption = go.AddComponent<FilterDisplay>();
        caption.label = go.AddComponent<StringLabel>();
        caption.label.SetId("before");
        caption.SetFilter(type, id);
        Assert.Equal(labelId, caption.label.id);
        if (parameter.Length > 0)
            Assert.Equal([parameter], caption.label.parameters);
    }
}
