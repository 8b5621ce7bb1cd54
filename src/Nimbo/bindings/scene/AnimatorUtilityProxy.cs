using System;
using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AnimatorUtility": strips and restores the transform hierarchy of an animated object.</summary>
[ScriptClass(typeof(AnimatorUtility))]
public static partial class AnimatorUtilityProxy
{
    // Hand-written: the names are read as far as the table holds them (see SceneLists), with the list's own failure text.
    [ScriptStatic, HandWritten]
    private static int OptimizeTransformHierarchy(IntPtr l)
    {
        GameObject? go = ProxyHelper.CheckObject<GameObject>(l, 1);
        string[] exposed = SceneLists.ReadStrings(l, 2);
        AnimatorUtility.OptimizeTransformHierarchy(Live(go), exposed);
        return 0;
    }

    [ScriptStatic] private static void DeoptimizeTransformHierarchy(GameObject? go) => AnimatorUtility.DeoptimizeTransformHierarchy(Live(go));
}
