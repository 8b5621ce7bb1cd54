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
    [ScriptStatic] private static void AddReloadEvent(Action handler) => Screen.ReloadEvent += handler;

    [ScriptStatic] private static void RemoveReloadEvent(Action handler) => Screen.ReloadEvent -= handler;

    [ScriptStatic] private static void AddPreReloadEvent(Action handler) => Screen.PreReloadEvent += handler;

    [ScriptStatic] private static void RemovePreReloadEvent(Action handler) => Screen.PreReloadEvent -= handler;

    [ScriptStatic] private static void SetDescText(string text) => Screen.DescText = text;

    [ScriptStatic] private static void SetReloadingText(string text) => Screen.ReloadingText = text;

    [ScriptStatic] private static void SetBtnText(string text) => Screen.BtnText = text;
}
