/*
 * Checks that ObjectPool creates objects only when none is free, hands returned ones out again and
 * runs its hooks.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class ObjectPoolTests
{
    [Fact]
    public void GrowsOnDemandAndReusesReturnedObjects()
    {
        int made = 0;
        var pool = new ObjectPool<object>(() => { made++; return new object(); });
        var a = pool.Take();
        var b = pool.Take();
        Assert.NotSame(a, b);
        pool.Return(a);
        Assert.Same(a, pool.Take());
        // b is still out and a was reused, so two objects were made and two are in use.
        Assert.Equal(2, made);
        Assert.Equal(2, pool.InUseCount);
    }

    [Fact]
    public void ReturningTwiceNeverHandsTheSameObjectOutTwice()
    {
        var pool = new ObjectPool<object>(() => new object());
        var a = pool.Take();
        pool.Return(a);
        pool.Return(a);
        // Were the second return accepted, a would be free twice and both calls would give it out.
        Assert.NotSame(pool.Take(), pool.Take());
    }

    [Fact]
    public void PrewarmMakesObjectsAheadAndHooksRun()
    {
        var log = new List<string>();
        var pool = new ObjectPool<List<int>>(() => new List<int>(), onTake: _ => log.Add("take"), onReturn: l => { l.Clear(); log.Add("return"); });
        pool.Prewarm(3);
        Assert.Equal(3, pool.FreeCount);
        var l = pool.Take();
        l.Add(1);
        pool.Return(l);
        Assert.Empty(l);
        // Prewarming runs neither hook; the single take and return account for both entries.
        Assert.Equal(new[] { "take", "return" }, log);
        Assert.Equal(3, pool.CreatedCount);
    }
}
