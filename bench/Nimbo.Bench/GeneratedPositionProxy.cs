using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Bench;

/// <summary>Only a name for the declared binding's class table; the function takes a transform at argument 1.</summary>
public sealed class GeneratedPosition
{
}

/// <summary>The hand-written "GetPosition" of <see cref="BridgeBenchHost"/>, declared for the generator instead.</summary>
[ScriptClass(typeof(GeneratedPosition), "Bench.GeneratedPosition")]
public static partial class GeneratedPositionProxy
{
    [ScriptInstance] private static Vector3 GetPosition(Transform transform) => transform.position;
}
