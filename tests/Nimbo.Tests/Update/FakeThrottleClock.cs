using System.Collections.Generic;
using System.Threading;
using Valtoro.Update;

namespace Nimbo.Tests.Update;

/// <summary>
/// Virtual time for the throttle: reads take no time and a sleep only moves the clock on, so the tests can count
/// bytes per window without depending on how fast the machine is.
/// </summary>
internal sealed class FakeThrottleClock : ThrottleClock
{
    private readonly object _lock = new();
    private double _now;
    private readonly List<int> _sleeps = new();

    public FakeThrottleClock(double start = 0)
    {
        _now = start;
    }

    /// <summary>When set, a sleep blocks for real until the stop comes (or a minute passes).</summary>
    public ManualResetEventSlim? Sleeping { get; set; }

    /// <summary>Called at every sleep, before the time moves on.</summary>
    public System.Action<int>? OnSleep { get; set; }

    public override double Now
    {
        get
        {
            lock (_lock)
                return _now;
        }
    }

    public IReadOnlyList<int> Sleeps
    {
        get
        {
            lock (_lock)
                return _sleeps.ToArray();
        }
    }

    public void Advance(double seconds)
    {
        lock (_lock)
            _now += seconds;
    }

    public override bool Sleep(int milliseconds, WaitHandle stop)
    {
        lock (_lock)
            _sleeps.Add(milliseconds);
        OnSleep?.Invoke(milliseconds);
        if (Sleeping != null)
        {
            Sleeping.Set();
            return stop.WaitOne(60000);
        }

        Advance(milliseconds / 1000.0);
        return false;
    }
}
