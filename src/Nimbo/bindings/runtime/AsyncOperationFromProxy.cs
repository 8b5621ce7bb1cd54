/*
 * Publishes the origin codes of tracked operations as named numbers. AsyncRequestTracerProxy
 * returns an origin as a plain integer, and scripts compare it with these values.
 */
using From = global::RuVev.AsyncRequestTracer.AsyncOperationFrom;

namespace Lua4Nimbo.NimboClass.RuVev.AsyncRequestTracer;

/// <summary>Script class "RuVev.AsyncRequestTracer.AsyncOperationFrom": where a tracked operation came from.</summary>
public static class AsyncOperationFromProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // ValueInfo carries its number as a double, hence the casts; a double holds every 32-bit
        // integer exactly, so nothing is lost.
        info.StaticValues.Add(new ValueInfo("None", ValueType.Int32, (double)From.None));
        info.StaticValues.Add(new ValueInfo("AssetBundle", ValueType.Int32, (double)From.AssetBundle));
        info.StaticValues.Add(new ValueInfo("Other", ValueType.Int32, (double)From.Other));
        info.StaticValues.Add(new ValueInfo("WebRequest", ValueType.Int32, (double)From.WebRequest));
        info.StaticValues.Add(new ValueInfo("AssetBundleCreateRequest", ValueType.Int32, (double)From.AssetBundleCreateRequest));
        info.StaticValues.Add(new ValueInfo("UnloadedAssetBundle", ValueType.Int32, (double)From.UnloadedAssetBundle));
        info.Type = typeof(From);
    }
}
