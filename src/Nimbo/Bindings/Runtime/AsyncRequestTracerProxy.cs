using NimboEngine;
using Tracer = global::RuVev.AsyncRequestTracer;
using static Misc.ObjectGuard;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "AsyncRequestTracer": a read-only look into what the request tracer holds.</summary>
[ScriptClass(typeof(Tracer), "AsyncRequestTracer")]
public static partial class AsyncRequestTracerProxy
{
    /// <summary>
    /// What the tracer knows of the operation: its description, whether it is done, where it came from, and for an
    /// operation of a bundle the bundle's description and whether the bundle is still loaded. An operation it does not
    /// track gives "", false, <c>None</c>, "", false; nil is refused.
    /// </summary>
    [ScriptStatic]
    private static (string?, bool, Tracer.AsyncOperationFrom, string?, bool) GetAsyncOperationInfo(AsyncOperation? operation)
    {
        // The tracer's maps take no null key; scripts that pass nil are told so instead of hearing "not tracked".
        return Tracer.GetAsyncOperationInfo(Given(operation));
    }

    /// <summary>
    /// Writes the count and the descriptions of the tracked bundles to the log (the count as an error line); gives
    /// nothing back.
    /// </summary>
    [ScriptStatic] private static void GetAssetBundleInfo() => Tracer.GetAssetBundleInfo();
}
