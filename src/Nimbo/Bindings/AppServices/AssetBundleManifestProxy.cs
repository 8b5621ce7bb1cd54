/*
 * Answers script queries on a bundle manifest, passing it through Live before each read; the name
 * lists are returned as arrays, while the hash is read and pushed by hand on the script stack.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AssetBundleManifest": bundle names, dependencies and content hashes.</summary>
[ScriptClass(typeof(AssetBundleManifest))]
public static partial class AssetBundleManifestProxy
{
    [ScriptInstance] private static string[] GetAllAssetBundles(AssetBundleManifest manifest) => Live(manifest).GetAllAssetBundles();

    [ScriptInstance] private static string[] GetAllDependencies(AssetBundleManifest manifest, string assetBundleName) => Live(manifest).GetAllDependencies(assetBundleName);

    [ScriptSignature("string assetBundleName", "1: 128-bit hash")]
    [ScriptInstance, HandWritten]
    private static int GetAssetBundleHash(global::System.IntPtr l)
    {
        // Stack slot 1 holds the manifest, slot 2 the bundle name.
        AssetBundleManifest? manifest = ProxyHelper.CheckObject<AssetBundleManifest>(l, 1);
        string name = ProxyHelper.CheckString(l, 2);
        ProxyHelper.PushHash128(l, Live(manifest).GetAssetBundleHash(name));
        // Counts the results left on the stack: one, the hash.
        return 1;
    }
}
