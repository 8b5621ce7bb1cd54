using System;
using App = global::RuVev.MyApplication;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "RuVev.MyApplication": the pause and resume notification.</summary>
[ScriptClass(typeof(App))]
public static partial class MyApplicationProxy
{
    [ScriptStatic] private static void SetPauseEvent(Action<bool> handler) => App.PauseEvent = handler;

    [ScriptStatic] private static void AddPauseEvent(Action<bool> handler) => App.PauseEvent += handler;

    [ScriptStatic] private static void RemovePauseEvent(Action<bool> handler) => App.PauseEvent -= handler;
}
