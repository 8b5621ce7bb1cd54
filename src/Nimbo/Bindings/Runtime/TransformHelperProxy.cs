using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboExt;

/// <summary>
/// Script class "TransformHelper": the hierarchy path of a transform. The function sits in the instance table and
/// takes the transform as argument 1, as a method of the transform would; no object of this class exists.
/// </summary>
[ScriptClass(typeof(global::NimboExt.TransformHelper), "TransformHelper")]
public static partial class TransformHelperProxy
{
    [ScriptInstance]
    private static string? GetHierarchyPath([NotNil] Transform transform, Transform? root) =>
        global::NimboExt.TransformHelper.GetHierarchyPath(transform, root);
}
