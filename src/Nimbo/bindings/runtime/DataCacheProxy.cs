/*
 * Connects scripts to the host's data cache through static functions, so no instance is needed.
 * Each callback checks its arguments by stack index and hands them to the cache. Set and Clear
 * give nothing back, SetEx returns a string, and Get answers through a function that the script
 * supplies.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "DataCache": entries kept under the cache folder and checked by their digest. Entry names and
/// Clear folders stay inside the cache folder; the cache refuses any other.
/// </summary>
public static unsafe class DataCacheProxy
{
    /// <summary>
    /// Type name given to CheckFunction along with ActionBytesWrap; keep the two in step, as both
    /// stand for a delegate taking one byte array.
    /// </summary>
    private const string DoneName = "System.Action<System.Byte[]>";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Get", &Get));
        info.StaticMethods.Add(new MethodInfo("Set", &Set));
        info.StaticMethods.Add(new MethodInfo("SetEx", &SetEx));
        info.StaticMethods.Add(new MethodInfo("Clear", &Clear));
        // The global:: prefix is needed here: inside this namespace a plain Lua4Nimbo would bind
        // to the nested Lua4Nimbo.NimboClass.Lua4Nimbo.
        info.Type = typeof(global::Lua4Nimbo.DataCache);
        info.CustomName = "DataCache";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Get(IntPtr l)
    {
        try
        {
            string name = ProxyHelper.CheckString(l, 1);
            string md5 = ProxyHelper.CheckString(l, 2);
            var done = ProxyHelper.CheckFunction<ActionBytesWrap>(l, 3, DoneName);
            // The entry goes to the callback and not onto the stack, hence the 0 results below.
            // The fourth argument arrives as an int, and a nonzero value becomes true.
            global::Lua4Nimbo.DataCache.Get(name, md5, done.Value, lua.luaA_toboolean(l, 4) != 0);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Set(IntPtr l)
    {
        try
        {
            string name = ProxyHelper.CheckString(l, 1);
            global::Lua4Nimbo.DataCache.Set(name, ProxyHelper.CheckBytes(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetEx(IntPtr l)
    {
        try
        {
            string name = ProxyHelper.CheckString(l, 1);
            // Differs from Set in that the cache's string answer is pushed, so the count returned
            // is 1.
            ProxyHelper.PushString(l, global::Lua4Nimbo.DataCache.SetEx(name, ProxyHelper.CheckBytes(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Clear(IntPtr l)
    {
        try
        {
            global::Lua4Nimbo.DataCache.Clear(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
