/*
 * Checks small value and container types by hand-worked cases: a stack that can also be popped by
 * index or by value, an integer range, and the message id constants. The stack and the range
 * answer awkward input with defaults or clamped values instead of throwing.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class ValueTypeTests
{
    [Fact]
    public void Pseudo_stack_gives_defaults_when_empty_or_out_of_range_and_pops_the_upper_duplicate()
    {
        var s = new PseudoStack<string>();
        Assert.Null(s.Peek());
        Assert.Null(s.Pop());
        s.Push("a");
        s.Push("b");
        s.Push("a");
        // Count is one past the top index. Both refused pops must leave the three entries in
        // place.
        Assert.Null(s.Pop(s.Count));
        Assert.Null(s.Pop(-1));
        Assert.Equal(3, s.Count);
        // The stack is a, b, a from the bottom. Taking the upper a leaves a, b; taking the lower
        // one would leave b, a.
        Assert.True(s.PopFirst("a"));
        Assert.Equal(["a", "b"], s);
        Assert.False(s.PopFirst("z"));
        Assert.Equal("a", s.Pop(0));
        Assert.Equal("b", s.Peek());

        var ints = new PseudoStack<int>();
        // For a value type the default is 0, so an empty stack looks the same as one holding 0.
        Assert.Equal(0, ints.Pop());
        Assert.Equal(0, ints.Peek());
    }

    /// <summary>
    /// Halfway through 0 to 5 is 2.5 and gives 2, while -5 to 0 gives -2 from -2.5, so LerpInt
    /// isn't a floor, which would give -3. Lerp and ILerp hold to their ends, and the range 3 to 3
    /// gives 0 instead of dividing by its zero width.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "LerpInt", 0.5f, 2f)]
    [InlineData(0, 5, "Lerp", 2f, 5f)]
    [InlineData(0, 5, "ILerp", 7f, 1f)]
    [InlineData(3, 3, "ILerp", 3f, 0f)]
    [InlineData(0, 5, "Clamp", 9f, 5f)]
    [InlineData(0, 5, "Clamp", -1f, 0f)]
    [InlineData(-5, 0, "LerpInt", 0.5f, -2f)]
    public void Int_range_arithmetic(int min, int max, string op, float arg, float expected)
    {
        var r = new IntRange(min, max);
        float result = op switch
        {
            "LerpInt" => r.LerpInt(arg),
            "Lerp" => r.Lerp(arg),
            "ILerp" => r.ILerp((int)arg),
            _ => r.ClampValue((int)arg),
        };
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Int_range_containment_text_and_copy()
    {
        var r = new IntRange(0, 5);
        // The flag decides whether the upper bound itself counts as inside.
        Assert.False(r.ContainsValue(5, false));
        Assert.True(r.ContainsValue(5, true));
        Assert.Equal("3-7", new IntRange(3, 7).ToString());
        var c = r.Clone();
        c.max = 9;
        Assert.Equal(5, r.max);
    }

    [Fact]
    public void Message_ids_are_their_own_names()
    {
        var fields = typeof(MessageID).GetFields();
        // Adding or removing an id means changing this count. GetValue(null) below works because
        // the fields are static or constant.
        Assert.Equal(34, fields.Length);
        Assert.All(fields, f => Assert.Equal(f.Name, f.GetValue(null)));
    }
}
