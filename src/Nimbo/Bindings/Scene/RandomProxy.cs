using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Random": random points from the engine's shared generator.</summary>
[ScriptClass(typeof(Random))]
public static partial class RandomProxy
{
    [ScriptStatic] private static Vector2 GetInsideUnitCircle() => Random.insideUnitCircle;

    [ScriptStatic] private static Vector3 GetInsideUnitSphere() => Random.insideUnitSphere;

    [ScriptStatic] private static Vector3 GetOnUnitSphere() => Random.onUnitSphere;
}
