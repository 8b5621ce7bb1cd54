/*
 * Scripts get the bundle of an asynchronous load through the request tracer, which is handed the
 * request, rather than from the request directly.
 */
using NimboEngine;
using Tracer = global::RuVev.AsyncRequestTracer;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AssetBundleCreateRequest".</summary>
[ScriptClass(typeof(AssetBundleCreateRequest))]
public static partial class AssetBundleCreateRequestProxy
{
    [ScriptInstance] private static AssetBundle? GetAssetBundle(AssetBundleCreateRequest request) => Tracer.AssetBundleCreateRequest.GetAssetBundle(request);
}
