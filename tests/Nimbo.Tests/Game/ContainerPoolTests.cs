/*
 * Pins the behaviour of the static pools for lists, sets and dictionaries, and of ScopeList, which
 * borrows a list and gives it back on disposal. Count tells how many lists are lent out: New
 * raises it and Free lowers it, so a Free without an earlier New drives it below zero and throws.
 * Reuse is checked by object identity, since a recycled container must be the same instance,
 * emptied.
 */
using System;
using System.Collections.Generic;
using Misc;
using Misc.Pool;
using Xunit;

namespace Nimbo.Tests.Game;

/// <summary>
/// The pools are process-wide, one per type argument, so every test uses element types of its own and no other
/// test can disturb its counters or queues.
/// </summary>
public class ContainerPoolTests
{
    /// <summary>
    /// Each marker type opens a pool of its own. A new test needs a new one, because counts are
    /// left behind: the test on OverItem, for example, drives its count to -1.
    /// </summary>
    private sealed class FifoItem;
    private sealed class RoomItem;
    private sealed class OverItem;
    private sealed class NullItem;
    private sealed class RefItem;
    private sealed class ScopeItem;
    private sealed class DefaultScopeItem;
    private sealed class SetItem;
    private sealed class DictKey;
    private sealed class DictValue;

    [Fact]
    public void ListsComeBackEmptyFreedLongestAgoFirst()
    {
        List<FifoItem> a = Pool<FifoItem>.List.New();
        Assert.Equal(1, Pool<FifoItem>.List.Count);
        List<FifoItem> b = Pool<FifoItem>.List.New();
        // The items are left in when the lists are freed, so finding them empty later shows that
        // the pool does the clearing.
        a.Add(new FifoItem());
        b.Add(new FifoItem());

        Pool<FifoItem>.List.Free(a);
        Pool<FifoItem>.List.Free(b);
        Assert.Equal(0, Pool<FifoItem>.List.Count);

        List<FifoItem> first = Pool<FifoItem>.List.New();
        List<FifoItem> second = Pool<FifoItem>.List.New();
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.Empty(first);
        Assert.Empty(second);
        Assert.Equal(2, Pool<FifoItem>.List.Count);
    }

    [Fact]
    public void RequestedRoomIsRoundedUpToPowerOfTwoAndReusedRoomKept()
    {
        // The queue is still empty, so these lists are new ones: 5 rounds up to 8, 8 stays 8 and 9
        // goes to 16. None is given back, which leaves the count raised for the frees below.
        Assert.Equal(8, Pool<RoomItem>.List.New(5).Capacity);
        Assert.Equal(8, Pool<RoomItem>.List.New(8).Capacity);
        Assert.Equal(16, Pool<RoomItem>.List.New(9).Capacity);
        Assert.Empty(Pool<RoomItem>.List.New(0));

        // Lists made outside the pool are accepted here because the four New calls above raised
        // the count to 4; Free goes by the count, not by where a list came from.
        var small = new List<RoomItem>(4);
        var large = new List<RoomItem>(16);
        Pool<RoomItem>.List.Free(small);
        Pool<RoomItem>.List.Free(large);

        // The head of the queue is taken, not the best fit: the list with room for 4 comes first
        // and is grown to 8, while the one with 16 waits its turn and is not shrunk.
        List<RoomItem> grown = Pool<RoomItem>.List.New(5);
        List<RoomItem> kept = Pool<RoomItem>.List.New(5);
        Assert.Same(small, grown);
        Assert.Equal(8, grown.Capacity);
        Assert.Same(large, kept);
        Assert.Equal(16, kept.Capacity);
    }

    [Fact]
    public void OverReleaseNamesTheElementTypeAndQueuesNothing()
    {
        var stray = new List<OverItem> { new() };
        // The count drops from 0 to -1 before the throw and is not put back. The refused list
        // keeps its item and is not queued, so the New at the end has to hand out another one.
        var e = Assert.Throws<InvalidOperationException>(() => Pool<OverItem>.List.Free(stray));

        Assert.Equal(typeof(OverItem).FullName, e.Message);
        Assert.Equal(-1, Pool<OverItem>.List.Count);
        Assert.Single(stray);
        Assert.NotSame(stray, Pool<OverItem>.List.New());
    }

    [Fact]
    public void DictionaryOverReleaseNamesKeyAndValueTypes()
    {
        var e = Assert.Throws<InvalidOperationException>(
            () => Pool<DictKey, DictValue>.Dictionary.Free(new Dictionary<DictKey, DictValue>()));
        Assert.Equal(typeof(DictKey).FullName + ", " + typeof(DictValue).FullName, e.Message);
    }

    [Fact]
    public void ReturningNullLowersTheCounterThenRefusesTheNull()
    {
        // This New keeps the count from falling below zero, leaving the null as the only thing to
        // refuse. The count has already gone from 1 to 0 when the exception comes.
        Pool<NullItem>.List.New();
        Assert.Throws<ArgumentNullException>(() => Pool<NullItem>.List.Free((List<NullItem>?)null));
        Assert.Equal(0, Pool<NullItem>.List.Count);
    }

    [Fact]
    public void FreeByReferenceClearsTheVariableOnlyOnSuccess()
    {
        List<RefItem>? held = Pool<RefItem>.List.New();
        Pool<RefItem>.List.Free(ref held);
        Assert.Null(held);

        // When Free throws, the variable must still hold the list, or the caller would lose its
        // only reference.
        List<RefItem>? stray = new();
        Assert.Throws<InvalidOperationException>(() => Pool<RefItem>.List.Free(ref stray));
        Assert.NotNull(stray);
    }

    [Fact]
    public void SetAndDictionaryPoolsReuseClearedContainers()
    {
        HashSet<SetItem> set = Pool<SetItem>.HashSet.New();
        set.Add(new SetItem());
        Pool<SetItem>.HashSet.Free(set);
        Assert.Same(set, Pool<SetItem>.HashSet.New());
        Assert.Empty(set);

        // The type arguments are in the reverse order of the over-release test, which makes this a
        // separate pool, untouched by the count that test leaves behind.
        Dictionary<DictValue, DictKey>? dict = Pool<DictValue, DictKey>.Dictionary.New();
        dict.Add(new DictValue(), new DictKey());
        // Free by reference sets dict to null, so a second reference is needed to recognise the
        // instance when it comes back.
        Dictionary<DictValue, DictKey>? kept = dict;
        Pool<DictValue, DictKey>.Dictionary.Free(ref dict);
        Assert.Null(dict);
        Assert.Same(kept, Pool<DictValue, DictKey>.Dictionary.New());
        Assert.Empty(kept);
    }

    [Fact]
    public void ScopeListReturnsItsListOnceAndRefusesASecondDisposal()
    {
        // The asked room of 5 goes through the pool's rounding, hence the capacity of 8.
        var scope = new ScopeList<ScopeItem>(5);
        List<ScopeItem> borrowed = scope.List!;
        Assert.Equal(8, borrowed.Capacity);
        Assert.Equal(1, Pool<ScopeItem>.List.Count);

        scope.Dispose();
        Assert.Null(scope.List);
        Assert.Equal(0, Pool<ScopeItem>.List.Count);

        // The lambda captures the variable itself, not a copy, so this call sees the list already
        // cleared. It must throw without touching the count; a second return would queue the same
        // list twice.
        var e = Assert.Throws<InvalidOperationException>(() => scope.Dispose());
        Assert.Equal("肯定用了默认构造！", e.Message);
        Assert.Equal(0, Pool<ScopeItem>.List.Count);
        Assert.Same(borrowed, Pool<ScopeItem>.List.New());
    }

    [Fact]
    public void DefaultScopeListRefusesDisposal()
    {
        // A default value never borrowed a list, so its disposal has to throw before the pool's
        // count is lowered.
        var e = Assert.Throws<InvalidOperationException>(() => default(ScopeList<DefaultScopeItem>).Dispose());
        Assert.Equal("肯定用了默认构造！", e.Message);
        Assert.Equal(0, Pool<DefaultScopeItem>.List.Count);
    }
}
