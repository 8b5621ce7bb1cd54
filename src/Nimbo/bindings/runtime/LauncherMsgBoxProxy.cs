/*
 * Lets Lua scripts open the launcher's message box with one or two buttons. __GetInfo fills a
 * ClassInfo with unmanaged function pointers to the two entry points, which follow the Lua C
 * function convention. Each entry reads its arguments from the Lua stack, wraps the script
 * function as a delegate and passes everything to LauncherMsgBox.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "LauncherMsgBox": the start scene's one- and two-button box, for the scripts that must ask the
/// user something while the start-up still owns the screen.
/// </summary>
public static unsafe class LauncherMsgBoxProxy
{
    private const string ActionName = "System.Action";
    private const string ActionBoolName = "System.Action<System.Boolean>";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("ShowBox", &ShowBox));
        info.StaticMethods.Add(new MethodInfo("ShowBox2", &ShowBox2));
        info.Type = typeof(LauncherMsgBox);
        info.CustomName = "LauncherMsgBox";
    }

    /// <summary>
    /// Runs as a C function called from Lua, so C# code cannot call it directly. An exception must
    /// not leave it, because it would cross native frames and end the process.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ShowBox(IntPtr l)
    {
        try
        {
            string msg = ProxyHelper.CheckString(l, 1);
            string button = ProxyHelper.CheckString(l, 2);
            ActionWrap f = ProxyHelper.CheckFunction<ActionWrap>(l, 3, ActionName);
            LauncherMsgBox.ShowBox(msg, button, f.Value);
            // Zero results on the stack: the script hears back only through its callback.
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ShowBox2(IntPtr l)
    {
        try
        {
            string msg = ProxyHelper.CheckString(l, 1);
            string yes = ProxyHelper.CheckString(l, 2);
            string no = ProxyHelper.CheckString(l, 3);
            // The callback sits at index 4 here, after the second button text, and takes a bool.
            ActionBoolWrap f = ProxyHelper.CheckFunction<ActionBoolWrap>(l, 4, ActionBoolName);
            LauncherMsgBox.ShowBox2(msg, yes, no, f.Value);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
