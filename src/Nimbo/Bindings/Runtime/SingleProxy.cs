namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "float": the infinities of the 32-bit float.</summary>
[ScriptClass(typeof(float), "float")]
public static partial class SingleProxy
{
    [ScriptValue] private const float NegativeInfinity = float.NegativeInfinity;
    [ScriptValue] private const float PositiveInfinity = float.PositiveInfinity;
}
