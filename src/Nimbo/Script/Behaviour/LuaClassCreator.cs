using System;
using System.Collections;
using System.Collections.Generic;
using Misc;
using RuVev.Lua;
using RuVev.Lua.Helper;

namespace Lua4Nimbo;

/// <summary>
/// Loads "System/class_creator" once the first script has run and holds the two creators it returns: one for
/// ordinary script classes, one for singleton-pooled ones. Script behaviours ask them for their script objects.
/// </summary>
public class LuaClassCreator : SingletonComponent<LuaClassCreator>, IClassCreator
{
    public const string ClassCreatorScript = "System/class_creator";
    internal const string DoLua = "dolua";

    /// <summary>Vouches for the environment table handed to the scripts' loader.</summary>
    internal const string EnvironmentPhrase = "oaxkrlgsrvdpcmzanfjyjz！";

    public static int NewClassRef = lua.LUA_NOREF;
    public static int NewSingletonClassRef = lua.LUA_NOREF;

    private static readonly List<Action> WaitingForCreators = new();

    /// <summary>True while both creators are held.</summary>
    public static bool HasCreators => NewClassRef != lua.LUA_NOREF && NewSingletonClassRef != lua.LUA_NOREF;

    /// <inheritdoc/>
    public bool Ready => LuaEnv.IsReady;

    /// <inheritdoc/>
    public int Creator(bool singletonPooled) => singletonPooled ? NewSingletonClassRef : NewClassRef;

    /// <summary>
    /// Runs <paramref name="ready"/> once the creators are held: at once when they are, else right after the
    /// creator has loaded them (once; a reload that loads them again does not call it a second time). Script
    /// behaviours bind when they are created, so a scene of them must wait for this.
    /// </summary>
    public static void WhenCreatorsReady(Action ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (HasCreators)
            ready();
        else
            WaitingForCreators.Add(ready);
    }

    private static void AnnounceCreators()
    {
        Action[] due = WaitingForCreators.ToArray();
        WaitingForCreators.Clear();
        foreach (Action ready in due)
            ready();
    }

    protected override void Start() => StartCoroutine(LoadCreators());

    private static IEnumerator LoadCreators()
    {
        // Waiting for the run on the current main state, not only for the flag: after a reload the flag is still
        // up from the last run while the new first script has not defined the loader yet.
        while (!TheFirstCauseLua.HasRunOn(LuaEnv.MainState))
            yield return null;
        // A first script that failed is on its way to a reload, the error screen or the end of the run, and its
        // error is logged: looking for what it did not define would only log the same fault again as another one.
        if (!TheFirstCauseLua.SucceededOn(LuaEnv.MainState))
            yield break;
        // One that ran without an error and still leaves nothing to start the game through would leave the run on
        // the start scene for good.
        if (Load() is { } lacking)
            StartupFailure.Fail(StartupFailure.ScriptsIncompleteExitStatus, "the game cannot start: " + lacking);
    }

    /// <summary>
    /// Loads the creators now and runs what waits for them; the first script must have run on the main state.
    /// Returns what the scripts lack
    /// when they define no loader or the class creator gives no creators, and null otherwise (a script error has
    /// gone to the error screen).
    /// </summary>
    internal static string? Load()
    {
        NewClassRef = lua.LUA_NOREF;
        NewSingletonClassRef = lua.LUA_NOREF;
        if (!LuaEnv.IsReady)
            return null;

        LuaState state = LuaEnv.MainState!;
        using var restore = new StackRestore(state);
        IntPtr l = state.L;
        if (!DoLuaCall(l, ClassCreatorScript, 2))
        {
            return (BasicType)lua.luaA_getglobal(l, DoLua) == BasicType.LUA_TFUNCTION
                ? null
                : "the first script (" + TheFirstCauseLua.FirstLuaPath + ") defines no global function " + DoLua +
                  "(path, _, env, phrase), which runs the script lua/<path>.lua of the bundles and returns its " +
                  "results; the class creator loads " + ClassCreatorScript + " through it";
        }
        NewSingletonClassRef = lua.GlobalRef(l);
        NewClassRef = lua.GlobalRef(l);
        if (HasCreators)
        {
            AnnounceCreators();
            return null;
        }
        return ClassCreatorScript + " must return two creators, the ordinary one and then the singleton-pooled one, " +
               "each a function (class name id, component) giving the script object and its method table";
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
            // False only for a reference the state no longer holds (the library logs it); forgotten either way.
            _ = lua.luaA_globalunref(state.L, NewClassRef);
        NewClassRef = lua.LUA_NOREF;
        if (NewSingletonClassRef != lua.LUA_NOREF && LuaStateHelper.IsValid(state))
            // False only for a reference the state no longer holds (the library logs it); forgotten either way.
            _ = lua.luaA_globalunref(state.L, NewSingletonClassRef);
        NewSingletonClassRef = lua.LUA_NOREF;
    }
}
