/*
 * Wraps an integer handle and looks the scene's record up in SceneRegistry on every property read,
 * so copies of one value see the same current state. When the registry has no record for the
 * handle, members answer with an empty or neutral value instead of failing.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine.SceneManagement;

/// <summary>A scene, named by its handle; a default value (handle 0) is no scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly int sceneHandle;

    internal Scene(int handle)
    {
        sceneHandle = handle;
    }

    public int handle => sceneHandle;

    public string name => Data?.Name ?? string.Empty;

    public string path => Data?.Path ?? string.Empty;

    /// <summary>
    /// Gives -1 both for a handle without a record and for a scene whose record was given no index;
    /// IsValid tells the two apart.
    /// </summary>
    public int buildIndex => Data?.BuildIndex ?? -1;

    public bool isLoaded => Data?.IsLoaded ?? false;

    public int rootCount => Data?.Roots.Count ?? 0;

    private SceneData? Data => SceneRegistry.Find(sceneHandle);

    public bool IsValid() => Data is not null;

    /// <summary>The top-level objects of the scene, in sibling order.</summary>
    public GameObject[] GetRootGameObjects() => Data?.Roots.ToArray() ?? Array.Empty<GameObject>();

    /// <summary>Fills <paramref name="rootGameObjects"/> (cleared first) with the top-level objects.</summary>
    public void GetRootGameObjects(List<GameObject> rootGameObjects)
    {
        ArgumentNullException.ThrowIfNull(rootGameObjects);
        rootGameObjects.Clear();
        SceneData? data = Data;
        if (data is not null)
            rootGameObjects.AddRange(data.Roots);
    }

    /// <summary>
    /// Compares handles only, without a registry lookup, so values stay comparable and usable as
    /// keys when no record is found.
    /// </summary>
    public static bool operator ==(Scene lhs, Scene rhs) => lhs.sceneHandle == rhs.sceneHandle;

    public static bool operator !=(Scene lhs, Scene rhs) => lhs.sceneHandle != rhs.sceneHandle;

    public bool Equals(Scene other) => sceneHandle == other.sceneHandle;

    public override bool Equals(object? obj) => obj is Scene s && Equals(s);

    public override int GetHashCode() => sceneHandle;

    public override string ToString() => name;
}
