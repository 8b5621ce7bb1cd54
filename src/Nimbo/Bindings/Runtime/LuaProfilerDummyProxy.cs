using System;
using RuVev.Lua;
using LuaProfilerDummyT = global::Lua4Nimbo.LuaBehaviour.LuaProfilerDummy;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "LuaProfilerDummy": starts and stops the native script profiler.</summary>
[ScriptClass(typeof(LuaProfilerDummyT), "LuaProfilerDummy")]
public static partial class LuaProfilerDummyProxy
{
    // Hand-written: unlike other integers, the flag must be a number.
    [ScriptSignature("int32 flag (a number; anything else is refused)", "0")]
    [ScriptInstance, HandWritten]
    private static int StartProfiler(IntPtr l)
    {
        LuaProfilerDummyT self = ProxyHelper.CheckObject<LuaProfilerDummyT>(l, 1)!;
        int flag = lua.luaA_toint32x(l, 2, out int isnum);
        if (isnum == 0)
            throw new ArgumentException(ObjectHelper.StackTypeError(l, 2, BasicType.LUA_TNUMBER));
        self.StartProfiler(flag);
        return 0;
    }

    [ScriptInstance] private static void ShutdownProfiler(LuaProfilerDummyT self) => self.ShutdownProfiler();
}
