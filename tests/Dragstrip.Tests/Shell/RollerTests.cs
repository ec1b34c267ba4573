/*
 * Tests the strips that scroll by drag, flick and wheel: the free roller, lists with one or more
 * slots, the endless list, the filter strip, the paged roller and the vertical list. Input tests
 * script pointer frames on the host and then run them, passing through a RollerControl on a
 * collider to the roller; the others set fields or call methods directly. List builds a filled
 * list with its touch area, and Hold scripts a drag that rests before it is let go. Coordinates
 * fall as a horizontal strip moves left, so later elements have lower ones.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// Rollers and slot lists on the 1024×768 rig, where a camera scale of 512 makes a strip follow the
/// finger exactly (one UI unit a pixel). Elements are 100 long with 10 between them.
/// </summary>
public class RollerTests
{
    /// <summary>
    /// From one element to the next is 110; the expected positions below are multiples of it.
    /// </summary>
    const float Len = 100f, Off = 10f, Step = Len + Off;
    const float HalfWidth = 512f;

    /// <summary>A list at the origin with a touch area behind it and <paramref name="count"/> plain elements.</summary>
    static T List<T>(UiRig rig, int count, int slots = 1, float length = Len) where T : HorizontalScrollList, new()
    {
        // The touch area is a sibling of the list, not its child, so it stays in place while the
        // strip moves.
        var root = new GameObject("View");
        var area = new GameObject("TouchArea");
        area.Transform.SetParent(root.Transform, false);
        area.Transform.LocalPosition = new Vector3(0, 0, 10);
        area.AddComponent<BoxCollider>().Size = new Vector3(1024, 300, 4);
        var go = new GameObject("List");
        go.Transform.SetParent(root.Transform, false);
        var list = go.AddComponent<T>();
        // Sizes and slots are set before Init, and Clear then starts the list empty before the
        // elements are added.
        list.camScale = HalfWidth;
        list.elementLength = length;
        list.offset = Off;
        list.slots = Enumerable.Range(0, slots).Select(r => UiBuild.Child(go.Transform, "Slot" + r, new Vector3(0, -r * 120f, 0)).Transform).ToArray();
        area.AddComponent<RollerControl>().roller = list;
        list.Init();
        list.Clear();
        for (int i = 0; i < count; i++)
            list.AddElement(new GameObject("E" + i).Transform);
        // An endless strip has no ends to compute. It gets a current element instead and is then
        // balanced, so that elements lie on both sides of it.
        if (list is CyclicHorizontalList cyclic)
        {
            cyclic.FocusElement(0);
            cyclic.ForceCurrentElement(0, false);
            cyclic.BalanceList();
        }
        else
        {
            // The bounds depend on the elements, so they are computed after the last is added and
            // before the strip is placed. The end is 0, where the first element stands at the
            // origin.
            list.RefreshEnd();
            list.MoveBoundsBack();
            list.MoveToEnd();
        }
        // One frame lets the new components start before a test acts on them.
        rig.Host.RunFrame();
        return list;
    }

    static Vector2 Centre => UiRig.Screen(Vector3.Zero);

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames,
    /// held there <paramref name="still"/> frames, then let go.</summary>
    static void Hold(HeadlessHost host, long f, Vector2 from, Vector2 to, int frames, int still)
    {
        host.At(f, i => { i.PointerPosition = from; i.PointerPressed = true; i.PointerHeld = true; });
        for (int k = 1; k <= frames + still; k++)
        {
            // Lerp reaches the target at k = frames and the cap keeps it there for the still
            // frames.
            var p = Vector2.Lerp(from, to, Math.Min(1f, k / (float)frames));
            host.At(f + k, i => { i.PointerPosition = p; i.PointerHeld = true; });
        }
        // The release comes one frame after the last held one. With 10 moving and 20 still frames
        // the pointer is held from f to f + 30 and released at f + 31.
        host.At(f + frames + still + 1, i => { i.PointerPosition = to; i.PointerReleased = true; });
    }

    [Fact]
    public void A_free_roller_coasts_a_tenth_less_each_frame_and_stops_dead_at_its_end()
    {
        using var rig = new UiRig();
        var roller = new GameObject("Strip").AddComponent<HorizontalRoller>();
        rig.Host.RunFrame();
        // A roller at rest disables itself, so setting a speed is not enough to move it; it must
        // be enabled as well.
        Assert.False(roller.Enabled);
        roller.start = -1000f;
        roller.end = 30f;
        roller.speed = 10f;
        roller.Enabled = true;
        var coords = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            rig.Host.RunFrame();
            coords.Add(roller.currentCoord);
        }
        Assert.Equal(10f, coords[0], 3);
        Assert.Equal(9f, coords[1] - coords[0], 3);
        Assert.Equal(8.1f, coords[2] - coords[1], 3);
        // The steps 10, 9 and 8.1 add up to 27.1. The next, 7.29, would reach 34.39, so the roller
        // is set to its end at 30 and its speed to 0, with no bounce or overshoot.
        Assert.Equal(30f, coords[3]);
        Assert.Equal(0f, roller.speed);
        Assert.Equal(30f, roller.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Both directions must follow the finger to 120. Reverse shows only in the sign of the speed
    /// left at release, and so in which way the strip runs on afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_moves_the_strip_with_the_finger_and_reverse_turns_only_the_coasting(bool reverse)
    {
        using var rig = new UiRig();
        var roller = new GameObject("Strip").AddComponent<HorizontalRoller>();
        roller.camScale = HalfWidth;
        roller.reverse = reverse;
        roller.start = -5000f;
        roller.end = 5000f;
        var area = new GameObject("Area");
        area.AddComponent<BoxCollider>().Size = new Vector3(1024, 200, 4);
        area.AddComponent<RollerControl>().roller = roller;
        rig.Host.RunFrame();

        var host = rig.Host;
        host.ScriptDrag(host.NextFrame, Centre, Centre + new Vector2(120, 0), 6);
        // Seven frames bring the drag to its target; position and speed are read here, before the
        // 30 coasting frames change them.
        host.RunFrames(7);
        Assert.Equal(120f, roller.currentCoord, 1);
        Assert.True(reverse ? roller.speed < 0f : roller.speed > 0f, $"speed {roller.speed}");
        float released = roller.currentCoord;
        host.RunFrames(30);
        Assert.True(reverse ? roller.currentCoord < released : roller.currentCoord > released);
    }

    [Fact]
    public void Five_elements_in_two_rows_take_three_columns_and_the_bounds_reach_the_last()
    {
        using var rig = new UiRig();
        var list = List<HorizontalScrollList>(rig, 5, slots: 2);
        // Five elements over two rows need 5 / 2 rounded up, so 3 columns. The start is -(10 + 2 *
        // 110) = -230 and the length 10 + 3 * 110 = 340.
        Assert.Equal(3, list.ColumnCount);
        Assert.Equal((-(Off + 2 * Step)), list.start, 3);
        Assert.Equal(0f, list.end);
        Assert.Equal(Off + 3 * Step, list.GetLength(), 3);
        // Rows take the elements in turn.
        Assert.Equal(new[] { 0f, 0f, Step, Step, 2 * Step }, list.items.Select(i => i.LocalPosition.X));
        // The elements carry the y of their slot in their own local position, 0 or -120.
        Assert.Equal(new[] { 0f, -120f, 0f, -120f, 0f }, list.items.Select(i => i.LocalPosition.Y));
    }

    /// <summary>
    /// With no elements an index has nothing to refer to, so 0 and 7 both give coordinate 0, and
    /// the calls that would change the current element leave it at 0 without throwing.
    /// </summary>
    [Fact]
    public void An_empty_list_has_its_origin_as_element_coordinate_and_keeps_its_current_element()
    {
        using var rig = new UiRig();
        var list = List<HorizontalScrollList>(rig, 0);
        Assert.Equal(0f, list.GetElementCoord(0));
        Assert.Equal(0f, list.GetElementCoord(7));
        list.RefreshCurrentElement();
        list.AutoChangeCurrentElement(3);
        list.ForceCurrentElement(4, true);
        Assert.Equal(0, list.currentElementIndex);
    }

    /// <summary>Flicks far past both ends and the wheel many notches either way: a list never leaves its bounds
    /// (an endless strip has none, but its current element stays one of its elements).</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(5000, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(5000, true)]
    public void Lists_of_no_one_or_thousands_of_elements_never_throw_nor_scroll_past_their_ends(int count, bool cyclic)
    {
        using var rig = new UiRig();
        HorizontalScrollList list = cyclic ? List<CyclicHorizontalList>(rig, count) : List<HorizontalScrollList>(rig, count);
        var host = rig.Host;
        long f = host.NextFrame;
        // Each flick covers 800 px in 2 frames, and the second starts 40 frames later while the
        // first may still have effect. The wheel follows at f + 80 with six turns of 3 notches
        // each way.
        host.ScriptDrag(f, Centre + new Vector2(400, 0), Centre - new Vector2(400, 0), 2);
        host.ScriptDrag(f + 40, Centre - new Vector2(400, 0), Centre + new Vector2(400, 0), 2);
        for (int i = 0; i < 12; i++)
            host.ScriptScroll(f + 80 + i, Centre.X, Centre.Y, i < 6 ? -3f : 3f);
        // 200 frames go well past the last wheel turn at f + 91, and the check runs in each of
        // them, so an overshoot that is corrected later would be caught too.
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame();
            if (!cyclic)
                Assert.InRange(list.currentCoord, list.start, list.end);
            // Max keeps the range valid for an empty list, whose index stays at 0.
            Assert.InRange(list.currentElementIndex, 0, Math.Max(0, count - 1));
        }
    }

    [Fact]
    public void A_list_dragged_by_its_buttons_settles_on_the_element_nearest_where_it_was_let_go_and_presses_nothing()
    {
        using var rig = new UiRig();
        ButtonListItem.Register();
        // The items are 320 wide: 340 apart, none overlaps another.
        var list = List<HorizontalScrollList>(rig, 0, length: 340f);
        var pressed = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var item = ButtonListItem.Create()!;
            item.itemId = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The buttons lie over the touch area and catch the touch themselves, so they need the
            // roller to pass a drag on to it.
            item.SetRoller(list);
            item.SetAction((_, id) => pressed.Add(id));
            list.AddElement(item.Transform);
        }
        // The list was built empty, so the bounds it got then are of no use for these ten items
        // and are computed again.
        list.RefreshEnd();
        list.MoveBoundsBack();
        list.MoveToEnd();
        var host = rig.Host;
        host.RunFrame();

        // 600 px to the left, starting on element 1, held still a moment, then let go: -600 is nearest
        // element 2 (at -700).
        long f = host.NextFrame;
        Hold(host, f, Centre + new Vector2(300, 0), Centre - new Vector2(300, 0), 10, 20);
        // These frames end with f + 30, the last held one, so the list still counts as held and
        // its coordinate is the one it is let go at.
        host.RunFrames(31);
        Assert.True(list.isHeld);
        float atRelease = list.currentCoord;
        host.RunFrames(300);
        Assert.False(list.isHeld);
        // The nearest element is worked out from the real release position and then pinned to 2:
        // at -600, element 2 at -700 is 100 away and element 1 at -350 is 250 away.
        int nearest = Enumerable.Range(0, list.Count).OrderBy(i => Math.Abs(atRelease - list.GetElementCoord(i))).First();
        Assert.Equal(2, nearest);
        Assert.Equal(nearest, list.currentElementIndex);
        // The strip eases towards its target, so it is compared to the whole unit only.
        Assert.Equal(list.GetElementCoord(nearest), list.currentCoord, 0);
        // The drag began on a button, and ending it must not count as a press.
        Assert.Empty(pressed);

        // A tap on the centred element presses it.
        host.ScriptTouch(host.NextFrame, Centre.X, Centre.Y, 3);
        host.RunFrames(6);
        Assert.Equal(["2"], pressed);
    }

    [Fact]
    public void Each_wheel_notch_makes_the_next_element_current_up_to_the_last_and_the_strip_eases_there()
    {
        using var rig = new UiRig();
        var list = List<HorizontalScrollList>(rig, 4);
        var host = rig.Host;
        // Each call is scripted for the coming frame and given two frames to act. Negative notches
        // go to later elements, positive ones back.
        void Wheel(float notches)
        {
            host.ScriptScroll(host.NextFrame, Centre.X, Centre.Y, notches);
            host.RunFrames(2);
        }
        Wheel(-1f);
        Assert.Equal(1, list.currentElementIndex);
        // Two of these five notches go from element 1 to 3 and the others must be ignored; the
        // step back to 2 shows that they were not saved up.
        for (int i = 0; i < 5; i++)
            Wheel(-1f);
        Assert.Equal(3, list.currentElementIndex);
        Wheel(1f);
        Assert.Equal(2, list.currentElementIndex);
        host.RunFrames(300);
        Assert.Equal(list.GetElementCoord(2), list.currentCoord, 0);

        // A free roller coasts on; away from the player shows what came before, so it moves right.
        var roller = new GameObject("Free").AddComponent<HorizontalRoller>();
        roller.start = -1000f;
        roller.end = 1000f;
        host.RunFrame();
        // Steps that shrink by a tenth add up to ten times the first, so a notch that is to travel
        // wheelStep has to begin with about a tenth of it. After 120 frames what remains is too
        // small to matter.
        roller.Scrolled(1f);
        host.RunFrames(120);
        Assert.Equal(roller.wheelStep, roller.currentCoord, 0);
    }

    [Fact]
    public void A_balanced_endless_strip_carries_its_rightmost_element_round_as_it_moves_right()
    {
        using var rig = new UiRig();
        var list = List<CyclicHorizontalList>(rig, 5);
        // Elements 0 to 2 lie from the origin to the right and 3 and 4 are carried to the left, so
        // 2 is the rightmost and 3 the leftmost.
        Assert.Equal((2, 3), (list.rightElementIndex, list.leftElementIndex));
        // The second half goes left by the strip's whole length, which counts one offset more.
        float l = list.GetLength();
        Assert.Equal(new[] { 0f, Step, 2 * Step, 3 * Step - l, 4 * Step - l }, list.items.Select(i => i.LocalPosition.X));

        list.Enabled = true;
        // Moving by 0.8 * 110 = 88 is more than half a step, which unbalances the strip. Element 2
        // then goes from the right end to the left, and the two end indices each step back by one.
        list.currentCoord += 0.8f * Step;
        rig.Host.RunFrame();
        Assert.Equal(2 * Step - list.GetLength(), list.items[2].LocalPosition.X, 3);
        Assert.Equal((1, 2), (list.rightElementIndex, list.leftElementIndex));
    }

    [Fact]
    public void With_the_single_swipe_limit_a_swipe_from_the_first_of_five_reaches_its_neighbours_only()
    {
        using var rig = new UiRig();
        var list = List<FilterList>(rig, 5);
        list.singleSwipeElementLimitEnabled = true;
        list.Pressed(Centre);
        var reached = new List<int>();
        // From element 0, the distances of 1, 2, 3 and 4 round a cycle of four are 1, 2, 1 and 0.
        // Only 2 is more than one away and refused. The index is put back to 0 each time so the
        // attempts do not build on one another.
        foreach (int n in new[] { 1, 2, 3, 4 })
        {
            list.currentElementIndex = 0;
            list.AutoChangeCurrentElement(n);
            if (list.currentElementIndex == n)
                reached.Add(n);
        }
        list.Released();
        // The distance is taken round a cycle one shorter than the list: 4 counts as 0 away.
        Assert.Equal([1, 3, 4], reached);
    }

    [Fact]
    public void The_filter_strip_grows_its_centred_element_and_shows_its_highlight_only_when_centred()
    {
        using var rig = new UiRig();
        var list = List<FilterList>(rig, 5);
        list.underlay = new GameObject("Glow").AddComponent<SpriteRenderer>();
        // ApplyMove is called directly, so scale and highlight follow the coordinate at once
        // without frames or easing.
        list.ApplyMove();
        Assert.Equal(1.2f, list.items[0].LocalScale.X, 3);
        Assert.Equal(0.8f, list.items[1].LocalScale.X, 3);
        Assert.Equal(1f, list.underlay.Color.A, 3);
        // Half an element length off centre is already enough for the highlight to vanish
        // completely.
        list.currentCoord = -Len / 2f;
        list.ApplyMove();
        Assert.Equal(0f, list.underlay.Color.A, 3);
    }

    [Fact]
    public void The_paged_roller_turns_a_page_for_a_long_enough_swipe_and_never_past_its_first_or_last()
    {
        using var rig = new UiRig();
        var go = new GameObject("Pages");
        var paged = go.AddComponent<PagedHorizontalRoller>();
        paged.camScale = HalfWidth;
        paged.pageWidth = 800f;
        paged.pageCount = 3;
        paged.changePageThreshold = 50f;
        // Three pages of 800 put the last at -(3 - 1) * 800 = -1600, which is the lower bound.
        paged.start = -1600f;
        paged.end = 0f;
        var calls = new List<int>();
        paged.SetOnPageChange(calls.Add);
        var area = new GameObject("Area");
        area.AddComponent<BoxCollider>().Size = new Vector3(1024, 300, 4);
        area.AddComponent<RollerControl>().roller = paged;
        rig.Host.RunFrame();

        // Turning back from the first page changes nothing and does not call the listener either.
        paged.PageChanged(-1);
        Assert.Equal((0, 0), (paged.currentPageIndex, calls.Count));
        paged.PageChanged(1);
        Assert.Equal(1, paged.currentPageIndex);
        // The listener gets page numbers counted from 1 while currentPageIndex counts from 0.
        Assert.Equal([2], calls);
        // Goes back to the first page without telling the listener; the final list of calls has no
        // entry for it.
        paged.ForceCurrentElementIndex(0);

        var host = rig.Host;
        // 30 px is below the threshold of 50, so the strip returns to its page; the 120 px drag
        // after it is above and turns to the next.
        host.ScriptDrag(host.NextFrame, Centre, Centre - new Vector2(30, 0), 3);
        host.RunFrames(60);
        Assert.Equal(0, paged.currentPageIndex);
        host.ScriptDrag(host.NextFrame, Centre, Centre - new Vector2(120, 0), 3);
        host.RunFrames(90);
        Assert.Equal(1, paged.currentPageIndex);
        Assert.Equal(-800f, paged.currentCoord, 0);
        // Three notches at once from the second page still end on the last, with one call for page
        // 3.
        host.ScriptScroll(host.NextFrame, Centre.X, Centre.Y, -3f);
        host.RunFrames(90);
        Assert.Equal(2, paged.currentPageIndex);
        Assert.Equal(-1600f, paged.currentCoord, 0);
        Assert.Equal([2, 2, 3], calls);
    }

    [Fact]
    public void A_vertical_list_fills_its_columns_downwards_and_a_clear_starts_it_over()
    {
        using var rig = new UiRig();
        var go = new GameObject("Rows");
        var list = go.AddComponent<VerticalScrollList>();
        list.slots = new[] { UiBuild.Child(go.Transform, "A", Vector3.Zero).Transform, UiBuild.Child(go.Transform, "B", new Vector3(300, 0, 0)).Transform };
        list.offset = Off;
        list.Init();
        for (int i = 0; i < 7; i++)
            list.AddElement(new GameObject("R" + i).Transform, Len);
        // Two elements share a row, so seven take four rows and the last stands alone at -330.
        Assert.Equal(new[] { 0f, 0f, -Step, -Step, -2 * Step, -2 * Step, -3 * Step }, list.items.Select(i => i.LocalPosition.Y));
        // The length adds up all seven elements, 10 + 7 * 110 = 780, whereas the end follows the
        // three steps down to the last row, 10 + 3 * 110 = 340.
        Assert.Equal(Off + 7 * Step, list.GetLength(), 3);
        list.RefreshEnd();
        Assert.Equal(Off + 3 * Step, list.end, 3);

        list.Clear();
        Assert.Equal(0, list.elementCount);
        Assert.Empty(list.items);
        // After Clear the next element must take the first place at the top again, and the list
        // must be back at its start, with nothing left of the old column heights.
        list.AddElement(new GameObject("again").Transform);
        Assert.Equal(Vector3.Zero, list.items[0].LocalPosition);
        Assert.Equal(list.start, list.currentCoord);
    }
}
