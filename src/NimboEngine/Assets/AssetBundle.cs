/*
 * Opens zip archives as asset bundles and hands out the assets inside them. Open reads the file
 * into memory, checks it, indexes its entries by normalized path and registers the bundle;
 * LoadFromFile wraps it and turns its refusals into logged errors. Loading an asset matches a name
 * against the index, unpacks the entry to disk and passes that file to Resources. The asynchronous
 * variants queue requests with BundleLoads. Unload drops the loaded assets and destroys the
 * bundle, and OnLooseObjectDestroyed then releases the archive, the registration and the unpacked
 * files.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// A zip archive of resources-folder files (prefabs, text, images, manifests) loaded as one unit. Assets are found
/// by their entry path, by that path without its extension, or by their file name alone, without regard to case.
/// Entries are unpacked to a private temporary folder when first loaded; unloading the bundle removes it.
/// </summary>
public sealed class AssetBundle : Object
{
    /// <summary>
    /// Open bundles by full file path. Open adds to it and OnLooseObjectDestroyed removes, which is
    /// how a second load of the same file is refused.
    /// </summary>
    private static readonly Dictionary<string, AssetBundle> LoadedByPath = new(StringComparer.Ordinal);

    private readonly string sourcePath;
    /// <summary>
    /// Reads from a copy of the file in memory, so the file on disk is not held open while the
    /// bundle lives.
    /// </summary>
    private readonly ZipArchive archive;
    /// <summary>
    /// Ordinal order decides which entry is tried first when several match a name.
    /// </summary>
    private readonly SortedDictionary<string, ZipArchiveEntry> entries;
    /// <summary>
    /// Handed to Resources.LoadFile with each load; Unload destroys the assets it holds.
    /// </summary>
    private readonly Dictionary<string, Object> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Entries already written to unpackFolder, so each is extracted once.
    /// </summary>
    private readonly HashSet<string> unpacked = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first asset is unpacked; a bundle that is only queried creates no folder.
    /// </summary>
    private string? unpackFolder;

    /// <summary>
    /// Runs before the first bundle can be created, so manifest entries already have a loader when
    /// assets are loaded.
    /// </summary>
    static AssetBundle()
    {
        Resources.RegisterLoader(AssetBundleManifest.Extension, typeof(AssetBundleManifest), AssetBundleManifest.LoadFile);
    }

    /// <summary>
    /// Expects a full path and checked entries, and takes ownership of the archive.
    /// </summary>
    private AssetBundle(string path, ZipArchive archive, SortedDictionary<string, ZipArchiveEntry> entries)
    {
        sourcePath = path;
        this.archive = archive;
        this.entries = entries;
        name = Path.GetFileName(path);
    }

    /// <summary>Whether the bundle is still loaded: false once unloaded.</summary>
    internal bool IsLoaded => !IsDestroyed;

    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, 0, 0);

    public static AssetBundle? LoadFromFile(string path, uint crc) => LoadFromFile(path, crc, 0);

    /// <summary>
    /// Loads the bundle that starts <paramref name="offset"/> bytes into the file. A non-zero <paramref name="crc"/>
    /// must match the checksum of those bytes. Failures (no file, a broken archive, an entry path that climbs out,
    /// a bundle from the same file still loaded) are logged and give null.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc, ulong offset)
    {
        // Only BundleException becomes a logged null. A null path still throws
        // ArgumentNullException.
        try
        {
            return Open(path, crc, offset);
        }
        catch (BundleException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Loads in a later frame; reading <see cref="AssetBundleCreateRequest.assetBundle"/> before then loads at once.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => LoadFromFileAsync(path, 0, 0);

    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc) => LoadFromFileAsync(path, crc, 0);

    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc, ulong offset)
    {
        // Checked here so that a null path fails at the call, not when the request is finished.
        ArgumentNullException.ThrowIfNull(path);
        var request = new AssetBundleCreateRequest(path, crc, offset);
        BundleLoads.Add(request);
        return request;
    }

    /// <summary>
    /// Returns a snapshot, which lets UnloadAllAssetBundles loop while bundles leave the registry.
    /// </summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => new List<AssetBundle>(LoadedByPath.Values).ToArray();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle bundle in GetAllLoadedAssetBundles())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>The entry paths of every asset in the bundle, in path order.</summary>
    public string[] GetAllAssetNames()
    {
        ThrowIfDestroyed();
        var names = new List<string>();
        foreach (string entry in entries.Keys)
        {
            if (Resources.IsAssetFile(entry))
                names.Add(entry);
        }

        return names.ToArray();
    }

    /// <summary>
    /// Compares names only, so true does not promise that LoadAsset can load the entry as a given
    /// type.
    /// </summary>
    public bool Contains(string name)
    {
        ThrowIfDestroyed();
        foreach (string entry in entries.Keys)
        {
            if (Matches(entry, name))
                return true;
        }

        return false;
    }

    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    public T? LoadAsset<T>(string name) where T : Object => (T?)LoadAsset(name, typeof(T));

    /// <summary>The first asset of the type under that name, or null; an entry that fails to load is logged.</summary>
    public Object? LoadAsset(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        foreach (string entry in entries.Keys)
        {
            // A match that loads as null does not end the search: "hero" can skip "icons/hero.png"
            // and go on to "units/hero.prefab".
            if (Matches(entry, name) && Load(entry, type) is Object asset)
                return asset;
        }

        return null;
    }

    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    public T[] LoadAllAssets<T>() where T : Object
    {
        Object[] all = LoadAllAssets(typeof(T));
        // The source is an Object[] at run time and cannot be cast to T[], so the elements are
        // copied into a typed array.
        var typed = new T[all.Length];
        Array.Copy(all, typed, all.Length);
        return typed;
    }

    public Object[] LoadAllAssets(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        var assets = new List<Object>();
        foreach (string entry in entries.Keys)
        {
            if (Resources.IsAssetFile(entry) && Load(entry, type) is Object asset)
                assets.Add(asset);
        }

        return assets.ToArray();
    }

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(Object));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : Object => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest(this, name, type);
        BundleLoads.Add(request);
        return request;
    }

    public AssetBundleRequest LoadAllAssetsAsync() => LoadAllAssetsAsync(typeof(Object));

    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : Object => LoadAllAssetsAsync(typeof(T));

    public AssetBundleRequest LoadAllAssetsAsync(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        // The null name stands for every asset, which is why LoadAssetAsync refuses a null name.
        var request = new AssetBundleRequest(this, null, type);
        BundleLoads.Add(request);
        return request;
    }

    /// <summary>
    /// Releases the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed
    /// too; without it they stay usable, cut off from the bundle.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
            return;
        if (unloadAllLoadedObjects)
        {
            // Must come before the clear below, which forgets the assets. Looping over a copy
            // keeps the enumeration valid if destroying an asset changes the dictionary.
            foreach (Object asset in new List<Object>(loaded.Values))
                DestroyImmediate(asset, true);
        }

        loaded.Clear();
        DestroyImmediate(this);
    }

    internal override void OnLooseObjectDestroyed()
    {
        // Open may already have registered a newer bundle under this path once this one was no
        // longer alive; that registration must stay.
        if (LoadedByPath.TryGetValue(sourcePath, out AssetBundle? current) && ReferenceEquals(current, this))
            LoadedByPath.Remove(sourcePath);
        archive.Dispose();
        loaded.Clear();
        if (unpackFolder != null)
        {
            try
            {
                Directory.Delete(unpackFolder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file still in use must not stop the unload, so the folder is left behind with
                // a warning.
                Debug.LogWarning("AssetBundle: cannot remove the unpacked files of " + sourcePath + ": " + e.Message);
            }
        }
    }

    internal override Object CloneLooseObject() => throw new InvalidOperationException("An asset bundle cannot be copied.");

    /// <summary>
    /// Registers the bundle only after every check has passed, so a refused file leaves nothing in
    /// LoadedByPath.
    /// </summary>
    internal static AssetBundle Open(string path, uint crc, ulong offset)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        byte[] bytes;
        try
        {
            full = Path.GetFullPath(path);
            using FileStream file = File.OpenRead(full);
            // Also keeps the casts to long below in range. An offset equal to the length passes
            // and leaves no bytes, which the zip reader then rejects. The exception thrown here is
            // not among the types caught below, so its message arrives unchanged.
            if (offset > (ulong)file.Length)
                throw new BundleException(path, "the offset " + offset + " lies past the end of the file (" + file.Length + " bytes)");
            file.Seek((long)offset, SeekOrigin.Begin);
            // Only the bytes from the offset on are kept: 800 of a 1000-byte file at offset 200.
            bytes = new byte[file.Length - (long)offset];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BundleException(path, "cannot read the file: " + e.Message);
        }

        if (LoadedByPath.TryGetValue(full, out AssetBundle? already) && IsAlive(already))
            throw new BundleException(path, "a bundle from this file is loaded already; unload it first");
        // Zero skips the check. The sum starts from all ones and is inverted at the end, as usual
        // for CRC-32; the pattern merely names the result for the message.
        if (crc != 0 && (PngEncoder.Crc32(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu) is uint actual && actual != crc)
            throw new BundleException(path, "the checksum " + actual.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + " is not the expected " + crc.ToString("x8", System.Globalization.CultureInfo.InvariantCulture));

        ZipArchive archive;
        IReadOnlyCollection<ZipArchiveEntry> listed;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            // The directory is read here, on first use: a damaged one fails now, not at the first asset.
            listed = archive.Entries;
        }
        catch (InvalidDataException e)
        {
            throw new BundleException(path, "not a bundle (a damaged or foreign zip archive): " + e.Message);
        }

        var entries = new SortedDictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        // Lookups ignore case, so "Icons/A.png" and "icons/a.png" would be indistinguishable; this
        // set catches such pairs, which the ordinal index would accept.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (ZipArchiveEntry entry in listed)
        {
            // Folder entries have no content to load.
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                continue;
            string relative;
            try
            {
                relative = ResourcePaths.Normalize(entry.FullName);
            }
            catch (ArgumentException)
            {
                // No bundle owns the archive yet, so it must be released before throwing.
                archive.Dispose();
                throw new BundleException(path, "the entry \"" + entry.FullName + "\" points outside the bundle");
            }

            if (!seen.Add(relative))
            {
                archive.Dispose();
                throw new BundleException(path, "the entry \"" + entry.FullName + "\" is in the bundle twice");
            }

            entries[relative] = entry;
        }

        var bundle = new AssetBundle(full, archive, entries);
        LoadedByPath[full] = bundle;
        return bundle;
    }

    /// <summary>
    /// For "ui/icons/Star.png", the names "ui/icons/star.png", "ui/icons/star" and "star" match,
    /// but "star.png" and "icons/star" do not.
    /// </summary>
    internal static bool Matches(string entry, string name)
    {
        string wanted = name.Replace('\\', '/');
        if (string.Equals(entry, wanted, StringComparison.OrdinalIgnoreCase))
            return true;
        // Drops the last extension only: "data.tar.gz" becomes "data.tar".
        string withoutExtension = entry.Substring(0, entry.Length - Path.GetExtension(entry).Length);
        if (string.Equals(withoutExtension, wanted, StringComparison.OrdinalIgnoreCase))
            return true;
        // Without a slash the index is -1, so the substring starts at 0 and the whole name is
        // compared.
        int slash = withoutExtension.LastIndexOf('/');
        return string.Equals(withoutExtension.Substring(slash + 1), wanted, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Expected failures are logged and give null, so one damaged entry does not stop
    /// LoadAllAssets. Other exceptions pass through.
    /// </summary>
    private Object? Load(string entry, Type type)
    {
        try
        {
            string file = Unpack(entry);
            return Resources.LoadFile(file, entry, type, loaded);
        }
        catch (SceneLoadException e)
        {
            Debug.LogError("AssetBundle " + name + ": " + e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("AssetBundle " + name + ": cannot load \"" + entry + "\": " + e.Message);
            return null;
        }
    }

    private string Unpack(string entry)
    {
        // The random name gives each bundle its own folder, so deleting it on unload cannot touch
        // another bundle's files.
        unpackFolder ??= Path.Combine(Path.GetTempPath(), "nimbo-bundles", Guid.NewGuid().ToString("N"));
        string file = ResourcePaths.Combine(unpackFolder, entry);
        // Add returns false for an entry already extracted, and the existing file is used again.
        if (unpacked.Add(entry))
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using Stream source = entries[entry].Open();
                using FileStream target = File.Create(file);
                source.CopyTo(target);
            }
            catch
            {
                // Forgets the entry so that the next load extracts it again instead of using a
                // partial file.
                unpacked.Remove(entry);
                throw;
            }
        }

        return file;
    }

    /// <summary>
    /// Marks the refusals that LoadFromFile logs, keeping them apart from unexpected exceptions.
    /// </summary>
    private sealed class BundleException : Exception
    {
        public BundleException(string path, string reason)
            : base("AssetBundle: cannot load \"" + path + "\": " + reason)
        {
        }
    }
}
