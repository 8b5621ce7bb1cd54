/*
 * Lets scripts read and change a logger's on-off switch and its log type filter. The setters write
 * to the logger object itself, so other users of the same logger are affected too.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ILogger": a logger's switch and filter.</summary>
[ScriptClass(typeof(ILogger))]
public static partial class ILoggerProxy
{
    [ScriptInstance] private static LogType GetFilterLogType(ILogger logger) => logger.filterLogType;

    [ScriptInstance] private static void SetFilterLogType(ILogger logger, LogType value) => logger.filterLogType = value;

    [ScriptInstance] private static bool GetLogEnabled(ILogger logger) => logger.logEnabled;

    [ScriptInstance] private static void SetLogEnabled(ILogger logger, bool value) => logger.logEnabled = value;
}
