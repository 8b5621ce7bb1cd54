using System;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

/// <summary>
/// The host's log sinks. Until a log service wakes they forward to the engine log; the service then points
/// twelve of them at its log file and the console echo (the exception sink stays on the engine log, whose
/// messages the service writes too). They are plain fields so that a service, or a test, can swap them.
/// </summary>
public partial class LogInterface
{
    public static Action<object?> Log = null!;
    public static Action<object?, Object?> Log2 = null!;
    public static Action<object?> LogWarning = null!;
    public static Action<object?, Object?> LogWarning2 = null!;
    public static Action<object?> LogError = null!;
    public static Action<object?, Object?> LogError2 = null!;
    public static Action<Exception> LogException = null!;
    public static Action<object?> Info = null!;
    public static Action<object?, Object?> Info2 = null!;
    public static Action<object?> InfoWarning = null!;
    public static Action<object?, Object?> InfoWarning2 = null!;
    public static Action<object?> InfoError = null!;
    public static Action<object?, Object?> InfoError2 = null!;

    static LogInterface() => ForwardToEngineLog();

    /// <summary>Points every sink back at the engine log, as before any service woke.</summary>
    internal static void ForwardToEngineLog()
    {
        Log = message => Debug.Log(TextOf(message));
        Log2 = (message, context) => Debug.Log(TextOf(message), context);
        LogWarning = message => Debug.LogWarning(TextOf(message));
        LogWarning2 = (message, context) => Debug.LogWarning(TextOf(message), context);
        LogError = message => Debug.LogError(TextOf(message));
        LogError2 = (message, context) => Debug.LogError(TextOf(message), context);
        LogException = exception => Debug.LogException(exception);
        Info = message => Debug.Log(TextOf(message));
        Info2 = (message, context) => Debug.Log(TextOf(message), context);
        InfoWarning = message => Debug.LogWarning(TextOf(message));
        InfoWarning2 = (message, context) => Debug.LogWarning(TextOf(message), context);
        InfoError = message => Debug.LogError(TextOf(message));
        InfoError2 = (message, context) => Debug.LogError(TextOf(message), context);
    }
}
