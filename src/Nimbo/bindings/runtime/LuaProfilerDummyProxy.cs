/*
 * Lets Lua scripts start and stop the profiler through a LuaProfilerDummy object. Both entry
 * points take that object as argument 1, call the method of the same name on it and return no
 * results; an exception goes back to Lua through ObjectHelper.ExceptionReturn.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using LuaProfilerDummyT = global::Lua4Nimbo.LuaBehaviour.LuaProfilerDummy;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "LuaProfilerDummy": starts and stops the native script profiler.</summary>
public static unsafe class LuaProfilerDummyProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("StartProfiler", &StartProfiler));
        info.InstanceMethods.Add(new MethodInfo("ShutdownProfiler", &ShutdownProfiler));
        info.Type = typeof(LuaProfilerDummyT);
        info.CustomName = "LuaProfilerDummy";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int StartProfiler(IntPtr l)
    {
        try
        {
            LuaProfilerDummyT self = ProxyHelper.CheckObject<LuaProfilerDummyT>(l, 1)!;
            // The out value tells a real 0 from an argument that could not be read as an integer,
            // which the returned number alone could not show.
            int flag = lua.luaA_toint32x(l, 2, out int isnum);
            // The exception is caught just below, so a bad flag reaches the script as an error and
            // the profiler is not started.
            if (isnum == 0)
                throw new Exception(ObjectHelper.StackTypeError(l, 2, BasicType.LUA_TNUMBER));
            self.StartProfiler(flag);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ShutdownProfiler(IntPtr l)
    {
        try
        {
            ProxyHelper.CheckObject<LuaProfilerDummyT>(l, 1)!.ShutdownProfiler();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
