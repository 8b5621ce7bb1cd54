using System;
using NimboEngine;
using RuVev;

namespace Lua4Nimbo;

/// <summary>The transports' way to the log and to the main thread, kept in one place so the sink can change.</summary>
internal static class TransportLog
{
    /// <summary>Information line ("[net] ", "[udp] " lines) through the information sink.</summary>
    public static void Info(string text) => LogInterface.Info(text);

    /// <summary>Queues the logging of a failure to the main thread; without a dispatcher there is nowhere to run it.</summary>
    public static void PostException(Exception failure) => Post(() => Debug.LogException(failure));

    /// <summary>Hands an action to the main thread from any thread.</summary>
    public static void Post(Action action) => Routine.Instance?.AddThreadResult(action);
}
