using System;
using System.Collections.Generic;
using System.IO;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// Assets by path from the resources folder (<c>content/resources/</c> of the install unless set otherwise):
/// prefabs (.json), text assets and textures, plus what other code registers (loaders for more extensions, built-in
/// assets). Paths are relative, with forward slashes and without the extension. A loaded asset is kept, so loading
/// the same path again gives the same object, until it is unloaded.
/// </summary>
public static partial class Resources
{
    private enum Kind
    {
        Prefab,
        Text,
        Custom,
    }

    /// <summary>
    /// A file kind's loader; <c>Check</c> reads a file's header only (from the file's path and its bytes) and says why
    /// the load would fail, or null; <c>Decode</c> decodes the whole file (given its path and bytes) as the load does,
    /// making nothing, and says why it is no whole asset, or null.
    /// </summary>
    private sealed record Loader(
        Type AssetType, Func<string, Object?> Load, int Rank, Func<string, Stream, string?>? Check, Func<string, byte[], string?>? Decode);

    /// <summary>Why a prefab that names itself, on and on, through the assets it uses cannot load.</summary>
    internal const string RefersBackToItself = "the asset refers back to itself through the assets it uses";

    private static readonly string[] TextExtensions = { ".txt", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml", ".md" };

    private static readonly Dictionary<string, Object> Loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Loader> Loaders = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Func<Object>> BuiltinFactories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Object> Builtins = new(StringComparer.Ordinal);
    private static readonly List<ResourceRequest> Pending = new();
    private static readonly HashSet<string> InProgress = new(StringComparer.Ordinal);
    private static string? folder;

    static Resources()
    {
        RegisterEngineLoaders();
    }

    /// <summary>
    /// The engine's own file kinds beyond prefabs and text, each read in its own file. The order is the order in which
    /// files of one name and different kinds are tried.
    /// </summary>
    private static void RegisterEngineLoaders()
    {
        RegisterImageLoaders();
        RegisterFontLoaders();
        AnimationFiles.RegisterLoaders();
        RegisterAudioLoaders();
    }

    /// <summary>The resources folder; by default "content/resources" in the install folder.</summary>
    public static string Folder
    {
        get => folder ?? Path.Combine(Application.InstallPath, "content", "resources");
        set
        {
            folder = string.IsNullOrEmpty(value) ? null : Application.TrimEndSeparators(Path.GetFullPath(value));
            Loaded.Clear();
        }
    }

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => (T?)Load(path, typeof(T));

    /// <summary>The asset of that type at the path, or null when there is none. A file that fails to load is logged.</summary>
    public static Object? Load(string path, Type systemTypeInstance)
    {
        using InstallLock.Read read = InstallLock.Reading();
        try
        {
            return LoadAsset(path, systemTypeInstance);
        }
        catch (SceneLoadException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
        // A folder or file taken away while it was read (another program replacing the install): no asset, no crash.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Resources: cannot read " + path + " in " + LinePaths.Of(Folder) + ": " + e.Message);
            return null;
        }
    }

    public static Object[] LoadAll(string path) => LoadAll(path, typeof(Object));

    public static T[] LoadAll<T>(string path) where T : Object
    {
        Object[] all = LoadAll(path, typeof(T));
        var typed = new T[all.Length];
        Array.Copy(all, typed, all.Length);
        return typed;
    }

    /// <summary>Every asset of the type in the folder at the path and its subfolders (or the file at the path), by path order.</summary>
    public static Object[] LoadAll(string path, Type systemTypeInstance)
    {
        ArgumentNullException.ThrowIfNull(systemTypeInstance);
        string relative = ResourcePaths.Normalize(path);
        string root = Folder;
        string directory = ResourcePaths.Combine(root, relative);
        var results = new List<Object>();
        using InstallLock.Read read = InstallLock.Reading();
        if (Directory.Exists(directory))
        {
            List<string> files;
            try
            {
                files = new List<string>(Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Resources: cannot list " + LinePaths.Of(directory) + ": " + e.Message);
                return results.ToArray();
            }
            files.Sort(StringComparer.Ordinal);
            foreach (string file in files)
            {
                string fileRelative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                Object? asset = TryLoadFile(fileRelative, systemTypeInstance, logFailures: true);
                if (asset != null)
                    results.Add(asset);
            }
        }
        else if (Load(path, systemTypeInstance) is Object single)
        {
            results.Add(single);
        }
        return results.ToArray();
    }

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(Object));

    public static ResourceRequest LoadAsync<T>(string path) where T : Object => LoadAsync(path, typeof(T));

    /// <summary>Loads on the next frame; reading <see cref="ResourceRequest.asset"/> before then loads at once.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        ResourcePaths.Normalize(path);
        ArgumentNullException.ThrowIfNull(type);
        var request = new ResourceRequest(path, type);
        Pending.Add(request);
        return request;
    }

    /// <summary>Forgets one asset, so the next load reads its file again. Scene objects are no assets.</summary>
    public static void UnloadAsset(Object assetToUnload)
    {
        if (assetToUnload is GameObject || assetToUnload is Component)
        {
            if (!IsTemplate(assetToUnload))
                throw new ArgumentException("UnloadAsset takes assets only, not scene objects or their components: " + assetToUnload.name);
        }
        string? key = null;
        foreach (KeyValuePair<string, Object> pair in Loaded)
        {
            if (ReferenceEquals(pair.Value, assetToUnload))
            {
                key = pair.Key;
                break;
            }
        }
        if (key != null)
            Loaded.Remove(key);
    }

    /// <summary>Forgets every loaded asset; what the game still holds stays usable, later loads read the files again.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        Loaded.Clear();
        var done = new AsyncOperation();
        done.SetDone();
        return done;
    }

    /// <summary>Every live engine object of the type: in scenes (inactive ones too), outside them, and loaded prefabs.</summary>
    public static Object[] FindObjectsOfTypeAll(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<Object>(Object.FindObjectsOfType(type, includeInactive: true));
        // Prefab templates are in no scene, so the scene search does not see them.
        if (type.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Component)))
        {
            foreach (Object asset in Loaded.Values)
            {
                if (asset is GameObject template && Object.IsAlive(template))
                    CollectTemplate(template, type, found);
            }
        }
        return found.ToArray();
    }

    public static T[] FindObjectsOfTypeAll<T>() where T : Object
    {
        Object[] all = FindObjectsOfTypeAll(typeof(T));
        var typed = new T[all.Length];
        Array.Copy(all, typed, all.Length);
        return typed;
    }

    /// <summary>Adds a file kind: files with the extension (".wav") load through <paramref name="load"/> (given the full path).</summary>
    public static void RegisterLoader(string extension, Type assetType, Func<string, Object?> load) => RegisterLoader(extension, assetType, load, null);

    /// <summary>
    /// Adds a file kind whose files a check of a scene reads with <paramref name="check"/>: the file's header only (given
    /// the file's path and its bytes), giving why <paramref name="load"/> would refuse it, or null.
    /// </summary>
    /// <remarks>With <paramref name="decode"/>, <see cref="CheckWholeFile"/> decodes the kind's files whole.</remarks>
    internal static void RegisterLoader(
        string extension, Type assetType, Func<string, Object?> load, Func<string, Stream, string?>? check, Func<string, byte[], string?>? decode = null)
    {
        ArgumentNullException.ThrowIfNull(extension);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        string ext = extension.StartsWith('.') ? extension : "." + extension;
        Loaders[ext] = new Loader(assetType, load, Loaders.TryGetValue(ext, out Loader? old) ? old.Rank : Loaders.Count, check, decode);
    }

    /// <summary>Adds a built-in asset, made by the factory on first use.</summary>
    public static void RegisterBuiltin(string name, Func<Object> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        BuiltinFactories[name] = factory;
        Builtins.Remove(name);
    }

    public static T? GetBuiltinResource<T>(string path) where T : Object => (T?)GetBuiltinResource(typeof(T), path);

    public static Object? GetBuiltinResource(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Builtins.TryGetValue(path, out Object? asset) || !Object.IsAlive(asset))
        {
            // Shaders are the engine's own by name, so scene files can give a material its shader.
            if (!BuiltinFactories.TryGetValue(path, out Func<Object>? factory))
                return type == typeof(Shader) ? Shader.Find(path) : null;
            asset = factory();
            Builtins[path] = asset;
        }
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>The files of <see cref="SameStem"/>, in the order a load tries them (by the rank of their kind).</summary>
    private static List<string> SameStemInLoadOrder(string full)
    {
        List<string> candidates = SameStem(full);
        candidates.Sort((a, b) => Rank(Path.GetExtension(a)).CompareTo(Rank(Path.GetExtension(b))));
        return candidates;
    }

    /// <summary>The files beside <paramref name="full"/> named as it is, whatever their extension; none when its folder is not there.</summary>
    private static List<string> SameStem(string full)
    {
        var found = new List<string>();
        string? directory = Path.GetDirectoryName(full);
        if (directory == null || !Directory.Exists(directory))
            return found;
        string stem = Path.GetFileName(full);
        try
        {
            foreach (string file in Directory.EnumerateFiles(directory))
            {
                if (string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.Ordinal))
                    found.Add(file);
            }
        }
        catch (DirectoryNotFoundException)
        {
            // Gone since it was looked for: it holds nothing now.
            found.Clear();
        }
        return found;
    }

    /// <summary>
    /// What scene files use: "builtin:Name" or a resources path, with or without its extension. Null when nothing
    /// of the type is there; a file that exists but fails throws.
    /// </summary>
    internal static Object? LoadAsset(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (path.StartsWith("builtin:", StringComparison.Ordinal))
            return GetBuiltinResource(type, path.Substring("builtin:".Length));
        string relative = ResourcePaths.Normalize(path);
        if (relative.Length == 0)
            return null;
        string full = ResourcePaths.Combine(Folder, relative);

        // A path that names the file itself, extension included.
        if (File.Exists(full) && KindOf(Path.GetExtension(full)) != null)
        {
            Object? exact = TryLoadFile(relative, type, logFailures: false);
            if (exact != null)
                return exact;
        }
        List<string> candidates = SameStemInLoadOrder(full);
        string folderOfPath = relative.Contains('/') ? relative.Substring(0, relative.LastIndexOf('/') + 1) : string.Empty;
        foreach (string file in candidates)
        {
            Object? asset = TryLoadFile(folderOfPath + Path.GetFileName(file), type, logFailures: false);
            if (asset != null)
                return asset;
        }
        return null;
    }

    /// <summary>
    /// What <see cref="LoadAsset"/> would come to for <paramref name="path"/> from <paramref name="folder"/>, making
    /// nothing: true when it would give an asset of the type, false when it would find none. A file it would load that
    /// cannot be read, an image or a sound whose header its reader refuses, and a prefab the check refuses throw
    /// <see cref="SceneLoadException"/>, as the load throws for them. The files are tried in the load's order.
    /// </summary>
    internal static bool CheckAsset(string folder, string path, Type type, SceneCheck check)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (path.StartsWith("builtin:", StringComparison.Ordinal))
            return HasBuiltin(type, path.Substring("builtin:".Length));
        string relative = ResourcePaths.Normalize(path);
        if (relative.Length == 0)
            return false;
        string full = ResourcePaths.Combine(folder, relative);
        if (File.Exists(full) && KindOf(Path.GetExtension(full)) != null && CheckFile(full, type, check))
            return true;
        List<string> candidates = SameStemInLoadOrder(full);
        foreach (string file in candidates)
        {
            if (CheckFile(file, type, check))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a built-in asset of that name is there; what type it has shows only once it is made. Reads only what
    /// registration writes, not what a load on the main thread makes meanwhile, so a check on another thread may ask.
    /// </summary>
    private static bool HasBuiltin(Type type, string name) =>
        BuiltinFactories.ContainsKey(name) || (type == typeof(Shader) && Shader.Find(name) != null);

    /// <summary>The check's side of <see cref="TryLoadFile"/> (without its logging): whether the file gives an asset of the type.</summary>
    private static bool CheckFile(string full, Type type, SceneCheck check)
    {
        string extension = Path.GetExtension(full);
        try
        {
            switch (KindOf(extension))
            {
                case Kind.Prefab:
                    if (WantsPrefab(type) && LooksLikeScene(full))
                    {
                        ObjectNode root = check.Prefab(full);
                        return type.IsAssignableFrom(typeof(GameObject)) || root.Carries(type);
                    }
                    return typeof(TextAsset).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(TextAsset));
                case Kind.Text:
                    return type.IsAssignableFrom(typeof(TextAsset));
                case Kind.Custom:
                    Loader loader = Loaders[extension];
                    if (!type.IsAssignableFrom(loader.AssetType) && !loader.AssetType.IsAssignableFrom(type))
                        return false;
                    if (loader.Check is { } header && HeaderProblem(full, header) is string problem)
                        throw Unreadable(full, problem);
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(full, e.Message, e);
        }
    }

    /// <summary>
    /// Reads <paramref name="fullPath"/>, a file in the resources folder <paramref name="folder"/>, whole as its load
    /// would, making nothing (any thread may check): a prefab (a JSON file holding a tree of objects) is checked as
    /// <see cref="SceneManager.CheckSceneFile"/> checks a scene, with the assets it names looked for in
    /// <paramref name="folder"/>; an image or a sound is decoded by the load's own decoder, every pixel and sample. Throws
    /// <see cref="SceneLoadException"/> in the load's words where the load would fail, and for a sound whose file is cut
    /// short (its load plays what there is). Returns whether the file is of a kind it reads: other files (text, data)
    /// pass unread.
    /// </summary>
    public static bool CheckWholeFile(string folder, string fullPath)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(fullPath);
        string extension = Path.GetExtension(fullPath);
        try
        {
            switch (KindOf(extension))
            {
                case Kind.Prefab:
                    // A file that shows no length holds no objects (and a pipe is not opened).
                    if (new FileInfo(fullPath).Length == 0 || !LooksLikeScene(fullPath))
                        return false;
                    new SceneCheck(folder).Prefab(Path.GetFullPath(fullPath));
                    return true;
                case Kind.Custom when Loaders[extension].Decode is { } decode:
                    // A file that shows no length (a pipe, a device) is read as no bytes, as the header check reads it.
                    byte[] bytes = new FileInfo(fullPath).Length == 0 ? Array.Empty<byte>() : File.ReadAllBytes(fullPath);
                    if (decode(fullPath, bytes) is string problem)
                        throw Unreadable(fullPath, problem);
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(fullPath, e.Message, e);
        }
    }

    /// <summary>A file that exists and does not give its asset, for the reason given.</summary>
    private static SceneLoadException Unreadable(string full, string problem, Exception? inner = null) =>
        new(full, null, null, "cannot read the asset: " + problem, inner);

    /// <summary>
    /// What the header check says of the file. A file that shows no length is read as no bytes without being opened:
    /// a pipe or a device shows none too, and opening one could wait for ever.
    /// </summary>
    private static string? HeaderProblem(string full, Func<string, Stream, string?> check)
    {
        using Stream bytes = new FileInfo(full).Length == 0 ? new MemoryStream(Array.Empty<byte>(), false) : File.OpenRead(full);
        return check(full, bytes);
    }

    /// <summary>The engine's frame: requests made during the last frame are served now.</summary>
    internal static void CompletePending()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < Pending.Count;)
        {
            ResourceRequest request = Pending[i];
            if (request.RequestFrame > frame)
            {
                // Asked for before the world was reset: it belongs to a world that is gone.
                Pending.RemoveAt(i);
            }
            else if (request.RequestFrame < frame || request.isDone)
            {
                Pending.RemoveAt(i);
                request.Complete();
            }
            else
            {
                i++;
            }
        }
    }

    internal static Object? LoadForRequest(string path, Type type) => Load(path, type);

    /// <summary>Forgets everything loaded, registered loaders and built-ins stay (tests, the world reset).</summary>
    internal static void Reset()
    {
        Loaded.Clear();
        Pending.Clear();
        Builtins.Clear();
    }

    private static Object? TryLoadFile(string relativeFile, Type type, bool logFailures)
    {
        string extension = Path.GetExtension(relativeFile);
        Kind? kind = KindOf(extension);
        if (kind == null)
            return null;
        string full = ResourcePaths.Combine(Folder, relativeFile);
        try
        {
            switch (kind.Value)
            {
                case Kind.Prefab:
                    if (WantsPrefab(type) && LooksLikeScene(full))
                        return FromPrefab(Cached(relativeFile + "#prefab", () => PrefabFile.Load(full)), type);
                    return typeof(TextAsset).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(TextAsset))
                        ? Cached(relativeFile + "#text", () => new TextAsset(File.ReadAllBytes(full), Stem(relativeFile)))
                        : null;
                case Kind.Text:
                    return type.IsAssignableFrom(typeof(TextAsset))
                        ? Cached(relativeFile + "#text", () => new TextAsset(File.ReadAllBytes(full), Stem(relativeFile)))
                        : null;
                default:
                    Loader loader = Loaders[extension];
                    return type.IsAssignableFrom(loader.AssetType) || loader.AssetType.IsAssignableFrom(type)
                        ? Cached(relativeFile + "#" + loader.AssetType.FullName, () => loader.Load(full)) is Object custom && type.IsInstanceOfType(custom) ? custom : null
                        : null;
            }
        }
        catch (SceneLoadException e) when (logFailures)
        {
            Debug.LogError(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!logFailures)
                throw Unreadable(full, e.Message, e);
            Debug.LogError("Resources: cannot read " + LinePaths.Of(full) + ": " + e.Message);
            return null;
        }
    }

    private static Object? Cached(string key, Func<Object?> load)
    {
        if (Loaded.TryGetValue(key, out Object? known) && Object.IsAlive(known))
            return known;
        // Prefabs load the assets their fields name; one that leads back to itself would never finish.
        if (!InProgress.Add(key))
            throw new SceneLoadException(ResourcePaths.Combine(Folder, key.Substring(0, key.IndexOf('#'))), null, null, RefersBackToItself);
        Object? asset;
        try
        {
            asset = load();
        }
        finally
        {
            InProgress.Remove(key);
        }
        if (asset != null)
            Loaded[key] = asset;
        else
            Loaded.Remove(key);
        return asset;
    }

    private static Object? FromPrefab(Object? prefab, Type type)
    {
        if (prefab is not GameObject root)
            return null;
        if (type.IsInstanceOfType(root))
            return root;
        return typeof(Component).IsAssignableFrom(type) ? root.GetComponent(type) : null;
    }

    private static void CollectTemplate(GameObject go, Type type, List<Object> into)
    {
        if (type.IsInstanceOfType(go))
            into.Add(go);
        foreach (Component c in go.GetComponents(typeof(Component)))
        {
            if (type.IsInstanceOfType(c))
                into.Add(c);
        }
        for (int i = 0; i < go.transform.childCount; i++)
            CollectTemplate(go.transform.GetChild(i).gameObject, type, into);
    }

    private static bool WantsPrefab(Type type) =>
        type.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(type);

    // A JSON file is a prefab when it holds a tree of objects; any other JSON is data, loaded as text.
    private static bool LooksLikeScene(string full)
    {
        using var reader = new Newtonsoft.Json.JsonTextReader(new StreamReader(full));
        try
        {
            if (!reader.Read() || reader.TokenType != Newtonsoft.Json.JsonToken.StartObject)
                return false;
            while (reader.Read() && reader.TokenType == Newtonsoft.Json.JsonToken.PropertyName)
            {
                if ((string?)reader.Value == "objects")
                    return true;
                reader.Skip();
            }
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // A broken file: let the prefab loader say what is wrong with it.
            return true;
        }
        return false;
    }

    private static bool IsTemplate(Object obj) => obj is GameObject go ? PrefabFile.IsTemplate(go) : obj is Component c && PrefabFile.IsTemplate(c.gameObject);

    private static Kind? KindOf(string extension)
    {
        if (extension.Equals(".json", StringComparison.OrdinalIgnoreCase))
            return Kind.Prefab;
        foreach (string e in TextExtensions)
            if (extension.Equals(e, StringComparison.OrdinalIgnoreCase))
                return Kind.Text;
        return Loaders.ContainsKey(extension) ? Kind.Custom : null;
    }

    private static int Rank(string extension) => KindOf(extension) switch
    {
        Kind.Prefab => 0,
        Kind.Text => 1 + Array.FindIndex(TextExtensions, e => e.Equals(extension, StringComparison.OrdinalIgnoreCase)),
        Kind.Custom => 100 + Loaders[extension].Rank,
        _ => 1000,
    };

    internal static string Stem(string relativeFile) => Path.GetFileNameWithoutExtension(relativeFile);
}
