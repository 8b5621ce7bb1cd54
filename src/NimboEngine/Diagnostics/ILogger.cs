namespace NimboEngine;

/// <summary>A log writer with an on/off switch and a severity filter.</summary>
public interface ILogger
{
    /// <summary>The least severe kind still written (<see cref="LogType.Log"/> writes everything).</summary>
    LogType filterLogType { get; set; }

    bool logEnabled { get; set; }

    bool IsLogTypeAllowed(LogType logType);

    void Log(LogType logType, object? message);

    void Log(LogType logType, object? message, Object? context);
}
