/*
 * Lets scripts fetch what an asset bundle request loaded, either the one asset, which may be null,
 * or the array, read from the request at each call.
 */
using NimboEngine;
using EngineObject = global::NimboEngine.Object;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AssetBundleRequest".</summary>
[ScriptClass(typeof(AssetBundleRequest))]
public static partial class AssetBundleRequestProxy
{
    [ScriptInstance] private static EngineObject[] GetAllAssets(AssetBundleRequest request) => request.allAssets;

    [ScriptInstance] private static EngineObject? GetAsset(AssetBundleRequest request) => request.asset;
}
