using System;
using System.Collections.Generic;
using System.IO;

namespace NimboEngine.SceneManagement;

/// <summary>
/// Loads scenes by name from the scene folder (<c>content/scenes/</c> of the install unless set otherwise), one JSON
/// file per scene. A load reads and builds the whole file before anything changes: a file that fails leaves every
/// loaded scene as it was. <see cref="LoadScene(string, LoadSceneMode)"/> takes effect at once; the asynchronous
/// form builds at once too (so a broken file fails the call) and swaps the scene in on a later frame, waking its
/// components before the operation reports done. Objects moved to the scene of surviving objects
/// (<see cref="Object.DontDestroyOnLoad"/>) outlive single loads.
/// </summary>
public static class SceneManager
{
    private sealed class PendingLoad
    {
        public PendingLoad(AsyncOperation operation, string name, string path, LoadSceneMode mode, List<GameObject> roots)
        {
            Operation = operation;
            Name = name;
            Path = path;
            Mode = mode;
            Roots = roots;
            RequestFrame = Time.frameCount;
        }

        public AsyncOperation Operation { get; }
        public string Name { get; }
        public string Path { get; }
        public LoadSceneMode Mode { get; }
        public List<GameObject> Roots { get; }
        public int RequestFrame { get; }
        public SceneData? Unload { get; init; }
    }

    private static readonly List<PendingLoad> Pending = new();
    private static string? sceneFolder;

    /// <summary>Raised after a scene was loaded and its components woke.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when another scene became the active one (old, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The folder of the scene files; by default "content/scenes" in the install folder.</summary>
    public static string SceneFolder
    {
        get => sceneFolder ?? System.IO.Path.Combine(Application.InstallPath, "content", "scenes");
        set => sceneFolder = string.IsNullOrEmpty(value) ? null : Application.TrimEndSeparators(System.IO.Path.GetFullPath(value));
    }

    /// <summary>The loaded scenes, without the scene of the objects kept across loads.</summary>
    public static int sceneCount => SceneRegistry.Loaded.Count;

    public static int loadedSceneCount => SceneRegistry.Loaded.Count;

    public static Scene GetActiveScene() => new(SceneRegistry.Active.Handle);

    /// <summary>Makes a loaded scene the one new objects go to; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        SceneData? data = SceneRegistry.Find(scene.handle);
        if (data == null || !data.IsLoaded || ReferenceEquals(data, SceneRegistry.DontDestroyOnLoadScene))
        {
            Debug.LogError("SetActiveScene: the scene \"" + scene.name + "\" is not loaded and cannot be made active.");
            return false;
        }
        SetActive(data);
        return true;
    }

    public static Scene GetSceneAt(int index)
    {
        IReadOnlyList<SceneData> loaded = SceneRegistry.Loaded;
        if ((uint)index >= (uint)loaded.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "There is no loaded scene " + index + " (scene count " + loaded.Count + ")");
        return new Scene(loaded[index].Handle);
    }

    /// <summary>The first loaded scene of that name (exact case); an invalid scene when there is none.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (SceneData scene in SceneRegistry.Loaded)
        {
            if (string.Equals(scene.Name, name, StringComparison.Ordinal))
                return new Scene(scene.Handle);
        }
        return default;
    }

    public static Scene GetSceneByPath(string scenePath)
    {
        foreach (SceneData scene in SceneRegistry.Loaded)
        {
            if (string.Equals(scene.Path, scenePath, StringComparison.Ordinal))
                return new Scene(scene.Handle);
        }
        return default;
    }

    /// <summary>A new empty scene beside the loaded ones.</summary>
    public static Scene CreateScene(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
            throw new ArgumentException("A new scene needs a name.", nameof(sceneName));
        if (GetSceneByName(sceneName).IsValid())
            throw new ArgumentException("A scene named \"" + sceneName + "\" is loaded already.", nameof(sceneName));
        SceneData created = SceneRegistry.CreateScene(sceneName, string.Empty);
        if (SceneRegistry.Loaded.Count == 1)
            SceneRegistry.SetActive(created);
        return new Scene(created.Handle);
    }

    /// <summary>Moves a top-level object with its hierarchy into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.ThrowIfDestroyed();
        SceneData data = SceneRegistry.Find(scene.handle) is { IsLoaded: true } d
            ? d
            : throw new ArgumentException("The scene is not loaded.", nameof(scene));
        SceneRegistry.MoveRoot(go, data);
    }

    public static void LoadScene(string sceneName) => LoadScene(sceneName, LoadSceneMode.Single);

    /// <summary>
    /// Loads the scene now. Throws <see cref="SceneLoadException"/> when the scene has no file or the file cannot
    /// be loaded; nothing changes then.
    /// </summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode)
    {
        (string name, string path, List<GameObject> roots) = Prepare(sceneName);
        Swap(name, path, NormalizeMode(mode), roots, null);
    }

    /// <summary>
    /// Reads a scene file as a load would, without making anything: throws <see cref="SceneLoadException"/> when the
    /// file cannot be read, is no JSON, has not the shape of a scene, names a component type that is not there, a
    /// field its component does not have, a tag that is not defined or an id that names nothing fitting, or sets a
    /// value its member's type does not take (read by the very code that converts it for a load). With
    /// <paramref name="resourcesFolder"/>, every asset the file names must be in that folder and read as its kind: an
    /// image or a sound by its header, a prefab checked as this file is (a prefab's fault is said as a load says it).
    /// Touches nothing of the world, so any thread may check a file. Gives the file's components, in file order, with
    /// the values of the fields the file sets.
    /// </summary>
    public static IReadOnlyList<CheckedComponent> CheckSceneFile(string path, string? resourcesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var check = new SceneCheck(resourcesFolder);
        SceneBuilder.Check(SceneDocument.Parse(path, PrefabFile.ReadText(path)), check);
        return check.Components;
    }

    public static AsyncOperation LoadSceneAsync(string sceneName) => LoadSceneAsync(sceneName, LoadSceneMode.Single);

    /// <summary>
    /// Builds the scene now and swaps it in on a later frame (after the routines, before LateUpdate), when
    /// <see cref="AsyncOperation.allowSceneActivation"/> lets it; until then progress stays at 0.9. Loads complete in
    /// the order they were asked for. Throws as <see cref="LoadScene(string, LoadSceneMode)"/> does.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        (string name, string path, List<GameObject> roots) = Prepare(sceneName);
        var operation = new AsyncOperation();
        operation.SetProgress(0.9f);
        Pending.Add(new PendingLoad(operation, name, path, NormalizeMode(mode), roots));
        return operation;
    }

    /// <summary>Unloads the first loaded scene of that name now; false when there is none or it is the last one.</summary>
    public static bool UnloadScene(string sceneName) => UnloadScene(GetSceneByName(sceneName));

    public static bool UnloadScene(Scene scene)
    {
        SceneData? data = Unloadable(scene);
        if (data == null)
            return false;
        Unload(data);
        return true;
    }

    public static AsyncOperation? UnloadSceneAsync(string sceneName) => UnloadSceneAsync(GetSceneByName(sceneName));

    /// <summary>Unloads on a later frame; null when the scene cannot be unloaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        SceneData? data = Unloadable(scene);
        if (data == null)
            return null;
        var operation = new AsyncOperation();
        Pending.Add(new PendingLoad(operation, data.Name, data.Path, LoadSceneMode.Additive, new List<GameObject>()) { Unload = data });
        return operation;
    }

    /// <summary>The frame's step for asynchronous loads and unloads, in the order they were asked for.</summary>
    internal static void AdvancePending()
    {
        int frame = Time.frameCount;
        while (Pending.Count > 0)
        {
            PendingLoad next = Pending[0];
            if (next.RequestFrame > frame)
            {
                // Asked for before the world was reset.
                Pending.RemoveAt(0);
                Discard(next);
                continue;
            }
            if (next.RequestFrame == frame)
                return;
            if (next.Unload == null && !next.Operation.allowSceneActivation)
                return;
            Pending.RemoveAt(0);
            try
            {
                if (next.Unload != null)
                {
                    if (next.Unload.IsLoaded)
                        Unload(next.Unload);
                }
                else
                {
                    Swap(next.Name, next.Path, next.Mode, next.Roots, next.Operation);
                }
            }
            finally
            {
                next.Operation.SetDone();
            }
        }
    }

    /// <summary>Drops pending loads, destroying what they built (tests and the world reset).</summary>
    internal static void Reset()
    {
        foreach (PendingLoad load in Pending)
            Discard(load);
        Pending.Clear();
    }

    private static (string Name, string Path, List<GameObject> Roots) Prepare(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        // The scene and the assets it names are read from one install, not from one half swapped by another program.
        using InstallLock.Read read = InstallLock.Reading();
        string folder = SceneFolder;
        string relative;
        try
        {
            relative = ResourcePaths.Normalize(sceneName.EndsWith(".json", StringComparison.Ordinal) ? sceneName[..^5] : sceneName);
        }
        catch (ArgumentException e)
        {
            throw new SceneLoadException(sceneName, null, null, e.Message, e);
        }
        string path = ResourcePaths.Combine(folder, relative) + ".json";
        if (relative.Length == 0 || !File.Exists(path))
            throw new SceneLoadException(path, null, null, "there is no scene \"" + sceneName + "\" in the scene folder " + LinePaths.Of(folder));
        string name = relative.Contains('/') ? relative[(relative.LastIndexOf('/') + 1)..] : relative;
        SceneDocument document = SceneDocument.Parse(path, PrefabFile.ReadText(path));
        return (name, path, SceneBuilder.Build(document));
    }

    private static void Swap(string name, string path, LoadSceneMode mode, List<GameObject> roots, AsyncOperation? operation)
    {
        Scene before = CurrentActive();
        if (mode == LoadSceneMode.Single)
        {
            var old = new List<SceneData>(SceneRegistry.Loaded);
            foreach (SceneData scene in old)
                Unload(scene, announceActiveChange: false);
        }
        SceneData created = SceneRegistry.CreateScene(name, path);
        // The first scene of an empty world is the active one, however it was loaded.
        if (mode == LoadSceneMode.Single || SceneRegistry.Loaded.Count == 1)
        {
            SceneRegistry.SetActive(created);
            Notify(activeSceneChanged, before, new Scene(created.Handle));
        }
        if (mode == LoadSceneMode.Single)
            Time.MarkLevelLoaded();
        SceneBuilder.Activate(roots, created);
        Notify(sceneLoaded, new Scene(created.Handle), mode);
    }

    // Scene loading keeps an active scene whenever one is loaded, so asking for it makes none.
    private static Scene CurrentActive() => SceneRegistry.Loaded.Count > 0 ? new Scene(SceneRegistry.Active.Handle) : default;

    private static void Unload(SceneData scene, bool announceActiveChange = true)
    {
        var handle = new Scene(scene.Handle);
        bool wasActive = CurrentActive() == handle;
        SceneRegistry.Unload(scene);
        Notify(sceneUnloaded, handle);
        if (announceActiveChange && wasActive && SceneRegistry.Loaded.Count > 0)
            Notify(activeSceneChanged, handle, CurrentActive());
    }

    private static SceneData? Unloadable(Scene scene)
    {
        SceneData? data = SceneRegistry.Find(scene.handle);
        if (data == null || !data.IsLoaded || ReferenceEquals(data, SceneRegistry.DontDestroyOnLoadScene))
            return null;
        if (SceneRegistry.Loaded.Count <= 1)
        {
            Debug.LogWarning("The last loaded scene \"" + data.Name + "\" cannot be unloaded.");
            return null;
        }
        return data;
    }

    private static void SetActive(SceneData scene)
    {
        Scene before = CurrentActive();
        if (before.handle == scene.Handle)
            return;
        SceneRegistry.SetActive(scene);
        Notify(activeSceneChanged, before, new Scene(scene.Handle));
    }

    // A handler that throws is logged; the load or unload it hears of has happened all the same.
    private static void Notify<T>(Action<T>? handlers, T arg)
    {
        try
        {
            handlers?.Invoke(arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Notify<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2)
    {
        try
        {
            handlers?.Invoke(arg1, arg2);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Discard(PendingLoad load)
    {
        foreach (GameObject root in load.Roots)
            Lifecycle.DestroyNow(root);
    }

    // Scripts may pass any number; only Additive adds.
    private static LoadSceneMode NormalizeMode(LoadSceneMode mode) => mode == LoadSceneMode.Additive ? LoadSceneMode.Additive : LoadSceneMode.Single;
}
