/*
 * Lets scripts call the engine's Vector2.Angle, handing both vectors and the result through
 * unchanged.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Vector2".</summary>
[ScriptClass(typeof(Vector2))]
public static partial class Vector2Proxy
{
    [ScriptStatic] private static float Angle(Vector2 from, Vector2 to) => Vector2.Angle(from, to);
}
