/*
 * Exposes the log location and the logging switch to Lua. The two path queries read static members
 * of LogInterface and need no arguments, while the switch is read and written on an instance that
 * the script passes as argument 1. Each entry point is an unmanaged callback that pushes its
 * results, returns their count and turns an exception into a return value through
 * ObjectHelper.ExceptionReturn.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "LogInterface": the log files' place and pattern, and the service's recording switch.</summary>
public static unsafe class LogInterfaceProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("GetLogFilePattern", &GetLogFilePattern));
        info.StaticMethods.Add(new MethodInfo("GetWorkPath", &GetWorkPath));
        // Registered as instance methods because enableLog belongs to a LogInterface object, so
        // argument 1 is the object itself.
        info.InstanceMethods.Add(new MethodInfo("GetEnableLog", &GetEnableLog));
        info.InstanceMethods.Add(new MethodInfo("SetEnableLog", &SetEnableLog));
        info.Type = typeof(LogInterface);
        info.CustomName = "LogInterface";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetLogFilePattern(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, LogInterface.LogFilePattern);
            // The count must match what was pushed: one string.
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetWorkPath(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, LogInterface.WorkPath);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetEnableLog(IntPtr l)
    {
        try
        {
            // Lua's C interface takes booleans as int, hence the 1 or 0.
            lua.luaA_pushboolean(l, ProxyHelper.CheckObject<LogInterface>(l, 1)!.enableLog ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetEnableLog(IntPtr l)
    {
        try
        {
            LogInterface self = ProxyHelper.CheckObject<LogInterface>(l, 1)!;
            // Follows Lua's truth rule: nil, false or a missing argument switches recording off,
            // and any other value, even the number 0, switches it on.
            self.enableLog = lua.luaA_toboolean(l, 2) != 0;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
