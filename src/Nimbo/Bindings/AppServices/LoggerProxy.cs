using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Logger": the default logger, which answers through "NimboEngine.ILogger".</summary>
[ScriptClass(typeof(Logger))]
public static partial class LoggerProxy
{
}
