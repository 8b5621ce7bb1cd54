using System;
using System.Collections.Generic;

namespace Armature;

/// <summary>A named set of timelines with its length in seconds.</summary>
public class Animation
{
    public Animation(string name, List<Timeline> timelines, EventTimeline? events, float duration)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.timelines = timelines;
        this.events = events;
        this.duration = duration;
    }

    public readonly string name;
    public readonly List<Timeline> timelines;
    public readonly EventTimeline? events;
    public float duration;

    /// <summary>Poses the skeleton at <paramref name="time"/> (seconds into the animation; wrapped when looping).</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha, MixBlend blend)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (loop && duration > 0f)
            time %= duration;
        foreach (Timeline t in timelines)
            t.Apply(skeleton, time, alpha, blend);
    }

    public override string ToString() => name;
}
