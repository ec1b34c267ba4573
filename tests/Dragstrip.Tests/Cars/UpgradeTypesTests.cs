/*
 * Pins the upgrade value types: the set of seven levels with its short text and indexer, the
 * six-number stat change, and the signed sum of changes between two levels of one group. Tests
 * build their own values, and Group supplies the six-level table that the difference test walks.
 * That test adds up the expected change with its own plain loop, so the result is checked against
 * the rule and not against stored numbers. The last test pins what freshly made records hold.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class UpgradeTypesTests
{
    [Fact]
    public void Short_form_and_totals()
    {
        Assert.Equal("5555555", UpgradeVals.GetMax().ToShortString());
        Assert.Equal("0000000", new UpgradeVals().ToShortString());
        Assert.Equal(35, UpgradeVals.GetMax().GetTotal());
        Assert.Equal("3210045", new UpgradeVals(3, 2, 1, 0, 0, 4, 5).ToShortString());
        // The array has eight entries and the trailing 9 appears nowhere in the text: extra
        // entries are accepted and ignored.
        Assert.Equal("3210045", new UpgradeVals([3, 2, 1, 0, 0, 4, 5, 9]).ToShortString());
        // The range is not enforced: a two-digit level lengthens the short form.
        Assert.Equal("10000000", new UpgradeVals(10, 0, 0, 0, 0, 0, 0).ToShortString());
        Assert.Equal("[UpgradeVals: engine=1, turbo=2, intake=3, nitro=4, body=5, tires=0, gearbox=1]",
            new UpgradeVals(1, 2, 3, 4, 5, 0, 1).ToString());
    }

    [Fact]
    public void Indexer_reaches_exactly_one_field_per_kind()
    {
        for (int k = 0; k < 7; k++)
        {
            // A fresh value for each kind lets the total of 4 prove that the write reached one
            // field and no other.
            var vals = new UpgradeVals();
            vals[(UpgradeType)k] = 4;
            Assert.Equal(4, vals.GetTotal());
            // For k = 2 the text must be 0040000, so a kind's number is also its digit position.
            // Renumbering the kinds would change what a short form means.
            Assert.Equal(new string('0', k) + "4" + new string('0', 6 - k), vals.ToShortString());
            Assert.Equal(4, vals.GetVal((UpgradeType)k));
        }
        var v = new UpgradeVals(0, 0, 0, 0, 0, 0, 3);
        Assert.Equal(3, v[UpgradeType.Gearbox]);
        v.SetVal(UpgradeType.Tires, 4);
        Assert.Equal(4, v.tires);
        Assert.Throws<ArgumentOutOfRangeException>(() => v[(UpgradeType)7]);
        Assert.Throws<ArgumentOutOfRangeException>(() => v[(UpgradeType)(-1)] = 1);
    }

    [Fact]
    public void Stat_group_arithmetic_and_text()
    {
        var s = new StatGroup(1, 2, 3, 4, 5, 6);
        Assert.Equal(new StatGroup(-1, -2, -3, -4, -5, -6), s * -1);
        Assert.Equal(new StatGroup(2, 4, 6, 8, 10, 12), s + s);
        Assert.Equal("[StatGroup: power=1, weight=2, grip=3, gearbox=4, nitroTime=5, nitroPower=6]", s.ToString());
    }

    private static UpgradeGroup Group()
    {
        var group = new UpgradeGroup(UpgradeType.Turbo);
        // Each level gets different numbers, for example 21, -2, 2, 0, 0, 200 at level 2, so that
        // adding a wrong level shows in the sum.
        group.upgrades = Enumerable.Range(0, 6)
            .Select(l => new Upgrade { level = l, statChange = new StatGroup(10 * l + 1, -l, l, 0, 0, l * 100) })
            .ToArray();
        // Stock data with a non-zero change: it must never count.
        group.upgrades[0].statChange = new StatGroup(999, 999, 999, 999, 999, 999);
        return group;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(1, 5)]
    [InlineData(5, 0)]
    public void Difference_between_levels_sums_the_levels_above_the_lower_one(int start, int end)
    {
        UpgradeGroup group = Group();
        var expected = new StatGroup();
        // From 1 to 5 this adds levels 2 to 5, giving power 21 + 31 + 41 + 51 = 144. From 5 to 0
        // it adds levels 1 to 5, 155, which is then negated. Equal levels skip the loop and leave
        // zero.
        for (int l = Math.Min(start, end) + 1; l <= Math.Max(start, end); l++) expected += group.upgrades[l].statChange;
        if (start > end) expected *= -1;
        Assert.Equal(expected, group.DifferenceBetween(start, end));
        Assert.Equal(group.DifferenceBetween(end, start) * -1, group.DifferenceBetween(start, end));
    }

    [Fact]
    public void Defaults_of_the_records()
    {
        Assert.Equal(UpgradeType.Engine, new UpgradeGroup().type);
        Assert.Empty(new UpgradeGroup().upgrades);
        var up = new Upgrade();
        Assert.Equal("upgrade_stock", up.description);
        Assert.False(up.HasDelivery);
        up.deliveryDelay = 1;
        Assert.True(up.HasDelivery);
        var gearbox = new GearboxUpgrade();
        Assert.Equal("upgrade_stock", gearbox.description);
        int[][] thresholds = gearbox.GetThresholds();
        Assert.Equal(6, thresholds.Length);
        Assert.Equal([4500, 5000, 5500, 6000], thresholds[0]);
        Assert.Equal([5900, 6400, 6600, 7000], thresholds[5]);
    }
}
