using System;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace Lua4Nimbo;

/// <summary>
/// Gives an animator a private override controller over its own controller, so that clips can be replaced by name
/// with the clips of other controllers and the overrides switched on and off; the animator gets its own controller
/// back when the component goes.
/// </summary>
public sealed class AnimatorClipOverrider : OstraBehaviour
{
    public Animator? Animator;
    public RuntimeAnimatorController? Original;
    public AnimatorOverrideController? Overrider;

    public static AnimatorClipOverrider Bind(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        AnimatorClipOverrider? o = animator.GetComponent<AnimatorClipOverrider>();
        return o ? o! : animator.gameObject.AddComponent<AnimatorClipOverrider>();
    }

    protected override void Awake()
    {
        Animator = GetComponent<Animator>();
        if (!Animator)
        {
            Debug.LogError("找不到Animator组件！" + gameObject.name, gameObject);
            return;
        }
        Original = Animator!.runtimeAnimatorController;
        Overrider = new AnimatorOverrideController { runtimeAnimatorController = Original };
    }

    protected override void OnDestroy()
    {
        if (Animator)
            Animator!.runtimeAnimatorController = Original;
        if (Overrider)
            Object.Destroy(Overrider);
    }

    public void EnableOverride(bool enable)
    {
        if (!Animator || !Overrider)
            return;
        Animator!.runtimeAnimatorController = enable ? Overrider : Original;
    }

    /// <summary>Each clip of <paramref name="controller"/> replaces the base clip of the same name.</summary>
    public void Add(RuntimeAnimatorController controller)
    {
        if (!Overrider)
            return;
        ArgumentNullException.ThrowIfNull(controller);
        foreach (AnimationClip clip in controller.animationClips)
            Overrider![clip.name] = clip;
    }

    public void Remove(RuntimeAnimatorController controller)
    {
        if (!Overrider)
            return;
        ArgumentNullException.ThrowIfNull(controller);
        foreach (AnimationClip clip in controller.animationClips)
            Overrider![clip.name] = null;
    }
}
