/*
 * Runs the same checks on both kinds of pool, ListPool and QueuePool, through small subclasses
 * that number the items they create. Make picks the subclass by name, and the tests then follow
 * items through Get and Recycle while watching the counts and the log.
 */
using Render.Pools;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Pools;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they do not overlap with others in
/// this collection.
/// </summary>
[Collection(ProcessWideState.Name)]
public class PoolTests
{
    public sealed class Item
    {
        public Item(int number) => Number = number;

        public int Number { get; }
    }

    private sealed class Stack(int amount) : ListPool<Item>(amount)
    {
        private int _made;

        public override Item Create() => new(++_made);
    }

    private sealed class Line(int amount) : QueuePool<Item>(amount)
    {
        private int _made;

        public override Item Create() => new(++_made);
    }

    /// <summary>
    /// Every kind other than "list" gives the queue pool.
    /// </summary>
    private static PoolBase<Item> Make(string kind, int amount) => kind == "list" ? new Stack(amount) : new Line(amount);

    [Theory]
    [InlineData("list")]
    [InlineData("queue")]
    public void An_empty_pool_grows_by_eight_on_the_next_take(string kind)
    {
        var pool = Make(kind, 25);

        for (var i = 0; i < 25; i++)
            pool.Get();
        Assert.Equal(0, pool.UsableCount);
        pool.Get();

        // The 26th take finds the pool empty, so eight items are made and one is handed out: 8 - 1
        // = 7 usable, 25 + 8 = 33 created.
        Assert.Equal(7, pool.UsableCount);
        Assert.Equal(33, pool.CreatedCount);
    }

    [Theory]
    [InlineData("list", 3)]
    [InlineData("queue", 1)]
    public void A_list_pool_hands_out_the_newest_return_and_a_queue_pool_the_oldest(string kind, int first)
    {
        // Starting at zero leaves only the three returned items in the pool, though it did not
        // create them itself.
        var pool = Make(kind, 0);
        var items = new[] { new Item(1), new Item(2), new Item(3) };

        foreach (var item in items)
            pool.Recycle(item);

        Assert.Equal(first, pool.Get().Number);
        Assert.Equal(2, pool.UsableCount);
    }

    [Theory]
    [InlineData("list")]
    [InlineData("queue")]
    public void Recycling_an_item_twice_logs_once_and_hands_it_out_only_once(string kind)
    {
        using var log = new LogRecorder();
        var pool = Make(kind, 0);
        var item = new Item(1);

        pool.Recycle(item);
        pool.Recycle(item);

        Assert.Equal(new[] { "Duplicate item in pool." }, log.Errors);
        Assert.Equal(1, pool.UsableCount);
        // The item comes out once. The next take finds the pool empty and has to create another,
        // so two users cannot hold the same one.
        Assert.Same(item, pool.Get());
        Assert.NotSame(item, pool.Get());
    }

    [Fact]
    public void The_untyped_recycle_takes_only_items_of_the_pools_kind()
    {
        IPool pool = new Line(0);

        // A value of another type is ignored without an exception and does not add to the count.
        pool.Recycle("not an item");
        pool.Recycle(new Item(9));

        Assert.Equal(1, pool.UsableCount);
        Assert.Equal(9, ((Item)pool.Get()).Number);
    }
}
