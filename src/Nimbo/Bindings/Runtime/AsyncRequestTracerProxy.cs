using System;
using NimboEngine;
using Tracer = global::RuVev.AsyncRequestTracer;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "AsyncRequestTracer": a read-only look into what the request tracer holds.</summary>
[ScriptClass(typeof(Tracer), "AsyncRequestTracer")]
public static partial class AsyncRequestTracerProxy
{
    [ScriptStatic]
    private static (string?, bool, Tracer.AsyncOperationFrom, string?, bool) GetAsyncOperationInfo(AsyncOperation? operation)
    {
        // The tracer's maps take no null key; scripts that pass nil are told so instead of hearing "not tracked".
        if (operation == null)
            throw new ArgumentNullException("key");
        return Tracer.GetAsyncOperationInfo(operation);
    }

    [ScriptStatic] private static void GetAssetBundleInfo() => Tracer.GetAssetBundleInfo();
}
