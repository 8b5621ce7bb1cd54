using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RepulsiveForceField": the cylindrical push fields that keep movers apart.</summary>
[ScriptClass(typeof(RepulsiveForceField), "RepulsiveForceField")]
public static partial class RepulsiveForceFieldProxy
{
    [ScriptStatic]
    private static void AddCylinder(Transform? transform, int mask, float strength, Vector3 offset, float radius) =>
        RepulsiveForceField.AddCylinder(transform!, mask, strength, offset, radius);

    [ScriptStatic] private static void Remove(Transform? transform) => RepulsiveForceField.Remove(transform!);

    /// <summary>Whether a field pushed, then the step as the fields left it (unchanged when none pushed).</summary>
    [ScriptStatic]
    private static (bool, Vector3) Correct(Vector3 position, Vector3 step, int mask)
    {
        bool pushed = RepulsiveForceField.Correct(position, ref step, mask);
        return (pushed, step);
    }
}
