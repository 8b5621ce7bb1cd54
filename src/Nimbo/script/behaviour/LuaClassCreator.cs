using System;
using System.Collections;
using Misc;
using RuVev.Lua;
using RuVev.Lua.Helper;

namespace Lua4Nimbo;

/// <summary>
/// Loads "System/class_creator" once the first script has run and holds the two creators it returns: one for
/// ordinary script classes, one for singleton-pooled ones. Script behaviours ask them for their script objects.
/// </summary>
public class LuaClassCreator : SingletonComponent<LuaClassCreator>
{
    public const string ClassCreatorScript = "System/class_creator";
    internal const string DoLua = "dolua";

    /// <summary>Vouches for the environment table handed to the scripts' loader.</summary>
    internal const string EnvironmentPhrase = "oaxkrlgsrvdpcmzanfjyjz！";

    public static int NewClassRef = lua.LUA_NOREF;
    public static int NewSingletonClassRef = lua.LUA_NOREF;

    protected override void Start() => StartCoroutine(LoadCreators());

    private static IEnumerator LoadCreators()
    {
        // Waiting for the run on the current main state, not only for the flag: after a reload the flag is still
        // up from the last run while the new first script has not defined the loader yet.
        while (!TheFirstCauseLua.HasRunOn(LuaEnv.MainState))
            yield return null;
        Load();
    }

    /// <summary>Loads the creators now; the first script must have run on the main state.</summary>
    internal static void Load()
    {
        NewClassRef = lua.LUA_NOREF;
        NewSingletonClassRef = lua.LUA_NOREF;
        if (!LuaEnv.IsReady)
            return;

        LuaState state = LuaEnv.MainState!;
        using var restore = new StackRestore(state);
        IntPtr l = state.L;
        if (!DoLuaCall(l, ClassCreatorScript, 2))
            return;
        NewSingletonClassRef = lua.GlobalRef(l);
        NewClassRef = lua.GlobalRef(l);
    }

    /// <summary>
    /// Calls the scripts' loader with <paramref name="path"/>, nil, the global table and the phrase, under the
    /// standard error handler; on success the results are on top. A missing loader or a script error is logged.
    /// </summary>
    internal static bool DoLuaCall(IntPtr l, string path, int nresults)
    {
        lua.PushCClosure(l, lua.LuaErrorHandler, 0);
        int handler = lua.luaA_gettop(l);
        if (!lua.GetGlobal(l, DoLua, BasicType.LUA_TFUNCTION))
            return false;
        lua.luaA_pushstring(l, path);
        lua.luaA_pushnil(l);
        lua.luaA_pushglobals(l);
        lua.luaA_pushstring(l, EnvironmentPhrase);
        return LuaHelper.SCall(l, 4, nresults, handler, path);
    }

    protected override void MyDestroy()
    {
        LuaState? state = LuaEnv.MainState;
        if (NewClassRef != lua.LUA_NOREF && LuaStateHelper.IsValid(state))
            lua.luaA_globalunref(state.L, NewClassRef);
        NewClassRef = lua.LUA_NOREF;
        if (NewSingletonClassRef != lua.LUA_NOREF && LuaStateHelper.IsValid(state))
            lua.luaA_globalunref(state.L, NewSingletonClassRef);
        NewSingletonClassRef = lua.LUA_NOREF;
    }
}
