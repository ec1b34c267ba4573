/*
 * Checks the math under the scene graph: Euler conversion, reparenting, angle differences, smooth
 * damping and animation curves. The tests share no state, and only the reparenting one needs a
 * host, because it creates game objects. Results that pass through rotations or scales are
 * compared with a tolerance, since floating-point rounding rules out exact equality.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 90, 0)]
    [InlineData(45, 180, 270)]
    [InlineData(350, 5, 120)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        var back = MathUtil.FromEuler(e);
        var q = MathUtil.FromEuler(x, y, z);
        // The rotations are compared, not the angles, because different angles can describe the
        // same turn. The absolute value is needed as q and -q are one rotation, with a dot product
        // of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The opposite order would leave +Y alone under the y turn and then take it to +Z, giving
        // X = 0 instead of 1.
        var q = MathUtil.FromEuler(90, 90, 0);
        // x by 90 takes +Y to +Z; y by 90 then takes +Z to +X.
        var v = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(90f, MathUtil.ToEuler(MathUtil.FromEuler(0, 0, 90)).Z, 3);
    }

    [Fact]
    public void Reparenting_keeps_world_values_or_local_ones_as_asked()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.FromEuler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 1, 0);
        child.Rotation = MathUtil.FromEuler(0, 0, 30);

        // World values stay by default, so the local ones are recomputed: the offset (-9, 1, 0)
        // turned back by 90 degrees and halved gives a local position of (0.5, 4.5, 0).
        child.SetParent(parent);
        AssertClose(new Vector3(1, 1, 0), child.Position);
        Assert.Equal(30f, child.EulerAngles.Z, 3);
        Assert.Equal(1f, child.LossyScale.X, 4);
        Assert.Equal(0.5f, child.LocalScale.X, 4);
        AssertClose(new Vector3(1, 1, 0), parent.TransformPoint(child.LocalPosition));

        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(3, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vector3(3, 0, 0), other.LocalPosition);
        // The parent doubles (3, 0, 0) to 6, turns it onto +Y and adds its own x of 10.
        AssertClose(new Vector3(10, 6, 0), other.Position);
        Assert.Same(other, parent.Find("o"));
        // Its own child can't become its parent, as that would close a cycle.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(other));
    }

    /// <summary>
    /// From 10 to 350 is +340 the long way, so -20 is expected. A half turn comes out as +180, and
    /// whole turns vanish.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void Angle_differences_take_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(a, b), 3);

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot()
    {
        float v = 0f, x = 0f;
        // 600 steps are 10 s, over thirty times the 0.3 s smoothing time. The velocity v must be
        // carried from step to step.
        for (var i = 0; i < 600; i++)
        {
            x = MathUtil.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void Curves_interpolate_between_keys_and_hold_at_the_ends()
    {
        var line = AnimationCurve.Linear(0, 2, 1, 4);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);
        Assert.Equal(2f, line.Evaluate(-1f));
        Assert.Equal(4f, line.Evaluate(7f));
        var eased = AnimationCurve.EaseInOut(0, 2, 1, 6);
        Assert.Equal(4f, eased.Evaluate(0.5f), 4);
        // A straight line from 2 to 6 would already be at 2.4 here.
        Assert.True(eased.Evaluate(0.1f) < 2.2f); // a slow start, not a straight line
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
