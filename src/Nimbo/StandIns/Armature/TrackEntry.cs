namespace Armature;

/// <summary>
/// One animation playing or queued on a track: its times, looping, speed and weight, what it fades from, and its
/// own start, end, complete and event callbacks (the state's callbacks run first).
/// </summary>
public class TrackEntry
{
    public Animation? animation;
    public int trackIndex;
    public bool loop;

    /// <summary>Seconds before a queued entry starts, counted on the track time of the entry before it (or of the track when it is empty).</summary>
    public float delay;

    /// <summary>Seconds played, scaled by the time scales; the track time.</summary>
    public float trackTime;

    /// <summary>The track time at the last update; below 0 until the first.</summary>
    public float trackLast = -1f;

    public float animationStart;
    public float animationEnd;
    public float timeScale = 1f;
    public float alpha = 1f;
    public float mixDuration;
    public float mixTime;
    public TrackEntry? mixingFrom;
    public TrackEntry? next;

    internal AnimationState? owner;
    internal bool started;

    public event AnimationState.TrackEntryDelegate? Start;
    public event AnimationState.TrackEntryDelegate? End;
    public event AnimationState.TrackEntryDelegate? Complete;
    public event AnimationState.TrackEntryEventDelegate? Event;

    public Animation? Animation => animation;

    public int TrackIndex => trackIndex;

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public float TrackTime
    {
        get => trackTime;
        set => trackTime = value;
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    /// <summary>The animation state that plays the entry; null for an entry made on its own.</summary>
    public AnimationState? State => owner;

    /// <summary>True once the track time has reached the length of the animation span.</summary>
    public bool IsComplete => trackTime >= animationEnd - animationStart;

    /// <summary>Where in the animation the entry is: wrapped into the span when looping, held at its end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float span = animationEnd - animationStart;
            if (loop && span > 0f)
                return animationStart + trackTime % span;
            return System.Math.Min(animationStart + trackTime, animationEnd);
        }
    }

    internal void OnStart() => Start?.Invoke(this);

    internal void OnEnd() => End?.Invoke(this);

    internal void OnComplete() => Complete?.Invoke(this);

    internal void OnEvent(Armature.Event e) => Event?.Invoke(this, e);

    public override string ToString() => animation?.name ?? "<none>";
}
