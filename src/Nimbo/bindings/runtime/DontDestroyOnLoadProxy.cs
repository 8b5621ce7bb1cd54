/*
 * Lets scripts register, remove and create objects that outlive a scene load. Add, Delete and
 * NewGameObject are static and work on the host's own records, while ReDontDestroyOnLoad is called
 * on an instance handle. Arguments are checked before the host class is called, so a failed check
 * changes nothing there.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;
using Persistent = global::RuVev.DontDestroyOnLoad;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "DontDestroyOnLoad": objects that survive scene loads until a reload destroys them in order.</summary>
public static unsafe class DontDestroyOnLoadProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Add", &Add));
        info.StaticMethods.Add(new MethodInfo("Delete", &Delete));
        info.StaticMethods.Add(new MethodInfo("NewGameObject", &NewGameObject));
        info.InstanceMethods.Add(new MethodInfo("ReDontDestroyOnLoad", &ReDontDestroyOnLoad));
        info.Type = typeof(Persistent);
        info.CustomName = "DontDestroyOnLoad";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Add(IntPtr l)
    {
        try
        {
            // Object is written with its namespace because System and NimboEngine are both
            // imported and each has a type of that name.
            NimboEngine.Object? obj = ProxyHelper.CheckObject<NimboEngine.Object>(l, 1);
            // The order is passed on as a plain int, so a script may give a number that lies
            // between the named DestroyGroup values.
            Persistent.Add(obj!, lua.luaA_toint32(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Delete(IntPtr l)
    {
        try
        {
            NimboEngine.Object? obj = ProxyHelper.CheckObject<NimboEngine.Object>(l, 1);
            bool deleted = Persistent.Delete(obj!);
            // The host's answer is pushed as Lua's own true or false, so a script can branch on it
            // directly.
            lua.luaA_pushboolean(l, deleted ? lua.LUA_BOOL_TRUE : lua.LUA_BOOL_FALSE);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int NewGameObject(IntPtr l)
    {
        try
        {
            string name = ProxyHelper.CheckString(l, 1);
            // The cast from int to the enum is unchecked: a number without a named member reaches
            // NewGameObject as it is.
            GameObject created = Persistent.NewGameObject(name, (global::RuVev.DestroyGroup)lua.luaA_toint32(l, 2));
            // The new object is an engine object, so it goes through PushNimboObject and not
            // through the PushObject used for plain host objects.
            ProxyHelper.PushNimboObject(l, created);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ReDontDestroyOnLoad(IntPtr l)
    {
        try
        {
            // As an instance method it finds its receiver at index 1, which is where a colon call
            // in Lua puts it.
            Persistent? self = ProxyHelper.CheckObject<Persistent>(l, 1);
            self!.ReDontDestroyOnLoad();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
