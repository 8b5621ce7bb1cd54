using System;
using System.Threading;

namespace NimboEngine;

/// <summary>Process-wide application state and events of the engine.</summary>
public static partial class Application
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    private static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raised for every log message written on the main thread.</summary>
    public static event LogCallback? logMessageReceived;

    /// <summary>Raised for every log message, on the thread that wrote it.</summary>
    public static event LogCallback? logMessageReceivedThreaded;

    /// <summary>True while the engine runs frames.</summary>
    public static bool isPlaying { get; internal set; } = true;

    /// <summary>True when the caller runs on the engine's main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Makes the calling thread the main thread (the program and test fixtures call it once).</summary>
    public static void BindMainThread() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    internal static bool HasLogListeners => logMessageReceived != null || logMessageReceivedThreaded != null;

    internal static void RaiseLogMessage(string condition, string stackTrace, LogType type)
    {
        logMessageReceivedThreaded?.Invoke(condition, stackTrace, type);
        if (IsMainThread)
            logMessageReceived?.Invoke(condition, stackTrace, type);
    }
}
