namespace RuVev;

/// <summary>Where the dispatcher's delayed lists stand within a frame.</summary>
public enum DelayQueueState
{
    /// <summary>From the end of a frame until the per-frame step has run its delayed actions.</summary>
    Waiting = 0,

    /// <summary>While the per-frame step runs the delayed actions.</summary>
    Processing = 1,

    /// <summary>From the end of that run until the end of the frame.</summary>
    NextFrame = 2,
}
