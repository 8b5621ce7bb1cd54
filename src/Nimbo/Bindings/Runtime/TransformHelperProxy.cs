using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboExt;

/// <summary>
/// Script class "TransformHelper": the hierarchy path of a transform. The function sits in the instance table and
/// takes the transform as argument 1, as a method of the transform would; no object of this class exists.
/// </summary>
[ScriptClass(typeof(global::NimboExt.TransformHelper), "TransformHelper")]
public static partial class TransformHelperProxy
{
    /// <summary>
    /// The names from the highest ancestor below <c>root</c> down to the transform, joined with "/". Without a root, or
    /// with one that is not an ancestor, the path starts at the top of the hierarchy.
    /// </summary>
    [ScriptInstance]
    private static string? GetHierarchyPath([NotNil] Transform transform, Transform? root) =>
        global::NimboExt.TransformHelper.GetHierarchyPath(Live(transform), LiveOrNull(root));
}
