using System;
using System.Collections.Generic;
using System.IO;
using NimboEngine.SceneManagement;

namespace NimboEngine;

// Files that are not in the resources folder (the entries of an asset bundle) load by the same rules.
public static partial class Resources
{
    /// <summary>Whether files with the extension load as assets at all.</summary>
    internal static bool IsAssetFile(string file) => KindOf(Path.GetExtension(file)) != null;

    /// <summary>
    /// The asset of the type that the file holds, or null when it holds none of that type. What the file gives is
    /// kept in <paramref name="cache"/> under the file's key, so a second load gives the same object. A file that
    /// exists but fails to load throws <see cref="SceneLoadException"/> or an I/O error.
    /// </summary>
    internal static Object? LoadFile(string fullPath, string key, Type type, Dictionary<string, Object> cache)
    {
        string extension = Path.GetExtension(fullPath);
        Object? Kept(string kind, Func<Object?> load)
        {
            string slot = key + "#" + kind;
            if (cache.TryGetValue(slot, out Object? known) && Object.IsAlive(known))
                return known;
            Object? made = load();
            if (made != null)
                cache[slot] = made;
            return made;
        }

        switch (KindOf(extension))
        {
            case Kind.Prefab:
                if (WantsPrefab(type) && LooksLikeScene(fullPath))
                    return FromPrefab(Kept("prefab", () => PrefabFile.Load(fullPath)), type);
                return type.IsAssignableFrom(typeof(TextAsset))
                    ? Kept("text", () => new TextAsset(File.ReadAllBytes(fullPath), Stem(fullPath)))
                    : null;
            case Kind.Text:
                return type.IsAssignableFrom(typeof(TextAsset))
                    ? Kept("text", () => new TextAsset(File.ReadAllBytes(fullPath), Stem(fullPath)))
                    : null;
            case Kind.Custom:
                Loader loader = Loaders[extension];
                if (!type.IsAssignableFrom(loader.AssetType) && !loader.AssetType.IsAssignableFrom(type))
                    return null;
                return Kept(loader.AssetType.FullName ?? "custom", () => loader.Load(fullPath)) is Object custom && type.IsInstanceOfType(custom) ? custom : null;
            default:
                return null;
        }
    }
}
