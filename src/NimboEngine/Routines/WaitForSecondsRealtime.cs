namespace NimboEngine;

/// <summary>
/// Suspends a routine for the given number of seconds of real time (<see cref="Time.realtimeSinceStartup"/>),
/// unaffected by <see cref="Time.timeScale"/>. The deadline is taken on the first query and cleared when the wait
/// ends, so one instance may be yielded again.
/// </summary>
public class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double waitUntil = -1;

    public WaitForSecondsRealtime(float time)
    {
        waitTime = time;
    }

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (waitUntil < 0)
                waitUntil = now + waitTime;
            if (now < waitUntil)
                return true;
            waitUntil = -1;
            return false;
        }
    }

    public override void Reset() => waitUntil = -1;
}
