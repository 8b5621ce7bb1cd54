using SkeletonT = global::Armature.Skeleton;
using SkeletonDataT = global::Armature.SkeletonData;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.Skeleton": bones, slots and their attachments.</summary>
[ScriptClass(typeof(SkeletonT))]
public static partial class SkeletonProxy
{
    /// <summary>Called on the class with the skeleton first; an empty attachment name empties the slot.</summary>
    [ScriptStatic]
    private static void SetAttachment(SkeletonT? skeleton, string slot, string attachment) =>
        skeleton!.SetAttachment(slot, attachment.Length == 0 ? null : attachment);

    // The skeleton data has no script class, so scripts can only pass nil here, which the runtime refuses.
    [ScriptStatic] private static SkeletonT New(SkeletonDataT? data) => new SkeletonT(data!);

    [ScriptInstance] private static bool GetFlipX(SkeletonT? skeleton) => skeleton!.FlipX;

    [ScriptInstance] private static void SetFlipX(SkeletonT? skeleton, bool flip) => skeleton!.FlipX = flip;
}
