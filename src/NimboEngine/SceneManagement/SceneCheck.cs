using System;
using System.Collections.Generic;
using System.IO;

namespace NimboEngine.SceneManagement;

/// <summary>
/// One component of a checked scene file: its object's path in the file, its type and the values of the fields the
/// file sets, each as a load converts it (a value that is or holds engine objects or fields of its own reads as null,
/// as the check makes none).
/// </summary>
public sealed record CheckedComponent(string ObjectPath, Type Type, IReadOnlyDictionary<string, object?> Fields);

/// <summary>
/// A check of a scene file and of the prefabs it names: the load's reading without its objects. Prefabs are read once
/// per check, and one that leads back to itself through the assets it names fails as the load fails on it.
/// </summary>
internal sealed class SceneCheck
{
    private readonly Dictionary<string, ObjectNode> prefabs = new(StringComparer.Ordinal);
    private readonly HashSet<string> inProgress = new(StringComparer.Ordinal);

    public SceneCheck(string? resourcesFolder)
    {
        ResourcesFolder = resourcesFolder == null ? null : Application.TrimEndSeparators(Path.GetFullPath(resourcesFolder));
    }

    /// <summary>The folder the named assets are looked for in; null to leave assets unchecked.</summary>
    public string? ResourcesFolder { get; }

    /// <summary>The components of the file checked first (not those of its prefabs), in file order.</summary>
    public List<CheckedComponent> Components { get; } = new();

    /// <summary>Checks the prefab file as its load would read it; its root object as read.</summary>
    public ObjectNode Prefab(string fullPath)
    {
        if (prefabs.TryGetValue(fullPath, out ObjectNode? known))
            return known;
        if (!inProgress.Add(fullPath))
            throw new SceneLoadException(fullPath, null, null, Resources.RefersBackToItself);
        try
        {
            SceneDocument document = PrefabFile.Read(fullPath);
            SceneBuilder.Check(document, this, collect: false);
            ObjectNode root = document.Roots[0];
            prefabs[fullPath] = root;
            return root;
        }
        finally
        {
            inProgress.Remove(fullPath);
        }
    }
}
