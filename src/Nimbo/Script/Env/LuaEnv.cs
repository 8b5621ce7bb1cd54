using System;
using System.Collections.Generic;
using Misc;
using NimboEngine;
using RuVev.Lua;
using RuVev.Lua.Helper;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

/// <summary>
/// The script environment: owns the one main script state and, in a fixed order, the services that scripts and
/// bindings rely on (string ids, the handle table, value wrappers, the object cache, the class import, the frame
/// hooks and script routines).
/// </summary>
public unsafe partial class LuaEnv : SingletonComponent<LuaEnv>, INimboLuaEnv, ILuaReferWrapManager, IScriptEnvironment
{
    /// <summary>Raised at the end of a successful creation, lowered first thing at destruction.</summary>
    public static bool IsReady;

    public static LuaState? MainState;

    IntPtr IScriptEnvironment.MainStatePointer => MainState is { IsNonZero: true } state ? state.L : IntPtr.Zero;

    /// <summary>
    /// The wiring's script environment as this class, while it is up; null otherwise. The one place the bridge and
    /// the folders above it read the environment back from the wiring, which knows it only as what a device needs.
    /// </summary>
    public static LuaEnv? Wired => HostWiring.Current.Environment as LuaEnv;

    private Dictionary<IntPtr, lua_CFunction>? LuaDelegates;

    internal NimboFirstComponent? FirstComponent;
    internal NimboLastComponent? LastComponent;

    /// <summary>Runs on the fresh main state before the services are set up; lets tests shape the state first.</summary>
    internal static Action<IntPtr>? StartHook;

    public LuaEnv()
    {
        NObjLuaWeakTable = lua.LUA_NOREF;
        NimboStringRef = lua.LUA_NOREF;
    }

    public static event NimboFirstComponent.FirstUpdateDelegate FirstUpdateEvent
    {
        add => CurrentHooks().first.UpdateEvent += value;
        remove => CurrentHooks().first.UpdateEvent -= value;
    }

    public static event Action LastUpdateEvent
    {
        add => CurrentHooks().last.UpdateEvent += value;
        remove => CurrentHooks().last.UpdateEvent -= value;
    }

    public static event Action LateUpdateEvent
    {
        add => CurrentHooks().last.LateUpdateEvent += value;
        remove => CurrentHooks().last.LateUpdateEvent -= value;
    }

    private static (NimboFirstComponent first, NimboLastComponent last) CurrentHooks()
    {
        // Held scripts (the old game's, at its close) add no handler to the game to come.
        var env = CallDepth.AnyHeld ? null : Instance;
        if (env is null || env.FirstComponent is null || env.LastComponent is null)
            throw new InvalidOperationException("状态无效！");
        return (env.FirstComponent, env.LastComponent);
    }

    protected override void MyAwake()
    {
        LuaDelegates = new Dictionary<IntPtr, lua_CFunction>();
        MainState = LuaState.Create!();
        using var restore = new StackRestore(MainState);
        StartHook?.Invoke(MainState.L);
        InitNimboEnv(MainState.L);
        IsReady = true;
    }

    protected override void MyDestroy()
    {
        IsReady = false;
        DestroyNimboEnv(MainState?.L ?? IntPtr.Zero);
        if (LuaStateHelper.IsValid(MainState))
        {
            var state = MainState!;
            MainState = null;
            state.Close();
        }

        if (LuaDelegates != null)
        {
            LuaDelegates.Clear();
            LuaDelegates = null;
        }
    }

    public void InitNimboEnv(IntPtr l)
    {
        InitStringId(l);
        InitNObjLuaRef(l);
        InitLuaRefer(l);
        InitObjectCache();
        InitImportClass(l);
        InitNimboTime(l);
    }

    /// <summary>Reverse of set-up. Each step tolerates a set-up step that never ran (a failed start).</summary>
    public void DestroyNimboEnv(IntPtr l)
    {
        DestroyNimboTime(l);
        DestroyImportClass(l);
        DestroyObjectCache(l);
        DestroyLuaRefer(l);
        DestroyNObjLuaRef(l);
        DestroyStringId(l);
    }

    public void InitNimboTime(IntPtr l)
    {
        LuaRoutines = new Dictionary<IntPtr, LuaCoroutineInfo>();
        using var restore = new StackRestoreUnsafe(l);
        FirstComponent = GetOrAdd<NimboFirstComponent>();
        LastComponent = GetOrAdd<NimboLastComponent>();
        FirstUpdateEvent += EnvUpdate;
    }

    private T GetOrAdd<T>() where T : Component
    {
        var existing = gameObject.GetComponent<T>();
        return existing ? existing! : gameObject.AddComponent<T>();
    }

    public void DestroyNimboTime(IntPtr l)
    {
        if (LuaRoutines != null)
        {
            // Stopping disposes the routine body, which looks the table up again: stop from a copy.
            var running = new List<LuaCoroutineInfo>(LuaRoutines.Values);
            LuaRoutines.Clear();
            foreach (var info in running)
                StopCoroutine(l, info);
        }

        // The hook components die with the engine's next destroy pass; their handlers must not run before that.
        if (FirstComponent)
        {
            FirstComponent!.ClearEvents();
            Destroy(FirstComponent);
        }

        if (LastComponent)
        {
            LastComponent!.ClearEvents();
            Destroy(LastComponent);
        }

        FirstComponent = null;
        LastComponent = null;
    }

    /// <summary>The environment's own first-hook handler: frees the script values of collected wrappers.</summary>
    public void EnvUpdate()
    {
        if (LuaStateHelper.IsValid(MainState))
            LuaReferWrapFinallyImpl(MainState!.L);
    }

    /// <summary>Keeps one instance of each host function handed to the native library for the environment's life.</summary>
    public unsafe lua_CFunction HoldOstraFunction(lua_CFunction function)
    {
        LuaDelegates ??= new Dictionary<IntPtr, lua_CFunction>();
        var key = (IntPtr)function.Pointer;
        if (LuaDelegates.TryGetValue(key, out var held))
            return held;
        LuaDelegates.Add(key, function);
        return function;
    }

    /// <summary>Pushes a host function as a script function without upvalues, held for the environment's life.</summary>
    private void PushHostFunction(IntPtr l, lua_CFunction function)
    {
        lua.luaA_pushcclosure(l, HoldOstraFunction(function), 0);
    }

    /// <summary>
    /// Pushes a binding function; one with a host half goes behind its native front end, which keeps the ordinary
    /// function as its fallback.
    /// </summary>
    private void PushMethodFunction(IntPtr l, in MethodInfo method)
    {
        if (method.Pose != PoseCopy.None && method.FastHalf != IntPtr.Zero && PushPoseFront(l, method))
            return;
        var front = method.FastHalf == IntPtr.Zero ? null : lua.luaA_trampoline(method.FastKind);
        if (front == null)
        {
            PushHostFunction(l, method.Func);
            return;
        }

        // A host frame has LUA_MINSTACK free slots, so the push cannot fail.
        _ = lua.luaA_pushlightuserdata(l, method.FastHalf);
        PushHostFunction(l, method.Func);
        lua.luaA_pushcclosure(l, new lua_CFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)front), 2);
    }

    public static void LogException(Exception ex)
    {
        try
        {
            Debug.LogException(ex);
        }
        catch
        {
            // Logging must never fail a script callback.
        }
    }

    /// <summary>Runs a chunk on the main state; the handler and the results (or the error text) stay on the stack.</summary>
    public bool DoBuffer(byte[] bytes, string name, int nargs, int nresults)
    {
        if (!LuaStateHelper.IsValid(MainState))
            return false;
        IntPtr l = MainState!.L;
        int errfunc = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
        if (lua.DoBuffer(l, bytes, nresults, name, errfunc, nargs))
            return true;
        Debug.LogError(lua.ToStringSafe(l, -1));
        return false;
    }
}
