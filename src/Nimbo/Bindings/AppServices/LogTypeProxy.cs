/*
 * Gives scripts the log types by name, which are the values a logger's filter takes and returns in
 * ILoggerProxy; the numbers come from the engine's enum.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.LogType".</summary>
[ScriptClass(typeof(LogType))]
public static partial class LogTypeProxy
{
    [ScriptValue] private const LogType Error = LogType.Error;
    [ScriptValue] private const LogType Assert = LogType.Assert;
    [ScriptValue] private const LogType Warning = LogType.Warning;
    [ScriptValue] private const LogType Log = LogType.Log;
    [ScriptValue] private const LogType Exception = LogType.Exception;
}
