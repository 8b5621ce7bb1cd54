/*
 * Lets scripts add and remove handlers for two reload events and set three texts of the reload
 * screen. The registered callbacks are one-line wrappers: four pass two flags to ChangeEvent, and
 * three pass a Text value to SetText. Those two helpers read the script's argument, change the
 * statics of RuVev.Reload and catch exceptions for the wrappers. They stay ordinary methods
 * because managed code may not call an UnmanagedCallersOnly method directly.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;
using Screen = global::RuVev.Reload;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>
/// Script class "RuVev.Reload": the reload screen's events and texts. These are statics, so scripts fill them
/// whether or not a reload screen exists; the reload itself empties both event lists once it starts.
/// </summary>
public static unsafe class ReloadProxy
{
    private const string ActionName = "System.Action";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("AddReloadEvent", &AddReloadEvent));
        info.StaticMethods.Add(new MethodInfo("RemoveReloadEvent", &RemoveReloadEvent));
        info.StaticMethods.Add(new MethodInfo("AddPreReloadEvent", &AddPreReloadEvent));
        info.StaticMethods.Add(new MethodInfo("RemovePreReloadEvent", &RemovePreReloadEvent));
        info.StaticMethods.Add(new MethodInfo("SetDescText", &SetDescText));
        info.StaticMethods.Add(new MethodInfo("SetReloadingText", &SetReloadingText));
        info.StaticMethods.Add(new MethodInfo("SetBtnText", &SetBtnText));
        info.Type = typeof(Screen);
    }

    /// <summary>
    /// Tells SetText which static to write; it is not exposed to scripts.
    /// </summary>
    private enum Text
    {
        Desc,
        Reloading,
        Btn,
    }

    /// <summary>
    /// Changes one of the two events: preReload picks the event, add picks += or -=. For example,
    /// (false, true) adds to ReloadEvent and (true, false) removes from PreReloadEvent.
    /// </summary>
    private static int ChangeEvent(IntPtr l, bool preReload, bool add)
    {
        try
        {
            // Removal goes by delegate equality, so it works only if the delegate made here equals
            // the one made when the handler was added; without a match, -= changes nothing.
            Action? handler = ProxyHelper.CheckFunction<ActionWrap>(l, 1, ActionName);
            if (preReload)
            {
                if (add)
                    Screen.PreReloadEvent += handler;
                else
                    Screen.PreReloadEvent -= handler;
            }
            else if (add)
            {
                Screen.ReloadEvent += handler;
            }
            else
            {
                Screen.ReloadEvent -= handler;
            }

            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Stores argument 1 in the static chosen by which. The text is read first, so if CheckString
    /// throws, the old text stays.
    /// </summary>
    private static int SetText(IntPtr l, Text which)
    {
        try
        {
            string text = ProxyHelper.CheckString(l, 1);
            // The last branch takes every value other than Desc and Reloading, so a new Text
            // member would overwrite BtnText until it gets a branch of its own.
            if (which == Text.Desc)
                Screen.DescText = text;
            else if (which == Text.Reloading)
                Screen.ReloadingText = text;
            else
                Screen.BtnText = text;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Lua passes a callback only its state pointer, so the flags cannot be arguments from outside;
    /// each wrapper fixes them here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddReloadEvent(IntPtr l) => ChangeEvent(l, false, true);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveReloadEvent(IntPtr l) => ChangeEvent(l, false, false);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddPreReloadEvent(IntPtr l) => ChangeEvent(l, true, true);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemovePreReloadEvent(IntPtr l) => ChangeEvent(l, true, false);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetDescText(IntPtr l) => SetText(l, Text.Desc);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetReloadingText(IntPtr l) => SetText(l, Text.Reloading);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetBtnText(IntPtr l) => SetText(l, Text.Btn);
}
