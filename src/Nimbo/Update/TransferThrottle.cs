using System;
using System.Threading;

namespace Valtoro.Update;

/// <summary>
/// Holds a transfer to a bandwidth limit by windows: once a window has carried more than a second's worth of bytes,
/// the transfer sleeps for as long as the window ran ahead of the limit, and a new window starts.
/// </summary>
internal sealed class TransferThrottle
{
    /// <summary>The effective limit of an unlimited transfer.</summary>
    public const int Unlimited = int.MaxValue;

    private readonly ThrottleClock _clock;
    private readonly WaitHandle _stop;
    private long _windowBytes;
    private double _windowStart;

    public TransferThrottle(ThrottleClock clock, WaitHandle stop, int speedLimit)
    {
        _clock = clock;
        _stop = stop;
        Limit = EffectiveLimit(speedLimit);
        Buffer = new byte[BufferSize(Limit)];
        _windowStart = _clock.Now;
    }

    public int Limit { get; private set; }

    /// <summary>The receive buffer, an eighth of a second's worth of bytes at most.</summary>
    public byte[] Buffer { get; private set; }

    public static int EffectiveLimit(int speedLimit) =>
        speedLimit >= 1 ? Math.Max(speedLimit, UpdateRequestBase.minSpeedLimit) : Unlimited;

    public static int BufferSize(int limit) => Math.Min(limit / 8, UpdateRequestBase.maxBufferSize);

    /// <summary>How long a window of <paramref name="bytes"/> that took <paramref name="elapsed"/> seconds must wait.</summary>
    public static int SleepMilliseconds(long bytes, int limit, double elapsed) =>
        bytes / elapsed > limit ? (int)((bytes - limit * elapsed) / limit * 1000) : 0;

    public void SetLimit(int speedLimit)
    {
        Limit = EffectiveLimit(speedLimit);
        Buffer = new byte[BufferSize(Limit)];
    }

    /// <summary>Adds a received chunk to the current window.</summary>
    public void Count(int bytes)
    {
        _windowBytes += bytes;
    }

    /// <summary>True once the window has carried more than the limit.</summary>
    public bool WindowFull => _windowBytes > Limit;

    /// <summary>Sleeps for as long as the window ran ahead of the limit, then starts the next window.</summary>
    /// <exception cref="OperationCanceledException">The stop was signalled during the sleep.</exception>
    public void Check()
    {
        int wait = SleepMilliseconds(_windowBytes, Limit, _clock.Now - _windowStart);
        if (wait > 0 && _clock.Sleep(wait, _stop))
            throw new OperationCanceledException("The transfer was stopped");
        _windowBytes = 0;
        _windowStart = _clock.Now;
    }
}
