using NimboEngine;
using EngineObject = global::NimboEngine.Object;
using Tracer = global::RuVev.AsyncRequestTracer;
using Type = global::System.Type;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Resources": built-in resources by path and class, at once or as a tracked load.
/// </summary>
[ScriptClass(typeof(Resources))]
public static partial class ResourcesProxy
{
    [ScriptStatic] private static EngineObject? Load(string path, Type type) => Resources.Load(path, type);

    [ScriptStatic] private static EngineObject[] LoadAll(string path, Type type) => Resources.LoadAll(path, type);

    [ScriptStatic] private static EngineObject[] FindObjectsOfTypeAll(Type type) => Resources.FindObjectsOfTypeAll(type);

    [ScriptStatic] private static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    [ScriptStatic] private static void UnloadAsset(EngineObject? assetToUnload) => Resources.UnloadAsset(assetToUnload!);

    [ScriptStatic] private static ResourceRequest LoadAsync(string path, Type type) => Tracer.Resources.LoadAsync(path, type);

    [ScriptStatic] private static void IsAllDone(ResourceRequest? request, int lastCount) => throw new global::System.NotImplementedException();
}
