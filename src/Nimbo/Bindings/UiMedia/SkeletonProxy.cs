using SkeletonT = global::Armature.Skeleton;
using SkeletonDataT = global::Armature.SkeletonData;
using static Misc.ObjectGuard;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.Skeleton": bones, slots and their attachments.</summary>
[ScriptClass(typeof(SkeletonT))]
public static partial class SkeletonProxy
{
    /// <summary>Called on the class with the skeleton first; an empty attachment name empties the slot.</summary>
    [ScriptStatic]
    private static void SetAttachment(SkeletonT skeleton, string slot, string attachment) =>
        skeleton.SetAttachment(slot, attachment.Length == 0 ? null : attachment);

    // The skeleton data has no script class, so scripts can only pass nil here, which is refused.
    /// <summary>
    /// Fails for any argument a script can pass, as scripts have no way to make skeleton data; a skeleton renderer's
    /// `GetSkeleton` gives its skeleton.
    /// </summary>
    [ScriptStatic] private static SkeletonT New(SkeletonDataT? data) => new SkeletonT(Given(data));

    /// <summary>Whether the skeleton is drawn mirrored left to right.</summary>
    [ScriptInstance] private static bool GetFlipX(SkeletonT skeleton) => skeleton.FlipX;

    /// <summary>Mirrors the skeleton about its origin from the next frame's pose on.</summary>
    [ScriptInstance] private static void SetFlipX(SkeletonT skeleton, bool flip) => skeleton.FlipX = flip;
}
