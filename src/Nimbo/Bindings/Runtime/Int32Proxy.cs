namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "int": the limits of the 32-bit integer.</summary>
[ScriptClass(typeof(int), "int")]
public static partial class Int32Proxy
{
    [ScriptValue] private const int MaxValue = int.MaxValue;
    [ScriptValue] private const int MinValue = int.MinValue;
}
