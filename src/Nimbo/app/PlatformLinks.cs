using System;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// What the platform bridge reads of the rest of the host at its set-up: the main script state, whether the
/// local settings ask to leave the maker's SDK out, and how to join the reload screen's pre-reload handlers.
/// The script environment gives the state; the bundle loader and the reload screen point the others at themselves; until they do, the SDK is used and
/// no pre-reload handler is joined.
/// </summary>
internal static class PlatformLinks
{
    public static Func<LuaState?> MainState = static () => LuaEnv.MainState;

    public static Func<bool> IgnoreSdk = () => false;

    /// <summary>Adds a handler to the reload screen's pre-reload event; null while there is no reload screen.</summary>
    public static Action<Action>? AddPreReloadHandler;

    public static void Reset()
    {
        MainState = static () => LuaEnv.MainState;
        IgnoreSdk = () => false;
        AddPreReloadHandler = null;
    }
}
