using System;
using App = global::RuVev.MyApplication;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "RuVev.MyApplication": the pause and resume notification.</summary>
[ScriptClass(typeof(App))]
public static partial class MyApplicationProxy
{
    /// <summary>
    /// Makes the function the one pause handler, dropping those added before. It hears true when the application is
    /// paused and false when it resumes; this desktop host never pauses.
    /// </summary>
    [ScriptStatic] private static void SetPauseEvent(Action<bool> handler) => App.PauseEvent = handler;

    /// <summary>
    /// Adds a pause handler: true when the application is paused, false when it resumes; this desktop host never
    /// pauses.
    /// </summary>
    [ScriptStatic] private static void AddPauseEvent(Action<bool> handler) => App.PauseEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemovePauseEvent(Action<bool> handler) => App.PauseEvent -= handler;
}
