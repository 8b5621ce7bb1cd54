/*
 * Pins down how FastId64.Pool issues, checks and releases ids made of a serial (the slot) and a
 * count. The count comes from one counter shared by the whole pool, which is what tells a reissued
 * slot from its earlier holders. Each test builds its own pool, so the expected numbers start from
 * serial 0 and count 1.
 */
using Misc;
using Xunit;

namespace Nimbo.Tests.Core.Ids;

public class FastId64PoolTests
{
    [Fact]
    public void IssuesGrowThenReuseReleasedSerialWithNewerCount()
    {
        var pool = new FastId64.Pool("test", 10);
        FastId64 a = pool.Alloc();
        FastId64 b = pool.Alloc();
        Assert.Equal(new FastId64(0, 1), a);
        Assert.Equal(new FastId64(1, 2), b);

        // Releasing by reference clears the caller's id; serial 0 then returns with count 3, since
        // 1 and 2 were already used.
        Assert.True(pool.Free(ref a));
        Assert.Equal(default, a);
        Assert.Equal(new FastId64(0, 3), pool.Alloc());
        Assert.Equal(2, pool.Count);
    }

    /// <summary>
    /// With (0, 1) and (1, 2) live, serial 2 is the first out of range, and (0, 2) pairs a live
    /// slot with the other slot's count.
    /// </summary>
    public static TheoryData<int, uint> NotLiveIds => new()
    {
        { 0, 0u },
        { -1, 1u },
        { 2, 1u },
        { int.MaxValue, 1u },
        { 0, 2u },
    };

    [Theory]
    [MemberData(nameof(NotLiveIds))]
    public void NullNegativeOutOfRangeOrStaleIdsAreNotLive(int serial, uint count)
    {
        var pool = new FastId64.Pool("test", 10);
        pool.Alloc();
        pool.Alloc();
        IFastId64PoolInt raw = pool;

        Assert.False(pool.IsValid(new FastId64(serial, count)));
        Assert.False(pool.Free(new FastId64(serial, count)));
        int s = serial;
        uint c = count;
        Assert.False(raw.Free(ref s, ref c));
        // A refused release must leave the caller's values as they were.
        Assert.Equal((serial, count), (s, c));
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void RawFreeZeroesBothParts()
    {
        var pool = new FastId64.Pool("test", 10);
        FastId64 id = pool.Alloc();
        int serial = id.Serial;
        uint count = id.Count;

        Assert.True(((IFastId64PoolInt)pool).IsValid(serial, count));
        Assert.True(pool.Free(ref serial, ref count));
        Assert.Equal((0, 0u), (serial, count));
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void ClearForgetsSlotsAndOldIdsStayDeadWhenSerialsReturn()
    {
        var pool = new FastId64.Pool("test", 10);
        FastId64 old = pool.Alloc();
        pool.Alloc();
        pool.Clear();

        Assert.Equal(0, pool.Count);
        Assert.False(pool.IsValid(old));
        FastId64 fresh = pool.Alloc();
        // Clear restarts the serials but not the counter, so the old (0, 1) cannot match (0, 3).
        Assert.Equal(new FastId64(0, 3), fresh);
        Assert.False(pool.IsValid(old));
    }

    [Fact]
    public void CountWrapSkipsZero()
    {
        // The next increment would overflow to 0, the null id's count, so 1 is issued.
        var pool = new FastId64.Pool("test", 10) { LastCount = uint.MaxValue };
        Assert.Equal(new FastId64(0, 1), pool.Alloc());
    }

    [Theory]
    [InlineData(3, 10u, "00000003/0000000A", true)]
    [InlineData(0, 0u, "00000000/00000000", false)]
    [InlineData(-1, 1u, "FFFFFFFF/00000001", true)]
    public void TextAndTruth(int serial, uint count, string text, bool truth)
    {
        var id = new FastId64(serial, count);
        Assert.Equal(text, id.ToString());
        Assert.Equal(truth, (bool)id);
    }
}
