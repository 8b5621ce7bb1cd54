namespace Lua4Nimbo.NimboClass.System.IO;

/// <summary>Script class "System.IO.MemoryStream": the type only, so that it can be named.</summary>
[ScriptClass(typeof(global::System.IO.MemoryStream))]
public static partial class MemoryStreamProxy;
