/*
 * Ticks the native profiler in each late update with unscaled time, so a changed time scale does
 * not distort it; profiling begins only through StartProfiler and ends through ShutdownProfiler or
 * the quit handler.
 */
using System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>Drives the native script profiler: ticks it every frame and shuts it down at quit.</summary>
public class LuaProfilerDummy : OstraBehaviour
{
    private static Action? quitHandler;

    protected override void Start()
    {
        // Cached statically, so every instance's Start registers the same delegate object.
        quitHandler ??= ShutdownNative;
        HostWiring.Current.AddQuitHandler(quitHandler, 0);
    }

    protected override void LateUpdate() => lua.profiler2_tick(Time.unscaledDeltaTime);

    public void StartProfiler(int flag)
    {
        LuaState? state = LuaEnv.MainState;
        if (!LuaStateHelper.IsValid(state))
            throw new InvalidOperationException("the script environment has no main state to profile");
        lua.profiler2_start(state.L, flag, Application.persistentDataPath);
    }

    public void ShutdownProfiler() => ShutdownNative();

    private static void ShutdownNative() => lua.profiler2_shutdown();
}
