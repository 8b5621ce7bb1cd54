using System;
using System.Diagnostics;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// The engine log. Every message goes to <see cref="Application.logMessageReceived"/> (main-thread callers) and
/// <see cref="Application.logMessageReceivedThreaded"/> (any thread), then to the console sink unless it is muted.
/// </summary>
public static partial class Debug
{
    /// <summary>Writes engine log lines to standard error; tests turn it off to keep their output clean.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message, null);
    public static void Log(object? message, Object? context) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message) => Write(LogType.Warning, message, null);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, message, context);
    public static void LogError(object? message) => Write(LogType.Error, message, null);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, message, context);
    public static void LogAssertion(object? message) => Write(LogType.Assert, message, null);

    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args), null);

    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, Object? context)
    {
        if (!logger.IsLogTypeAllowed(LogType.Exception))
            return;
        string condition = exception.GetType().FullName + ": " + ExceptionText.Of(exception);
        Dispatch(LogType.Exception, condition, exception.StackTrace ?? string.Empty, context);
    }

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    internal static void Write(LogType type, object? message, Object? context)
    {
        if (!logger.IsLogTypeAllowed(type))
            return;
        string text = message switch
        {
            null => "Null",
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? string.Empty,
        };
        // A stack trace is only worth its cost when someone is listening for it.
        string trace = Application.HasLogListeners ? new StackTrace(2, true).ToString() : string.Empty;
        Dispatch(type, text, trace, context);
    }

    private static void Dispatch(LogType type, string condition, string stackTrace, Object? context)
    {
        Application.RaiseLogMessage(condition, stackTrace, type);
        Echo(type, condition);
    }

    /// <summary>
    /// Writes a line to standard error as the engine's own lines are echoed there: a level mark ("E ", "W ",
    /// "I ") and the message without its rich-text tags, nothing while <see cref="ConsoleOutput"/> is off. For a
    /// log that keeps lines away from the engine log's listeners but should still reach the console.
    /// </summary>
    public static void Echo(LogType type, string message)
    {
        if (!ConsoleOutput)
            return;
        string prefix = type switch
        {
            LogType.Error or LogType.Assert or LogType.Exception => "E ",
            LogType.Warning => "W ",
            _ => "I ",
        };
        // The listeners (the log file) keep the message as given; only the plain console drops its markup.
        Console.Error.WriteLine(prefix + LogMarkup.Strip(message));
    }
}
