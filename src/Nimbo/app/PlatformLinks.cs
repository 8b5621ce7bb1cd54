using System;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// What the platform bridge reads of the rest of the host at its set-up: the main script state, whether the
/// local settings ask to leave the maker's SDK out, and how to join the reload screen's pre-reload handlers.
/// The owners of those pieces point these at themselves; until they do, there is no state, the SDK is used and
/// no pre-reload handler is joined.
/// </summary>
internal static class PlatformLinks
{
    public static Func<LuaState?> MainState = () => null;

    public static Func<bool> IgnoreSdk = () => false;

    /// <summary>Adds a handler to the reload screen's pre-reload event; null while there is no reload screen.</summary>
    public static Action<Action>? AddPreReloadHandler;

    public static void Reset()
    {
        MainState = () => null;
        IgnoreSdk = () => false;
        AddPreReloadHandler = null;
    }
}
