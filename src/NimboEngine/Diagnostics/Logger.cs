namespace NimboEngine;

/// <summary>
/// The engine's default logger, behind <see cref="Debug.logger"/>: what <see cref="Debug"/> writes passes its
/// switch and filter. The kinds run from the most severe (<see cref="LogType.Error"/>) to the plain line
/// (<see cref="LogType.Log"/>); an exception is written whenever the logger is on.
/// </summary>
public class Logger : ILogger
{
    internal Logger()
    {
    }

    public LogType filterLogType { get; set; } = LogType.Log;

    public bool logEnabled { get; set; } = true;

    public bool IsLogTypeAllowed(LogType logType)
    {
        if (!logEnabled)
            return false;
        if (logType == LogType.Exception)
            return true;
        // A filter outside the known kinds lets through what is at least as severe as a plain line.
        LogType filter = filterLogType is >= LogType.Error and <= LogType.Log ? filterLogType : LogType.Log;
        return logType <= filter;
    }

    public void Log(LogType logType, object? message) => Debug.Write(logType, message, null);

    public void Log(LogType logType, object? message, Object? context) => Debug.Write(logType, message, context);
}
