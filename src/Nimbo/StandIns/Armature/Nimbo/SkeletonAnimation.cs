using System;
using NimboEngine;

namespace Armature.Nimbo;

/// <summary>
/// A skeleton renderer that also plays animations: each frame its animation state advances by the frame time
/// times <see cref="timeScale"/> and poses the skeleton before it is drawn. <see cref="AnimationName"/> plays on track 0.
/// </summary>
public class SkeletonAnimation : SkeletonRenderer
{
    /// <summary>The animation named in scene data, started when the component is set up.</summary>
    public string? animationName;
    public bool loop;
    public float timeScale = 1f;

    [NonSerialized]
    public AnimationState? state;

    public AnimationState? AnimationState => state;

    /// <summary>
    /// The animation playing on track 0 (null when none). Setting the name already set changes nothing; otherwise
    /// on a component with valid skeleton data an empty name clears track 0 and another name plays with <see cref="loop"/>.
    /// An unknown name raises and leaves everything as it was.
    /// </summary>
    public string? AnimationName
    {
        get => state?.GetCurrent(0)?.animation?.name;
        set
        {
            if (animationName == value)
                return;
            if (valid && state != null)
            {
                if (string.IsNullOrEmpty(value))
                    state.ClearTrack(0);
                else
                    state.SetAnimation(0, value, loop);
            }
            animationName = value;
        }
    }

    public override void Initialize(bool overwrite)
    {
        if (valid && !overwrite)
            return;
        base.Initialize(overwrite);
        state = null;
        if (!valid)
            return;
        AnimationStateData? data = skeletonDataAsset!.GetAnimationStateData();
        if (data == null)
        {
            valid = false;
            return;
        }
        state = new AnimationState(data);
        if (!string.IsNullOrEmpty(animationName))
        {
            if (data.skeletonData.FindAnimation(animationName!) != null)
                state.SetAnimation(0, animationName!, loop);
            else
                Debug.LogError("Skeleton \"" + data.skeletonData.name + "\" has no animation \"" + animationName + "\"");
        }
    }

    protected override void Update()
    {
        if (!valid || state == null || skeleton == null)
            return;
        state.Update(Time.deltaTime * timeScale);
        // A skeleton put in from elsewhere may be of other data, whose bones the state's timelines do not index.
        if (ReferenceEquals(skeleton.data, state.data.skeletonData))
            state.Apply(skeleton);
        base.Update();
    }

    /// <summary>A new scene object with a skeleton animation set up from the asset.</summary>
    public static SkeletonAnimation NewSkeletonAnimationGameObject(SkeletonDataAsset skeletonDataAsset)
    {
        if (!skeletonDataAsset)
            throw new ArgumentNullException(nameof(skeletonDataAsset));
        var go = new GameObject("New Armature");
        SkeletonAnimation anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = skeletonDataAsset;
        anim.Initialize(false);
        return anim;
    }
}
