namespace Lua4Nimbo.NimboClass.Lua4Nimbo.PathLine;

/// <summary>Script class "Lua4Nimbo.PathLine.TraceMode": how a path line is traced; both modes trace alike.</summary>
[ScriptClass(typeof(global::Lua4Nimbo.PathLine.TraceMode))]
public static partial class TraceModeProxy
{
    [ScriptValue] private const global::Lua4Nimbo.PathLine.TraceMode Normal = global::Lua4Nimbo.PathLine.TraceMode.Normal;
    [ScriptValue] private const global::Lua4Nimbo.PathLine.TraceMode Try = global::Lua4Nimbo.PathLine.TraceMode.Try;
}
