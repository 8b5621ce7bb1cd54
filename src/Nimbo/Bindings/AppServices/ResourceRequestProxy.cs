/*
 * Gives scripts the asset of an asynchronous resource load, read from the engine's request on each
 * call and possibly null.
 */
using NimboEngine;
using EngineObject = global::NimboEngine.Object;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ResourceRequest".</summary>
[ScriptClass(typeof(ResourceRequest))]
public static partial class ResourceRequestProxy
{
    [ScriptInstance] private static EngineObject? GetAsset(ResourceRequest request) => request.asset;
}
