using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RepulsiveForceField": the cylindrical push fields that keep movers apart.</summary>
[ScriptClass(typeof(RepulsiveForceField), "RepulsiveForceField")]
public static partial class RepulsiveForceFieldProxy
{
    /// <summary>
    /// Puts a vertical cylinder field around the transform, one per transform (adding again replaces it): centre at its
    /// position plus offset, radius in world units. A mover whose mask shares a bit with the field's mask and stands
    /// inside is pushed outwards by (radius² - d²) × strength, at most its depth inside (d its level distance from the
    /// centre). A nil transform fails the call.
    /// </summary>
    [ScriptStatic]
    private static void AddCylinder(Transform? transform, int mask, float strength, Vector3 offset, float radius) =>
        RepulsiveForceField.AddCylinder(Live(transform), mask, strength, offset, radius);

    /// <summary>
    /// Takes away the field of the transform; logs "斥力场不存在！…" when it has none. A field whose transform was destroyed
    /// stays until removed, and the next correction logs "对象已失效！…" for it once. A nil transform fails the call.
    /// </summary>
    [ScriptStatic] private static void Remove(Transform? transform) => RepulsiveForceField.Remove(Given(transform));

    /// <summary>Whether a field pushed, then the step as the fields left it (unchanged when none pushed).</summary>
    [ScriptStatic]
    private static (bool, Vector3) Correct(Vector3 position, Vector3 step, int mask)
    {
        bool pushed = RepulsiveForceField.Correct(position, ref step, mask);
        return (pushed, step);
    }
}
