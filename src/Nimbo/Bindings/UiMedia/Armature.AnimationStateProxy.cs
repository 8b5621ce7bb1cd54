using AnimationStateT = global::Armature.AnimationState;
using AnimationStateDataT = global::Armature.AnimationStateData;
using TrackEntryT = global::Armature.TrackEntry;
using static Misc.ObjectGuard;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.AnimationState": plays the skeleton's animations on numbered tracks.</summary>
[ScriptClass(typeof(AnimationStateT))]
public static partial class AnimationStateProxy
{
    // The state data has no script class, so scripts can only pass nil here, which is refused.
    /// <summary>
    /// Fails for any argument a script can pass, as scripts have no way to make the state data; a skeleton animation's
    /// `GetAnimationState` gives its state.
    /// </summary>
    [ScriptStatic] private static AnimationStateT New(AnimationStateDataT? data) => new AnimationStateT(Given(data));

    /// <summary>
    /// Plays the named animation on the track (0 or more) in place of what the track played and had queued,
    /// cross-fading when the state has a mix for the pair, and gives the new entry. An unknown name or a negative track
    /// is an error.
    /// </summary>
    [ScriptInstance]
    private static TrackEntryT SetAnimation(AnimationStateT state, int track, string name, bool loop) => state.SetAnimation(track, name, loop);
}
