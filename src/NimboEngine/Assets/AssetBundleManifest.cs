using System;
using System.Collections.Generic;
using System.IO;
using Newtonsoft.Json.Linq;

namespace NimboEngine;

/// <summary>
/// What a set of bundles holds: their names, each one's content hash and the bundles it needs. It is an entry of
/// its own bundle, a ".manifest" JSON file: <c>{"bundles": {"name": {"hash": "…32 hex digits…", "dependencies": ["other"]}}}</c>.
/// </summary>
public sealed class AssetBundleManifest : Object
{
    internal const string Extension = ".manifest";

    private readonly SortedDictionary<string, (Hash128 Hash, string[] Dependencies)> bundles;

    private AssetBundleManifest(SortedDictionary<string, (Hash128, string[])> bundles) => this.bundles = bundles;

    /// <summary>Every bundle the manifest names, in name order.</summary>
    public string[] GetAllAssetBundles() => new List<string>(bundles.Keys).ToArray();

    /// <summary>The bundles that the named one needs directly.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        bundles.TryGetValue(assetBundleName, out var info) ? (string[])info.Dependencies.Clone() : Array.Empty<string>();

    /// <summary>Every bundle that the named one needs, directly or through others, each once, nearest first.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var queue = new Queue<string>();
        queue.Enqueue(assetBundleName);
        while (queue.Count > 0)
        {
            foreach (string dependency in GetDirectDependencies(queue.Dequeue()))
            {
                if (seen.Add(dependency))
                {
                    order.Add(dependency);
                    queue.Enqueue(dependency);
                }
            }
        }

        return order.ToArray();
    }

    /// <summary>The named bundle's hash; the all-zero hash for a bundle the manifest does not name.</summary>
    public Hash128 GetAssetBundleHash(string assetBundleName) =>
        bundles.TryGetValue(assetBundleName, out var info) ? info.Hash : default;

    internal static Object LoadFile(string fullPath)
    {
        JObject root;
        try
        {
            root = JObject.Parse(File.ReadAllText(fullPath));
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new IOException("not a bundle manifest: " + e.Message, e);
        }

        var bundles = new SortedDictionary<string, (Hash128, string[])>(StringComparer.Ordinal);
        if (root["bundles"] is JObject list)
        {
            foreach (JProperty bundle in list.Properties())
            {
                if (bundle.Value is not JObject info)
                    throw new IOException("bundle manifest: the entry \"" + bundle.Name + "\" is not an object");
                Hash128 hash;
                try
                {
                    hash = info["hash"] is JValue { Type: JTokenType.String } text ? Hash128.Parse((string)text!) : default;
                }
                catch (FormatException e)
                {
                    throw new IOException("bundle manifest: the hash of \"" + bundle.Name + "\" is no hash: " + e.Message, e);
                }

                var dependencies = new List<string>();
                if (info["dependencies"] is JArray array)
                {
                    foreach (JToken item in array)
                    {
                        if (item.Type == JTokenType.String)
                            dependencies.Add((string)item!);
                    }
                }

                bundles[bundle.Name] = (hash, dependencies.ToArray());
            }
        }

        return new AssetBundleManifest(bundles) { name = "AssetBundleManifest" };
    }
}
