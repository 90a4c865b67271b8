/*
 * Checks a pool that is given four operations: make, hand out, rest and dispose of an item. Most
 * tests log these calls and compare their exact order, which shows that resting items wait in Bin
 * and leave it last in, first out. The final test measures that returning items allocates nothing,
 * even when more are out than were made ahead.
 */
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class PoolTests
{
    sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    readonly List<string> calls = new();
    int made;

    /// <summary>
    /// The log entry comes before the counter goes up, so made + 1 is the Id the new item is about
    /// to get.
    /// </summary>
    Pool<Item> MakePool() => new(
        () => { calls.Add("make " + (made + 1)); return new Item(++made); },
        i => calls.Add("get " + i.Id),
        i => calls.Add("rest " + i.Id),
        i => calls.Add("dispose " + i.Id));

    [Fact]
    public void Fill_makes_and_rests_items_and_get_hands_handedOutthe_last_one_first()
    {
        var pool = MakePool();
        // Zero and negative counts must run no operation at all.
        pool.Fill(0);
        pool.Fill(-3);
        Assert.Empty(calls);

        pool.Fill(2);
        Assert.Equal(["make 1", "rest 1", "make 2", "rest 2"], calls);
        Assert.Equal(2, pool.Bin.Count);

        calls.Clear();
        Assert.Equal(2, pool.Get().Id);
        Assert.Equal(1, pool.Get().Id);
        Assert.Equal(3, pool.Get().Id); // empty bin: a new one
        Assert.Equal(["get 2", "get 1", "make 3", "get 3"], calls);
    }

    [Fact]
    public void Recycled_items_come_back_in_reverse_order_and_dispose_pops_them_all()
    {
        var pool = MakePool();
        var a = pool.Get();
        var b = pool.Get();
        pool.Recycle(a);
        pool.Recycle(b);
        // Drops the entries of the gets and returns, leaving only what Dispose does.
        calls.Clear();

        pool.Dispose();

        Assert.Equal(["dispose 2", "dispose 1"], calls);
        Assert.Empty(pool.Bin);
    }

    [Fact]
    public void Every_operation_is_required()
    {
        Assert.Throws<ArgumentNullException>(() => new Pool<Item>(null!, _ => { }, _ => { }, _ => { }));
        Assert.Throws<ArgumentNullException>(() => new Pool<Item>(() => new Item(0), null!, _ => { }, _ => { }));
        Assert.Throws<ArgumentNullException>(() => new Pool<Item>(() => new Item(0), _ => { }, null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => new Pool<Item>(() => new Item(0), _ => { }, _ => { }, null!));
    }

    // A burst of items handed out from a pool holding `ahead` items made beforehand (Add), while more are
    // added ahead between the gets; the bytes of the returns.
    static long ReturnsOfABurst(int ahead)
    {
        var pool = new Pool<Item>(() => new Item(0), _ => { }, _ => { }, _ => { });
        for (int i = 0; i < ahead; i++) pool.Add(new Item(i));
        var handedOut = new Item[40];
        // Ten items are added, at i = 0, 4 up to 36. With 8 made ahead that is 18 for 40 gets, so
        // the other 22 are newly made and the bin ends empty.
        for (int i = 0; i < handedOut.Length; i++)
        {
            handedOut[i] = pool.Get();
            if (i % 4 == 0) pool.Add(new Item(i));
        }
        int resting = pool.Bin.Count;
        // Only the returns are measured, so room for all 40 items must already exist by now.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < handedOut.Length; i++) pool.Recycle(handedOut[i]);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(resting + handedOut.Length, pool.Bin.Count);
        return bytes;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void Items_coming_back_never_grow_the_bin(int ahead)
    {
        // Each measurement uses a new pool, since a bin that had grown once would hide the growth.
        Assert.Equal(0, Allocations.Median(() => ReturnsOfABurst(ahead)));
    }
}
