using NimboEngine;
using CtrlGroupDrawCallCheckerT = global::Lua4Nimbo.CtrlGroupDrawCallChecker;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "CtrlGroupDrawCallChecker": marks an object's draw-call group.</summary>
[ScriptClass(typeof(CtrlGroupDrawCallCheckerT), "CtrlGroupDrawCallChecker")]
public static partial class CtrlGroupDrawCallCheckerProxy
{
    /// <summary>
    /// Adds the marker to the object unless it has one; the marker does nothing else. Nil is an error.
    /// </summary>
    [ScriptStatic] private static void Bind(GameObject? go) => CtrlGroupDrawCallCheckerT.Bind(Live(go));
}
