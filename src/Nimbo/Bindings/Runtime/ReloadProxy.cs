using System;
using Screen = global::RuVev.Reload;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>
/// Script class "RuVev.Reload": the reload screen's events and texts. These are statics, so scripts fill them
/// whether or not a reload screen exists; the reload itself empties both event lists once it starts.
/// </summary>
[ScriptClass(typeof(Screen))]
public static partial class ReloadProxy
{
    /// <summary>
    /// The handler runs once when a reload starts, before anything is torn down; a failure in it is logged and the
    /// reload goes on. Both event lists are emptied then.
    /// </summary>
    [ScriptStatic] private static void AddReloadEvent(Action handler) => Screen.ReloadEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveReloadEvent(Action handler) => Screen.ReloadEvent -= handler;

    /// <summary>
    /// The handler runs when a reload screen appears: on a script error, or a frame after a reload was asked for.
    /// </summary>
    [ScriptStatic] private static void AddPreReloadEvent(Action handler) => Screen.PreReloadEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemovePreReloadEvent(Action handler) => Screen.PreReloadEvent -= handler;

    /// <summary>
    /// The error look's description for reload screens that appear from now on; "" keeps the screen's own text.
    /// </summary>
    [ScriptStatic] private static void SetDescText(string text) => Screen.DescText = text;

    /// <summary>
    /// The text shown while reloading, for reload screens that appear from now on; "" keeps the screen's own text.
    /// </summary>
    [ScriptStatic] private static void SetReloadingText(string text) => Screen.ReloadingText = text;

    /// <summary>
    /// The reload button's label, for reload screens that appear from now on; "" keeps the screen's own text.
    /// </summary>
    [ScriptStatic] private static void SetBtnText(string text) => Screen.BtnText = text;
}
