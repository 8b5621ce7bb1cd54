/*
 * Reads and writes a few settings of a 3D body for scripts, failing the call through Live when the
 * body is null or destroyed.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Rigidbody": gravity, drag and the freeze flags of a 3D body.</summary>
[ScriptClass(typeof(Rigidbody))]
public static partial class RigidbodyProxy
{
    [ScriptInstance] private static bool GetUseGravity(Rigidbody? b) => Live(b).useGravity;

    [ScriptInstance] private static void SetUseGravity(Rigidbody? b, bool value) => Live(b).useGravity = value;

    [ScriptInstance] private static float GetDrag(Rigidbody? b) => Live(b).drag;

    [ScriptInstance] private static void SetDrag(Rigidbody? b, float drag) => Live(b).drag = drag;

    [ScriptInstance] private static int GetConstraints(Rigidbody? b) => (int)Live(b).constraints;

    /// <summary>
    /// Replaces the whole set without checking the number. To add one flag, combine it with the
    /// result of GetConstraints first.
    /// </summary>
    [ScriptInstance] private static void SetConstraints(Rigidbody? b, int flags) => Live(b).constraints = (RigidbodyConstraints)flags;
}
