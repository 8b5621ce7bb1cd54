/*
 * Passes crash-reporter calls from scripts on to the host's static FaultlineAgent. Every callback
 * reads its arguments by stack index, makes one host call and turns an exception into its return
 * value. The settings and the report push nothing and return 0; only New yields a value. No state
 * is kept here, so any order of calls that matters is the reporter's to define.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "FaultlineAgent": the crash reporter's settings and handled-error reports. The arguments go to the
/// reporter exactly as read; the level and the delay are passed on unchecked, the reporter decides what they mean.
/// </summary>
public static unsafe class FaultlineAgentProxy
{
    /// <summary>
    /// The order of registration carries no meaning here, but each name must stay paired with its
    /// own function pointer, because the name is what scripts call.
    /// </summary>
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("InitWithAppId", &InitWithAppId));
        info.StaticMethods.Add(new MethodInfo("EnableExceptionHandler", &EnableExceptionHandler));
        info.StaticMethods.Add(new MethodInfo("ConfigAutoReportLogLevel", &ConfigAutoReportLogLevel));
        info.StaticMethods.Add(new MethodInfo("SetUserId", &SetUserId));
        info.StaticMethods.Add(new MethodInfo("ConfigDebugMode", &ConfigDebugMode));
        info.StaticMethods.Add(new MethodInfo("ConfigDefault", &ConfigDefault));
        info.StaticMethods.Add(new MethodInfo("ConfigAutoQuitApplication", &ConfigAutoQuitApplication));
        info.StaticMethods.Add(new MethodInfo("ReportException", &ReportException));
        // New is static since no receiver exists yet when a script calls it. The other functions
        // are static too, so a script can use them without creating an instance.
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(global::FaultlineAgent);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int InitWithAppId(IntPtr l)
    {
        try
        {
            // CheckString runs before the host call, so an argument it refuses with an exception
            // never reaches the reporter.
            global::FaultlineAgent.InitWithAppId(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int EnableExceptionHandler(IntPtr l)
    {
        try
        {
            // No stack index is read, so extra arguments from a script have no effect.
            global::FaultlineAgent.EnableExceptionHandler();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ConfigAutoReportLogLevel(IntPtr l)
    {
        try
        {
            // Casting an int to an enum does not test it in C#: 99, for example, arrives as a
            // LogSeverity with the value 99 even if no member has that number, and no exception is
            // thrown here.
            global::FaultlineAgent.ConfigAutoReportLogLevel((global::LogSeverity)lua.luaA_toint32(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetUserId(IntPtr l)
    {
        try
        {
            // The user can be set here alone, or together with channel, version and delay through
            // ConfigDefault.
            global::FaultlineAgent.SetUserId(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ConfigDebugMode(IntPtr l)
    {
        try
        {
            // The stack call yields an int, so the comparison with 0 makes the bool that the host
            // method takes.
            global::FaultlineAgent.ConfigDebugMode(lua.luaA_toboolean(l, 1) != 0);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ConfigDefault(IntPtr l)
    {
        try
        {
            // The arguments are read into locals in stack order, 1 to 4, before the single host
            // call. If the third is refused, for instance, neither channel nor version has been
            // applied.
            string channel = ProxyHelper.CheckString(l, 1);
            string version = ProxyHelper.CheckString(l, 2);
            string user = ProxyHelper.CheckString(l, 3);
            // Read as a 64-bit integer to match the long parameter, whereas the log level above is
            // read with the 32-bit call.
            long delay = lua.luaA_tointeger(l, 4);
            global::FaultlineAgent.ConfigDefault(channel, version, user, delay);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ConfigAutoQuitApplication(IntPtr l)
    {
        try
        {
            // Any nonzero int from the stack call counts as true.
            global::FaultlineAgent.ConfigAutoQuitApplication(lua.luaA_toboolean(l, 1) != 0);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ReportException(IntPtr l)
    {
        try
        {
            // Position alone tells the three strings apart: name at 1, message at 2, stack trace
            // at 3. All are strings, so a script that swaps two of them gets no error, only a
            // muddled report.
            string name = ProxyHelper.CheckString(l, 1);
            string message = ProxyHelper.CheckString(l, 2);
            string stackTrace = ProxyHelper.CheckString(l, 3);
            global::FaultlineAgent.ReportException(name, message, stackTrace);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            // Pushes a handle to a new host object, hence the count of 1. This class registers no
            // instance methods for it.
            ProxyHelper.PushObject(l, new global::FaultlineAgent());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
