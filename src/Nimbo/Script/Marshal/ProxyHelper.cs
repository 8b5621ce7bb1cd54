using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using NimboEngine;
using RuVev.Lua;
using SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// The argument readers and result pushers that binding classes share. Each reader throws the bridge's
/// type-mismatch text when the argument does not read, so a binding's one exception handler ends every failure in
/// <see cref="ObjectHelper.ExceptionReturn"/>; each pusher pushes exactly the values the script sees.
/// A binding on a hot path keeps its work in a separate non-inlined method called from inside the try block:
/// native calls made inside a try region are not inlined by the compiler and go through their stubs.
/// </summary>
public static class ProxyHelper
{
    public static string CheckString(IntPtr l, int idx) =>
        lua.TryToString(l, idx, out string? text) ? text : throw Mismatch(l, idx, BasicType.LUA_TSTRING);

    /// <summary>
    /// A string argument as characters, read and checked as <see cref="CheckString"/> reads it but into the thread's
    /// room for them: valid during the binding call only, which gives the room back (<see cref="GiveBackChars"/>).
    /// </summary>
    public static ReadOnlySpan<char> CheckChars(IntPtr l, int idx)
    {
        if (!lua.TryToChars(l, idx, out ReadOnlySpan<char> chars))
            throw Mismatch(l, idx, BasicType.LUA_TSTRING);
        return chars;
    }

    /// <summary>
    /// A string argument as its bytes in place, checked as <see cref="CheckString"/> checks it, its characters decoded
    /// only when the binding asks (<see cref="ScriptText.Decode"/>, into the room <see cref="CheckChars"/> reads into,
    /// which the binding gives back itself).
    /// </summary>
    public static ScriptText CheckText(IntPtr l, int idx)
    {
        if (!lua.TryToText(l, idx, out ScriptText text))
            throw Mismatch(l, idx, BasicType.LUA_TSTRING);
        return text;
    }

    /// <summary>How much of the thread's room for argument characters is taken, before a call reads its arguments.</summary>
    public static int CharsTaken => CharRoom.Taken;

    /// <summary>Gives back the room a call's character arguments took, to what <see cref="CharsTaken"/> was before it.</summary>
    public static void GiveBackChars(int taken) => CharRoom.GiveBack(taken);

    public static byte[] CheckBytes(IntPtr l, int idx) =>
        lua.TryToBytes(l, idx, out byte[]? bytes) ? bytes : throw Mismatch(l, idx, BasicType.LUA_TSTRING);

    /// <summary>A view of a string argument's bytes inside the script state, valid during the binding call only.</summary>
    public static BytesPtr CheckBytesView(IntPtr l, int idx) =>
        lua.TryToBytes(l, idx, out BytesPtr bytes) ? bytes : throw Mismatch(l, idx, BasicType.LUA_TSTRING);

    public static string CheckStringId(IntPtr l, int idx)
    {
        if (!ObjectHelper.ToStringById(l, idx, out string? text) || text == null)
            throw new ArgumentException(ObjectHelper.StackTypeError(l, idx, BasicType.LUA_TNUMBER));
        return text;
    }

    /// <summary>A class argument: the string id of a script class name (or a bound full name).</summary>
    public static Type CheckClass(IntPtr l, int idx)
    {
        string name = CheckStringId(l, idx);
        if (!ObjectHelper.TryString2Type(name, out Type? type) || type == null)
            throw new ArgumentException("参数 " + idx + " 类型不存在！" + name);
        return type;
    }

    /// <summary>A host object argument; nil passes as null.</summary>
    // Inlined so that the lookup runs specialised for the exact class instead of as shared generic code.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? CheckObject<T>(IntPtr l, int idx) where T : class
    {
        if (!ObjectHelper.ToObject(l, idx, out T? obj))
            ThrowMismatch(l, idx, typeof(T));
        return obj;
    }

    /// <summary>The object of a handle payload for a native front end; false (nothing logged) on any miss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryHandleObject<T>(int id, int index, [NotNullWhen(true)] out T? obj) where T : class
    {
        if (LuaEnv.Wired is { } env)
            return env.TryGetObjectQuiet(index, id, out obj);
        obj = null;
        return false;
    }

    /// <summary>A host object argument that must be given: nil is refused like a value of the wrong class.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckObjectNotNil<T>(IntPtr l, int idx) where T : class
    {
        if (!ObjectHelper.ToObject(l, idx, out T? obj) || obj is null)
            ThrowMismatch(l, idx, typeof(T));
        return obj!;
    }

    /// <summary>
    /// An object argument read by <see cref="CheckObject{T}"/> that the call needs: nil, still at its index, is refused
    /// with the text <see cref="CheckObjectNotNil{T}"/> gives. Generated entries call it when they call the function,
    /// after every argument has been read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T NotNil<T>(T? obj, IntPtr l, int idx) where T : class
    {
        if (obj is null)
            ThrowMismatch(l, idx, typeof(T));
        return obj!;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMismatch(IntPtr l, int idx, Type expected) => throw Mismatch(l, idx, expected);

    // The bridge's type-mismatch failure; made out of line, so that the readers stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Exception Mismatch(IntPtr l, int idx, Type expected) =>
        new ArgumentException(ObjectHelper.StackTypeError(l, idx, expected));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Exception Mismatch(IntPtr l, int idx, BasicType expected) =>
        new ArgumentException(ObjectHelper.StackTypeError(l, idx, expected));

    /// <summary>A function argument as the one wrapper of its function; nil is refused.</summary>
    public static TWrap CheckFunction<TWrap>(IntPtr l, int idx, string delegateName) where TWrap : LuaReferWrap, new()
    {
        if (!ObjectHelper.ToLuaReferWrap(l, idx, out TWrap? wrap, false) || wrap == null)
            throw new ArgumentException(ObjectHelper.StackTypeError(l, idx, delegateName));
        return wrap;
    }

    /// <summary>A function argument that may be nil (then null).</summary>
    public static TWrap? CheckFunctionOrNil<TWrap>(IntPtr l, int idx, string delegateName) where TWrap : LuaReferWrap, new()
    {
        if (!ObjectHelper.ToLuaReferWrap(l, idx, out TWrap? wrap, true))
            throw new ArgumentException(ObjectHelper.StackTypeError(l, idx, delegateName));
        return wrap;
    }

    public static Vector2 CheckVector2(IntPtr l, int idx) =>
        lua.luaA_tovector2(l, idx, out Vector2 v) != 0 ? v : throw Mismatch(l, idx, typeof(Vector2));

    public static Vector3 CheckVector3(IntPtr l, int idx) =>
        lua.luaA_tovector3(l, idx, out Vector3 v) != 0 ? v : throw Mismatch(l, idx, typeof(Vector3));

    public static Vector4 CheckVector4(IntPtr l, int idx) =>
        lua.luaA_tovector4(l, idx, out Vector4 v) != 0 ? v : throw Mismatch(l, idx, typeof(Vector4));

    public static Quaternion CheckQuaternion(IntPtr l, int idx) =>
        lua.luaA_toquaternion(l, idx, out Quaternion q) != 0 ? q : throw Mismatch(l, idx, typeof(Quaternion));

    public static Color CheckColor(IntPtr l, int idx) =>
        lua.luaA_tocolor(l, idx, out Color c) != 0 ? c : throw Mismatch(l, idx, typeof(Color));

    /// <summary>A colour packed as 0xRRGGBBAA in one integer; not checked.</summary>
    public static Color32 ToColor32(IntPtr l, int idx)
    {
        uint rgba = unchecked((uint)lua.luaA_tointeger(l, idx));
        return new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    // The list readers trust a table's raw length only as far as the entries are there: the length is a border the
    // script controls (a few entries at powers of two make a table claim a billion), so the readers reserve little
    // room up front and fail at the first entry that is missing instead of making room for the claim.
    private const int InitialListRoom = 64;

    /// <summary>A script sequence of strings; the message names the argument's slot.</summary>
    public static string[] CheckStringArray(IntPtr l, int idx)
    {
        int n = lua.luaA_rawlen(l, idx);
        var result = new List<string>(Math.Min(n, InitialListRoom));
        for (int k = 0; k < n; k++)
        {
            if (!PushElement(l, idx, k))
                throw ListFailure("global::System.String", l, idx, k, n);
            bool ok = lua.TryToString(l, -1, out string? text);
            lua.luaA_settop(l, -2);
            if (!ok)
                throw ListFailure("global::System.String", l, idx, k, n);
            result.Add(text!);
        }

        return result.ToArray();
    }

    /// <summary>A script sequence of numbers; an entry that is not there fails the read.</summary>
    public static float[] ToFloatArray(IntPtr l, int idx)
    {
        int n = lua.luaA_rawlen(l, idx);
        var result = new List<float>(Math.Min(n, InitialListRoom));
        for (int k = 0; k < n; k++)
        {
            if (!PushElement(l, idx, k))
                throw ListFailure("global::System.Single", l, idx, k, n);
            result.Add(lua.luaA_tofloat(l, -1));
            lua.luaA_settop(l, -2);
        }

        return result.ToArray();
    }

    public static T?[] CheckObjectArray<T>(IntPtr l, int idx) where T : class
    {
        int n = lua.luaA_rawlen(l, idx);
        var result = new List<T?>(Math.Min(n, InitialListRoom));
        for (int k = 0; k < n; k++)
        {
            if (!PushElement(l, idx, k))
                throw ListFailure("global::" + typeof(T).FullName, l, idx, k, n);
            if (!ObjectHelper.ToObject(l, -1, out T? obj))
                throw new ArgumentException(ObjectHelper.StackTypeError(l, lua.luaA_gettop(l), typeof(T)));
            lua.luaA_settop(l, -2);
            result.Add(obj);
        }

        return result.ToArray();
    }

    /// <summary>A flat sequence x1, y1, x2, y2, … read as vectors.</summary>
    public static Vector2[] CheckVector2Array(IntPtr l, int idx)
    {
        int n = lua.luaA_rawlen(l, idx) / 2;
        var result = new List<Vector2>(Math.Min(n, InitialListRoom));
        for (int k = 0; k < n; k++)
        {
            if (lua.luaA_rawi32_tovector2(l, idx, 2 * k + 1, out Vector2 v) == 0)
                throw ListFailure("global::NimboEngine.Vector2", l, idx, k, n);
            result.Add(v);
        }

        return result.ToArray();
    }

    /// <summary>Pushes entry k + 1 of the table at idx; false, with nothing left pushed, when it is not there.</summary>
    private static bool PushElement(IntPtr l, int idx, int k)
    {
        int type = lua.luaA_rawgeti32(l, idx, k + 1);
        if (type == (int)BasicType.LUA_TNONE)
            return false;
        if (type == (int)BasicType.LUA_TNIL)
        {
            lua.luaA_settop(l, -2);
            return false;
        }

        return true;
    }

    private static Exception ListFailure(string element, IntPtr l, int idx, int k, int n) =>
        new ArgumentException("取 " + element + " 数组失败！" + (BasicType)lua.luaA_type(l, idx) + " @ " + idx + ", " + k + "/" + n);

    public static void PushString(IntPtr l, string? text)
    {
        if (text == null)
            lua.luaA_pushnil(l);
        else
            lua.luaA_pushstring(l, text);
    }

    public static void PushBytes(IntPtr l, byte[]? bytes)
    {
        if (bytes == null)
            lua.luaA_pushnil(l);
        else
            lua.luaA_pushbytes(l, bytes, bytes.Length);
    }

    /// <summary>A text result handed back as its registered string id.</summary>
    public static void PushStringId(IntPtr l, string text)
    {
        if (!ObjectHelper.TryString2Id(text, out int id))
            throw new InvalidOperationException("@return 值的对应id不存在！" + text);
        lua.luaA_pushint32(l, id);
    }

    public static void PushVector2(IntPtr l, in Vector2 v) => lua.luaA_pushvector2(l, v);

    public static void PushVector3(IntPtr l, in Vector3 v) => lua.luaA_pushvector3(l, v);

    public static void PushVector4(IntPtr l, in Vector4 v) => lua.luaA_pushvector4(l, v);

    public static void PushQuaternion(IntPtr l, in Quaternion q) => lua.luaA_pushquaternion(l, q);

    public static void PushColor(IntPtr l, in Color c) => lua.luaA_pushcolor(l, c);

    public static void PushHash128(IntPtr l, in Hash128 h) => lua.luaA_pushhash128(l, h);

    public static void PushColor32(IntPtr l, Color32 c) =>
        lua.luaA_pushinteger(l, ((uint)c.r << 24) | ((uint)c.g << 16) | ((uint)c.b << 8) | c.a);

    /// <summary>An engine object result (nil when null or destroyed); the declared type names a failed push.</summary>
    public static void PushNimboObject<T>(IntPtr l, T? obj) where T : NimboEngine.Object
    {
        if (!ObjectHelper.PushNimboObject(l, obj))
            throw new InvalidOperationException("压栈 " + typeof(T).FullName + " 失败！");
    }

    public static void PushObject<T>(IntPtr l, T? obj) where T : class
    {
        if (!ObjectHelper.PushObject(l, obj))
            throw new InvalidOperationException("压栈 " + typeof(T).FullName + " 失败！");
    }

    /// <summary>An array result: the element count, then a table of the elements at 1..n. Returns the result count.</summary>
    public static int PushNimboObjectArray<T>(IntPtr l, T?[]? items) where T : NimboEngine.Object
    {
        int n = items?.Length ?? 0;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, n, 0);
        for (int k = 0; k < n; k++)
        {
            if (!ObjectHelper.PushNimboObject(l, items![k]))
                throw new InvalidOperationException("压栈 " + typeof(T).FullName + " 失败！" + k + "/" + n);
            StoreElement(l, k, n, typeof(T));
        }

        return 2;
    }

    public static int PushObjectArray<T>(IntPtr l, T?[]? items) where T : class
    {
        int n = items?.Length ?? 0;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, n, 0);
        for (int k = 0; k < n; k++)
        {
            if (!ObjectHelper.PushObject(l, items![k]))
                throw new InvalidOperationException("压栈 " + typeof(T).FullName + " 失败！" + k + "/" + n);
            StoreElement(l, k, n, typeof(T));
        }

        return 2;
    }

    public static int PushStringArray(IntPtr l, string?[]? items)
    {
        int n = items?.Length ?? 0;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, n, 0);
        for (int k = 0; k < n; k++)
        {
            PushString(l, items![k]);
            StoreElement(l, k, n, typeof(string));
        }

        return 2;
    }

    /// <summary>An array of vectors as its count and one flat table x1, y1, z1, x2, ….</summary>
    public static int PushVector3Array(IntPtr l, Vector3[]? items)
    {
        int n = items?.Length ?? 0;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, 3 * n, 0);
        for (int k = 0; k < n; k++)
        {
            if (lua.luaA_rawi32_pushvector3(l, -1, 3 * k + 1, items![k]) == 0)
                throw new InvalidOperationException("填充 " + typeof(Vector3).FullName + " 数组失败！" + k + "/" + n);
        }

        return 2;
    }

    public static int PushVector2Array(IntPtr l, Vector2[]? items)
    {
        int n = items?.Length ?? 0;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, 2 * n, 0);
        for (int k = 0; k < n; k++)
        {
            if (lua.luaA_rawi32_pushvector2(l, -1, 2 * k + 1, items![k]) == 0)
                throw new InvalidOperationException("填充 " + typeof(Vector2).FullName + " 数组失败！" + k + "/" + n);
        }

        return 2;
    }

    private static void StoreElement(IntPtr l, int k, int n, Type element)
    {
        if (lua.luaA_rawseti32(l, -2, k + 1) == 0)
            throw new InvalidOperationException("填充 " + element.FullName + " 数组失败！" + k + "/" + n);
    }
}
