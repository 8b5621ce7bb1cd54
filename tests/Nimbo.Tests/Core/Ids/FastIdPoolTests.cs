/*
 * Pins down FastId.Pool, which hands out ids packed into one uint: the serial in the low 12 bits,
 * a count in the 20 bits above. The pool has a fixed number of slots, FastId.Max, and takes
 * serials from a first-in, first-out queue, while the count rises across the whole pool with every
 * allocation. An id is live only while its slot is taken and its count matches. The two helpers
 * allocate with an assertion, and many expected values rely on a fresh pool issuing serials from 0
 * and counts from 1.
 */
using System.Collections.Generic;
using System.Linq;
using Misc;
using Xunit;

namespace Nimbo.Tests.Core.Ids;

public class FastIdPoolTests
{
    private static FastId Alloc(FastId.Pool pool)
    {
        Assert.True(pool.TryAlloc(out FastId id));
        return id;
    }

    /// <summary>
    /// Empties a fresh pool, so the index in the list equals the serial; the tests that release
    /// ids[9] or ids[3] depend on that.
    /// </summary>
    private static List<FastId> AllocAll(FastId.Pool pool)
    {
        var ids = new List<FastId>();
        for (int i = 0; i < FastId.Max; i++)
        {
            ids.Add(Alloc(pool));
        }

        return ids;
    }

    [Fact]
    public void FirstIdsCarrySerialAndRisingCount()
    {
        var pool = new FastId.Pool("test");
        FastId first = Alloc(pool);
        FastId second = Alloc(pool);

        // Count 1 shifted left by 12 bits plus serial 0 gives 0x1000; the second id is count 2
        // with serial 1, so 0x2001.
        Assert.Equal(0x1000u, first.Value);
        Assert.Equal("00001000", first.ToString());
        Assert.Equal(0x2001u, (uint)second);
        Assert.Equal(1, second.Serial);
        Assert.True(pool.IsValid(first) && pool.IsValid(second));
    }

    [Theory]
    [InlineData(5u, 7u, "00007005")]
    [InlineData(4095u, 1048575u, "FFFFFFFF")]
    [InlineData(0u, 0u, "00000000")]
    public void PackingAndText(uint serial, uint count, string text)
    {
        var id = new FastId(serial, count);
        Assert.Equal(text, id.ToString());
        Assert.Equal((int)serial, id.Serial);
        Assert.Equal(count != 0 || serial != 0, (bool)id);
    }

    [Fact]
    public void FullPoolRefusesAndLeavesNullId()
    {
        var pool = new FastId.Pool("test");
        Assert.Equal(FastId.Max, AllocAll(pool).Select(id => id.Serial).Distinct().Count());
        // Starts from a non-zero value so that the check for 0 proves the failed call overwrote
        // it.
        FastId id = new(0xABCu);
        Assert.False(pool.TryAlloc(out id));
        Assert.Equal(0u, id.Value);
        Assert.False(id);
    }

    [Fact]
    public void ReleasedSerialWaitsBehindTheOthersThatWereFree()
    {
        var pool = new FastId.Pool("test");
        var ids = new FastId[6];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = Alloc(pool);
        }

        // The queue still holds 6 to 4095, so the released 5 goes behind them and 6 comes next.
        Assert.True(pool.Free(ids[5]));
        Assert.Equal(6, Alloc(pool).Serial);
    }

    [Fact]
    public void FreedSerialsComeBackInReleaseOrderOnceTheQueueDrains()
    {
        var pool = new FastId.Pool("test");
        List<FastId> ids = AllocAll(pool);

        Assert.True(pool.Free(ids[9]));
        Assert.True(pool.Free(ids[2]));
        Assert.Equal(9, Alloc(pool).Serial);
        Assert.Equal(2, Alloc(pool).Serial);
    }

    [Fact]
    public void DoubleReleaseSucceedsOnceAndZeroesTheId()
    {
        var pool = new FastId.Pool("test");
        FastId id = Alloc(pool);
        // The copy keeps the value after the first release zeroes the original, and the refused
        // second release leaves it at 0x1000.
        FastId copy = id;

        Assert.True(pool.Free(ref id));
        Assert.Equal(0u, id.Value);
        Assert.False(pool.Free(ref copy));
        Assert.Equal(0x1000u, copy.Value);
        Assert.False(pool.IsValid(copy));
    }

    [Fact]
    public void StaleIdOfReissuedSlotIsNotLive()
    {
        var pool = new FastId.Pool("test");
        // Filling the pool first makes slot 3 the only free one, so the next allocation must reuse
        // it. The old id has count 4 and the new one 4097, which is why the old one can neither
        // pass as live nor release the new holder.
        List<FastId> ids = AllocAll(pool);

        FastId old = ids[3];
        Assert.True(pool.Free(old));
        FastId reissued = Alloc(pool);

        Assert.Equal(old.Serial, reissued.Serial);
        Assert.False(pool.IsValid(old));
        Assert.True(pool.IsValid(reissued));
        Assert.False(pool.Free(old));
        Assert.True(pool.IsValid(reissued));
    }

    [Fact]
    public void CountWrapsToOneAndNeverZero()
    {
        var pool = new FastId.Pool("test") { LastCount = (1u << FastId.CountBits) - 1 };
        FastId id = Alloc(pool);

        Assert.Equal(1u, pool.LastCount);
        Assert.Equal(new FastId(0, 1), id);
        Assert.True(pool.IsValid(id));
    }

    [Fact]
    public void CountWrapsAfterTheFullRunOfAllocations()
    {
        var pool = new FastId.Pool("test");
        FastId id = default;
        // Each round uses up one count, so 1048575 rounds reach the largest 20-bit value and the
        // next allocation starts again at 1. Serials rotate through the queue meanwhile, so only
        // the count part of the last id is compared.
        for (int i = 0; i < (1 << FastId.CountBits) - 1; i++)
        {
            Assert.True(pool.TryAlloc(out id));
            Assert.True(pool.Free(ref id));
        }

        Assert.Equal((1u << FastId.CountBits) - 1, pool.LastCount);
        Assert.True(pool.TryAlloc(out id));
        Assert.Equal(1u, id.Value >> FastId.SerialBits);
    }

    [Fact]
    public void NullIdIsNeverLiveEvenWhileSlotZeroIsFree()
    {
        var pool = new FastId.Pool("test");
        IFastIdPoolInt raw = pool;
        FastId nullId = default;
        int freeBefore = pool.FreeCount;

        // Slot 0 is free here, so an id of 0 must be refused by its value through both the typed
        // and the raw calls; the raw ones report serial -1 or a default id.
        Assert.False(pool.IsValid(nullId));
        Assert.False(pool.Free(ref nullId));
        Assert.False(raw.Free(0u, out int serial));
        Assert.Equal(-1, serial);
        Assert.False(raw.TryGetValue(0u, out FastId got));
        Assert.Equal(default, got);
        Assert.Equal(freeBefore, pool.FreeCount);
    }

    [Theory]
    [InlineData(0u, 7u)]
    [InlineData(1u, 2u)]
    [InlineData(4095u, 1u)]
    public void IdWithoutMatchingLiveSlotIsRefusedAndChangesNothing(uint serial, uint count)
    {
        var pool = new FastId.Pool("test");
        FastId live = Alloc(pool);
        int freeBefore = pool.FreeCount;
        // The only live id is (0, 1). The cases are its slot with a wrong count, the free slot 1
        // with the very count its next allocation would give, and the live count on another slot.
        var forged = new FastId(serial, count);

        Assert.False(pool.IsValid(forged));
        Assert.False(pool.Free(forged));
        Assert.Equal(freeBefore, pool.FreeCount);
        Assert.True(pool.IsValid(live));
    }

    [Fact]
    public void ClearReleasesInSlotOrderAndCountsGoOn()
    {
        var pool = new FastId.Pool("test");
        FastId[] ids = [Alloc(pool), Alloc(pool), Alloc(pool), Alloc(pool)];
        Assert.True(pool.Free(ids[0]));
        Assert.True(pool.Free(ids[2]));

        // Serials 1 and 3 are live; the queue now holds 4..4095, then 0 and 2.
        pool.Clear();
        Assert.False(pool.IsValid(ids[1]) || pool.IsValid(ids[3]));
        Assert.Equal(FastId.Max, pool.FreeCount);

        // Clear adds 1 and 3 at the back, so the 4094 serials queued before them must be used up
        // first. Those take counts 5 to 4098, leaving 4099 for serial 1 and 4100, which is 4 +
        // 4096, for serial 3.
        for (int i = 0; i < FastId.Max - 2; i++)
        {
            Alloc(pool);
        }

        FastId afterOne = Alloc(pool);
        FastId afterThree = Alloc(pool);
        Assert.Equal((1, 3), (afterOne.Serial, afterThree.Serial));
        Assert.Equal(4u + FastId.Max, afterThree.Value >> FastId.SerialBits);
    }

    [Fact]
    public void RawOperationsReportSerialAndZeroTheId()
    {
        var pool = new FastId.Pool("test");
        IFastIdPoolInt raw = pool;
        Alloc(pool);
        uint id = Alloc(pool).Value;
        // Kept because the successful release zeroes id; the stale value then shows that a refusal
        // gives serial -1 and does not touch the argument.
        uint kept = id;

        Assert.True(raw.TryGetValue(id, out FastId fastId));
        Assert.Equal(id, fastId.Value);
        Assert.True(raw.Free(ref id, out int serial));
        Assert.Equal((0u, 1), (id, serial));
        Assert.False(raw.Free(ref kept, out serial));
        Assert.Equal(-1, serial);
        Assert.Equal(0x2001u, kept);
        Assert.False(raw.TryGetValue(kept, out fastId));
        Assert.Equal(0u, fastId.Value);
    }
}
