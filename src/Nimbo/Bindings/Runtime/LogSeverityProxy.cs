namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "LogSeverity": the crash reporter's severity levels.</summary>
[ScriptClass(typeof(LogSeverity), "LogSeverity")]
public static partial class LogSeverityProxy;
