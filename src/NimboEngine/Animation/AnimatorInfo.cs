namespace NimboEngine;

/// <summary>What an animator layer is playing: a state, its time and how it runs.</summary>
public struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, int tagHash, float length, bool loop, float normalizedTime,
        float speed, float speedMultiplier)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.tagHash = tagHash;
        this.length = length;
        this.loop = loop;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
    }

    public int fullPathHash { get; }

    public int shortNameHash { get; }

    public int nameHash => fullPathHash;

    public int tagHash { get; }

    /// <summary>Seconds of one pass through the state's clip.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>Time in the state, 1 per completed pass (a looping state keeps counting).</summary>
    public float normalizedTime { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == shortNameHash || h == fullPathHash);

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>A clip an animator layer plays now, and how much it counts.</summary>
public struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        this.clip = clip;
        this.weight = weight;
    }

    public AnimationClip clip { get; }

    public float weight { get; }
}
