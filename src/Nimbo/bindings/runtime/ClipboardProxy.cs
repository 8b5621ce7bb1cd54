/*
 * Lets Lua scripts read and write the clipboard's text through two static functions. Each callback
 * returns its result count, 0 for SetText and 1 for GetText, and hands exceptions to
 * ExceptionReturn so that none unwinds into native code.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "Clipboard": the system clipboard's text. Its failures are not caught below, so they end here.
/// </summary>
public static unsafe class ClipboardProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("SetText", &SetText));
        info.StaticMethods.Add(new MethodInfo("GetText", &GetText));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        // The global:: prefix is needed because this class sits in a namespace that itself ends in
        // Lua4Nimbo, where a bare Lua4Nimbo.Clipboard would be looked up.
        info.Type = typeof(global::Lua4Nimbo.Clipboard);
        info.CustomName = "Clipboard";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetText(IntPtr l)
    {
        try
        {
            // Returns nothing to the script; a failed write shows up only as an exception.
            global::Lua4Nimbo.Clipboard.SetText(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetText(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, global::Lua4Nimbo.Clipboard.GetText());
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
            // SetText and GetText are static, so scripts can use the clipboard without this
            // object.
            ProxyHelper.PushObject(l, new global::Lua4Nimbo.Clipboard());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
