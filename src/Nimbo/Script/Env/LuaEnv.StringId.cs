using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using RuVev.Lua.Helper;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

// String ids: names that cross the script boundary often travel as 32-bit ids of the __NimboString table.
public unsafe partial class LuaEnv
{
    public const int DefaultStringPoolSize = 1024;
    public const string NimboStringGlobalName = "__NimboString";

    /// <summary>
    /// Id of a name in <see cref="StringIdMode.AnimatorKey"/> mode: the animator's own hash of a state or parameter
    /// name, so the animator bindings can take these ids wherever they take a hash.
    /// </summary>
    internal static Func<string, int> AnimatorKeyHash = NimboEngine.Animator.StringToHash;

    /// <summary>
    /// Id of a name in <see cref="StringIdMode.ShaderProperty"/> mode: the engine's shader property id, since the
    /// material and shader bindings take these ids wherever they take a property id.
    /// </summary>
    internal static Func<string, int> ShaderPropertyHash = NimboEngine.Shader.PropertyToID;

    public Dictionary<string, int>? String2Id;
    public Dictionary<int, string>? Id2String;
    public int NimboStringRef;

    public Dictionary<string, int> LuaEnvString2Id => String2Id!;
    public Dictionary<int, string> LuaEnvId2String => Id2String!;

    public void InitStringId(IntPtr l)
    {
        using var restore = new StackRestoreUnsafe(l);
        String2Id = new Dictionary<string, int>(DefaultStringPoolSize);
        Id2String = new Dictionary<int, string>(DefaultStringPoolSize);

        lua.luaA_createtable(l, 0, 2048);
        // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
        _ = lua.luaA_pushvalue(l, -1);
        if (!lua.TryGlobalRef(l, out NimboStringRef))
        {
            NimboStringRef = lua.LUA_NOREF;
            throw new InvalidOperationException("no registry reference left for the string id table");
        }

        lua.luaA_createtable(l, 0, 2);
        lua.luaA_pushstring(l, lua.LUA_METATABLE_CALL);
        PushHostFunction(l, OnLuaRegisterStringIdPtr);
        lua.luaA_rawset(l, -3);
        lua.luaA_setmetatable(l, -2);

        if ((BasicType)lua.luaA_getglobal(l, NimboStringGlobalName) != BasicType.LUA_TNIL)
            throw new InvalidOperationException("全局表已存在！" + NimboStringGlobalName);
        lua.luaA_settop(l, -2);
        lua.luaA_setglobal(l, NimboStringGlobalName);
    }

    public void DestroyStringId(IntPtr l)
    {
        if (l != IntPtr.Zero && NimboStringRef != lua.LUA_NOREF)
            lua.GlobalUnref(l, ref NimboStringRef);
    }

    public bool RegisterStringId(IntPtr l, string str, StringIdMode mode, out int id)
    {
        if (String2Id!.TryGetValue(str, out id))
            return true;
        if (!TryBuildStringId(str, mode, out id))
            return false;
        if (NimboStringRef == lua.LUA_NOREF || !lua.PushGlobalRef(l, NimboStringRef, BasicType.LUA_TTABLE))
            return false;

        lua.luaA_pushstring(l, str);
        lua.luaA_pushint32(l, id);
        lua.luaA_rawset(l, -3);
        lua.luaA_pushstring(l, str);
        // A store that fails (no memory under the limit) pops the value and is logged by the library.
        _ = lua.luaA_rawseti32(l, -2, id);
        lua.luaA_settop(l, -2);
        return true;
    }

    public bool TryBuildStringId(string str, StringIdMode mode, out int id)
    {
        switch (mode)
        {
            case StringIdMode.ShaderProperty:
                id = ShaderPropertyHash(str);
                break;
            case StringIdMode.AnimatorKey:
                id = AnimatorKeyHash(str);
                break;
            case StringIdMode.Normal:
                id = Fnv1a(str, 0x811C9DC5u);
                break;
            default:
                Debug.LogError("不认识的转id模式！" + (int)mode + " / " + str);
                id = 0;
                return false;
        }

        if (Id2String!.TryGetValue(id, out var registered))
        {
            if (registered == str)
                return false;
            throw new InvalidOperationException("stringid已注册！" + registered + " / " + str);
        }

        Id2String.Add(id, str);
        String2Id!.Add(str, id);
        return true;
    }

    /// <summary>FNV-1a over the UTF-16 code units: fixed for a run, cheap, and the same text always gives the same id.</summary>
    private static int Fnv1a(string text, uint basis)
    {
        uint hash = basis;
        foreach (char c in text)
        {
            hash = (hash ^ (c & 0xFFu)) * 16777619u;
            hash = (hash ^ (uint)(c >> 8)) * 16777619u;
        }

        return unchecked((int)hash);
    }

    private static readonly lua_CFunction OnLuaRegisterStringIdPtr = new(&OnLuaRegisterStringId);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaRegisterStringId(IntPtr l)
    {
        try
        {
            if (!lua.TryToString(l, 2, out string? str) || str == null)
            {
                Debug.LogError(lua.TraceBack(l, ObjectHelper.StackTypeError(l, 2, BasicType.LUA_TSTRING), 0, IntPtr.Zero));
                return 0;
            }

            var mode = (StringIdMode)lua.luaA_toint32(l, 3);
            var env = Instance ?? throw new InvalidOperationException("状态无效！");
            if (env.RegisterStringId(l, str, mode, out int id))
            {
                lua.luaA_pushint32(l, id);
                return 1;
            }

            Debug.LogError(lua.TraceBack(l, "注册字符串失败！" + str, 0, IntPtr.Zero));
            return 0;
        }
        catch (Exception e)
        {
            LogException(e);
            return 0;
        }
    }
}
