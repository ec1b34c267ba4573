/*
 * Checks the arithmetic of the display components: bar widths and positions, gauge thresholds,
 * spinner phases, texture offsets, item spacing and the rating pulse. Each test builds its objects
 * in a fresh headless host, wires the component's fields by hand, calls it once or twice and reads
 * the transforms, materials or texts. Only the rating test lets time run; the others see their
 * result as soon as the call returns.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public sealed class BarTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own host, and Dispose
    /// ends it.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static Transform Child(GameObject parent, string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        // With false the child keeps its local values instead of its world placement; the position
        // and scale set next are therefore relative to the parent.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go.Transform;
    }

    [Fact]
    public void The_three_bars_of_a_coloured_bar_lie_end_to_end()
    {
        var go = new GameObject("Bar");
        var bar = go.AddComponent<ColoredBar>();
        bar.mainBar = Child(go, "Main", new Vector3(-1, 5, 0), new Vector3(2, 3, 1));
        bar.secondaryBar = Child(go, "Second", Vector3.Zero, Vector3.One);
        bar.tertiaryBar = Child(go, "Third", Vector3.Zero, Vector3.One);
        // The full width is 2 and the left end is at -1. The main bar gets 2 * 0.5 = 1 and ends at
        // 0, where the second starts; that one is 2 * 0.25 = 0.5 wide, so the third starts at 0.5
        // with no width. Height and depth are taken from the main bar.
        bar.Set(0.5f, 0.25f, 0f);
        Assert.Equal(new Vector3(1, 3, 1), bar.mainBar.LocalScale);
        Assert.Equal(0f, bar.secondaryBar.LocalPosition.X, 5);
        Assert.Equal(new Vector3(0.5f, 3, 1), bar.secondaryBar.LocalScale);
        Assert.Equal(0.5f, bar.tertiaryBar.LocalPosition.X, 5);
        Assert.Equal(0f, bar.tertiaryBar.LocalScale.X);
        // Later values are measured from the first width, not from the last one set.
        bar.Set(1f);
        Assert.Equal(2f, bar.mainBar.LocalScale.X);
    }

    [Fact]
    public void A_progress_bar_scales_from_its_initial_width_unclamped()
    {
        var go = new GameObject("Bar");
        var fill = Child(go, "Fill", Vector3.Zero, new Vector3(4, 2, 1));
        var bar = go.AddComponent<ProgressBar>();
        bar.mainBar = fill;
        bar.Set(0.25f);
        Assert.Equal(new Vector3(1, 2, 1), fill.LocalScale);
        // Above 1 the bar outgrows its full width: 4 * 1.5 = 6.
        bar.Set(1.5f);
        Assert.Equal(6f, fill.LocalScale.X);
    }

    [Fact]
    public void A_circular_gauge_maps_its_clamped_thresholds_into_its_base_range()
    {
        var go = new GameObject("Gauge");
        var gauge = go.AddComponent<CircularColoredBar>();
        gauge.pic = go.AddComponent<SpriteRenderer>();
        gauge.baseStart = 0.1f;
        gauge.baseEnd = 0.9f;
        // A value v lands at 0.1 + 0.8 * v, so 0.5 stays 0.5. The two thresholds left out come
        // through as 1, beyond baseEnd.
        gauge.Set(0f, 0.5f);
        AssertVector(new Vector4(0.1f, 0.5f, 1, 1), gauge.pic.Material.GetVector(CircularColoredBar.ThresholdsProperty));
        // -1 and 1.5 are first clamped to 0 and 1, which map to the ends 0.1 and 0.9; 0.25 becomes
        // 0.3 and 0.75 becomes 0.7.
        gauge.Set(-1f, 0.25f, 0.75f, 1.5f);
        AssertVector(new Vector4(0.1f, 0.3f, 0.7f, 0.9f), gauge.pic.Material.GetVector(CircularColoredBar.ThresholdsProperty));
    }

    /// <summary>
    /// Each whole unit of t is one phase. In the third, t = 2.25 gives c = 1 - 0.25 = 0.75. Past 4
    /// the arc is reported as 1, 1, 1 and t goes back to 0, so the surplus 0.2 is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(1.5f, 0f, 0.5f, 1f, 1.5f)]
    [InlineData(2.25f, 0f, 0f, 0.75f, 2.25f)]
    [InlineData(3.5f, 0.5f, 1f, 1f, 3.5f)]
    [InlineData(4.2f, 1f, 1f, 1f, 0f)]
    public void The_spinner_runs_its_arc_through_four_phases_then_starts_again(float t, float a, float b, float c, float after)
    {
        // Phase takes t by reference because the restart has to reach the caller's running value.
        var (pa, pb, pc) = CircularColoredBarSpinner.Phase(ref t);
        Assert.Equal((a, b, c), (pa, pb, pc), (x, y) => Math.Abs(x.Item1 - y.Item1) < 1e-5 && Math.Abs(x.Item2 - y.Item2) < 1e-5 && Math.Abs(x.Item3 - y.Item3) < 1e-5);
        Assert.Equal(after, t, 5);
    }

    [Fact]
    public void Texture_offsets_wrap_into_the_unit_range()
    {
        var go = new GameObject("Scroller");
        var offsets = go.AddComponent<AnimatedTextureOffsets>();
        offsets.mat = new Material();
        offsets.currentOffset = new Vector2(0.95f, 0.2f);
        offsets.offsetSpeed = new Vector2(0.1f, -0.3f);
        // One call adds the whole speed: 0.95 + 0.1 = 1.05 wraps to 0.05, and 0.2 - 0.3 = -0.1
        // wraps upwards to 0.9.
        offsets.DoFrame();
        Assert.Equal(0.05f, offsets.mat.MainTextureOffset.X, 4);
        Assert.Equal(0.9f, offsets.mat.MainTextureOffset.Y, 4);
    }

    [Fact]
    public void Items_are_spread_evenly_between_the_ends()
    {
        var go = new GameObject("Row");
        var spacer = go.AddComponent<HorizontalItemSpacer>();
        spacer.items = [Child(go, "A", new Vector3(9, 1, 0), Vector3.One), Child(go, "B", Vector3.Zero, Vector3.One), Child(go, "C", Vector3.Zero, Vector3.One)];
        spacer.minX = -10;
        spacer.maxX = 30;
        // Three items leave two gaps, so the step is (30 + 10) / 2 = 20. Only X is replaced: the
        // first item loses its 9 but keeps its Y of 1.
        spacer.Refresh();
        Assert.Equal([-10f, 10f, 30f], spacer.items.Select(i => i.LocalPosition.X));
        Assert.Equal(1f, spacer.items[0].LocalPosition.Y);
    }

    [Fact]
    public void A_rating_pulse_started_during_another_restarts_from_the_new_start_value()
    {
        var go = new GameObject("Rating");
        var rating = go.AddComponent<Menu.PlayerInfo.RatingDisplay>();
        rating.display = Child(go, "Number", Vector3.Zero, Vector3.One).GameObject.AddComponent<TextMesh>();
        rating.displayGroup = Child(go, "Group", Vector3.Zero, Vector3.One);
        rating.upgradeGroup = Child(go, "Upgrade", Vector3.Zero, Vector3.One).GameObject;
        rating.toDisplay = Child(go, "To", Vector3.Zero, Vector3.One).GameObject.AddComponent<TextMesh>();
        rating.upgradePosition = -40f;

        // With an upgrade to show, the number moves aside to upgradePosition and the target rating
        // appears beside it.
        rating.Set(120, 150);
        Assert.Equal(-40f, rating.display.Transform.LocalPosition.X);
        Assert.True(rating.upgradeGroup.ActiveSelf);
        Assert.Equal(("120", "150"), (rating.display.Text, rating.toDisplay.Text));

        rating.SetAnimated(100, 130);
        Assert.False(rating.upgradeGroup.ActiveSelf);
        host.RunSeconds(0.15f);
        // Strictly between 100 and 130: the count is under way when the second pulse starts.
        Assert.InRange(int.Parse(rating.display.Text), 101, 129);
        rating.SetAnimated(200, 210);
        // The new start value shows at once, before a frame has run. Had the first pulse gone on,
        // it would still be writing numbers up to 130.
        Assert.Equal("200", rating.display.Text);
        host.RunSeconds(0.4f);
        Assert.Equal("210", rating.display.Text);
        // The number has arrived while the group is still enlarged; the scale returns to 1 only
        // later, within a second of the start.
        Assert.True(rating.displayGroup.LocalScale.X > 1.2f);
        host.RunSeconds(0.6f);
        Assert.Equal(1f, rating.displayGroup.LocalScale.X, 3);
    }

    static void AssertVector(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"{expected} != {actual}");
    }
}
