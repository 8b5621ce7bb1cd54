using NimboEngine;
using Sinks = global::LogInterface;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Debug": script lines go to the host's replaceable log sinks, read at each call, so
/// they land where host lines land. Once the log service is up: a line of their level in the log file (the
/// <c>Log</c> forms with the stack trace on the next lines, the <c>Info</c> forms without; the context object of
/// the <c>X</c> forms is ignored) and on standard error as the engine's lines are echoed there (<c>I </c>,
/// <c>W </c> or <c>E </c> before the text, rich-text tags such as <c>&lt;color=…&gt;</c> left out). Before it
/// is up they go to the engine log, which the console echoes the same way.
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
