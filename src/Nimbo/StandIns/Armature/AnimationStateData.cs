using System;
using System.Collections.Generic;

namespace Armature;

/// <summary>The skeleton data an animation state plays from and how long each change of animation cross-fades.</summary>
public class AnimationStateData
{
    private readonly Dictionary<(Animation from, Animation to), float> mixes = new();

    public AnimationStateData(SkeletonData skeletonData)
    {
        this.skeletonData = skeletonData ?? throw new ArgumentNullException(nameof(skeletonData), "skeleton data cannot be null");
    }

    public readonly SkeletonData skeletonData;

    /// <summary>The cross-fade of pairs without a mix of their own, in seconds.</summary>
    public float defaultMix;

    public void SetMix(string fromName, string toName, float duration)
    {
        Animation from = skeletonData.FindAnimation(fromName) ?? throw new ArgumentException("Animation not found: " + fromName, nameof(fromName));
        Animation to = skeletonData.FindAnimation(toName) ?? throw new ArgumentException("Animation not found: " + toName, nameof(toName));
        SetMix(from, to, duration);
    }

    public void SetMix(Animation from, Animation to, float duration)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        mixes[(from, to)] = Math.Max(0f, duration);
    }

    public float GetMix(Animation from, Animation to) => mixes.TryGetValue((from, to), out float d) ? d : defaultMix;
}
