namespace NimboEngine;

/// <summary>
/// Suspends a routine for the given number of seconds of scaled time (<see cref="Time.time"/>). The deadline is
/// taken when the routine yields the object, so one instance may be yielded again and again.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    /// <summary>The wait in seconds of scaled time.</summary>
    public float seconds { get; }
}
