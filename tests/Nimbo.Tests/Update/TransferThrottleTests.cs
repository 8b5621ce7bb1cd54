/*
 * Checks the throttle's arithmetic through its static helpers, then one full window on a fake
 * clock. Count adds bytes to the window, WindowFull tells when to call Check, and Check sleeps off
 * the lead and opens a new window.
 */
using System.Threading;
using Valtoro.Update;
using Xunit;

namespace Nimbo.Tests.Update;

public class TransferThrottleTests
{
    [Theory]
    [InlineData(0, int.MaxValue, 1048576)]
    [InlineData(-5, int.MaxValue, 1048576)]
    [InlineData(1, 1024, 128)]
    [InlineData(1023, 1024, 128)]
    [InlineData(1024, 1024, 128)]
    [InlineData(4000, 4000, 500)]
    [InlineData(8388607, 8388607, 1048575)]
    [InlineData(8388608, 8388608, 1048576)]
    public void LimitAndBufferFollowTheSpeedLimit(int speedLimit, int limit, int buffer)
    {
        // Zero or less means unlimited, and 1024 is the lowest limit. The buffer is an eighth of
        // the limit, at most 1048576 bytes: 4000 gives 500.
        Assert.Equal(limit, TransferThrottle.EffectiveLimit(speedLimit));
        Assert.Equal(buffer, TransferThrottle.BufferSize(limit));
    }

    [Theory]
    [InlineData(4500, 4000, 0.5, 625)]
    [InlineData(4500, 4000, 1.125, 0)]
    [InlineData(4500, 4000, 2.0, 0)]
    [InlineData(1152, 1024, 0.0, 1125)]
    [InlineData(1025, 1024, 1.001, 0)]
    public void SleepIsHowFarTheWindowRanAhead(long bytes, int limit, double elapsed, int milliseconds)
    {
        // 4500 bytes at 4000 per second should take 1.125 s; after 0.5 s that leaves 625 ms. A
        // window that is late gives 0, never a negative sleep.
        Assert.Equal(milliseconds, TransferThrottle.SleepMilliseconds(bytes, limit, elapsed));
    }

    [Fact]
    public void NineChunksInHalfASecondAtFourThousandSleep625Milliseconds()
    {
        // Starting at 10 shows that elapsed time counts from the window's start; measured from
        // zero, no sleep would be due.
        var clock = new FakeThrottleClock(start: 10);
        using var stop = new ManualResetEvent(false);
        var throttle = new TransferThrottle(clock, stop, 4000);
        Assert.Equal(500, throttle.Buffer.Length);
        for (int i = 0; i < 9; i++)
        {
            // Exactly 4000 bytes, after eight chunks, is not yet full; the ninth chunk makes it
            // so.
            Assert.False(throttle.WindowFull);
            throttle.Count(500);
        }

        Assert.True(throttle.WindowFull);
        clock.Advance(0.5);
        throttle.Check();
        Assert.Equal(new[] { 625 }, clock.Sleeps);
        Assert.False(throttle.WindowFull);
    }
}
