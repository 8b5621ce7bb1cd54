/*
 * Lets Lua scripts replace, extend or reduce the handlers of MyApplication.PauseEvent. Three
 * unmanaged entry points name the kind of change and share ChangePause, which wraps the Lua
 * function at argument 1 as an Action<bool> and applies it.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;
using App = global::RuVev.MyApplication;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "RuVev.MyApplication": the pause and resume notification.</summary>
public static unsafe class MyApplicationProxy
{
    private const string ActionBoolName = "System.Action<System.Boolean>";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("SetPauseEvent", &SetPauseEvent));
        info.StaticMethods.Add(new MethodInfo("AddPauseEvent", &AddPauseEvent));
        info.StaticMethods.Add(new MethodInfo("RemovePauseEvent", &RemovePauseEvent));
        info.Type = typeof(App);
    }

    private enum Change
    {
        Set,
        Add,
        Remove,
    }

    /// <summary>
    /// Holds the only try block for the three callers, so an exception must not escape from here.
    /// </summary>
    private static int ChangePause(IntPtr l, Change change)
    {
        try
        {
            // Set drops whatever was there, handlers added from C# included: after adding f and g,
            // setting h leaves only h. Add keeps the earlier handlers, and Remove takes out a
            // handler equal to this one or changes nothing if there is none.
            Action<bool>? handler = ProxyHelper.CheckFunction<ActionBoolWrap>(l, 1, ActionBoolName);
            if (change == Change.Set)
                App.PauseEvent = handler;
            else if (change == Change.Add)
                App.PauseEvent += handler;
            else
                App.PauseEvent -= handler;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetPauseEvent(IntPtr l) => ChangePause(l, Change.Set);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddPauseEvent(IntPtr l) => ChangePause(l, Change.Add);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemovePauseEvent(IntPtr l) => ChangePause(l, Change.Remove);
}
