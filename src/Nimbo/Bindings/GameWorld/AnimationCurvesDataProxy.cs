using System;
using Lua4Nimbo.NimboClass.NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "AnimationCurvesData": a set of animation curves evaluated together.</summary>
[ScriptClass(typeof(global::AnimationCurvesData))]
public static partial class AnimationCurvesDataProxy
{
    /// <summary>
    /// The curve count, then a new table of the values at the time. The asset reuses its value array between calls,
    /// so the values are copied into a table of the script's own.
    /// </summary>
    [ScriptSignature("number time", "2: int32 count, table of number")]
    [ScriptInstance, HandWritten]
    private static int EvaluateValues(IntPtr l)
    {
        var curves = SceneGuard.Live(ProxyHelper.CheckObject<global::AnimationCurvesData>(l, 1));
        float[] values = curves.EvaluateValues(lua.luaA_tofloat(l, 2));
        int n = values.Length;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, n, 0);
        for (int k = 0; k < n; k++)
        {
            lua.luaA_pushfloat(l, values[k]);
            if (lua.luaA_rawseti32(l, -2, k + 1) == 0)
                throw new InvalidOperationException("填充 System.Single 数组失败！" + k + "/" + n);
        }

        return 2;
    }
}
