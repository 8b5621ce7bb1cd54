/*
 * Lets scripts poll an asynchronous operation for completion and progress, and drops it from the
 * request tracer when Lua collects the script's handle.
 */
using NimboEngine;
using Tracer = global::RuVev.AsyncRequestTracer;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AsyncOperation": any asynchronous engine operation.</summary>
[ScriptClass(typeof(AsyncOperation))]
public static partial class AsyncOperationProxy
{
    [ScriptInstance] private static bool GetIsDone(AsyncOperation operation) => operation.isDone;

    [ScriptInstance] private static float GetProgress(AsyncOperation operation) => operation.progress;

    /// <summary>
    /// Lua's finaliser metamethod, so scripts need not call it.
    /// </summary>
    [ScriptInstance] private static void __gc(AsyncOperation operation) => Tracer.Remove(operation);
}
