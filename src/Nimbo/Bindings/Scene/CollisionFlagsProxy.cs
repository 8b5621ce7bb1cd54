using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.CollisionFlags". Each alias comes before the name that shares its number, so the
/// number leads back to the short name.
/// </summary>
[ScriptClass(typeof(CollisionFlags))]
public static partial class CollisionFlagsProxy
{
    [ScriptValue] private const CollisionFlags None = CollisionFlags.None;
    [ScriptValue] private const CollisionFlags CollidedSides = CollisionFlags.CollidedSides;
    [ScriptValue] private const CollisionFlags Sides = CollisionFlags.Sides;
    [ScriptValue] private const CollisionFlags CollidedAbove = CollisionFlags.CollidedAbove;
    [ScriptValue] private const CollisionFlags Above = CollisionFlags.Above;
    [ScriptValue] private const CollisionFlags CollidedBelow = CollisionFlags.CollidedBelow;
    [ScriptValue] private const CollisionFlags Below = CollisionFlags.Below;
}
