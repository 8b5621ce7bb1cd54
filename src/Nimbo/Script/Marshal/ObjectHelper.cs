using System;
using System.Globalization;
using System.Runtime.CompilerServices;
using RuVev.Lua;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

/// <summary>
/// How every binding function and value wrapper moves host values across the script boundary, and the one way a
/// binding function fails: <see cref="ExceptionReturn"/>, never a script error.
/// </summary>
public static class ObjectHelper
{
    // The environment every conversion between script values and host objects or callbacks goes through. None while
    // a state's scripts are held: what runs of the old game then (a finalizer at its close) gets no host object and
    // hands the host no callback, so it starts nothing (an object, a connection, a handler) in the game to come.
    private static LuaEnv? Env => CallDepth.AnyHeld ? null : LuaEnv.Wired;

    /// <summary>Sees every exception that ends in the error return, after it is logged; for diagnostics and tests.</summary>
    internal static Action<Exception>? ExceptionReturned;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToObject<T>(IntPtr l, int idx, out T? obj) where T : class
    {
        var env = Env;
        if (env == null)
        {
            obj = null;
            return false;
        }

        return env.LuaEnvToObject(l, idx, out obj);
    }

    public static bool ToLuaReferWrap<T>(IntPtr l, int idx, out T? wrap, bool enableNull) where T : LuaReferWrap, new()
    {
        var env = Env;
        if (env == null)
        {
            wrap = null;
            return false;
        }

        return env.LuaReferToWrap(l, idx, enableNull, out wrap);
    }

    public static bool PushObject<T>(IntPtr l, T? obj) where T : class
    {
        if (obj is null)
        {
            lua.luaA_pushnil(l);
            return true;
        }

        var env = Env;
        return env != null && env.LuaEnvPushObject(l, obj);
    }

    public static bool PushNimboObject<T>(IntPtr l, T? obj) where T : NimboEngine.Object
    {
        if (!NimboEngine.Object.IsAlive(obj))
        {
            lua.luaA_pushnil(l);
            return true;
        }

        var env = Env;
        return env != null && env.LuaEnvPushNimboObject(l, obj!);
    }

    /// <summary>For references that carry an engine identity without being live-tested engine objects.</summary>
    public static bool PushNimboObjectLike<T>(IntPtr l, T? obj) where T : NimboEngine.Object
    {
        if (obj is null)
        {
            lua.luaA_pushnil(l);
            return true;
        }

        var env = Env;
        return env != null && env.LuaEnvPushNimboObject(l, obj);
    }

    public static bool ToStringById(IntPtr l, int idx, out string? str)
    {
        int id = lua.luaA_toint32x(l, idx, out int isnum);
        if (isnum == 0)
        {
            str = null;
            return false;
        }

        var map = Env?.Id2String;
        if (map != null && map.TryGetValue(id, out str))
            return true;
        Debug.LogError("字符串id不存在！" + id);
        str = null;
        return false;
    }

    public static bool TryString2Type(string name, out Type? type)
    {
        var env = Env;
        if (env == null)
        {
            type = null;
            return false;
        }

        return env.TryString2Type(name, out type);
    }

    public static bool TryString2Id(string str, out int id)
    {
        var map = Env?.String2Id;
        if (map != null)
            return map.TryGetValue(str, out id);
        id = 0;
        return false;
    }

    public static string StackTypeError(IntPtr l, int idx, BasicType expected) =>
        StackTypeError(l, idx, expected.ToString());

    public static string StackTypeError(IntPtr l, int idx, string expectedName) =>
        string.Format(CultureInfo.InvariantCulture, "栈数据 type: {0} / idx: {1} / top: {2} 类型不匹配！期望：{3}", (BasicType)lua.luaA_type(l, idx), idx,
            lua.luaA_gettop(l), expectedName);

    public static string StackTypeError(IntPtr l, int idx, Type expected) =>
        string.Format(CultureInfo.InvariantCulture, "栈数据 typr: {0} / idx: {1} / top: {2} 类型不匹配！期望：{3}", (BasicType)lua.luaA_type(l, idx), idx,
            lua.luaA_gettop(l), expected.FullName);

    /// <summary>
    /// The end of every failed binding call: the stack is emptied and the failure logged with the script's
    /// traceback. The logged text leads with the binding's own message, which says what went wrong; the traceback
    /// only says where.
    /// </summary>
    public static int ExceptionReturn(IntPtr l, Exception exception)
    {
        try
        {
            lua.luaA_settop(l, 0);
            // The old game's, once its scripts are held: its calls are refused, and a refusal is no news to the author.
            if (CallDepth.AnyHeld)
            {
                ExceptionReturned?.Invoke(exception);
                return 0;
            }
            if (lua.luaA_traceback(l, l, string.Empty, 0) != 0)
#pragma warning disable CA2201 // the error return logs a general failure: the caught one and the script traceback
                exception = new Exception(NimboEngine.ExceptionText.Of(exception) + lua.ToStringSafe(l, -1), exception);
#pragma warning restore CA2201
            Debug.LogException(exception);
            ExceptionReturned?.Invoke(exception);
        }
        catch (Exception failure)
        {
            LuaEnv.LogException(failure);
        }

        return 0;
    }
}
