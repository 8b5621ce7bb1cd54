using System;
using System.Collections.Generic;

namespace NimboEngine.SceneManagement;

/// <summary>
/// The loaded scenes, the active one (where new objects go) and the scene of the objects that survive scene loads.
/// Every game object belongs to one scene; children belong to their root's scene. Scene loading builds on the
/// create, unload and move operations here.
/// </summary>
internal static class SceneRegistry
{
    internal const string DontDestroyOnLoadName = "DontDestroyOnLoad";
    internal const string DefaultSceneName = "Untitled";

    private static readonly List<SceneData> loaded = new();
    private static SceneData? active;
    private static SceneData? dontDestroyOnLoad;
    private static int lastHandle;

    /// <summary>The active scene; a default one is made when there is none.</summary>
    internal static SceneData Active => active ??= CreateScene(DefaultSceneName, string.Empty);

    internal static SceneData DontDestroyOnLoadScene => dontDestroyOnLoad ??= CreateScene(DontDestroyOnLoadName, string.Empty, listed: false);

    /// <summary>The loaded scenes in load order, without the scene of surviving objects.</summary>
    internal static IReadOnlyList<SceneData> Loaded => loaded;

    internal static SceneData CreateScene(string name, string path) => CreateScene(name, path, listed: true);

    internal static SceneData? Find(int handle)
    {
        if (handle == 0)
            return null;
        if (dontDestroyOnLoad is not null && dontDestroyOnLoad.Handle == handle)
            return dontDestroyOnLoad;
        foreach (SceneData s in loaded)
        {
            if (s.Handle == handle)
                return s;
        }
        return null;
    }

    internal static void SetActive(SceneData scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, dontDestroyOnLoad))
            throw new ArgumentException("Only a loaded scene can be the active scene.", nameof(scene));
        active = scene;
    }

    /// <summary>Destroys everything in the scene at once and drops it; the next loaded scene becomes active.</summary>
    internal static void Unload(SceneData scene)
    {
        if (!scene.IsLoaded)
            return;
        var roots = scene.Roots.ToArray();
        foreach (GameObject root in roots)
            Lifecycle.DestroyNow(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(dontDestroyOnLoad, scene))
            dontDestroyOnLoad = null;
        if (ReferenceEquals(active, scene))
            active = loaded.Count > 0 ? loaded[0] : null;
    }

    /// <summary>Moves a top-level object with its hierarchy to another scene.</summary>
    internal static void MoveRoot(GameObject root, SceneData target)
    {
        if (root.transform.parentTransform is not null)
            throw new ArgumentException("Only a top-level game object can move to another scene.", nameof(root));
        if (ReferenceEquals(root.sceneData, target))
            return;
        RemoveRoot(root);
        AddRoot(root, target);
    }

    internal static void AddRoot(GameObject root, SceneData scene)
    {
        scene.Roots.Add(root);
        AssignScene(root, scene);
    }

    internal static void RemoveRoot(GameObject root) => root.sceneData?.Roots.Remove(root);

    internal static int RootIndex(GameObject root) => root.sceneData?.Roots.IndexOf(root) ?? 0;

    internal static void MoveRootTo(GameObject root, int index)
    {
        if (root.sceneData is not null)
            Transform.MoveWithin(root.sceneData.Roots, root, index);
    }

    /// <summary>Gives a hierarchy its scene (children always share their root's scene).</summary>
    internal static void AssignScene(GameObject go, SceneData? scene)
    {
        go.sceneData = scene;
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            AssignScene(children[i].owner!, scene);
    }

    /// <summary>Every scene whose objects are live: the loaded ones, then the scene of surviving objects.</summary>
    internal static void CollectLiveScenes(List<SceneData> into)
    {
        into.AddRange(loaded);
        if (dontDestroyOnLoad is not null)
            into.Add(dontDestroyOnLoad);
    }

    /// <summary>Destroys every object of every scene and starts over with no scene.</summary>
    internal static void Reset()
    {
        var scenes = new List<SceneData>();
        CollectLiveScenes(scenes);
        foreach (SceneData s in scenes)
        {
            foreach (GameObject root in s.Roots.ToArray())
                Lifecycle.DestroyNow(root);
            s.Roots.Clear();
            s.IsLoaded = false;
        }
        loaded.Clear();
        active = null;
        dontDestroyOnLoad = null;
    }

    private static SceneData CreateScene(string name, string path, bool listed)
    {
        var scene = new SceneData(++lastHandle, name, path);
        if (listed)
            loaded.Add(scene);
        return scene;
    }
}
