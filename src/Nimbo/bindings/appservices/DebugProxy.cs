using NimboEngine;
using Sinks = global::LogInterface;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Debug": script lines go to the host's replaceable log sinks, read at each call, so
/// they land where host lines land (the engine log first, the log file once the log service is up).
/// </summary>
[ScriptClass(typeof(Debug))]
public static partial class DebugProxy
{
    [ScriptStatic] private static ILogger GetLogger() => Debug.logger;

    [ScriptStatic] private static bool GetIsDebugBuild() => Debug.isDebugBuild;

    [ScriptStatic] private static void Log(string text) => Sinks.Log(text);

    [ScriptStatic] private static void LogX(string text, global::NimboEngine.Object? context) => Sinks.Log2(text, context);

    [ScriptStatic] private static void LogWarning(string text) => Sinks.LogWarning(text);

    [ScriptStatic] private static void LogWarningX(string text, global::NimboEngine.Object? context) => Sinks.LogWarning2(text, context);

    [ScriptStatic] private static void LogError(string text) => Sinks.LogError(text);

    [ScriptStatic] private static void LogErrorX(string text, global::NimboEngine.Object? context) => Sinks.LogError2(text, context);

    [ScriptStatic] private static void Info(string text) => Sinks.Info(text);

    [ScriptStatic] private static void InfoX(string text, global::NimboEngine.Object? context) => Sinks.Info2(text, context);

    [ScriptStatic] private static void InfoWarning(string text) => Sinks.InfoWarning(text);

    [ScriptStatic] private static void InfoWarningX(string text, global::NimboEngine.Object? context) => Sinks.InfoWarning2(text, context);

    [ScriptStatic] private static void InfoError(string text) => Sinks.InfoError(text);

    [ScriptStatic] private static void InfoErrorX(string text, global::NimboEngine.Object? context) => Sinks.InfoError2(text, context);
}

/// <summary>Script class "NimboEngine.ILogger": a logger's switch and filter.</summary>
[ScriptClass(typeof(ILogger))]
public static partial class ILoggerProxy
{
    [ScriptInstance] private static LogType GetFilterLogType(ILogger logger) => logger.filterLogType;

    [ScriptInstance] private static void SetFilterLogType(ILogger logger, LogType value) => logger.filterLogType = value;

    [ScriptInstance] private static bool GetLogEnabled(ILogger logger) => logger.logEnabled;

    [ScriptInstance] private static void SetLogEnabled(ILogger logger, bool value) => logger.logEnabled = value;
}

/// <summary>Script class "NimboEngine.Logger": the default logger, which answers through "NimboEngine.ILogger".</summary>
[ScriptClass(typeof(Logger))]
public static partial class LoggerProxy
{
}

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
