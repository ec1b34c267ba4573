/*
 * Checks how a Pool hands out and takes back its PoolItems, and how an InstancePool differs by
 * cloning its own stock from prefabs. Every test builds real GameObjects, so each runs inside the
 * HeadlessHost that the class holds and disposes afterwards. Item and MakePool do the set-up for
 * plain pools. GetItem removes what it returns while PeekItem leaves it in place, so the tests
 * read Size and peek at slots to see what a take did.
 */
namespace Dragstrip.Tests;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts resets and bounces, so a test can tell whether the pool reset the item and whether a
    /// delayed call still ran.
    /// </summary>
    public class Ball : PoolItem
    {
        public int resets;
        public int calls;
        public override void ResetItem() => resets++;
        public void Bounce() => calls++;
    }

    public class Cube : PoolItem;

    private static T Item<T>(string name) where T : PoolItem, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// The items go into poolItems before Init runs, so the order of the arguments is the slot
    /// order the tests rely on.
    /// </summary>
    private static Pool MakePool(params PoolItem[] items)
    {
        var pool = new GameObject("pool").AddComponent<Pool>();
        pool.poolItems.AddRange(items);
        pool.Init();
        return pool;
    }

    [Fact]
    public void ASlotOutsideThePoolTakesNothing()
    {
        var pool = MakePool(Item<Ball>("a"), Item<Ball>("b"), Item<Ball>("c"));
        Assert.Null(pool.GetItem<Ball>(5));
        Assert.Null(pool.PeekItem<Ball>(3));
        Assert.Equal(3, pool.Size);
        Assert.Equal("b", pool.GetItem<Ball>(1)!.Name);
        Assert.Equal(2, pool.Size);
    }

    [Fact]
    public void AnItemOfAnotherKindStaysInThePool()
    {
        var pool = MakePool(Item<Cube>("cube"), Item<Ball>("ball"));
        Assert.Null(pool.GetItem<Ball>(0));
        Assert.Equal(2, pool.Size);
        Assert.Equal("cube", pool.PeekItem<Cube>(0)!.Name);
    }

    [Fact]
    public void ARemovedItemReturnsToTheEndResetAndWithItsCallsCancelled()
    {
        var pool = MakePool(Item<Ball>("a"), Item<Ball>("b"));
        var ball = pool.GetItem<Ball>(0)!;
        Assert.Same(pool, ball.pool);
        // Detaching the ball first makes the parent check at the end prove that Remove puts it
        // back under the pool.
        ball.Transform.SetParent(null);
        ball.Invoke(nameof(Ball.Bounce), 0.1f);
        ball.Remove();
        // Bounce was due after 0.1 s; these frames come after Remove, so a call left pending would
        // raise the count.
        host.RunFrames(20);
        Assert.Equal(0, ball.calls);
        Assert.Equal(1, ball.resets);
        // Taking the ball from slot 0 moved "b" there, so a return to the end lands in slot 1.
        Assert.Same(ball, pool.PeekItem<Ball>(1));
        Assert.Same(pool.Transform, ball.Transform.Parent);
    }

    [Fact]
    public void AnInstancePoolMakesItemsFromItsTemplatesInTurn()
    {
        var first = Item<Ball>("first");
        var second = Item<Ball>("second");
        var pool = new GameObject("instances").AddComponent<InstancePool>();
        pool.prefabs = [first.GameObject, second.GameObject];
        pool.Init(5);
        Assert.Equal(5, pool.Size);
        // Slot i comes from template i % 2, so five items from two templates end on "first" again.
        // The clone suffix is stripped before comparing.
        Assert.Equal(["first", "second", "first", "second", "first"],
            Enumerable.Range(0, 5).Select(i => pool.PeekItem<Ball>(i)!.Name.Replace("(Clone)", "").Trim()));
        Assert.All(pool.poolItems, item => Assert.Same(pool, item.pool));
    }

    [Fact]
    public void AnInstancePoolAnswersOutsideSlotsWithItsFirstItemAndRefillsWhenEmpty()
    {
        var template = Item<Ball>("t");
        var pool = new GameObject("instances").AddComponent<InstancePool>();
        pool.prefabs = [template.GameObject];
        pool.Init(3);
        var firstItem = pool.PeekItem<Ball>(0);
        // Slot 5 lies outside the three items, yet the first one is taken. Two more takes empty
        // the pool, and the take after that gets a newly made item that is handed out at once, so
        // Size stays 0.
        Assert.Same(firstItem, pool.GetItem<Ball>(5));
        pool.GetItem<Ball>(0);
        pool.GetItem<Ball>(0);
        Assert.Equal(0, pool.Size);
        Assert.NotNull(pool.GetItem<Ball>(0));
        Assert.Equal(0, pool.Size);
    }

    [Fact]
    public void RandomTakesEmptyThePoolAndAnInstancePoolRefills()
    {
        var pool = MakePool(Item<Ball>("a"), Item<Ball>("b"));
        var taken = new[] { pool.GetRandomItem<Ball>(), pool.GetRandomItem<Ball>() };
        // The takes come in random order, so the names are sorted before comparing.
        Assert.Equal(["a", "b"], taken.Select(b => b!.Name).Order());
        Assert.Null(pool.GetRandomItem<Ball>());

        var instances = new GameObject("instances").AddComponent<InstancePool>();
        instances.prefabs = [Item<Ball>("t").GameObject];
        instances.Init();
        Assert.NotNull(instances.GetRandomItem<Ball>());
        Assert.Equal(0, instances.Size);
    }
}
