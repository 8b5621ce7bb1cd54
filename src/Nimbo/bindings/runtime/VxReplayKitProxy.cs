/*
 * Forwards script calls for screen recording to VxReplayKit and converts the answers into Lua
 * values. Registration puts every entry, the constructor included, in the static list, so no call
 * has a receiver and arguments start at slot 1. The binding keeps no state and enforces no order
 * between calls: whether recording can start, stop or be previewed is decided by the class behind
 * it. A failure is caught in the callback and turned into its return value.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "VxReplayKit": screen recording, which this platform does not have; every answer is that of an
/// absent service.
/// </summary>
public static unsafe class VxReplayKitProxy
{
    /// <summary>
    /// The pointers are taken with &amp; because the targets are marked UnmanagedCallersOnly, which
    /// rules out calling them or making delegates from them in managed code. A new entry needs the
    /// same attributes and signature as well as a line here.
    /// </summary>
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("APIAvailable", &APIAvailable));
        info.StaticMethods.Add(new MethodInfo("IsRecording", &IsRecording));
        info.StaticMethods.Add(new MethodInfo("StartRecording", &StartRecording));
        info.StaticMethods.Add(new MethodInfo("StopRecording", &StopRecording));
        info.StaticMethods.Add(new MethodInfo("GetLastError", &GetLastError));
        info.StaticMethods.Add(new MethodInfo("RecordingAvailable", &RecordingAvailable));
        info.StaticMethods.Add(new MethodInfo("Preview", &Preview));
        info.StaticMethods.Add(new MethodInfo("Discard", &Discard));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(global::Lua4Nimbo.VxReplayKit);
        // Registers the class under its bare name; the type's own full name includes the Lua4Nimbo
        // namespace.
        info.CustomName = "VxReplayKit";
    }

    /// <summary>
    /// No exception may cross into native code, so even a one-line query like this has the catch.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int APIAvailable(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxReplayKit.APIAvailable() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int IsRecording(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxReplayKit.IsRecording() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int StartRecording(IntPtr l)
    {
        try
        {
            // Microphone is argument 1 and camera argument 2. The native call gives an int, so the
            // test against 0 makes the bool; neither slot goes through a Check helper, so this
            // code raises no type error of its own.
            bool microphone = lua.luaA_toboolean(l, 1) != 0;
            bool camera = lua.luaA_toboolean(l, 2) != 0;
            // A false answer reaches the script as an ordinary result; only an exception takes the
            // catch path.
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxReplayKit.StartRecording(microphone, camera) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int StopRecording(IntPtr l)
    {
        try
        {
            global::Lua4Nimbo.VxReplayKit.StopRecording();
            // Unlike Preview and Discard, this entry pushes nothing, so the script gets no result
            // to test.
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetLastError(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, global::Lua4Nimbo.VxReplayKit.GetLastError());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RecordingAvailable(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxReplayKit.RecordingAvailable() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Preview(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxReplayKit.Preview() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Discard(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxReplayKit.Discard() ? 1 : 0);
            return 1;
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
            // The object gets no instance methods from this registration, since the recording
            // calls are all static.
            ProxyHelper.PushObject(l, new global::Lua4Nimbo.VxReplayKit());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
