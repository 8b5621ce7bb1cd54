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

    /// <summary>The error logged when a result cannot reach the main thread.</summary>
    internal const string NoDispatcher = "[net] no main-thread dispatcher (Routine): a network result was dropped";

    /// <summary>Hands an action to the main thread from any thread; without a dispatcher the loss is logged.</summary>
    public static void Post(Action action)
    {
        Routine? dispatcher = HostWiring.Current.Dispatcher;
        if (dispatcher == null)
            Debug.LogError(NoDispatcher);
        else
            dispatcher.AddThreadResult(action);
    }
}
