using System;
using RuVev.Lua;
using LuaProfilerDummyT = global::Lua4Nimbo.LuaBehaviour.LuaProfilerDummy;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "LuaProfilerDummy": starts and stops the native script profiler.</summary>
[ScriptClass(typeof(LuaProfilerDummyT), "LuaProfilerDummy")]
public static partial class LuaProfilerDummyProxy
{
    // Hand-written: unlike other integers, the flag must be a number.
    /// <summary>
    /// Samples the main script state every 1000 instructions, by function, or by line when bit 1 of <c>flag</c> is set.
    /// A start while it runs is only logged.
    /// </summary>
    [ScriptSignature("int32 flag (a number; anything else is refused)", "0")]
    [ScriptInstance, HandWritten]
    private static int StartProfiler(IntPtr l)
    {
        LuaProfilerDummyT? self = ProxyHelper.CheckObject<LuaProfilerDummyT>(l, 1);
        int flag = lua.luaA_toint32x(l, 2, out int isnum);
        if (isnum == 0)
            throw new ArgumentException(ObjectHelper.StackTypeError(l, 2, BasicType.LUA_TNUMBER));
        Live(self).StartProfiler(flag);
        return 0;
    }

    /// <summary>
    /// Stops the profiler and writes its report, "luaprofile.&lt;date-time&gt;.txt", into the persistent data folder;
    /// nothing when it is not running. Quitting the application does the same.
    /// </summary>
    [ScriptInstance] private static void ShutdownProfiler(LuaProfilerDummyT self) => Live(self).ShutdownProfiler();
}
