using NimboEngine;
using EngineObject = global::NimboEngine.Object;
using Tracer = global::RuVev.AsyncRequestTracer;
using Type = global::System.Type;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.AssetBundle": bundles read from a file at a byte offset, their assets, and the end
/// of their tracking. Every load but "LoadAsset" goes through the request tracer.
/// </summary>
[ScriptClass(typeof(AssetBundle))]
public static partial class AssetBundleProxy
{
    [ScriptStatic] private static AssetBundle? LoadFromFile(string path, long offset) => Tracer.AssetBundle.LoadFromFile(path, (ulong)offset);

    [ScriptStatic] private static AssetBundleCreateRequest LoadFromFileAsync(string path, long offset) => Tracer.AssetBundle.LoadFromFileAsync(path, (ulong)offset);

    [ScriptInstance] private static EngineObject? LoadAsset(AssetBundle bundle, string name, Type type) => Live(bundle).LoadAsset(name, type);

    [ScriptInstance] private static AssetBundleRequest LoadAssetAsync(AssetBundle bundle, string name, Type type) => Tracer.AssetBundle.LoadAssetAsync(Live(bundle), name, type);

    [ScriptInstance] private static AssetBundleRequest LoadAllAssetsAsync(AssetBundle bundle, Type type) => Tracer.AssetBundle.LoadAllAssetsAsync(Live(bundle), type);

    [ScriptInstance] private static void Unload(AssetBundle bundle, bool unloadAllLoadedObjects) => Tracer.AssetBundle.Unload(bundle, unloadAllLoadedObjects);

    [ScriptInstance] private static void __gc(AssetBundle? bundle) => Tracer.Remove(bundle, false);
}
