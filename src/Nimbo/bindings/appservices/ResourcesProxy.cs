/*
 * Loads assets for scripts from built-in resources and from bundle files, either at once or as a
 * request. For a request, the script starts the load, polls it through AsyncOperationProxy, and
 * then takes the result from the proxy of that request's class. The asynchronous loads and the
 * opening and unloading of bundles go through the request tracer, and the "__gc" methods tell the
 * tracer when a script object is collected. A new load path should keep to this pairing, or the
 * tracer will not know of it.
 */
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
    /// <summary>
    /// Runs to the end before it returns and is not tracked; the result may be null, so scripts
    /// must test it.
    /// </summary>
    [ScriptStatic] private static EngineObject? Load(string path, Type type) => Resources.Load(path, type);

    [ScriptStatic] private static EngineObject[] LoadAll(string path, Type type) => Resources.LoadAll(path, type);

    [ScriptStatic] private static EngineObject[] FindObjectsOfTypeAll(Type type) => Resources.FindObjectsOfTypeAll(type);

    /// <summary>
    /// Comes straight from the engine and not from the tracer, yet its "__gc" still calls
    /// Tracer.Remove, which can therefore be handed an operation that the tracer did not start.
    /// </summary>
    [ScriptStatic] private static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    /// <summary>
    /// The "!" only quiets the compiler; a null from the script is passed on to the engine as it
    /// is.
    /// </summary>
    [ScriptStatic] private static void UnloadAsset(EngineObject? assetToUnload) => Resources.UnloadAsset(assetToUnload!);

    /// <summary>
    /// The tracked counterpart of Load; the asset is read later through ResourceRequestProxy.
    /// </summary>
    [ScriptStatic] private static ResourceRequest LoadAsync(string path, Type type) => Tracer.Resources.LoadAsync(path, type);

    [ScriptStatic] private static void IsAllDone(ResourceRequest? request, int lastCount) => throw new global::System.NotImplementedException();
}

/// <summary>Script class "NimboEngine.ResourceRequest".</summary>
[ScriptClass(typeof(ResourceRequest))]
public static partial class ResourceRequestProxy
{
    [ScriptInstance] private static EngineObject? GetAsset(ResourceRequest request) => request.asset;
}

/// <summary>
/// Script class "NimboEngine.AssetBundle": bundles read from a file at a byte offset, their assets, and the end
/// of their tracking. Every load but "LoadAsset" goes through the request tracer.
/// </summary>
[ScriptClass(typeof(AssetBundle))]
public static partial class AssetBundleProxy
{
    /// <summary>
    /// The offset is where the bundle begins inside the file, so a bundle behind a 4096-byte header
    /// is opened with 4096. It must be zero or more, because the engine side takes an unsigned
    /// number while scripts pass a signed one.
    /// </summary>
    [ScriptStatic] private static AssetBundle? LoadFromFile(string path, long offset) => Tracer.AssetBundle.LoadFromFile(path, (ulong)offset);

    [ScriptStatic] private static AssetBundleCreateRequest LoadFromFileAsync(string path, long offset) => Tracer.AssetBundle.LoadFromFileAsync(path, (ulong)offset);

    [ScriptInstance] private static EngineObject? LoadAsset(AssetBundle bundle, string name, Type type) => bundle.LoadAsset(name, type);

    /// <summary>
    /// The result is read with GetAsset of AssetBundleRequestProxy; for LoadAllAssetsAsync it is
    /// GetAllAssets.
    /// </summary>
    [ScriptInstance] private static AssetBundleRequest LoadAssetAsync(AssetBundle bundle, string name, Type type) => Tracer.AssetBundle.LoadAssetAsync(bundle, name, type);

    [ScriptInstance] private static AssetBundleRequest LoadAllAssetsAsync(AssetBundle bundle, Type type) => Tracer.AssetBundle.LoadAllAssetsAsync(bundle, type);

    /// <summary>
    /// With true, objects already loaded from the bundle are destroyed too; with false they live
    /// on. It goes through the tracer so that the tracer learns that the bundle is gone.
    /// </summary>
    [ScriptInstance] private static void Unload(AssetBundle bundle, bool unloadAllLoadedObjects) => Tracer.AssetBundle.Unload(bundle, unloadAllLoadedObjects);

    /// <summary>
    /// Runs when the script's reference is collected, and accepts null, unlike the other methods of
    /// this class.
    /// </summary>
    [ScriptInstance] private static void __gc(AssetBundle? bundle) => Tracer.Remove(bundle, false);
}

/// <summary>Script class "NimboEngine.AssetBundleCreateRequest".</summary>
[ScriptClass(typeof(AssetBundleCreateRequest))]
public static partial class AssetBundleCreateRequestProxy
{
    /// <summary>
    /// Fetched through the tracer and not from the request itself, so a bundle opened
    /// asynchronously passes through it just as one from LoadFromFile does.
    /// </summary>
    [ScriptInstance] private static AssetBundle? GetAssetBundle(AssetBundleCreateRequest request) => Tracer.AssetBundleCreateRequest.GetAssetBundle(request);
}

/// <summary>Script class "NimboEngine.AssetBundleRequest".</summary>
[ScriptClass(typeof(AssetBundleRequest))]
public static partial class AssetBundleRequestProxy
{
    [ScriptInstance] private static EngineObject[] GetAllAssets(AssetBundleRequest request) => request.allAssets;

    [ScriptInstance] private static EngineObject? GetAsset(AssetBundleRequest request) => request.asset;
}

/// <summary>Script class "NimboEngine.AssetBundleManifest": bundle names, dependencies and content hashes.</summary>
[ScriptClass(typeof(AssetBundleManifest))]
public static partial class AssetBundleManifestProxy
{
    [ScriptInstance] private static string[] GetAllAssetBundles(AssetBundleManifest manifest) => manifest.GetAllAssetBundles();

    [ScriptInstance] private static string[] GetAllDependencies(AssetBundleManifest manifest, string assetBundleName) => manifest.GetAllDependencies(assetBundleName);

    /// <summary>
    /// Works on the script stack by hand, because the hash is pushed by a helper of its own:
    /// argument 1 is the manifest and argument 2 the bundle name.
    /// </summary>
    [ScriptInstance, HandWritten]
    private static int GetAssetBundleHash(global::System.IntPtr l)
    {
        AssetBundleManifest manifest = ProxyHelper.CheckObject<AssetBundleManifest>(l, 1)!;
        // The name is checked and the hash computed before anything is pushed, so a bad argument
        // leaves no half-made result on the stack.
        ProxyHelper.PushHash128(l, manifest.GetAssetBundleHash(ProxyHelper.CheckString(l, 2)));
        // The number of results left on the stack for the script, here the one hash.
        return 1;
    }
}

/// <summary>Script class "NimboEngine.AsyncOperation": any asynchronous engine operation.</summary>
[ScriptClass(typeof(AsyncOperation))]
public static partial class AsyncOperationProxy
{
    [ScriptInstance] private static bool GetIsDone(AsyncOperation operation) => operation.isDone;

    [ScriptInstance] private static float GetProgress(AsyncOperation operation) => operation.progress;

    [ScriptInstance] private static void __gc(AsyncOperation operation) => Tracer.Remove(operation);
}

/// <summary>Script class "NimboEngine.TextAsset".</summary>
[ScriptClass(typeof(TextAsset))]
public static partial class TextAssetProxy
{
    /// <summary>
    /// Use this for binary content and GetText for text; either may give null.
    /// </summary>
    [ScriptInstance] private static byte[]? GetBytes(TextAsset asset) => asset.bytes;

    [ScriptInstance] private static string? GetText(TextAsset asset) => asset.text;
}
