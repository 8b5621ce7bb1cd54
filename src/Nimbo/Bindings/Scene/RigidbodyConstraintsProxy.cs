/*
 * Gives scripts the freeze flags of a 3D body, with values taken straight from the engine's enum.
 * RigidbodyProxy passes them as plain integers: GetConstraints returns the current set and
 * SetConstraints replaces it.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RigidbodyConstraints", by ascending value.</summary>
[ScriptClass(typeof(RigidbodyConstraints))]
public static partial class RigidbodyConstraintsProxy
{
    [ScriptValue] private const RigidbodyConstraints None = RigidbodyConstraints.None;
    [ScriptValue] private const RigidbodyConstraints FreezePositionX = RigidbodyConstraints.FreezePositionX;
    [ScriptValue] private const RigidbodyConstraints FreezePositionY = RigidbodyConstraints.FreezePositionY;
    [ScriptValue] private const RigidbodyConstraints FreezePositionZ = RigidbodyConstraints.FreezePositionZ;
    /// <summary>
    /// Covers the three position axes at once; FreezeRotation does the same for the rotation axes.
    /// Combine flags with a bitwise or, because adding one that is already contained gives a
    /// different number.
    /// </summary>
    [ScriptValue] private const RigidbodyConstraints FreezePosition = RigidbodyConstraints.FreezePosition;
    [ScriptValue] private const RigidbodyConstraints FreezeRotationX = RigidbodyConstraints.FreezeRotationX;
    [ScriptValue] private const RigidbodyConstraints FreezeRotationY = RigidbodyConstraints.FreezeRotationY;
    [ScriptValue] private const RigidbodyConstraints FreezeRotationZ = RigidbodyConstraints.FreezeRotationZ;
    [ScriptValue] private const RigidbodyConstraints FreezeRotation = RigidbodyConstraints.FreezeRotation;
    [ScriptValue] private const RigidbodyConstraints FreezeAll = RigidbodyConstraints.FreezeAll;
}
