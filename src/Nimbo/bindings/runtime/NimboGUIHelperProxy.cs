/*
 * Passes sprite, atlas and component queries from Lua to the static methods of NimboGUIHelper.
 * Each entry point reads typed arguments from the Lua stack, calls the helper of the same name and
 * pushes the result, if there is one. Exceptions, from the argument checks as well as from the
 * helper, are handed to ObjectHelper.ExceptionReturn.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "NimboGUIHelper": atlas and sprite queries of the UI toolkit and the component dump.</summary>
public static unsafe class NimboGUIHelperProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("GetSpriteAtlasName", &GetSpriteAtlasName));
        info.StaticMethods.Add(new MethodInfo("CheckIconExist", &CheckIconExist));
        info.StaticMethods.Add(new MethodInfo("LogAllGoComponents", &LogAllGoComponents));
        // Lets a script create a NimboGUIHelper object, although the other registered functions
        // are static and need none.
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(global::NimboGUIHelper);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetSpriteAtlasName(IntPtr l)
    {
        try
        {
            var sprite = ProxyHelper.CheckObject<UISprite>(l, 1);
            // The ! only silences the compiler's null warning. A null sprite is passed on as it
            // is, so the helper decides what happens then.
            ProxyHelper.PushString(l, global::NimboGUIHelper.GetSpriteAtlasName(sprite!));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int CheckIconExist(IntPtr l)
    {
        try
        {
            var atlas = ProxyHelper.CheckObject<UIAtlas>(l, 1);
            string name = ProxyHelper.CheckString(l, 2);
            // Both arguments are read before the query runs; the bool becomes 1 or 0 because Lua's
            // C interface takes an int.
            lua.luaA_pushboolean(l, global::NimboGUIHelper.CheckIconExist(atlas!, name) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int LogAllGoComponents(IntPtr l)
    {
        try
        {
            var go = ProxyHelper.CheckObject<GameObject>(l, 1);
            global::NimboGUIHelper.LogAllGoComponents(go!);
            // The dump produces nothing for the script, so the result count is 0.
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
            ProxyHelper.PushObject(l, new global::NimboGUIHelper());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
