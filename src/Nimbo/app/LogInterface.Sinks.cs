using System;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

/// <summary>
/// The host's log sinks. Until a log service wakes they forward to the engine log; the service then points
/// twelve of them at its log file (the exception sink stays on the engine log, whose messages the service
/// writes too). They are plain fields so that a service, or a test, can swap them.
/// </summary>
public partial class LogInterface
{
    public static Action<object?> Log = message => Debug.Log(message);
    public static Action<object?, Object?> Log2 = (message, context) => Debug.Log(message, context);
    public static Action<object?> LogWarning = message => Debug.LogWarning(message);
    public static Action<object?, Object?> LogWarning2 = (message, context) => Debug.LogWarning(message, context);
    public static Action<object?> LogError = message => Debug.LogError(message);
    public static Action<object?, Object?> LogError2 = (message, context) => Debug.LogError(message, context);
    public static Action<Exception> LogException = exception => Debug.LogException(exception);
    public static Action<object?> Info = message => Debug.Log(message);
    public static Action<object?, Object?> Info2 = (message, context) => Debug.Log(message, context);
    public static Action<object?> InfoWarning = message => Debug.LogWarning(message);
    public static Action<object?, Object?> InfoWarning2 = (message, context) => Debug.LogWarning(message, context);
    public static Action<object?> InfoError = message => Debug.LogError(message);
    public static Action<object?, Object?> InfoError2 = (message, context) => Debug.LogError(message, context);
}
