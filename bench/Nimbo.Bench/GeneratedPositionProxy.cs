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

/// <summary>Only a name for the class table of the bindings behind native front ends.</summary>
public sealed class FrontPosition
{
}

/// <summary>The same getter, and a setter beside its ordinary form, each behind its native front end.</summary>
[ScriptClass(typeof(FrontPosition), "Bench.FrontPosition")]
public static partial class FrontPositionProxy
{
    [ScriptInstance, NativeFront] private static Vector3 GetPosition(Transform transform) => transform.position;

    [ScriptInstance, NativeFront] private static void SetPosition(Transform transform, Vector3 value) => transform.position = value;

    [ScriptInstance] private static void SetPositionOrdinary(Transform transform, Vector3 value) => transform.position = value;
}
