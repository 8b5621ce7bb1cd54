using System.Diagnostics;
using System.Threading;

namespace Valtoro.Update;

/// <summary>The time source and the sleep of the bandwidth throttle; tests replace it to run without waiting.</summary>
internal class ThrottleClock
{
    public static readonly ThrottleClock System = new();

    /// <summary>Seconds on a monotonic clock.</summary>
    public virtual double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Sleeps, or returns early when <paramref name="stop"/> is signalled; true when it was.</summary>
    public virtual bool Sleep(int milliseconds, WaitHandle stop) => stop.WaitOne(milliseconds);
}
