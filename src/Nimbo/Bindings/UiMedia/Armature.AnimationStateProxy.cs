using AnimationStateT = global::Armature.AnimationState;
using AnimationStateDataT = global::Armature.AnimationStateData;
using TrackEntryT = global::Armature.TrackEntry;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.AnimationState": plays the skeleton's animations on numbered tracks.</summary>
[ScriptClass(typeof(AnimationStateT))]
public static partial class AnimationStateProxy
{
    // The state data has no script class, so scripts can only pass nil here, which the runtime refuses.
    [ScriptStatic] private static AnimationStateT New(AnimationStateDataT? data) => new AnimationStateT(data!);

    [ScriptInstance]
    private static TrackEntryT SetAnimation(AnimationStateT? state, int track, string name, bool loop) => state!.SetAnimation(track, name, loop);
}
